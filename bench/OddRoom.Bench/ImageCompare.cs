/*
 * Loads two images, checks that their sizes match, converts both to four bytes per pixel and
 * measures how far their colours differ. Run handles arguments, output and exit codes, Compare
 * does the arithmetic over raw pixel memory, and Export saves the difference picture if a third
 * path was given.
 */
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Bench;

/// <summary>
/// Compares screenshots taken before and after a change to how pages are stored: PSNR over
/// the RGB channels, the share of pixels where some channel moved by more than 16 of 255, and
/// optionally a picture of the differences (four times brighter) to look at. No window needed.
/// </summary>
internal static class ImageCompare
{
    /// <summary>
    /// Returns 2 for a wrong number of arguments, 1 when the images cannot be compared, and 0 once
    /// compared, however large the difference.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count is < 2 or > 3)
        {
            Console.Error.WriteLine("psnr BEFORE.png AFTER.png [DIFF.png]");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = RL.LoadImage(args[0]);
        var b = RL.LoadImage(args[1]);
        try
        {
            // raylib reports a failed load as an empty image, so the zero width catches two files
            // that both failed to load.
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
            {
                Console.Error.WriteLine($"{args[0]} is {a.Width}x{a.Height}, {args[1]} is {b.Width}x{b.Height}");
                return 1;
            }
            // Compare steps four bytes per pixel, so both images need this format first.
            RL.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
            var (psnr, over16, diff) = Compare(a, b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(args[1])}: PSNR {psnr:F1} dB, {over16:P2} of pixels differ by more than 16"));
            if (args.Count == 3) Export(diff, a.Width, a.Height, args[2]);
            return 0;
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    private static unsafe void Export(byte[] rgba, int width, int height, string path)
    {
        // Pins the managed array while raylib reads it; raylib must not free this memory, so the
        // image is not unloaded.
        fixed (byte* p = rgba)
            RL.ExportImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, path);
    }

    /// <summary>
    /// Needs equal sizes and RGBA bytes in both images. Alpha is not compared.
    /// </summary>
    private static unsafe (double Psnr, double Over16, byte[] Diff) Compare(Image a, Image b)
    {
        var n = a.Width * a.Height;
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var diff = new byte[n * 4];
        double sum = 0;
        var over = 0;
        for (var i = 0; i < n; i++)
        {
            var worst = 0;
            for (var c = 0; c < 3; c++)
            {
                var d = pa[i * 4 + c] - pb[i * 4 + c];
                sum += d * d;
                worst = Math.Max(worst, Math.Abs(d));
                // Differences of 64 or more saturate at 255.
                diff[i * 4 + c] = (byte)Math.Min(255, Math.Abs(d) * 4);
            }
            diff[i * 4 + 3] = 255;
            // A pixel counts once, by its worst channel; a difference of exactly 16 does not
            // count.
            if (worst > 16) over++;
        }
        var mse = sum / (3.0 * n);
        // Identical images would divide by zero, so they give infinity. If every channel is off by
        // 1, the mean square error is 1 and the result about 48.1 dB.
        return (mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse), (double)over / n, diff);
    }
}
