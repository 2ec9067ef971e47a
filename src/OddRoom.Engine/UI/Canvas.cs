using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.UI;

/// <summary>
/// The root of a user interface. Its rectangle is the whole screen in canvas units: 1080 units
/// tall (the reference height) and as wide as the screen's aspect makes it, 1920 at 16:9. The
/// user interface draws above the world; canvases draw in sorting order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>The canvas rectangle, origin bottom-left.</summary>
    public Rect Rect
    {
        get
        {
            var size = Runtime.UI.CanvasSize;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    protected override void OnEnable() => Runtime.UI.Register(this);

    protected override void OnDisable() => Runtime.UI.Unregister(this);
}
