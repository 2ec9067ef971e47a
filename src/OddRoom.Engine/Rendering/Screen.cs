namespace OddRoom.Engine.Rendering;

/// <summary>
/// The game's screen: the area the game draws into, in pixels. On the desktop this is the 16:9
/// view inside the window (the rest is black bars); headless it is whatever a test sets.
/// </summary>
public sealed class Screen
{
    /// <summary>The design resolution the UI and art are made for.</summary>
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    public int Width { get; private set; } = ReferenceWidth;

    public int Height { get; private set; } = ReferenceHeight;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>The pointer shape the game wants now; the desktop window shows it from the next frame.</summary>
    public CursorShape Cursor { get; set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a screen has a positive size");
        Width = width;
        Height = height;
    }
}
