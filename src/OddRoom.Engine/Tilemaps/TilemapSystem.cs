using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Tilemaps;

/// <summary>
/// The runtime's tile map module: finds tile layouts (<c>*.tilemap.yaml</c>) anywhere under
/// <c>assets/Tilemaps/</c> by file name, reads each once and lets scene files name them
/// (<c>layout: Maze</c>); and holds the way tile maps put box colliders on their walls.
/// </summary>
public sealed class TilemapSystem
{
    public const string Suffix = ".tilemap.yaml";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, TileLayout> _layouts = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _files;

    internal TilemapSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.ValueParsers.RegisterNamed(Find);
    }

    public string Folder => Path.Combine(_runtime.Content.Root, "Tilemaps");

    /// <summary>The layout of this name, read on first use; null when there is no such file.</summary>
    /// <exception cref="DataException">The file is not a valid layout.</exception>
    public TileLayout? Find(string name)
    {
        if (_layouts.TryGetValue(name, out var layout)) return layout;
        _files ??= IndexFiles();
        if (!_files.TryGetValue(name, out var path)) return null;
        layout = Parse(name, _runtime.Content.Relative(path), File.ReadAllText(path), _runtime.Sprites);
        _layouts[name] = layout;
        return layout;
    }

    /// <example>
    /// <code>
    /// origin: [-8, -5]        # the cell of the bottom-left character
    /// legend:
    ///   "#": wall_tile
    ///   "o": rock_tile
    /// rows:                   # top row first; '.' and ' ' are empty cells
    ///   - "#####"
    ///   - "#..o#"
    ///   - "#####"
    /// </code>
    /// </example>
    internal static TileLayout Parse(string name, string file, string text, SpriteBundle sprites)
    {
        var r = new AssetYaml(file);
        var root = r.LoadRoot(text);
        r.CheckKeys(root, "tile map", "origin", "legend", "rows");

        var origin = new Cell(0, 0);
        if (AssetYaml.Get(root, "origin") is { } originNode)
        {
            var seq = r.Sequence(originNode, "origin");
            if (seq.Count != 2) throw r.Error(originNode, "origin is [x, y], whole numbers");
            origin = new Cell(r.Int(seq[0]), r.Int(seq[1]));
        }

        r.Where = "legend";
        var legend = new Dictionary<char, Sprite>();
        var legendNode = r.Map(r.Require(root, "legend", "a tile map"), "legend");
        foreach (var (k, v) in legendNode.Children)
        {
            var key = r.Text(k);
            if (key.Length != 1) throw r.Error(k, $"a legend key is one character, not '{key}'");
            if (key[0] is '.' or ' ') throw r.Error(k, "'.' and ' ' mark empty cells and cannot name a tile");
            var spriteName = r.Text(v);
            legend[key[0]] = sprites.Get(spriteName) ?? throw r.Error(v, $"unknown sprite {spriteName}");
        }

        r.Where = "rows";
        var rowsNode = r.Require(root, "rows", "a tile map");
        var rows = r.Sequence(rowsNode, "rows");
        if (rows.Count == 0) throw r.Error(rowsNode, "a tile map needs at least one row");
        var width = -1;
        var tiles = new Dictionary<Cell, Sprite>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = r.Text(rows[i]);
            if (width < 0) width = row.Length;
            else if (row.Length != width) throw r.Error(rows[i], $"row {i + 1} has {row.Length} cells, the first has {width}");
            // The last row is the bottom one, at the origin's y.
            var y = origin.Y + (rows.Count - 1 - i);
            for (var x = 0; x < row.Length; x++)
            {
                var ch = row[x];
                if (ch is '.' or ' ') continue;
                if (!legend.TryGetValue(ch, out var sprite)) throw r.Error(rows[i], $"'{ch}' in row {i + 1} is not in the legend");
                tiles[new Cell(origin.X + x, y)] = sprite;
            }
        }
        if (width == 0) throw r.Error(rowsNode, "rows need at least one cell");
        var bounds = new CellBounds(origin, new Cell(origin.X + width, origin.Y + rows.Count, 1));
        return new TileLayout(name, file, bounds, tiles);
    }

    private Dictionary<string, string> IndexFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder)) return files;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path)[..^Suffix.Length];
            if (!files.TryAdd(name, path))
                throw new DataException(_runtime.Content.Relative(path), 1, "", $"another tile map is named {name}: {_runtime.Content.Relative(files[name])}");
        }
        return files;
    }
}
