using System.Text;
using System.Text.Json;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

/// <summary>
/// A game saves in a loop and is stopped at random points of its writes. A stop is taken as a
/// copy of the data folder at that instant: a killed process leaves the disk exactly as its last
/// finished system call did (written data sits in the page cache and survives the process). The
/// copies stand for the cut write too: a temporary file of any length, the moments inside the
/// replace (after the old backup is unlinked, after the file is linked as the new backup), and a
/// delete that removed the file but not yet its backup. Every copy must hold only files that
/// parse, and a game started on it must show exactly the last state that reached the disk.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const int Seed = 20241111;
    private const int Frames = 220;
    private const double StopChance = 0.5;

    private static readonly PuzzleModelFile<TestPuzzleModel> Puzzle = new(Constants.SHELF_PUZZLE_PREFS, TestPuzzleModel.ProblemOf);

    private static readonly GameItem[] Table =
        Enumerable.Range(1, 12).Select(id => GameWorld.Item(id, collectable: id % 2 == 0)).ToArray();

    private readonly string _root = Directory.CreateTempSubdirectory("oddroom-kill-").FullName;
    private readonly Random _random = new(Seed);
    private readonly Dictionary<string, byte[]> _onDisk = new(StringComparer.Ordinal);
    private readonly List<Stop> _stops = new();

    public void Dispose()
    {
        AtomicFile.Observer = null;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A copy of the folder at a stop, and the files as the last finished writes left them.</summary>
    private sealed record Stop(string Folder, string How, Dictionary<string, byte[]> LastState);

    [Fact]
    public void Stopped_at_any_point_of_its_saves_the_game_starts_again_with_the_last_state_on_disk()
    {
        var live = Path.Combine(_root, "live");
        Directory.CreateDirectory(live);
        AtomicFile.Observer = (path, step) => Observe(live, path, step);
        using (var game = Start(live))
        {
            for (var frame = 0; frame < Frames; frame++)
            {
                for (var n = _random.Next(1, 4); n > 0; n--) Play(game);
                game.Host.Step();
            }
        }
        AtomicFile.Observer = null;

        Assert.True(_stops.Count >= 200, $"only {_stops.Count} stops");
        Assert.Contains(_stops, s => s.How.StartsWith("delete", StringComparison.Ordinal));
        foreach (var stop in _stops)
        {
            foreach (var file in Directory.GetFiles(stop.Folder).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)))
                Assert.True(Parses(file), $"{stop.How} at {stop.Folder}: {Path.GetFileName(file)} does not parse");

            var expected = Shown(Clean(stop), out var cleanErrors);
            var shown = Shown(stop.Folder, out var errors);

            Assert.Empty(cleanErrors);
            Assert.True(expected == shown, $"{stop.How} at {stop.Folder}: the game shows\n{shown}\ninstead of\n{expected}");
            Assert.Empty(errors);
            Assert.Empty(Directory.GetFiles(stop.Folder, "*.tmp"));
        }
    }

    // ----- The saving game -----

    private static GameWorld Start(string dataFolder)
    {
        var world = new GameWorld(dataFolder);
        world.Items(Table);
        world.StartItemManagers();
        world.Manager<GameFlowManager>();
        return world;
    }

    /// <summary>One change of saved state, as a player's move would make it.</summary>
    private void Play(GameWorld game)
    {
        switch (_random.Next(12))
        {
            case < 5:
                var item = GameManager.instance!.gameItems[_random.Next(Table.Length)];
                item.selectedVariant = _random.Next(3);
                item.hasBeenCollected = _random.Next(2) == 0;
                item.Update();
                break;
            case 5:
                GlobalPrefsManager.instance!.SetVolume(_random.Next(11) / 10f);
                break;
            case 6:
                GameManager.instance!.gameTime += 1.5f;
                GameManager.instance.SaveGameTime();
                break;
            case 7:
                GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[_random.Next(4)]);
                break;
            case 8:
                GameFlowManager.instance!.AddSceneDetail(Constants.ROOM1_DETAIL_SCENES[_random.Next(5)]);
                break;
            case 9:
                var model = Puzzle.LoadOrCreate(TestPuzzleModel.Fresh);
                model.moves++;
                model.pieces[_random.Next(3)].colour = _random.Next(4);
                Puzzle.Save(model);
                break;
            case 10:
                game.Runtime.Prefs.SetInt("tutorial", _random.Next(5));
                break;
            default:
                if (_random.Next(3) == 0) GameManager.instance!.StartNewGame();
                break;
        }
    }

    // ----- Stops -----

    private void Observe(string live, string path, AtomicStep step)
    {
        var name = Path.GetFileName(path);
        if (step == AtomicStep.Replaced) _onDisk[name] = File.ReadAllBytes(path);
        if (step == AtomicStep.Deleted) _onDisk.Remove(name);
        if (_random.NextDouble() >= StopChance) return;

        var folder = Path.Combine(_root, "stop" + _stops.Count);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(live)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var how = step switch
        {
            AtomicStep.Starting => "before the temporary file",
            AtomicStep.TempFilled => "the temporary file written, not flushed",
            AtomicStep.BackupRemoved => CutReplace(Path.Combine(folder, name)),
            AtomicStep.Replaced => "after a replace",
            AtomicStep.Deleted => "delete",
            _ => CutWrite(Path.Combine(folder, name)),
        };
        _stops.Add(new Stop(folder, how + " of " + name, new Dictionary<string, byte[]>(_onDisk)));
    }

    /// <summary>Makes the copy look as a stop somewhere in the write of this file's temporary file would leave it.</summary>
    private string CutWrite(string target)
    {
        var temp = target + ".tmp";
        if (_random.Next(2) == 0)
        {
            var whole = File.ReadAllBytes(temp);
            File.WriteAllBytes(temp, whole[.._random.Next(whole.Length)]);
            return "half-way through the temporary file";
        }
        return "before the replace";
    }

    /// <summary>
    /// The old backup is unlinked (as the copy is); the platform's replace then links the file as
    /// the new backup and renames in one call, so the instant between is made in the copy.
    /// </summary>
    private string CutReplace(string target)
    {
        if (_random.Next(2) == 0) return "inside the replace, the old backup unlinked";
        if (File.Exists(target)) File.Copy(target, target + ".bak", overwrite: true);
        return "inside the replace, the file linked as the backup";
    }

    /// <summary>The last state alone: exactly the files the finished writes left, nothing else.</summary>
    private string Clean(Stop stop)
    {
        var folder = stop.Folder + "-clean";
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in stop.LastState) File.WriteAllBytes(Path.Combine(folder, name), bytes);
        return folder;
    }

    // ----- Checks -----

    /// <summary>Everything a started game shows of its saves, as one text.</summary>
    private static string Shown(string dataFolder, out List<string> errors)
    {
        using var world = Start(dataFolder);
        var shown = new StringBuilder();
        shown.AppendLine(JsonRecords.Serialize(GameManager.instance!.gameItems));
        shown.AppendLine(JsonRecords.Serialize(GlobalPrefsManager.instance!.prefs));
        shown.AppendLine(GameFlowManager.instance!.scenePrefs is { } scene ? JsonRecords.Serialize(scene) : "no scene position");
        shown.AppendLine(Puzzle.Load() is { } model ? JsonRecords.Serialize(model) : "no puzzle model");
        shown.AppendLine($"tutorial {world.Runtime.Prefs.GetInt("tutorial")}, init key {world.Runtime.Prefs.GetInt(Constants.GAME_ITEMS_INIT_PREFS_KEY)}");
        errors = world.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        return shown.ToString();
    }

    private static bool Parses(string path)
    {
        var name = Path.GetFileName(path);
        var text = File.ReadAllText(path);
        try
        {
            if (name.StartsWith(PrefsStore.FileName, StringComparison.Ordinal)) return JsonSerializer.Deserialize<Dictionary<string, int>>(text) is not null;
            if (name.StartsWith(Constants.GAME_ITEMS_DATA_PREFS, StringComparison.Ordinal))
                return JsonRecords.Deserialize<DataWrapper<List<GameItem>>>(text)?.data is { } items && GameManager.ItemListProblem(items) is null;
            if (name.StartsWith(Constants.GLOBAL_PREFS, StringComparison.Ordinal)) return JsonRecords.Deserialize<DataWrapper<GlobalPrefs>>(text)?.data is not null;
            if (name.StartsWith(Constants.SCENE_PREFS, StringComparison.Ordinal)) return JsonRecords.Deserialize<DataWrapper<ScenePrefs>>(text)?.data is not null;
            if (name.StartsWith(Puzzle.FileName, StringComparison.Ordinal))
                return JsonRecords.Deserialize<DataWrapper<TestPuzzleModel>>(text)?.data is { } model && TestPuzzleModel.ProblemOf(model) is null;
        }
        catch (JsonException)
        {
            return false;
        }
        throw new InvalidOperationException($"{name} is no save file the test knows");
    }
}
