using System.Globalization;

namespace OddRoom.State;

/// <summary>
/// The play time as the player reads it: the split of <see cref="GameTimeController.ParseTime"/>
/// (hours of the day, minutes, seconds, the leading zero parts left out) written with the units
/// of the player's table. The stored and compared text stays <see cref="GameTimeController.ParseTime"/>'s.
/// </summary>
public static class PlayTimeText
{
    public const string HoursKey = "play_time_hms";
    public const string MinutesKey = "play_time_ms";
    public const string SecondsKey = "play_time_s";

    /// <summary>
    /// The shown text: the table's pattern for the largest part present, with "{h}", "{m}" and
    /// "{s}" replaced by two-digit numbers; <see cref="GameTimeController.ParseTime"/> when the
    /// table has no pattern for it. A pattern is plain text, so a broken one can only read oddly.
    /// </summary>
    public static string Show(float gameTime, Func<string, string?> lookup)
    {
        var minutes = (int)gameTime / 60;
        var seconds = (int)(gameTime % 60);
        var span = new TimeSpan(0, minutes, seconds);
        var key = span.Hours >= 1 ? HoursKey : span.Minutes >= 1 ? MinutesKey : SecondsKey;
        var pattern = lookup(key);
        if (string.IsNullOrEmpty(pattern)) return GameTimeController.ParseTime(gameTime);
        return pattern
            .Replace("{h}", Two(span.Hours), StringComparison.Ordinal)
            .Replace("{m}", Two(span.Minutes), StringComparison.Ordinal)
            .Replace("{s}", Two(span.Seconds), StringComparison.Ordinal);
    }

    private static string Two(int value) => value.ToString("D2", CultureInfo.InvariantCulture);
}
