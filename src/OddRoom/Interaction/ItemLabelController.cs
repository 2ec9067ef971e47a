/*
 * Polls the child text field each frame and starts an elastic tween towards the resting place that
 * its text calls for, with one flag keeping tweens from overlapping.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Tweens;
using OddRoom.Engine.UI;

namespace OddRoom.Interaction;

/// <summary>A label that slides into view while its text has something to say and out below its parent when it is empty.</summary>
public sealed class ItemLabelController : Component
{
    private RectTransform? rectTransform;
    private TextField? textMesh;
    private Vector3 outOfScreenPosition;
    private Vector3 visiblePosition = Vector3.Zero;
    private float time = 0.75f;
    private bool isTweening;

    protected override void OnCreate()
    {
        rectTransform = GetComponent<RectTransform>();
        var parentHeight = Object.Parent?.GetComponent<RectTransform>()?.Height ?? 0f;
        // The drop is the label's own height plus half its parent's: heights 40 and 100 give y =
        // -90. A missing rectangle counts as height 0.
        outOfScreenPosition = new Vector3(0, -((rectTransform?.Height ?? 0f) + 0.5f * parentHeight), 0);
        textMesh = GetComponentInChildren<TextField>(includeInactive: true);
        if (string.IsNullOrEmpty(textMesh?.Text) && rectTransform is not null)
            rectTransform.AnchoredPosition = new Vector2(outOfScreenPosition.X, outOfScreenPosition.Y);
    }

    protected override void OnFrame()
    {
        var target = textMesh is null || string.IsNullOrEmpty(textMesh.Text) ? outOfScreenPosition : visiblePosition;
        // A text change during a slide waits: the running tween keeps its old target, and the next
        // frame after it completes picks the new one.
        if (isTweening || rectTransform is null) return;
        isTweening = true;
        var rect = rectTransform;
        Runtime.Tweens
            .To(Object, () => new Vector3(rect.AnchoredPosition, 0), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), target, time)
            .SetEase(Ease.OutElastic)
            .OnComplete(() => isTweening = false);
    }
}
