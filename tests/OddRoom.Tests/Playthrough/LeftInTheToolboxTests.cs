namespace OddRoom.Tests.Playthrough;

/// <summary>
/// Found by dropping the playthrough inside the toolbox: the toolbox remembers where it was opened
/// from on the way-back stack, and a game quit or killed there continued in that close-up with
/// itself on top of the stack, so its back arrow only loaded it again.
/// </summary>
public sealed class LeftInTheToolboxTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_left_in_the_toolbox_continues_in_the_close_up_it_was_opened_from_whose_back_arrow_leads_to_the_wall(bool quit)
    {
        using var run = new Playthrough(Route.First);
        run.Start();
        // The first route to the cupboard and the pot in it.
        foreach (var step in run.Route.Steps.Take(6)) run.Do(step);
        Assert.Equal("Room1Wall1Cut4", run.Game.Showing);
        run.Player.TapPath("room_controls/nav_toolbox");
        run.Player.WaitForScene("Toolbox");

        run.Relaunch(quit);
        run.Player.Continue();
        Assert.Equal("Room1Wall1Cut4", run.Game.Showing);
        run.Player.Back();
        Assert.Equal("Room1Wall1", run.Game.Showing);
        Assert.Empty(run.Game.Errors);
    }
}
