using OddRoom.Engine.Core;

namespace OddRoom.Engine.Logging;

/// <summary>
/// Static front door to the current runtime's logger, for game code that has no component at
/// hand (static helpers, plain records). Before any runtime exists, lines go to standard error.
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger Current => Runtime.Current?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message, Exception? exception = null) => Current.Error(message, exception);

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
