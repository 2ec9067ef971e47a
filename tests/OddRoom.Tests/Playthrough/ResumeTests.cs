namespace OddRoom.Tests.Playthrough;

/// <summary>
/// The whole game played with a crash after every step, and inside the toolbox before every pick:
/// the game is dropped as a killed process would leave it (or, every fifth step, quit), started
/// again on the same data folder and continued from the menu; it must come back as it was and
/// still reach the credits.
/// </summary>
public sealed class ResumeTests
{
    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void Dropped_after_every_step_the_game_continues_where_it_was_and_still_reaches_the_credits(string route)
    {
        using var run = new Playthrough(Route.Named(route)) { DropInTheToolbox = true };
        run.Start();
        // Every fifth time the player quits instead, in the middle of whatever the step set going.
        run.PlayAll(afterEach: _ => run.CrashAndContinue(quit: run.Done % 5 == 0));
        Assert.Equal(run.Route.Steps.Count + run.Route.Steps.Count(s => s.Kind == "select"), run.Restarts);
    }
}
