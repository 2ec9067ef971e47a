using System.Numerics;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Draws a frame's render list into the window's letterboxed viewport: background, the world's
/// sprites as textured quads from their atlas pages, then the user interface (images and text)
/// scaled from canvas units to the viewport. Quads are batched while the texture and material
/// stay the same: plain sprites of one page draw in one batch; a dissolve or outline material
/// draws its sprite on its own with its shader and parameters. Pages are decoded in the
/// background from the start (<see cref="PageDecoder"/>) and uploaded one per frame as they are
/// ready, or at once when a sprite needs them first, with mipmaps and trilinear filtering, which
/// keeps them crisp when the window is smaller than the art. Text is rasterised at the pixel size it is drawn at (<see cref="GlyphCache"/>).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly SpriteBundle _sprites;
    private readonly Screen _screen;
    private readonly Logger _log;
    private readonly Dictionary<int, Texture2D> _pages = new();
    private readonly GlyphCache _glyphs;
    private readonly PageDecoder _decoder;
    private SpriteShaders? _shaders;
    private string? _capturePath;
    private uint _texture;
    private bool _inQuads;
    private CursorShape _cursor;

    public RaylibRenderer(RaylibWindow window, SpriteBundle sprites, Screen screen, Logger? log = null)
    {
        _window = window;
        _sprites = sprites;
        _screen = screen;
        _log = log ?? new Logger();
        _glyphs = new GlyphCache(_log);
        _decoder = new PageDecoder(sprites);
    }

    /// <summary>Set by the host: the next frame is saved to this PNG before it is shown.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public bool LastCaptureSucceeded { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Raised right after a frame was presented (start-up timing).</summary>
    public event Action? Presented;

    /// <summary>Seconds the last frame spent issuing its draws (before the buffer swap), for benchmarks.</summary>
    public double LastSubmitSeconds { get; private set; }

    /// <summary>Seconds the last frame spent in the buffer swap (with software OpenGL, the rasterising).</summary>
    public double LastPresentSeconds { get; private set; }

    public void Render(RenderList frame)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var viewport = _window.Viewport;
        // The game sees the letterboxed area as its screen.
        if (_screen.Width != viewport.Width || _screen.Height != viewport.Height) _screen.Resize(viewport.Width, viewport.Height);
        if (_screen.Cursor != _cursor)
        {
            _cursor = _screen.Cursor;
            var hand = _cursor == CursorShape.Pointer;
            RL.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
            // The desktop smoke test follows the pointer's look by this line.
            _log.Info(hand ? "Cursor: hand" : "Cursor: arrow");
        }
        _shaders ??= CreateShaders();
        _glyphs.BeginFrame();
        // The first frame goes out as soon as it can; later frames each take one ready page to the GPU.
        if (FramesPresented > 0) UploadOneReadyPage();

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        RL.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRaylib(frame.Background));
        // Mirrored objects (negative scale) wind the other way; a 2D game draws both faces.
        Rlgl.DisableBackfaceCulling();
        if (frame.HasCamera) DrawSprites(frame, viewport);
        DrawUi(frame, viewport);
        EndQuads();
        RL.EndScissorMode();

        if (_capturePath is { } path)
        {
            _capturePath = null;
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            LastCaptureSucceeded = RL.ExportImage(image, path);
            RL.UnloadImage(image);
        }
        var submitted = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastSubmitSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started, submitted).TotalSeconds;
        LastPresentSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(submitted).TotalSeconds;
        FramesPresented++;
        Presented?.Invoke();
    }

    private SpriteShaders CreateShaders()
    {
        var shaders = new SpriteShaders();
        if (!shaders.IsReady) _log.Warning("The effect shaders did not compile; dissolves and outlines draw as plain sprites");
        return shaders;
    }

    // ----- World -----

    private void DrawSprites(RenderList frame, Viewport viewport)
    {
        var scale = viewport.Height / frame.ViewSize.Y;
        var originX = viewport.X + viewport.Width * 0.5f - frame.ViewCenter.X * scale;
        var originY = viewport.Y + viewport.Height * 0.5f + frame.ViewCenter.Y * scale;
        Vector2 ToWindow(Vector3 world) => new(originX + world.X * scale, originY - world.Y * scale);

        var sprites = frame.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var draw = sprites[i];
            var sprite = draw.Sprite;
            if (!TryGetPage(sprite.Page, out var texture)) continue;
            var material = draw.Material;
            var effect = material.Shader != ShaderKind.Sprite && _shaders is { IsReady: true };

            // An outline reaches past the sprite's edge: grow the quad by its width.
            var growPixels = effect && material.Shader == ShaderKind.Outline ? SpriteShaders.OutlinePixels(material, sprite) : 0f;
            var b = sprite.LocalBounds;
            var grow = growPixels / sprite.PixelsPerUnit;
            var m = draw.Transform;
            var p0 = ToWindow(Vector3.Transform(new Vector3(b.Min.X - grow, b.Max.Y + grow, 0), m));
            var p1 = ToWindow(Vector3.Transform(new Vector3(b.Min.X - grow, b.Min.Y - grow, 0), m));
            var p2 = ToWindow(Vector3.Transform(new Vector3(b.Max.X + grow, b.Min.Y - grow, 0), m));
            var p3 = ToWindow(Vector3.Transform(new Vector3(b.Max.X + grow, b.Max.Y + grow, 0), m));

            float u0 = (sprite.X - growPixels) / texture.Width, u1 = (sprite.X + sprite.Width + growPixels) / texture.Width;
            float v0 = (sprite.Y - growPixels) / texture.Height, v1 = (sprite.Y + sprite.Height + growPixels) / texture.Height;
            if (draw.FlipX) (u0, u1) = (u1, u0);
            if (draw.FlipY) (v0, v1) = (v1, v0);

            if (effect)
            {
                // Each effect sprite has its own uniforms: flush what came before, draw it alone.
                EndQuads();
                Rlgl.DrawRenderBatchActive();
                _shaders!.Begin(material, sprite, texture.Width, texture.Height);
            }
            UseTexture(texture.Id);
            Quad(p0, p1, p2, p3, u0, v0, u1, v1, draw.Color);
            if (effect)
            {
                EndQuads();
                Rlgl.DrawRenderBatchActive();
                SpriteShaders.End();
            }
        }
    }

    // ----- User interface -----

    private void DrawUi(RenderList frame, Viewport viewport)
    {
        var draws = frame.UiDraws;
        if (draws.Count == 0) return;
        var scale = viewport.Height / frame.CanvasSize.Y;
        var scaleX = viewport.Width / frame.CanvasSize.X;
        var canvasHeight = frame.CanvasSize.Y;
        Vector2 ToWindow(float x, float y) => new(viewport.X + x * scaleX, viewport.Y + (canvasHeight - y) * scale);

        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Kind == UiDrawKind.Text)
            {
                DrawText(d, ToWindow(d.Rect.X, d.Rect.YMax), scale);
                continue;
            }
            var min = ToWindow(d.Rect.X, d.Rect.YMax);
            var max = ToWindow(d.Rect.XMax, d.Rect.Y);
            if (d.Sprite is not { } sprite || !TryGetPage(sprite.Page, out var texture))
            {
                UseTexture(Rlgl.GetTextureIdDefault());
                Rect(min, max, 0, 0, 1, 1, d.Color);
                continue;
            }
            UseTexture(texture.Id);
            float u0 = (float)sprite.X / texture.Width, u1 = (float)(sprite.X + sprite.Width) / texture.Width;
            float v0 = (float)sprite.Y / texture.Height, v1 = (float)(sprite.Y + sprite.Height) / texture.Height;
            if (d.SliceBorder == Vector4.Zero)
            {
                Rect(min, max, u0, v0, u1, v1, d.Color);
                continue;
            }
            DrawSliced(min, max, d.SliceBorder.X * scale, d.SliceBorder.X, texture, u0, v0, u1, v1, d.Color);
        }
    }

    /// <summary>
    /// Nine slices: corners keep their size (shrunk together when the rectangle is too small for
    /// them), edges and middle stretch. A middle drawn smaller than its texels samples a centre
    /// strip of the size it covers, so minifying never reaches past the sprite's edge.
    /// </summary>
    private static void DrawSliced(Vector2 min, Vector2 max, float borderPixels, float borderTexels, Texture2D texture, float u0, float v0, float u1, float v1, Mathematics.Color color)
    {
        var width = max.X - min.X;
        var height = max.Y - min.Y;
        var fit = Math.Min(1f, Math.Min(width / (2 * borderPixels), height / (2 * borderPixels)));
        var b = borderPixels * fit;
        var bu = borderTexels / texture.Width;
        var bv = borderTexels / texture.Height;
        var xs = new[] { min.X, min.X + b, max.X - b, max.X };
        var ys = new[] { min.Y, min.Y + b, max.Y - b, max.Y };
        var us = Middle(u0 + bu, u1 - bu, (width - 2 * b) / texture.Width);
        var vs = Middle(v0 + bv, v1 - bv, (height - 2 * b) / texture.Height);
        var uu = new[] { u0, us.From, us.To, u1 };
        var vv = new[] { v0, vs.From, vs.To, v1 };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Rect(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), uu[col], vv[row], uu[col + 1], vv[row + 1], color);
    }

    private static (float From, float To) Middle(float from, float to, float drawn)
    {
        if (drawn >= to - from) return (from, to);
        var centre = (from + to) * 0.5f;
        var half = Math.Max(drawn, 0) * 0.5f;
        return (centre - half, centre + half);
    }

    private void DrawText(UiDraw d, Vector2 topLeft, float canvasScale)
    {
        var layout = d.Text!;
        var k = d.TextScale * canvasScale;
        var em = layout.FontSize * k;
        if (em < 1) return;
        _glyphs.Prepare(layout, em);
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var size = GlyphCache.RasterSize(g.Face, em);
            if (!_glyphs.TryGet(g.Face, size, g.Codepoint, out var glyph) || glyph.Texture == 0) continue;
            // Whole pixels: glyphs rasterised at their drawn size stay sharp.
            var x = MathF.Round(topLeft.X + g.X * k) + glyph.OffsetX;
            var y = MathF.Round(topLeft.Y + g.Baseline * k) - GlyphCache.AscentPixels(g.Face, size) + glyph.OffsetY;
            UseTexture(glyph.Texture);
            const float page = GlyphCache.PageSize;
            Rect(new Vector2(x, y), new Vector2(x + glyph.Width, y + glyph.Height),
                glyph.X / page, glyph.Y / page, (glyph.X + glyph.Width) / page, (glyph.Y + glyph.Height) / page, d.Color);
        }
    }

    // ----- Batching -----

    private void UseTexture(uint id)
    {
        if (_inQuads && id == _texture) return;
        if (_inQuads) Rlgl.End();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        _texture = id;
        _inQuads = true;
    }

    private void EndQuads()
    {
        if (!_inQuads) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _inQuads = false;
    }

    // Corners: top-left, bottom-left, bottom-right, top-right (window pixels, y down).
    private static void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Mathematics.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p3.X, p3.Y);
    }

    private static void Rect(Vector2 min, Vector2 max, float u0, float v0, float u1, float v1, Mathematics.Color color) =>
        Quad(min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), u0, v0, u1, v1, color);

    private bool TryGetPage(int page, out Texture2D texture)
    {
        if (_pages.TryGetValue(page, out texture)) return texture.Id != 0;
        if (page < 0 || page >= _decoder.PageCount)
        {
            _pages[page] = default;
            return false;
        }
        texture = Upload(page, _decoder.Take(page));
        return texture.Id != 0;
    }

    private void UploadOneReadyPage()
    {
        if (_decoder.TryTakeReady(out var page, out var image)) Upload(page, image);
    }

    private Texture2D Upload(int page, Raylib_cs.Image image)
    {
        var texture = default(Texture2D);
        if (PageDecoder.IsLoaded(image))
        {
            texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
        }
        if (texture.Id != 0)
        {
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        else
        {
            _log.Warning($"Atlas page {page} could not be decoded; its sprites are not drawn");
        }
        _pages[page] = texture;
        return texture;
    }

    private static Raylib_cs.Color ToRaylib(Mathematics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        _decoder.Dispose();
        foreach (var t in _pages.Values)
            if (t.Id != 0) RL.UnloadTexture(t);
        _pages.Clear();
        _glyphs.Dispose();
        _shaders?.Dispose();
        _shaders = null;
    }
}
