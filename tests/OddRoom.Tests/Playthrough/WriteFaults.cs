using System.Security.Cryptography;
using OddRoom.Engine.Storage;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// Faults at the points of every save write of a running game, through the file layer's seam.
/// A kill is taken as a copy of the data folder at that instant: a killed process leaves the
/// disk exactly as its last finished system call did (written data sits in the page cache and
/// survives the process), so the copy is what a restart would find. The platform's replace links
/// the old file as the backup and renames in one call; the instant between is made in a second
/// copy. A failure makes the write throw there, as a full or failing disk would, and the game
/// goes on. Which points get a fault is drawn from a seeded random source; each point of each
/// file is killed the first time it comes, and each kind of point fails the first time it comes.
/// </summary>
internal sealed class WriteFaults : IDisposable
{
    public const string InjectedFailure = "injected write failure";

    private readonly string _folder;
    private readonly string _copies;
    private readonly Random _random;
    private readonly double _killChance;
    private readonly double _failChance;

    // The content each save file had after its last finished write, and every whole content it has had.
    private readonly Dictionary<string, byte[]> _finished = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _history = new(StringComparer.Ordinal);
    private readonly HashSet<(string, AtomicStep)> _firstSeen = [];
    private readonly HashSet<AtomicStep> _firstFailed = [];

    public WriteFaults(string folder, int seed, double killChance, double failChance)
    {
        _folder = Path.GetFullPath(folder);
        _copies = _folder + "-kills";
        Directory.CreateDirectory(_copies);
        _random = new Random(seed);
        _killChance = killChance;
        _failChance = failChance;
        foreach (var file in Directory.GetFiles(_folder).Where(IsSaveFile)) Finish(Path.GetFileName(file), File.ReadAllBytes(file));
        AtomicFile.Observer = Observe;
    }

    /// <summary>A copy of the folder as a kill at one point left it, with the files as the finished writes left them.</summary>
    public sealed record Kill(string Folder, string How, string File, IReadOnlyDictionary<string, byte[]> Finished);

    /// <summary>Kills taken and not yet checked.</summary>
    public List<Kill> Pending { get; } = [];

    public int Points { get; private set; }

    public int Kills { get; private set; }

    public int Failures { get; private set; }

    /// <summary>Kills and failures by the point they came at.</summary>
    public Dictionary<string, (int Kills, int Failures)> ByPoint { get; } = new(StringComparer.Ordinal);

    /// <summary>Faults come only while this is true (the playing game); the games that check kills write freely.</summary>
    public bool Armed { get; set; } = true;

    public void Dispose()
    {
        AtomicFile.Observer = null;
        Support.Play.DeleteFolder(_copies);
    }

    private static bool IsSaveFile(string path)
    {
        var name = Path.GetFileName(path);
        return !IsOther(name) && !name.EndsWith(".bak", StringComparison.Ordinal) && !name.EndsWith(".tmp", StringComparison.Ordinal);
    }

    /// <summary>Files the save path does not write: the log, and the services' own database (a LiteDB file with its log, which keeps itself).</summary>
    private static bool IsOther(string name) =>
        name.StartsWith("oddroom.log", StringComparison.Ordinal)
        || (name.StartsWith(Path.GetFileNameWithoutExtension(OddRoom.Services.Sdk.AppServices.DatabaseFileName), StringComparison.Ordinal) && name.EndsWith(".db", StringComparison.Ordinal));

    private void Finish(string name, byte[] bytes)
    {
        _finished[name] = bytes;
        if (!_history.TryGetValue(name, out var seen)) _history[name] = seen = new HashSet<string>(StringComparer.Ordinal);
        seen.Add(Convert.ToHexString(SHA256.HashData(bytes)));
    }

    private void Observe(string path, AtomicStep step)
    {
        if (Path.GetDirectoryName(path) != _folder) return;
        var name = Path.GetFileName(path);
        if (step == AtomicStep.Replaced) Finish(name, File.ReadAllBytes(path));
        if (step == AtomicStep.Deleted) _finished.Remove(name);
        if (!Armed) return;
        Points++;
        // Every point of every file is killed at least once; after that the draw decides.
        if (_firstSeen.Add((name, step)) || _random.NextDouble() < _killChance)
        {
            TakeKill(name, step.ToString());
            if (step == AtomicStep.BackupRemoved && File.Exists(path))
            {
                // Inside the replace: the file is linked as the new backup, the rename not yet done.
                var copy = TakeKill(name, "BackupLinked");
                File.Copy(Path.Combine(copy.Folder, name), Path.Combine(copy.Folder, name + ".bak"));
            }
        }
        // Every kind of point fails at least once too.
        if (_firstFailed.Add(step) || _random.NextDouble() < _failChance)
        {
            Failures++;
            Count(step.ToString(), failure: true);
            throw new IOException($"{InjectedFailure} at {step} of {name}");
        }
    }

    private Kill TakeKill(string name, string how)
    {
        var folder = Path.Combine(_copies, "kill" + Kills);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(_folder))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var kill = new Kill(folder, $"{how} of {name}", name, new Dictionary<string, byte[]>(_finished, StringComparer.Ordinal));
        Pending.Add(kill);
        Kills++;
        Count(how, failure: false);
        return kill;
    }

    private void Count(string how, bool failure)
    {
        var (kills, failures) = ByPoint.GetValueOrDefault(how);
        ByPoint[how] = failure ? (kills, failures + 1) : (kills + 1, failures);
    }

    /// <summary>
    /// What is wrong with the files of a kill's copy, or nothing: every save file holds the content
    /// its last finished write left (the cut one its old or its new content, whichever the kill saw),
    /// a backup holds a whole earlier content of its file, only the cut write may leave a
    /// temporary file, and nothing was set aside as damaged.
    /// </summary>
    public List<string> FilesProblems(Kill kill)
    {
        var problems = new List<string>();
        var files = Directory.GetFiles(kill.Folder).Select(Path.GetFileName).OfType<string>().Where(n => !IsOther(n)).ToList();
        foreach (var name in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(kill.Folder, name));
            if (name.EndsWith(".tmp", StringComparison.Ordinal))
            {
                if (name != kill.File + ".tmp") problems.Add($"{name} is left from a write other than the cut one");
            }
            else if (name.EndsWith(".bak", StringComparison.Ordinal))
            {
                var of = name[..^4];
                if (!_history.TryGetValue(of, out var seen) || !seen.Contains(Convert.ToHexString(SHA256.HashData(bytes))))
                    problems.Add($"{name} is no whole earlier content of {of}");
            }
            else if (!kill.Finished.TryGetValue(name, out var finished))
            {
                problems.Add($"{name} is there, but no finished write left it");
            }
            else if (!finished.AsSpan().SequenceEqual(bytes))
            {
                problems.Add($"{name} holds neither its old nor its new content");
            }
        }
        foreach (var name in kill.Finished.Keys.Where(n => !files.Contains(n)))
            problems.Add($"{name} is missing");
        return problems;
    }

    /// <summary>Drops a checked kill's copy.</summary>
    public static void Forget(Kill kill) => Support.Play.DeleteFolder(kill.Folder);
}
