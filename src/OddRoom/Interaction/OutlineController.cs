using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tasks;

namespace OddRoom.Interaction;

/// <summary>A glowing outline along the sprite's edge that can pulse, driven through "_Thickness" and "_TintColor".</summary>
public sealed class OutlineController : Component
{
    private SpriteRenderer? spriteRenderer;

    // One pulse at a time: switching the outline on again keeps the running one (a switched-off
    // outline pulses on unseen, as it always has).
    private FrameTask? _pulse;

    public Color color = Color.White;
    public float thickness = 0.03f;
    public float intensity = 2.5f;
    public bool illuminate = true;
    public bool isOutlineActive = true;

    protected override void OnCreate()
    {
        if (isOutlineActive) UpdateOutline(thickness, intensity, illuminate);
        else UpdateOutline(0, 0, false);
    }

    public void UpdateOutline(float thickness, float intensity, bool illuminate)
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer is null) return;
        var material = spriteRenderer.Material;
        material.SetFloat(Material.ThicknessName, thickness);
        var f = intensity == 0 ? 0f : MathF.Pow(2, intensity);
        material.SetColor(Material.TintColorName, new Color(f * color.r, f * color.g, f * color.b, 1));
        if (illuminate && _pulse is not { IsDone: false }) _pulse = StartTask(Illuminating());
    }

    public void Enable()
    {
        isOutlineActive = true;
        UpdateOutline(thickness, intensity, illuminate);
    }

    public void Disable()
    {
        isOutlineActive = false;
        UpdateOutline(0, 0, false);
    }

    /// <summary>Re-applies the tint from the current intensity.</summary>
    public void UpdateColor()
    {
        if ((spriteRenderer ??= GetComponent<SpriteRenderer>()) is not { } renderer) return;
        var f = MathF.Pow(2, intensity);
        renderer.Material.SetColor(Material.TintColorName, new Color(f * color.r, f * color.g, f * color.b, 1));
    }

    private IEnumerator<Wait> Illuminating()
    {
        while (true)
        {
            intensity = 2.2f + 0.7f * MathF.Sin(4f * (Time.Time + 1.5707964f));
            UpdateColor();
            yield return Wait.NextFrame;
        }
    }
}
