using System.Numerics;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Tests.Puzzles;

/// <summary>
/// The real game on a data folder of its own at the easel: taps on the drawn parts of the alien and
/// on the palette, the colour-giving items, and a restart on the same folder.
/// </summary>
public sealed class AlienPlay : IDisposable
{
    public const string Easel = "Room1Wall4Cut2";
    public const string Wall = "Room1Wall4";
    public const int Brush = 17, Jam = 21, GreenVial = 20, BlueVial = 16, Mustard = 22, Glitter = 63, Portrait = 67;

    private static readonly Vector3 Canvas = new(1.204f, 1.019f, 0);

    /// <summary>
    /// A point of each part that nothing drawn above it covers, in the alien's drawing (pixels from
    /// its top-left corner): where a player would put a finger to paint that part.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Visible = new Dictionary<string, Vector2>
    {
        ["alien1"] = new(150, 40), ["alien2"] = new(414, 40), ["alien3"] = new(170, 262), ["alien4"] = new(205, 200),
        ["alien5"] = new(360, 205), ["alien6"] = new(300, 300), ["alien7"] = new(266, 350), ["alien8"] = new(236, 440),
        ["alien9"] = new(140, 465), ["alien10"] = new(420, 360), ["alien11"] = new(222, 510), ["alien12"] = new(112, 540),
        ["alien13"] = new(457, 294), ["alien14"] = new(239, 566), ["alien15"] = new(321, 566), ["alien16"] = new(338, 632),
    };

    private readonly string _folder = Play.NewDataFolder();

    public AlienPlay() => Game = new RealGame(dataFolder: _folder);

    public RealGame Game { get; private set; }

    public string Folder => _folder;

    /// <summary>A world point of the easel's drawing.</summary>
    public static Vector3 OnDrawing(Vector2 pixel) => Canvas + new Vector3((pixel.X - 280) / 108f, (350 - pixel.Y) / 108f, 0);

    public void TapPart(string part) => Game.Host.TapAt(OnDrawing(Visible[part]));

    /// <summary>A spot of the palette's board away from every blob: where an item is used on it.</summary>
    public void TapBoard() => Game.TapSprite("palette", 0.845f, 0.533f);

    public void TapBlob(Color color) => Game.TapSprite("palette/palette_blob_" + AlienPuzzleRules.ColorName(color), 0.5f, 0.5f);

    /// <summary>Takes an item as its pickup would (the blue vial filled when asked) and selects it.</summary>
    public void Carry(int itemId, int variant = 0)
    {
        var item = Game.Item(itemId);
        item.selectedVariant = variant;
        Game.Carry(itemId);
    }

    /// <summary>Uses a colour-giving item on the palette's board.</summary>
    public void Give(int itemId, int variant = 0)
    {
        Carry(itemId, variant);
        TapBoard();
        Game.Host.Step();
    }

    /// <summary>Picks a colour on the palette and paints parts with the brush.</summary>
    public void Paint(Color color, params string[] parts)
    {
        TapBlob(color);
        Game.Select(Brush);
        foreach (var part in parts) TapPart(part);
        Game.Host.Step();
    }

    public AlienPuzzleModel Model => AlienPuzzleManager.instance!.GetPuzzleModel(false);

    public string? SavedModel => File.Exists(Path.Combine(_folder, Constants.ALIEN_PUZZLE_PREFS)) ? Game.SaveFile(Constants.ALIEN_PUZZLE_PREFS) : null;

    public GameItem? Selected => ToolboxManager.instance!.GetSelectedGameItem();

    /// <summary>The parts of the solution with one colour.</summary>
    public static string[] PartsOf(Color color) => AlienPuzzleRules.CorrectVariants.Where(p => p.color == color).Select(p => p.partName).ToArray();

    /// <summary>Drops this run as a killed process would and starts again on the same folder.</summary>
    public void Crash()
    {
        Game.Abandon();
        Game = new RealGame(dataFolder: _folder);
    }

    /// <summary>Quits the usual way and starts again on the same folder.</summary>
    public void Restart()
    {
        Game.Runtime.Platform.NotifyQuitting();
        Game.Dispose();
        Game = new RealGame(dataFolder: _folder);
    }

    public void Dispose()
    {
        Game.Dispose();
        Play.DeleteFolder(_folder);
    }
}
