/*
 * Checks that an alpha track on a UI object drives its CanvasGroup, by playing a one-second fade
 * on a panel that has no sprite renderer and reading the group's opacity as frames of 1/16 s go
 * by.
 */
using OddRoom.Engine.Animation;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.Animation;

public sealed class AnimatorUiTests : IDisposable
{
    private readonly TestWorld _world = new() { FrameTime = 1f / 16f };

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_alpha_track_fades_a_panel_through_its_group_opacity()
    {
        _world.File("Animations/Fade.anim.yaml", "tracks: [{property: alpha, keys: [{time: 0, value: 1}, {time: 1, value: 0}]}]");
        _world.File("Animations/Veil.controller.yaml", "default: Fade\nstates: [{name: Fade, clip: Fade}]");
        _world.Scene("Menu", """
            objects:
              - name: ui
                components: [{type: Canvas}]
                children:
                  - name: veil
                    components: [{type: CanvasGroup}, {type: Image}, {type: Animator, controller: Veil}]
            """);
        _world.Host.LoadScene("Menu");
        var group = _world.Host.Get<CanvasGroup>("ui/veil");
        Assert.Equal(1f, group.Alpha, 3);
        // 8 frames are half of the fade, so the opacity is 0.5.
        _world.Host.Step(8);
        Assert.Equal(0.5f, group.Alpha, 2);
        // 18 frames in all pass the clip's end at 16, so the last value has to hold.
        _world.Host.Step(10);
        Assert.Equal(0f, group.Alpha, 3);
        // With a group present, the track must not also complain about the missing sprite
        // renderer.
        Assert.DoesNotContain(_world.Host.Log.Lines, l => l.Text.Contains("needs a sprite renderer", StringComparison.Ordinal));
    }
}
