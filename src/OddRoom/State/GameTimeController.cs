using OddRoom.Engine.Core;
using OddRoom.Engine.UI;
using OddRoom.Interaction;

namespace OddRoom.State;

/// <summary>
/// Shows the running play time in the text field of its object, in the player's language
/// (<see cref="PlayTimeText"/>); <c>gameLabel</c> keeps the stored form of <see cref="ParseTime"/>.
/// </summary>
public sealed class GameTimeController : Component
{
    private GameManager? gameManager;
    private TextField? textMesh;
    private string gameLabel = "";

    // The language's patterns, read once: a text on screen keeps its language until its scene starts again.
    private readonly Dictionary<string, string?> patterns = new(StringComparer.Ordinal);

    /// <summary>The play time in its stored form, as last shown.</summary>
    public string GameLabel => gameLabel;

    protected override void OnFirstFrame()
    {
        gameManager = GameManager.instance;
        textMesh = GetComponent<TextField>();
        var texts = LocalizationManager.GetInstance();
        foreach (var key in new[] { PlayTimeText.HoursKey, PlayTimeText.MinutesKey, PlayTimeText.SecondsKey })
            patterns[key] = texts.GetLocalizedValue(key);
    }

    protected override void OnFixedStep()
    {
        if (gameManager is null || textMesh is null) return;
        var label = ParseTime(gameManager.gameTime);
        // The text changes once a second; the layout is rebuilt only then.
        if (label == gameLabel) return;
        gameLabel = label;
        textMesh.Text = PlayTimeText.Show(gameManager.gameTime, key => patterns.GetValueOrDefault(key));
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
