using OddRoom.Tests.Support;
using Xunit.Abstractions;

namespace OddRoom.Tests.Monkey;

/// <summary>
/// Seeded random players on the real game. In `dotnet test` a few short runs; with
/// ODDROOM_FULL=1 one run of 100,000 steps (ODDROOM_MONKEY_STEPS and ODDROOM_MONKEY_SEED
/// change the size and the seed). A failure names its seed and step.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    internal static bool Full => Environment.GetEnvironmentVariable("ODDROOM_FULL") == "1";

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) ? v : fallback;

    public static TheoryData<int> Seeds => Full ? new TheoryData<int> { EnvInt("ODDROOM_MONKEY_SEED", 20260101) } : new TheoryData<int> { 11, 23, 37 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_random_player_breaks_nothing_and_never_locks_the_game(int seed)
    {
        var steps = EnvInt("ODDROOM_MONKEY_STEPS", Full ? 100_000 : 1000);
        var folder = Play.NewDataFolder();
        try
        {
            MonkeyReport report;
            using (var monkey = new MonkeyPlayer(seed, folder))
            {
                report = monkey.Run(steps);
            }
            output.WriteLine(report.ToString());
            Assert.True(report.Failure == null, report.ToString());
            Assert.Equal(steps, report.Steps);
        }
        finally
        {
            Play.DeleteFolder(folder);
        }
    }
}
