using OddRoom.Engine.Data;
using OddRoom.Engine.Logging;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.UI;

/// <summary>
/// The fonts texts may name, from assets/Fonts/fonts.yaml: each name maps to its font files in
/// fallback order, e.g. <c>Body: [NotoSans-Regular.ttf, WenQuanYiMicroHei.ttf]</c>. The first
/// entry is the default font. Files are read when a font is first asked for. Without a fonts
/// file there is one stand-in font, so layout still runs headless.
/// </summary>
public sealed class FontLibrary
{
    public const string IndexFileName = "fonts.yaml";

    private readonly Dictionary<string, Lazy<Font>> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);
    private string? _defaultName;
    private Font? _standIn;

    public IEnumerable<string> Names => _fonts.Keys;

    /// <summary>The first font of the index (or the stand-in when there is none).</summary>
    public Font Default => _defaultName is null ? _standIn ??= new Font("fixed", [FontFace.CreateFixedStandIn()]) : _fonts[_defaultName].Value;

    public Font? Find(string? name) => string.IsNullOrEmpty(name) ? null : _fonts.TryGetValue(name, out var f) ? f.Value : null;

    /// <summary>Adds a font made in code (tests, tools); the first one added becomes the default.</summary>
    public void Add(Font font)
    {
        _fonts[font.Name] = new Lazy<Font>(font);
        _defaultName ??= font.Name;
    }

    /// <summary>Reads the index of a fonts folder; no index adds nothing.</summary>
    public void LoadFolder(string folder, Func<string, string> shownPath)
    {
        var index = Path.Combine(folder, IndexFileName);
        if (!File.Exists(index)) return;
        var shown = shownPath(index);
        DataException Error(YamlNode node, string problem) => new(shown, (int)node.Start.Line, "", problem);

        var stream = new YamlStream();
        try
        {
            YamlText.Load(stream, File.ReadAllText(index));
        }
        catch (YamlException ex)
        {
            throw new DataException(shown, (int)ex.Start.Line, "", "not valid YAML: " + ex.Message);
        }
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new DataException(shown, 1, "", "the fonts index maps font names to lists of font files");
        foreach (var (k, v) in root.Children)
        {
            var name = Scalars.Text(k, m => Error(k, m));
            if (v is not YamlSequenceNode list || list.Children.Count == 0) throw Error(v, $"font {name} needs a list of font files");
            var files = new List<string>();
            foreach (var item in list.Children)
            {
                var file = Path.Combine(folder, Scalars.Text(item, m => Error(item, m)));
                if (!File.Exists(file)) throw Error(item, $"font {name}: no file {shownPath(file)}");
                files.Add(file);
            }
            var fontName = name;
            _fonts[name] = new Lazy<Font>(() => new Font(fontName, files.Select(FaceAt).ToArray()));
            _defaultName ??= name;
        }
    }

    /// <summary>
    /// Code points of <paramref name="needed"/> that no font has. Logs them once as a warning:
    /// those characters would be left out of the texts.
    /// </summary>
    public IReadOnlyList<int> ReportUncovered(IEnumerable<int> needed, Logger log)
    {
        var missing = new List<int>();
        var fonts = _fonts.Values.Select(f => f.Value).ToArray();
        if (fonts.Length == 0) return missing;
        foreach (var cp in needed)
            if (cp >= 32 && !fonts.Any(f => f.Covers(cp))) missing.Add(cp);
        if (missing.Count > 0)
            log.Warning($"No font has {missing.Count} characters of the texts: {string.Concat(missing.Take(40).Select(char.ConvertFromUtf32))}");
        return missing;
    }

    private FontFace FaceAt(string path)
    {
        // Fonts share faces: the CJK fallback is read once however many fonts list it.
        if (!_faces.TryGetValue(path, out var face)) _faces[path] = face = FontFace.Load(path);
        return face;
    }
}
