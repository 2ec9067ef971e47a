namespace OddRoom.Engine.Raylib;

/// <summary>The 16:9 area of the window the game draws into; the rest is black bars.</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const float Aspect = 16f / 9f;

    /// <summary>The largest 16:9 rectangle centred in a window of the given size.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var width = windowWidth;
        var height = (int)MathF.Round(width / Aspect);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)MathF.Round(height * Aspect);
        }
        return new Viewport((windowWidth - width) / 2, (windowHeight - height) / 2, Math.Max(1, width), Math.Max(1, height));
    }
}
