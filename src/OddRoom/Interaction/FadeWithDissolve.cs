using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tasks;

namespace OddRoom.Interaction;

/// <summary>Dissolves its sprite away over one second through the material's "_Fade", then runs a callback.</summary>
public sealed class FadeWithDissolve : Component
{
    private SpriteRenderer? spriteRenderer;
    private bool isDissolving;
    private float fade = 1f;

    protected override void OnCreate() => spriteRenderer = GetComponent<SpriteRenderer>();

    /// <summary>Starts a dissolve; a call while one runs is ignored and its callback never runs.</summary>
    public void Fade(Action callback)
    {
        if (isDissolving) return;
        fade = 1f;
        StartTask(StartFade(callback));
        isDissolving = true;
    }

    public bool IsDissolving => isDissolving;

    private IEnumerator<Wait> StartFade(Action callback)
    {
        while (fade > 0)
        {
            fade -= Time.DeltaTime;
            spriteRenderer?.Material.SetFloat(Material.FadeName, fade);
            yield return Wait.NextFrame;
        }
        if (spriteRenderer is not null) spriteRenderer.Sprite = null;
        isDissolving = false;
        callback();
    }
}
