using System.Globalization;
using System.Numerics;
using System.Xml;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// What the baker needs from an SVG before drawing it: its size in design pixels and its pivot.
/// The size comes from width/height (plain numbers or px), or from the viewBox when they are missing.
/// The pivot is the optional root attribute data-pivot="x y": fractions of the size, (0, 0) at the
/// bottom-left like the engine's sprites; without it the pivot is the centre.
/// </summary>
public sealed record SvgHeader(float Width, float Height, Vector2 Pivot)
{
    public const string PivotAttribute = "data-pivot";

    // Elements that cannot bake to the same picture everywhere: text needs fonts the baker does
    // not ship (and every text in the game is localised), images would pull in outside files.
    private static readonly HashSet<string> Forbidden = new(StringComparer.Ordinal) { "text", "tspan", "textPath", "image", "foreignObject" };

    public static SvgHeader Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, path);
    }

    public static SvgHeader Read(Stream stream, string shownName)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(stream, settings);
        SvgHeader? header = null;
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (header is null)
                {
                    if (reader.LocalName != "svg") throw new BakeException($"{shownName}: the root element is <{reader.LocalName}>, not <svg>");
                    header = FromRoot(reader, shownName);
                }
                else if (Forbidden.Contains(reader.LocalName))
                {
                    throw new BakeException($"{shownName}: line {((IXmlLineInfo)reader).LineNumber}: <{reader.LocalName}> is not allowed in sprites (draw shapes; texts are localised UI)");
                }
            }
        }
        catch (XmlException ex)
        {
            throw new BakeException($"{shownName}: not valid XML: {ex.Message}");
        }
        return header ?? throw new BakeException($"{shownName}: no <svg> element");
    }

    private static SvgHeader FromRoot(XmlReader root, string shownName)
    {
        var width = Length(root.GetAttribute("width"), "width", shownName);
        var height = Length(root.GetAttribute("height"), "height", shownName);
        var viewBox = root.GetAttribute("viewBox");
        if ((width is null || height is null) && viewBox is not null)
        {
            var parts = Numbers(viewBox, 4, "viewBox", shownName);
            width ??= parts[2];
            height ??= parts[3];
        }
        if (width is not > 0 || height is not > 0)
            throw new BakeException($"{shownName}: the <svg> needs a positive width and height (or a viewBox)");

        var pivot = new Vector2(0.5f, 0.5f);
        var pivotText = root.GetAttribute(PivotAttribute);
        if (pivotText is not null)
        {
            var p = Numbers(pivotText, 2, PivotAttribute, shownName);
            pivot = new Vector2(p[0], p[1]);
        }
        return new SvgHeader(width.Value, height.Value, pivot);
    }

    private static float? Length(string? text, string what, string shownName)
    {
        if (text is null) return null;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new BakeException($"{shownName}: {what}=\"{text}\" is not a length in pixels");
        return v;
    }

    private static float[] Numbers(string text, int count, string what, string shownName)
    {
        var parts = text.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw new BakeException($"{shownName}: {what}=\"{text}\" holds something that is not a number");
        }
        if (values.Length != count) throw new BakeException($"{shownName}: {what}=\"{text}\" needs {count} numbers");
        return values;
    }
}
