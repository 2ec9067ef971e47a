/*
 * Checks the visual effects on small scenes and templates written by the tests themselves:
 * dissolve, tint, outline and smoke. The effects change material values over time, so the tests
 * step the host frame by frame and read the renderer's material or the effect's own state in
 * between. Sprite builds the one-object scene that the dissolve and outline tests start from; the
 * material named there has to suit the effect under test.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Interaction;

public sealed class EffectTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The raw string starts with two dollar signs, so double braces insert values and single
    /// braces remain plain YAML. The object takes the scene's name, which is how it is found again.
    /// </summary>
    private SpriteRenderer Sprite(string name, string material = "Dissolve")
    {
        _world.Write($"Scenes/{name}.yaml", $$"""
            objects:
              - name: {{name}}
                components:
                  - {type: SpriteRenderer, sprite: a, material: {{material}}}
            """);
        _world.Host.LoadScene(name);
        return _world.Host.Get<SpriteRenderer>(name);
    }

    [Fact]
    public void A_dissolve_lowers_fade_each_frame_for_a_second_then_clears_the_sprite_and_calls_back()
    {
        var renderer = Sprite("Leaves");
        var fade = renderer.Object.AddComponent<FadeWithDissolve>();
        var calls = 0;
        fade.Fade(() => calls++);
        // A call during a running dissolve has to be ignored. Its callback adds 100, so if it ran
        // at all the count could not be 1.
        fade.Fade(() => calls += 100);
        var seen = new List<float>();
        // The limit of 200 frames ends the loop when the callback never comes, and the count check
        // then fails.
        while (calls == 0 && seen.Count < 200)
        {
            _world.Host.Step();
            seen.Add(renderer.Material.GetFloat(Material.FadeName));
        }
        Assert.Equal(1, calls);
        Assert.Null(renderer.Sprite);
        // About a second plus the frame that ends it; the last value written is the first at or below 0.
        Assert.InRange(seen.Count, 60, 62);
        // Distinct folds the repeated value of a frame that wrote nothing new, so the strict fall
        // can be checked pair by pair.
        var written = seen.Distinct().ToList();
        Assert.True(written.Zip(written.Skip(1)).All(p => p.Second < p.First));
        Assert.True(written[^1] <= 0);
        // The value before the last is still above 0, so the dissolve stops at the first value
        // that reaches it.
        Assert.True(written[^2] > 0);
        Assert.False(fade.IsDissolving);

        // Finished, it runs again (on an empty renderer) and calls back after another second.
        fade.Fade(() => calls++);
        _world.Host.StepSeconds(1.1);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_tint_gives_the_renderer_its_own_material()
    {
        _world.Write("Scenes/Two.yaml", """
            objects:
              - name: A
                components: [{type: SpriteRenderer, sprite: a}, {type: SpriteColor, color: "#FF0000"}]
              - name: B
                components: [{type: SpriteRenderer, sprite: a}]
            """);
        _world.Host.LoadScene("Two");
        _world.Host.Step();
        Assert.Equal(new Engine.Mathematics.Color(1, 0, 0, 1), _world.Host.Get<SpriteRenderer>("A").Material.Color);
        // B uses the same sprite setup and stays white, so the red went to a material of A's own
        // and not to the shared one.
        Assert.Equal(Engine.Mathematics.Color.White, _world.Host.Get<SpriteRenderer>("B").SharedMaterial.Color);
    }

    [Fact]
    public void An_outline_sets_thickness_and_a_tint_brightened_by_two_to_the_intensity()
    {
        var renderer = Sprite("Blob", "Outline");
        var outline = renderer.Object.AddComponent<OutlineController>();
        outline.color = new Engine.Mathematics.Color(0.25f, 0.5f, 0.1f, 1);
        outline.UpdateOutline(0.05f, 0, false);
        Assert.Equal(0.05f, renderer.Material.GetFloat(Material.ThicknessName));
        // Intensity 0 gives black, not the plain colour, so the factor is more than two to the
        // intensity. It is 0 at intensity 0 and 2 at intensity 1, where 0.25, 0.5 and 0.1 become
        // 0.5, 1 and 0.2. Alpha stays 1 in both cases.
        Assert.Equal(new Engine.Mathematics.Color(0, 0, 0, 1), renderer.Material.GetColor(Material.TintColorName));
        outline.UpdateOutline(0.05f, 1, false);
        Assert.Equal(new Engine.Mathematics.Color(0.5f, 1f, 0.2f, 1), renderer.Material.GetColor(Material.TintColorName));
    }

    [Fact]
    public void A_disabled_outline_keeps_pulsing_its_tint_while_its_thickness_stays_zero()
    {
        var renderer = Sprite("Blob", "Outline");
        var outline = renderer.Object.AddComponent<OutlineController>();
        // Off, on and off again leaves the outline disabled after it has been switched on once
        // more.
        outline.Disable();
        outline.Enable();
        outline.Disable();
        var tints = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            _world.Host.Step();
            tints.Add(renderer.Material.GetColor(Material.TintColorName).r);
            Assert.Equal(0f, renderer.Material.GetFloat(Material.ThicknessName));
        }
        // More than 10 different reds in 20 frames show that the pulse runs on although nothing is
        // visible.
        Assert.True(tints.Count > 10);
        Assert.InRange(outline.intensity, 1.5f, 2.9f);
    }

    [Fact]
    public void Switching_an_outline_on_again_and_again_keeps_one_pulse()
    {
        var renderer = Sprite("Blob", "Outline");
        var outline = renderer.Object.AddComponent<OutlineController>();
        // The pulse gets a frame to start, so the task count taken next already includes it.
        _world.Host.Step();
        var tasks = _world.Runtime.Tasks.Count;
        for (var i = 0; i < 5; i++)
        {
            outline.Disable();
            outline.Enable();
            _world.Host.Step();
        }
        // A pulse left behind by each switch would raise the count by up to five.
        Assert.Equal(tasks, _world.Runtime.Tasks.Count);
        Assert.InRange(outline.intensity, 1.5f, 2.9f);
    }

    [Fact]
    public void The_smoke_is_spawned_on_an_object_and_moves_with_it()
    {
        _world.Write("Templates/Smoke.yaml", "name: Smoke\ncomponents: [{type: SpriteRenderer, sprite: a}]");
        _world.Write("Templates/Effects.yaml", "name: Effects\ncomponents: [{type: EffectsManager, smokeEffect: Smoke}]");
        _world.Runtime.Instantiate(_world.Runtime.Templates.Get("Effects"));
        var horn = _world.Runtime.CreateObject("Horn");
        horn.Position = new Vector3(2, 3, 0);
        EffectsManager.ShowSmokeEffect(horn);
        // Single requires the smoke to be a direct child of the horn, and the only one.
        var smoke = horn.Children.Single();
        Assert.Equal(new Vector3(2, 3, 0), smoke.Position);
        horn.Position = new Vector3(5, 3, 0);
        // No frame passes after the move, so the smoke follows through its parent and not through
        // an update of its own.
        Assert.Equal(new Vector3(5, 3, 0), smoke.Position);
    }
}
