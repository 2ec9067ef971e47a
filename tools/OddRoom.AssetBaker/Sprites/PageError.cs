using System.Globalization;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// How far a compressed page is from what was drawn: PSNR of the colour, each pixel weighed as
/// much as it can show (see <see cref="BlockEncoder.ColourWeights"/>), PSNR of the alpha, and the
/// largest channel error of a fully visible pixel.
/// </summary>
public readonly record struct PageError(double ColourPsnr, double AlphaPsnr, int MaxVisibleColourError)
{
    public static PageError Measure(byte[] source, byte[] decoded, byte[] colourWeights)
    {
        double colour = 0, weight = 0, alpha = 0;
        var worst = 0;
        for (var i = 0; i < colourWeights.Length; i++)
        {
            var w = colourWeights[i] / 255.0;
            for (var c = 0; c < 3; c++)
            {
                var d = source[i * 4 + c] - decoded[i * 4 + c];
                colour += w * d * d;
                if (colourWeights[i] == 255) worst = Math.Max(worst, Math.Abs(d));
            }
            weight += 3 * w;
            var da = source[i * 4 + 3] - decoded[i * 4 + 3];
            alpha += da * da;
        }
        return new PageError(Psnr(weight == 0 ? 0 : colour / weight), Psnr(alpha / Math.Max(1, colourWeights.Length)), worst);
    }

    private static double Psnr(double meanSquare) => meanSquare <= 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / meanSquare);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"colour PSNR {ColourPsnr:F1} dB, alpha PSNR {AlphaPsnr:F1} dB, largest visible colour error {MaxVisibleColourError}");
}
