using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Interaction;

/// <summary>A wrong item used on a thing: a clack and a shake that ends where the thing stood.</summary>
public sealed class RefusalTests : IDisposable
{
    private readonly RealGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Taps_in_quick_succession_shake_the_thing_and_leave_it_exactly_where_it_stood()
    {
        _game.Enter("Room1Wall2SinkDetail");
        var water = _game.Host.Find("sink_water");
        var start = water.Position;
        // The blue vial is not the glass: the water refuses it.
        _game.Select(16);

        _game.TapSprite("sink_water", 0.3f, 0.5f);
        Assert.True(_game.IsSounding(Constants.SOUND_LOCKED));
        _game.Host.Step(3);
        Assert.NotEqual(start, water.Position);
        // A second refusal in the middle of the shake must not start one from the shaken place.
        _game.TapSprite("sink_water", 0.3f, 0.5f);
        _game.Host.StepSeconds(1);

        Assert.Equal(start, water.Position);
        Assert.Equal(16, OddRoom.Toolbox.ToolboxManager.instance!.GetSelectedGameItem()?.id);
    }
}
