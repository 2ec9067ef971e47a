using OddRoom.Engine.Core;

namespace OddRoom.Engine.UI;

/// <summary>
/// Group opacity for a panel and everything under it: its alpha multiplies into every graphic
/// below (groups inside groups multiply). It can also make its controls ignore input.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0 invisible to 1 as drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, buttons, sliders and drop-downs below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by the pointer (it falls through to what lies under).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of this and every enclosing group's alpha.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Enabled: true } g) alpha *= g.Alpha;
        }
        return alpha;
    }

    /// <summary>False when any enclosing active group is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
