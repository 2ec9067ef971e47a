namespace OddRoom.Tests.Playthrough;

/// <summary>
/// The whole game played with a crash after every step, and inside the toolbox before every pick:
/// the game is dropped as a killed process would leave it, started again on the same data folder
/// and continued from the menu; it must come back as it was and still reach the credits.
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
        run.PlayAll(afterEach: _ => run.CrashAndContinue());
        Assert.Equal(run.Route.Steps.Count + run.Route.Steps.Count(s => s.Kind == "select"), run.Restarts);
    }
}
