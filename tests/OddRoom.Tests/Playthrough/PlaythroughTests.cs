namespace OddRoom.Tests.Playthrough;

/// <summary>
/// The whole game played by a player's input from an empty data folder to the credits and back to
/// the menu, on both routes; after every step the game shows what the room model says, and at rest
/// writes nothing.
/// </summary>
public sealed class PlaythroughTests
{
    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void The_game_is_played_from_an_empty_data_folder_through_the_credits_to_the_menu(string route)
    {
        using var run = new Playthrough(Route.Named(route)) { CheckRest = true };
        run.Start();
        run.PlayAll();
        Assert.Equal(run.Route.Steps.Count, run.Done);
    }
}
