using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// Draws one SVG at a pixels-per-unit. SVG sizes are design pixels at
/// <see cref="SpriteBaker.DesignPixelsPerUnit"/> (108 per world unit), so a sprite keeps its world
/// size whatever resolution it is baked at. Nothing is trimmed: the SVG canvas is the sprite,
/// so the pivot the artist chose stays where it was drawn.
/// </summary>
public static class SvgRasterizer
{
    public static RasterSprite Rasterize(SpriteSource source, float pixelsPerUnit)
    {
        var header = SvgHeader.Read(source.Path);
        var scale = pixelsPerUnit / SpriteBaker.DesignPixelsPerUnit;
        var width = Math.Max(1, (int)MathF.Round(header.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(header.Height * scale));

        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(source.Path);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new BakeException($"{source.RelativePath}: cannot be drawn: {ex.Message}");
        }
        if (picture is null) throw new BakeException($"{source.RelativePath}: cannot be drawn");

        var cull = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (cull.Width > 0 && cull.Height > 0) canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }

        // The atlas keeps straight alpha, which is what the GPU backend blends.
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!bitmap.PeekPixels().ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4))
                throw new BakeException($"{source.RelativePath}: could not read the drawn pixels");
        }
        finally
        {
            handle.Free();
        }
        PixelOps.BleedIntoTransparent(pixels, width, height, passes: 4);
        return new RasterSprite(source.Name, width, height, pixels, header.Pivot);
    }
}
