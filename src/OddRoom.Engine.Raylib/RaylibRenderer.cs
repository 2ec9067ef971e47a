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
/// draws its sprite on its own with its shader and parameters. Text is rasterised at the pixel
/// size it is drawn at (<see cref="GlyphCache"/>).
/// Atlas pages follow the scenes (<see cref="PagePlan"/>): the showing scene's pages are on the
/// GPU before its first frame draws; those of the scenes one move away are decoded in the
/// background (<see cref="PageDecoder"/>) and uploaded a strip at a time within a few
/// milliseconds a frame; pages nobody needs go once the budget is full. Block-compressed pages
/// (BC1, BC3) stay compressed on the GPU and go up whole, as they are a quarter of the size or
/// less; a GPU that cannot sample them gets them decoded to RGBA. Only pages marked for mipmaps
/// get them (their levels baked as blocks, or made from the decoded page) and trilinear
/// filtering; the rest are drawn bilinear.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly SpriteBundle _sprites;
    private readonly Screen _screen;
    private readonly Logger _log;
    /// <summary>
    /// Texture bytes the atlas pages may hold together by default, as blocks: enough for every
    /// wall's neighbours to be prepared before they are asked for, and little enough that the game
    /// stays within 150 MiB of a bare window with room to spare (64 MiB prepared a few close-ups
    /// more but peaked at the limit itself).
    /// </summary>
    public const long DefaultTextureBudget = 58L << 20;

    /// <summary>
    /// The default when pages are decoded to RGBA: four to eight times the bytes a page, so the
    /// budget grows, and even so the study wall's next scenes are not all prepared.
    /// </summary>
    public const long DecodedTextureBudget = 128L << 20;

    /// <summary>Time a frame may spend uploading pages that are not drawn yet.</summary>
    public static readonly TimeSpan DefaultUploadSlice = TimeSpan.FromMilliseconds(4);

    private readonly Dictionary<int, Texture2D> _pages = new();
    private readonly GlyphCache _glyphs;
    private readonly PageDecoder _decoder;
    private readonly PagePlan _plan;
    private readonly HashSet<(string Scene, int Page)> _reportedStrays = new();
    private PartialUpload? _partial;
    private string _scene = "";
    private SpriteShaders? _shaders;
    private string? _capturePath;
    private uint _texture;
    private bool _inQuads;
    private CursorShape _cursor;

    /// <param name="blocksOnGpu">
    /// Whether compressed pages go to the GPU as they are; null asks the GPU (false decodes them
    /// to RGBA first, for graphics that mishandle them).
    /// </param>
    /// <param name="textureBudget">Null: <see cref="DefaultTextureBudget"/>, or <see cref="DecodedTextureBudget"/> when pages are decoded.</param>
    public RaylibRenderer(RaylibWindow window, SpriteBundle sprites, Screen screen, Logger? log = null, long? textureBudget = null, TimeSpan? uploadSlice = null, bool? blocksOnGpu = null)
    {
        _window = window;
        _sprites = sprites;
        _screen = screen;
        _log = log ?? new Logger();
        _glyphs = new GlyphCache(_log);
        var blocks = blocksOnGpu ?? GpuSamplesBlocks();
        if (!blocks && Enumerable.Range(0, sprites.PageSizes.Count).Any(p => sprites.FormatOf(p) != PageFormat.Png))
            _log.Info("Compressed atlas pages are decoded to RGBA: they take four to eight times the memory");
        _decoder = new PageDecoder(sprites, blocks);
        _plan = new PagePlan(sprites, textureBudget ?? (blocks ? DefaultTextureBudget : DecodedTextureBudget), blocks);
        UploadSlice = uploadSlice ?? DefaultUploadSlice;
        NativeMemory.ReturnLargeBlocks();
    }

    /// <summary>Time a frame may spend uploading pages ahead of need.</summary>
    public TimeSpan UploadSlice { get; set; }

    /// <summary>Whether compressed pages stay compressed as textures (false: decoded to RGBA on the CPU).</summary>
    public bool BlocksOnGpu => _plan.BlocksOnGpu;

    /// <summary>Whether pages of the next scenes are prepared ahead (benchmarks turn it off to compare).</summary>
    public bool Prefetch { get; set; } = true;

    /// <summary>Pages uploaded because a frame needed them at once (not prepared in time), for benchmarks.</summary>
    public int UrgentUploads { get; private set; }

    /// <summary>True when every page wanted now is on the GPU.</summary>
    public bool IsSettled => _partial is null && _plan.Wanted.All(_pages.ContainsKey);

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

    /// <summary>Bytes of atlas page textures held now, mipmaps included (benchmarks).</summary>
    public long ResidentTextureBytes => _pages.Where(kv => kv.Value.Id != 0).Sum(kv => _plan.PageBytes(kv.Key)) + (_partial is { } p ? _plan.PageBytes(p.Page) : 0);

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
        PreparePages(frame, started);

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
        if (_pages.TryGetValue(page, out texture))
        {
            _plan.Touch(page);
            return texture.Id != 0;
        }
        if (page < 0 || page >= _decoder.PageCount)
        {
            _pages[page] = default;
            return false;
        }
        // A page outside the scene's list: drawn all the same, but the list wants mending.
        if (_sprites.ScenePages(_scene) is { } listed && !listed.Contains(page) && _reportedStrays.Add((_scene, page)))
            _log.Warning($"Scene {_scene} draws from atlas page {page}, which its page list does not hold");
        texture = UploadNow(page);
        return texture.Id != 0;
    }

    // ----- Page residency -----

    private void PreparePages(RenderList frame, long frameStarted)
    {
        _scene = frame.SceneName;
        _plan.Update(frame.SceneName, Prefetch ? frame.NextScenes : []);

        var released = false;
        foreach (var page in _plan.ToRelease(_pages.Keys.Where(p => _pages[p].Id != 0)))
        {
            RL.UnloadTexture(_pages[page]);
            _pages.Remove(page);
            released = true;
        }
        if (released) NativeMemory.Trim();

        // The showing scene's pages are there before it draws; this waits only for pages that
        // could not be prepared (the first scene, or a move nobody announced).
        foreach (var page in _plan.Required)
            if (!_pages.ContainsKey(page)) UploadNow(page);
        if (_partial is { } partial && !_plan.IsWanted(partial.Page))
        {
            partial.Abandon();
            _partial = null;
        }
        _decoder.Request(_plan.Wanted.Where(p => !_pages.ContainsKey(p) && _partial?.Page != p));
        _decoder.DropUnrequested();

        // Ahead-of-need uploads never delay the first frame.
        if (FramesPresented == 0) return;
        var slice = UploadSlice;
        while (System.Diagnostics.Stopwatch.GetElapsedTime(frameStarted) < slice)
        {
            if (_partial is null)
            {
                // The first wanted page that is ready, not only the first wanted: one readied for
                // an earlier plan would otherwise sit in the decoder and stop it for good.
                if (!_decoder.TryTakeFirst(_plan.Wanted.Where(p => !_pages.ContainsKey(p)), out var next, out var image)) break;
                if (!PageDecoder.IsLoaded(image) || image.Mipmaps > 1 || PageDecoder.IsCompressed(image))
                {
                    // Mipmapped pages go up whole (their smaller levels cannot follow in strips),
                    // and so do compressed ones: a few megabytes at most, copied as they are.
                    Finish(next, image);
                    continue;
                }
                _partial = new PartialUpload(next, image);
            }
            if (!_partial.Step()) continue;
            Finish(_partial.Page, _partial.Complete());
            _partial = null;
        }
    }

    private Texture2D UploadNow(int page)
    {
        UrgentUploads++;
        if (_partial is { } partial && partial.Page == page)
        {
            while (!partial.Step()) { }
            _partial = null;
            return Finish(page, partial.Complete());
        }
        return Finish(page, _decoder.Take(page));
    }

    /// <summary>Makes the page's texture from a decoded image (unloading it), or from a finished strip upload.</summary>
    private Texture2D Finish(int page, Raylib_cs.Image image) => Finish(page, Upload(image));

    private Texture2D Finish(int page, Texture2D texture)
    {
        if (texture.Id != 0)
        {
            RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            _plan.Touch(page);
        }
        else
        {
            _log.Warning($"Atlas page {page} could not be decoded; its sprites are not drawn");
        }
        _pages[page] = texture;
        return texture;
    }

    /// <summary>
    /// Whether the GPU takes BC1/BC3 textures: raylib refuses them where the driver lacks the
    /// extension, so one 4x4 block going up (or not) answers it.
    /// </summary>
    private static unsafe bool GpuSamplesBlocks()
    {
        // A BC3 block of opaque white: alpha ends 255, colour ends white.
        byte* block = stackalloc byte[16] { 255, 255, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 };
        var id = Rlgl.LoadTexture(block, 4, 4, PixelFormat.CompressedDxt5Rgba, 1);
        if (id == 0) return false;
        Rlgl.UnloadTexture(id);
        return true;
    }

    private static Texture2D Upload(Raylib_cs.Image image)
    {
        if (!PageDecoder.IsLoaded(image)) return default;
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return texture;
    }

    /// <summary>A page going to the GPU a strip of rows at a time, so no frame pays for all of it.</summary>
    private sealed class PartialUpload
    {
        // About a megabyte a strip: a few fit a frame's slice.
        private const int StripBytes = 1 << 20;

        private readonly Raylib_cs.Image _image;
        private readonly int _rowsPerStrip;
        private readonly int _rowBytes;
        private Texture2D _texture;
        private int _row;

        public unsafe PartialUpload(int page, Raylib_cs.Image image)
        {
            Page = page;
            _image = image;
            _rowBytes = RL.GetPixelDataSize(image.Width, 1, image.Format);
            _rowsPerStrip = Math.Max(1, StripBytes / Math.Max(1, _rowBytes));
            var id = Rlgl.LoadTexture(null, image.Width, image.Height, image.Format, 1);
            _texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }

        public int Page { get; }

        /// <summary>Uploads the next strip; true when the whole page is up.</summary>
        public unsafe bool Step()
        {
            if (_texture.Id == 0 || _row >= _image.Height) return true;
            var rows = Math.Min(_rowsPerStrip, _image.Height - _row);
            var data = (byte*)_image.Data + (long)_row * _rowBytes;
            Rlgl.UpdateTexture(_texture.Id, 0, _row, _image.Width, rows, _image.Format, data);
            _row += rows;
            return _row >= _image.Height;
        }

        public Texture2D Complete()
        {
            RL.UnloadImage(_image);
            return _texture;
        }

        public void Abandon()
        {
            RL.UnloadImage(_image);
            if (_texture.Id != 0) RL.UnloadTexture(_texture);
        }
    }

    private static Raylib_cs.Color ToRaylib(Mathematics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        _partial?.Abandon();
        _partial = null;
        _decoder.Dispose();
        foreach (var t in _pages.Values)
            if (t.Id != 0) RL.UnloadTexture(t);
        _pages.Clear();
        _glyphs.Dispose();
        _shaders?.Dispose();
        _shaders = null;
    }
}
