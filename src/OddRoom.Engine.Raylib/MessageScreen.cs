using OddRoom.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// The one screen shown when the game cannot go on: the error's message on a dark plate until
/// the window is closed. Drawn with raylib's built-in font, so it works when nothing else does.
/// </summary>
public static class MessageScreen
{
    /// <summary>Shows the error; returns the exit code 1. With a screenshot path, captures one frame and returns.</summary>
    public static int Show(RaylibWindow window, Exception error, string? screenshotPath, Logger log)
    {
        log.Error("The game cannot go on: " + error.Message);
        Show(window, "OddRoom cannot start", [error.Message, "", "The game's data is missing or damaged.", "Reinstalling the game should help."], screenshotPath);
        return 1;
    }

    /// <summary>Shows a title and lines (the closing hint is added) until the window is closed; with a screenshot path, captures one frame and returns.</summary>
    public static void Show(RaylibWindow window, string title, IReadOnlyList<string> message, string? screenshotPath)
    {
        var lines = message.Concat(["", "Close the window to quit."]).ToArray();
        while (!window.IsCloseRequested)
        {
            var w = RL.GetScreenWidth();
            var h = RL.GetScreenHeight();
            var scale = Math.Max(1, h / 360);
            RL.BeginDrawing();
            RL.ClearBackground(new Color(26, 15, 30, 255));
            var y = h / 2 - (lines.Length + 2) * 12 * scale;
            RL.DrawText(title, (w - RL.MeasureText(title, 20 * scale)) / 2, y, 20 * scale, new Color(255, 224, 138, 255));
            y += 40 * scale;
            foreach (var line in lines)
            {
                RL.DrawText(line, (w - RL.MeasureText(line, 10 * scale)) / 2, y, 10 * scale, new Color(243, 230, 200, 255));
                y += 16 * scale;
            }
            if (screenshotPath is not null)
            {
                // Drawing is batched: flush it before reading the pixels back.
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, Path.GetFullPath(screenshotPath));
                RL.UnloadImage(image);
                RL.EndDrawing();
                return;
            }
            RL.EndDrawing();
        }
    }
}
