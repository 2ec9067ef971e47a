namespace OddRoom.Engine.Data;

/// <summary>A scene or template file that cannot be loaded: names the file, the line and the object path.</summary>
public sealed class DataException : Exception
{
    public DataException(string file, int line, string objectPath, string problem)
        : base(Format(file, line, objectPath, problem))
    {
        File = file;
        Line = line;
        ObjectPath = objectPath;
        Problem = problem;
    }

    public string File { get; }

    public int Line { get; }

    public string ObjectPath { get; }

    public string Problem { get; }

    private static string Format(string file, int line, string path, string problem) =>
        $"{file}:{line}: {(path.Length == 0 ? "(document)" : path)}: {problem}";
}
