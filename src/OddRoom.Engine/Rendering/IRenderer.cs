namespace OddRoom.Engine.Rendering;

/// <summary>A backend that shows a frame. The raylib backend draws to the window; the headless one keeps the list.</summary>
public interface IRenderer
{
    /// <summary>Draws the frame described by <paramref name="frame"/>.</summary>
    void Render(RenderList frame);
}

/// <summary>Draws nothing and keeps the last frame's list for tests to read.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public RenderList? LastFrame { get; private set; }

    public int FramesRendered { get; private set; }

    public void Render(RenderList frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }
}
