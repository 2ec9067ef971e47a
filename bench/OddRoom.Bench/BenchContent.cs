namespace OddRoom.Bench;

/// <summary>A throw-away content folder for benchmarks that need scenes or templates of their own.</summary>
internal sealed class BenchContent : IDisposable
{
    public BenchContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "oddroom-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Templates"));
    }

    public string Root { get; }

    /// <summary>The renderer's texture budget for the game benchmarks: ODDROOM_TEXTURE_BUDGET_MIB, else (null) the game's own.</summary>
    public static long? TextureBudget =>
        long.TryParse(Environment.GetEnvironmentVariable("ODDROOM_TEXTURE_BUDGET_MIB"), out var mib) && mib > 0
            ? mib << 20
            : null;

    /// <summary>ODDROOM_DECODE_PAGES=1 makes the game benchmarks decode compressed pages on the CPU, as for a GPU without BC support.</summary>
    public static bool? BlocksOnGpu => Environment.GetEnvironmentVariable("ODDROOM_DECODE_PAGES") == "1" ? false : null;

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
