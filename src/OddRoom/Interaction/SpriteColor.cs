using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Interaction;

/// <summary>Tints its sprite once, through a copy of the material so others sharing it stay as they are.</summary>
public sealed class SpriteColor : Component
{
    public Color color = Color.White;

    protected override void OnFirstFrame()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Material.Color = color;
    }
}
