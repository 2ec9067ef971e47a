/*
 * Runs a scene for a single step in a headless host, then repaints the draw list of that frame
 * with Skia and saves it as a PNG. Render turns each atlas page into an image through PageImage,
 * then calls Draw once per sprite. Draw chains three transforms, from sprite pixels through world
 * units to screen pixels.
 */
using System.Reflection;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using SkiaSharp;

namespace OddRoom.AssetBaker.Preview;

/// <summary>
/// Draws one frame of a scene with the baked sprites into a PNG, without a window: the scene is
/// loaded headlessly and its draw list painted with Skia. For looking at art in its scene.
/// </summary>
public static class ScenePreview
{
    public static void Render(string assetsFolder, string bundlePath, string scene, string pngPath, int width, int height, IEnumerable<Assembly>? componentAssemblies = null)
    {
        var bundle = SpriteBundle.Open(bundlePath);
        using var host = new HeadlessHost(contentRoot: assetsFolder, componentAssemblies: componentAssemblies, sprites: bundle);
        // The size is set before the scene loads, so its one step already runs at the size of the
        // PNG.
        host.Runtime.Screen.Resize(width, height);
        host.LoadScene(scene);
        host.Step();
        var frame = host.Renderer.LastFrame ?? throw new BakeException($"scene {scene} rendered no frame");

        // The list index is the page number that sprites refer to. ToList makes each image once,
        // so the images disposed of at the end are the ones that were drawn.
        var pages = Enumerable.Range(0, bundle.PageSizes.Count).Select(i => PageImage(bundle, i)).ToList();
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            var bg = frame.Background;
            canvas.Clear(new SKColor((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255)));
            if (frame.HasCamera)
            {
                // World (y up, units) to screen pixels (y down).
                var view = SKMatrix.CreateScale(width / frame.ViewSize.X, -height / frame.ViewSize.Y)
                    .PostConcat(SKMatrix.CreateTranslation(width / 2f, height / 2f));
                // PostConcat applies the left matrix first, so the view centre moves to the origin
                // before scaling. With a 16x9 view at 1920x1080 a unit is 120 px, and a point one
                // unit right of and above the centre lands at (1080, 420).
                view = SKMatrix.CreateTranslation(-frame.ViewCenter.X, -frame.ViewCenter.Y).PostConcat(view);
                foreach (var draw in frame.Sprites) Draw(canvas, view, draw, pages[draw.Sprite.Page]);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(pngPath, data.ToArray());
        foreach (var p in pages) p.Dispose();
    }

    private static SKImage PageImage(SpriteBundle bundle, int page)
    {
        if (bundle.FormatOf(page) == PageFormat.Png) return SKImage.FromEncodedData(bundle.GetPageData(page));
        var (w, h) = bundle.PageSizes[page];
        var rgba = new byte[w * h * 4];
        bundle.DecodeBlocks(page, rgba);
        // The alpha type has to match the straight alpha in the buffer, or translucent edges would
        // blend wrongly.
        return SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
    }

    private static void Draw(SKCanvas canvas, SKMatrix view, SpriteDraw draw, SKImage page)
    {
        var s = draw.Sprite;
        var size = s.Size;
        var m = draw.Transform;
        // The engine matrix keeps its translation in the fourth row, while SKMatrix takes its
        // arguments with the translation last in each row, so M12 and M21 trade places. Depth is
        // dropped.
        var world = new SKMatrix(m.M11, m.M21, m.M41, m.M12, m.M22, m.M42, 0, 0, 1);
        // Sprite pixels (y down) to its local units (y up, pivot at the origin), flips about the pivot.
        var local = SKMatrix.CreateScale(1f / s.PixelsPerUnit, -1f / s.PixelsPerUnit)
            .PostConcat(SKMatrix.CreateTranslation(-s.Pivot.X * size.X, (1 - s.Pivot.Y) * size.Y))
            .PostConcat(SKMatrix.CreateScale(draw.FlipX ? -1 : 1, draw.FlipY ? -1 : 1));
        canvas.Save();
        // SetMatrix replaces the canvas matrix instead of adding to it, so no sprite inherits the
        // transform of the one before.
        canvas.SetMatrix(local.PostConcat(world).PostConcat(view));
        using var paint = new SKPaint();
        var c = draw.Color;
        // White would multiply each channel by one, so the filter is left out.
        if (c != Engine.Mathematics.Color.White)
        {
            paint.ColorFilter = SKColorFilter.CreateColorMatrix(
            [
                c.r, 0, 0, 0, 0,
                0, c.g, 0, 0, 0,
                0, 0, c.b, 0, 0,
                0, 0, 0, c.a, 0,
            ]);
        }
        // The target starts at (0, 0), not at the atlas position, because the local matrix expects
        // pixels counted from the sprite's own corner.
        canvas.DrawImage(page, SKRect.Create(s.X, s.Y, s.Width, s.Height), SKRect.Create(0, 0, s.Width, s.Height),
            new SKSamplingOptions(SKFilterMode.Linear), paint);
        canvas.Restore();
    }
}
