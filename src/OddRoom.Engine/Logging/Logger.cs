using System.Globalization;
using System.Text;

namespace OddRoom.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives finished log lines (console, file, a test's capture list).</summary>
public interface ILogSink
{
    /// <summary>Writes one line; <paramref name="text"/> already holds any stack trace.</summary>
    void Write(LogLevel level, string text);
}

/// <summary>
/// The one logger of a runtime. Lines go to every sink; an error with an exception carries the
/// stack trace. Sinks that throw are dropped from that line only, so logging never fails a frame.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Lock _lock = new();

    /// <summary>Lines seen so far per level, for the host's exit report and tests.</summary>
    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_lock) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_lock) _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var text = exception is null ? message : message + Environment.NewLine + exception;
        ILogSink[] sinks;
        lock (_lock)
        {
            if (level == LogLevel.Error) ErrorCount++;
            sinks = _sinks.ToArray();
        }
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, text);
            }
            catch (Exception)
            {
                // A broken sink (full disk, closed console) must not take the game down.
            }
        }
    }
}

/// <summary>Writes lines to standard error with a time stamp and level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text) =>
        Console.Error.WriteLine(LogFormat.Line(level, text));
}

/// <summary>
/// Appends lines to a log file. The previous run's file is kept as "name.1" so a crash report
/// survives one restart.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Lock _lock = new();

    public FileLogSink(string path)
    {
        Path = path;
        if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        lock (_lock) _writer.WriteLine(LogFormat.Line(level, text));
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly Lock _lock = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_lock) return _lines.ToArray();
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lock) _lines.Add((level, text));
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lock) _lines.Clear();
    }
}

internal static class LogFormat
{
    public static string Line(LogLevel level, string text)
    {
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        return DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + tag + " " + text;
    }
}
