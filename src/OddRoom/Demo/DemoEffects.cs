using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;

namespace OddRoom.Demo;

/// <summary>Presentation demo: burns its sprite away over and over by driving "_Fade" from 1 to 0.</summary>
public sealed class DemoDissolveLoop : Component
{
    /// <summary>Seconds from whole to gone.</summary>
    public float duration = 1.5f;

    /// <summary>Seconds gone before it comes back.</summary>
    public float pause = 0.5f;

    /// <summary>Seconds into the cycle at start.</summary>
    public float offset;

    protected override void OnFrame()
    {
        if (GetComponent<SpriteRenderer>() is not { } r) return;
        var t = (Time.TimeSinceStart + offset) % (duration + pause);
        r.Material.SetFloat(Material.FadeName, Math.Clamp(1f - (float)t / duration, 0f, 1f));
    }
}

/// <summary>Presentation demo: a pulsing glow, brightness 2^intensity times the colour, as the game's outlines pulse.</summary>
public sealed class DemoOutlinePulse : Component
{
    public Color color = new(1f, 0.85f, 0.35f, 1f);
    public float thickness = 0.05f;

    protected override void OnFrame()
    {
        if (GetComponent<SpriteRenderer>() is not { } r) return;
        var intensity = 2.2f + 0.7f * MathF.Sin(4f * ((float)Time.TimeSinceStart + 1.5707964f));
        var f = MathF.Pow(2f, intensity);
        r.Material.SetFloat(Material.ThicknessName, thickness);
        r.Material.SetColor(Material.TintColorName, new Color(f * color.r, f * color.g, f * color.b, 1f));
    }
}

/// <summary>Presentation demo: shows what the controls did in a text field.</summary>
public sealed class DemoStatus : Component
{
    public Slider? slider;
    public Dropdown? dropdown;
    public TextField? label;

    /// <summary>Opens the drop-down's list on the first frame (to look at it in a screenshot).</summary>
    public bool openListAtStart;

    private int _clicks;

    /// <summary>Bound to the demo button's click.</summary>
    public void Count()
    {
        _clicks++;
        Show();
    }

    protected override void OnFirstFrame()
    {
        if (slider is not null) slider.ValueChanged += _ => Show();
        if (dropdown is not null) dropdown.ValueChanged += _ => Show();
        Show();
        if (openListAtStart) dropdown?.Show();
    }

    private void Show()
    {
        if (label is null) return;
        var language = dropdown is { Value: >= 0 } d ? d.Options[d.Value] : "-";
        label.Text = $"Volume {slider?.Value ?? 0:0} · {language} · clicks {_clicks}";
        label.RebuildEnclosingLayout();
    }
}
