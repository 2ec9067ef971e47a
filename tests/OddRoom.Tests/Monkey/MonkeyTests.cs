using OddRoom.Tests.Playthrough;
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

    // Random play from an empty folder rarely gets past the first items, so the "can still be
    // finished" check would only ever see early states: these start where a player of the
    // walkthrough stands a third and two thirds of the way in (before the maze and with the
    // kitchen half done), continue from the menu, and play at random from there.
    public static TheoryData<int, double> DeepStarts => Full
        ? new TheoryData<int, double> { { EnvInt("ODDROOM_MONKEY_SEED", 20260101), 0.33 }, { EnvInt("ODDROOM_MONKEY_SEED", 20260101) + 1, 0.66 } }
        : new TheoryData<int, double> { { 41, 0.33 }, { 43, 0.66 } };

    [Theory]
    [MemberData(nameof(DeepStarts))]
    public void A_random_player_deep_in_the_game_breaks_nothing_and_never_locks_it(int seed, double depth)
    {
        var steps = EnvInt("ODDROOM_MONKEY_STEPS", Full ? 20_000 : 600);
        var folder = Play.NewDataFolder();
        try
        {
            var walked = 0;
            using (var run = new Playthrough.Playthrough(Route.First, folder))
            {
                run.Start();
                foreach (var step in run.Route.Steps.Take((int)(run.Route.Steps.Count * depth)))
                {
                    run.Do(step);
                    walked++;
                }
                run.SettleWrites();
            }
            MonkeyReport report;
            using (var monkey = new MonkeyPlayer(seed, folder))
            {
                var heldBefore = monkey.CollectedNow();
                Assert.True(heldBefore >= 5, $"after {walked} walkthrough steps only {heldBefore} items are collected");
                report = monkey.Run(steps);
            }
            output.WriteLine($"from walkthrough step {walked}: {report}");
            Assert.True(report.Failure == null, $"from walkthrough step {walked}: {report}");
            Assert.Equal(steps, report.Steps);
        }
        finally
        {
            Play.DeleteFolder(folder);
        }
    }
}
