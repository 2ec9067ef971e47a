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

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
