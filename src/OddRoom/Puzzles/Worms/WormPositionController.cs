using OddRoom.Engine.Core;
using OddRoom.Engine.Data;

namespace OddRoom.Puzzles;

/// <summary>One hole of the worm row: free, or the worm standing in it.</summary>
public sealed class WormPositionController : Component
{
    [NotInScene]
    public bool isEmpty = true;

    [NotInScene]
    public WormButtonController? wormButton;

    public void SetButton(WormButtonController? wormButton)
    {
        this.wormButton = wormButton;
        isEmpty = wormButton is null;
    }
}
