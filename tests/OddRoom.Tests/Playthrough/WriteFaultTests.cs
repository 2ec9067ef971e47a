using OddRoom.Tests.Design;
using Xunit.Abstractions;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// The whole game played with faults at the points of its save writes: kills (a copy of the data
/// folder at that instant, started as a new game would find it) and failures (the write throws
/// there and the game goes on). After each kill every file reads as its old or its new content,
/// the game starts and continues, and nothing won before the cut step is lost. The playthrough
/// also drops and continues the game after every step, and ends with a new game over the
/// finished one, whose deletes get their faults too. ODDROOM_FULL=1 kills at every point.
/// </summary>
public sealed class WriteFaultTests(ITestOutputHelper output)
{
    private static readonly bool Full = Environment.GetEnvironmentVariable("ODDROOM_FULL") == "1";

    // A full run kills at every point; the everyday run at about one in twelve.
    private static double KillChance => Full ? 1.0 : 0.08;

    private const double FailChance = 0.03;

    [Theory]
    [InlineData("first", 20250101)]
    [InlineData("second", 20250202)]
    public void Killed_or_failed_at_any_point_of_a_save_the_game_keeps_every_step_but_the_cut_one(string route, int seed)
    {
        using var run = new Playthrough(Route.Named(route));
        run.AllowedError = e => e.StartsWith("Could not save ", StringComparison.Ordinal) || e.StartsWith("Could not delete ", StringComparison.Ordinal);
        using var faults = new WriteFaults(run.Folder, seed, KillChance, FailChance);
        var checkedKills = 0;

        void CheckKills()
        {
            foreach (var kill in faults.Pending)
            {
                var where = $"seed {seed}, {route} route, a kill {kill.How} during {run.Current} (step {run.Done})";
                var files = faults.FilesProblems(kill);
                Assert.True(files.Count == 0, $"{where}: {string.Join("; ", files)}");
                using (var game = new Support.RealGame(language: null, dataFolder: kill.Folder))
                {
                    var player = new Player(game);
                    try
                    {
                        player.ThroughTheSplash(run.Route.Language);
                        player.Continue();
                    }
                    catch (PlayFailure failure)
                    {
                        Assert.Fail($"{where}: the game does not start again: {failure.Message}");
                    }
                    Assert.True(!game.Errors.Any(), $"{where}: the game logged {string.Join(" | ", game.Errors)}");
                    var progress = run.ProgressProblems(Playthrough.Progress(kill.Folder));
                    Assert.True(progress.Count == 0, $"{where}:\n{string.Join("\n", progress)}");
                }
                WriteFaults.Forget(kill);
                checkedKills++;
            }
            faults.Pending.Clear();
        }

        void AfterEach(WalkAction step)
        {
            faults.Armed = false;
            run.CrashAndContinue(whileDown: CheckKills);
            faults.Armed = true;
        }

        // From the empty folder: the splash and the language choice write too.
        run.Start();
        AfterEach(new WalkAction(0, "start"));
        run.PlayAll(AfterEach);
        // A new game over the finished one: its deletes of the puzzles' files get faults too.
        foreach (var step in WalkAction.Parse("- new_game\n- cutscene_end"))
        {
            run.Do(step);
            AfterEach(step);
        }
        Assert.Equal("Room1Wall1", run.Game.Showing);

        output.WriteLine($"{route} route, seed {seed}: {run.Done} steps, {run.Restarts} restarts, {faults.Points} write points, "
            + $"{faults.Kills} kills checked, {faults.Failures} writes failed");
        foreach (var (point, (kills, failures)) in faults.ByPoint.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"  {point}: {kills} kills, {failures} failures");
        Assert.Equal(faults.Kills, checkedKills);
        // The full count must be the size the closing figures promise.
        if (Full) Assert.True(faults.Kills >= 1000, $"only {faults.Kills} kills in a full run");
        var points = new[] { "Starting", "TempFilled", "TempWritten", "BackupRemoved", "BackupLinked", "Replaced", "Deleted" };
        Assert.All(points, p => Assert.True(faults.ByPoint.GetValueOrDefault(p).Kills > 0, $"no kill at {p}"));
    }
}
