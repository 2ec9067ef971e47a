/*
 * Checks GameTimeController.ParseTime: fractions are cut off, leading units of zero are dropped
 * and whole days vanish, so 90061 (86400 + 3661) reads 01h 01m 01s.
 */
using OddRoom.State;

namespace OddRoom.Tests.State;

public sealed class PlayTimeTests
{
    [Theory]
    [InlineData(0f, "00s")]
    [InlineData(59.9f, "59s")]
    [InlineData(61f, "01m 01s")]
    [InlineData(3725f, "01h 02m 05s")]
    [InlineData(86400f, "00s")]
    [InlineData(90061f, "01h 01m 01s")]
    [InlineData(3600f, "01h 00m 00s")]
    public void Play_time_reads_in_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, GameTimeController.ParseTime(seconds));
}
