using OddRoom.Engine.Core;
using OddRoom.Engine.UI;

namespace OddRoom.State;

/// <summary>Shows the running play time in the text field of its object.</summary>
public sealed class GameTimeController : Component
{
    private GameManager? gameManager;
    private TextField? textMesh;
    private string gameLabel = "";

    protected override void OnFirstFrame()
    {
        gameManager = GameManager.instance;
        textMesh = GetComponent<TextField>();
    }

    protected override void OnFixedStep()
    {
        if (gameManager is null || textMesh is null) return;
        gameLabel = ParseTime(gameManager.gameTime);
        textMesh.Text = gameLabel;
        textMesh.RebuildEnclosingLayout();
    }

    /// <summary>"01h 02m 05s", "01m 01s" or "59s"; whole days are dropped.</summary>
    public static string ParseTime(float gameTime)
    {
        var minutes = (int)gameTime / 60;
        var seconds = (int)(gameTime % 60);
        var span = new TimeSpan(0, minutes, seconds);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (span.Hours >= 1) return string.Format(inv, "{0:D2}h {1:D2}m {2:D2}s", span.Hours, span.Minutes, span.Seconds);
        if (span.Minutes >= 1) return string.Format(inv, "{0:D2}m {1:D2}s", span.Minutes, span.Seconds);
        return string.Format(inv, "{0:D2}s", span.Seconds);
    }
}
