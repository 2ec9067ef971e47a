using System.Numerics;
using OddRoom.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Draws a frame's render list into the window's letterboxed viewport: background, then every
/// sprite as a textured quad from its atlas page (one texture per page, so a scene draws in few
/// batches). Pages are uploaded on first use with mipmaps and trilinear filtering, which keeps
/// them crisp when the window is smaller than the art.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly SpriteBundle _sprites;
    private readonly Screen _screen;
    private readonly Dictionary<int, Texture2D> _pages = new();
    private string? _capturePath;

    public RaylibRenderer(RaylibWindow window, SpriteBundle sprites, Screen screen)
    {
        _window = window;
        _sprites = sprites;
        _screen = screen;
    }

    /// <summary>Set by the host: the next frame is saved to this PNG before it is shown.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public bool LastCaptureSucceeded { get; private set; }

    public void Render(RenderList frame)
    {
        var viewport = _window.Viewport;
        // The game sees the letterboxed area as its screen.
        if (_screen.Width != viewport.Width || _screen.Height != viewport.Height) _screen.Resize(viewport.Width, viewport.Height);

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        RL.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRaylib(frame.Background));
        if (frame.HasCamera) DrawSprites(frame, viewport);
        RL.EndScissorMode();

        if (_capturePath is { } path)
        {
            _capturePath = null;
            var image = RL.LoadImageFromScreen();
            LastCaptureSucceeded = RL.ExportImage(image, path);
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
    }

    private void DrawSprites(RenderList frame, Viewport viewport)
    {
        var scale = viewport.Height / frame.ViewSize.Y;
        var originX = viewport.X + viewport.Width * 0.5f - frame.ViewCenter.X * scale;
        var originY = viewport.Y + viewport.Height * 0.5f + frame.ViewCenter.Y * scale;
        Vector2 ToWindow(Vector3 world) => new(originX + world.X * scale, originY - world.Y * scale);

        // Mirrored objects (negative scale) wind the other way; a 2D game draws both faces.
        Rlgl.DisableBackfaceCulling();
        var currentPage = -1;
        foreach (var draw in frame.Sprites)
        {
            var sprite = draw.Sprite;
            if (!TryGetPage(sprite.Page, out var texture)) continue;
            if (sprite.Page != currentPage)
            {
                if (currentPage >= 0) Rlgl.End();
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                currentPage = sprite.Page;
            }
            Rlgl.CheckRenderBatchLimit(4);

            var b = sprite.LocalBounds;
            var m = draw.Transform;
            var p0 = ToWindow(Vector3.Transform(new Vector3(b.Min.X, b.Max.Y, 0), m));
            var p1 = ToWindow(Vector3.Transform(new Vector3(b.Min.X, b.Min.Y, 0), m));
            var p2 = ToWindow(Vector3.Transform(new Vector3(b.Max.X, b.Min.Y, 0), m));
            var p3 = ToWindow(Vector3.Transform(new Vector3(b.Max.X, b.Max.Y, 0), m));

            float u0 = (float)sprite.X / texture.Width, u1 = (float)(sprite.X + sprite.Width) / texture.Width;
            float v0 = (float)sprite.Y / texture.Height, v1 = (float)(sprite.Y + sprite.Height) / texture.Height;
            if (draw.FlipX) (u0, u1) = (u1, u0);
            if (draw.FlipY) (v0, v1) = (v1, v0);

            var (r, g, bl, a) = draw.Color.ToBytes();
            Rlgl.Color4ub(r, g, bl, a);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(p3.X, p3.Y);
        }
        if (currentPage >= 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private bool TryGetPage(int page, out Texture2D texture)
    {
        if (_pages.TryGetValue(page, out texture)) return texture.Id != 0;
        var image = RL.LoadImageFromMemory(".png", _sprites.GetPageImage(page).ToArray());
        texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (texture.Id != 0)
        {
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        _pages[page] = texture;
        return texture.Id != 0;
    }

    private static Raylib_cs.Color ToRaylib(Mathematics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var t in _pages.Values)
            if (t.Id != 0) RL.UnloadTexture(t);
        _pages.Clear();
    }
}
