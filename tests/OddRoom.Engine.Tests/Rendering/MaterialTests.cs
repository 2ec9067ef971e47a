/*
 * Checks how sprite renderers share materials, take private copies and pass their values on to the
 * drawn frame, and how material files are parsed. The constructor writes one material file and
 * loads a scene whose renderers use it, the Dissolve material or no named material. Tests change
 * materials through R and read the outcome through DrawOf, which renders a frame first. Reading
 * Material gives a renderer its own copy, while SharedMaterial reaches the one held in common.
 */
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestWorld _world = new();

    public MaterialTests()
    {
        // The file has to exist before LoadScene, because a scene naming an unknown material fails
        // to load.
        _world.File("Materials/Glow.yaml", """
            shader: Outline
            floats: {_Thickness: 0.05}
            colors: {_TintColor: [4, 2, 1, 1]}
            """);
        _world.Scene("S", """
            objects:
              - name: Cam
                tag: MainCamera
                components: [{type: Camera}]
              - name: A
                components: [{type: SpriteRenderer, sprite: box, material: Dissolve}]
              - name: B
                components: [{type: SpriteRenderer, sprite: box, material: Dissolve}]
              - name: C
                components: [{type: SpriteRenderer, sprite: box, material: Glow}]
              - name: Plain
                components: [{type: SpriteRenderer, sprite: box, color: "#FF000080"}]
            """);
        _world.Host.LoadScene("S");
    }

    public void Dispose() => _world.Dispose();

    private SpriteRenderer R(string path) => _world.Host.Get<SpriteRenderer>(path);

    /// <summary>
    /// Steps the host first, so the returned draw reflects changes made just before the call.
    /// Single also fails when the sprite is missing from the frame or drawn twice. The argument is
    /// compared with the object's own name, which suits the root objects used here.
    /// </summary>
    private SpriteDraw DrawOf(string path)
    {
        _world.Host.Step();
        return _world.Host.Renderer.LastFrame!.Sprites.Single(s => s.Source.Object.Name == path);
    }

    [Fact]
    public void Renderers_naming_a_material_share_it_until_one_changes_its_own_copy()
    {
        Assert.Same(R("A").SharedMaterial, R("B").SharedMaterial);
        // Reading Material makes the copy, so the new fade stays with A; B and the library's
        // Dissolve keep 1.
        R("A").Material.SetFloat("_Fade", 0.25f);

        Assert.True(R("A").HasOwnMaterial);
        Assert.False(R("B").HasOwnMaterial);
        Assert.Equal(0.25f, DrawOf("A").Material.GetFloat("_Fade"));
        Assert.Equal(1f, DrawOf("B").Material.GetFloat("_Fade"));
        Assert.Equal(1f, _world.Host.Runtime.Materials.Find("Dissolve")!.GetFloat("_Fade"));
    }

    [Fact]
    public void A_renderer_keeps_one_copy_however_often_it_asks()
    {
        var first = R("A").Material;
        first.SetFloat("_Fade", 0.5f);
        Assert.Same(first, R("A").Material);
        // The copy remembers the material it came from, and SharedMaterial still returns that one
        // after the copy exists.
        Assert.Same(R("A").SharedMaterial, first.CopiedFrom);
        Assert.Equal(0.5f, R("A").Material.GetFloat("_Fade"));
    }

    [Fact]
    public void A_change_to_the_shared_material_shows_on_every_renderer_without_a_copy()
    {
        // B takes its copy before the shared material changes, so the later 0.1 reaches A but not
        // B.
        R("B").Material.SetFloat("_Fade", 0.9f);
        R("A").SharedMaterial.SetFloat("_Fade", 0.1f);
        Assert.Equal(0.1f, DrawOf("A").Material.GetFloat("_Fade"));
        Assert.Equal(0.9f, DrawOf("B").Material.GetFloat("_Fade"));
    }

    [Fact]
    public void Setting_a_material_drops_the_renderers_copy()
    {
        R("A").Material.SetFloat("_Fade", 0.3f);
        // Assigning makes the renderer share the given material again. The fade of 0.3 lived only
        // in the dropped copy, so the drawn value returns to 1.
        R("A").Material = _world.Host.Runtime.Materials.Find("Dissolve")!;
        Assert.False(R("A").HasOwnMaterial);
        Assert.Equal(1f, DrawOf("A").Material.GetFloat("_Fade"));
    }

    [Fact]
    public void The_main_colour_multiplies_into_the_drawn_tint_of_that_renderer_only()
    {
        R("Plain").Material.Color = new Color(0.5f, 1, 1, 1);
        // The renderer's colour #FF000080 is (1, 0, 0, 128/255). Multiplied channel by channel by
        // (0.5, 1, 1, 1), it gives (0.5, 0, 0, 128/255).
        Assert.Equal(new Color(0.5f, 0, 0, 128 / 255f), DrawOf("Plain").Color);
        Assert.Equal(Color.White, DrawOf("A").Color);
        Assert.Same(_world.Host.Runtime.Materials.Default, R("A").SharedMaterial.CopiedFrom ?? _world.Host.Runtime.Materials.Default);
        Assert.Equal(Color.White, _world.Host.Runtime.Materials.Default.Color);
    }

    [Fact]
    public void A_material_file_sets_shader_and_parameters_over_the_shader_defaults()
    {
        var glow = DrawOf("C").Material;
        Assert.Equal(ShaderKind.Outline, glow.Shader);
        Assert.Equal(0.05f, glow.GetFloat("_Thickness"));
        Assert.Equal(new Color(4, 2, 1, 1), glow.GetColor("_TintColor"));
        var dissolve = _world.Host.Runtime.Materials.Find("Dissolve")!;
        Assert.Equal(ShaderKind.Dissolve, dissolve.Shader);
        // Dissolve's fade of 1 is also the value the copy tests expect on untouched renderers.
        Assert.Equal(1f, dissolve.GetFloat("_Fade"));
    }

    [Theory]
    [InlineData("shader: Wobble\n", 1, "unknown shader Wobble")]
    [InlineData("floats: {_Fade: 1}\n", 1, "needs shader")]
    [InlineData("shader: Dissolve\nfloats: {_Fade: lots}\n", 2, "not a number")]
    [InlineData("shader: Dissolve\nshine: 3\n", 2, "unknown material key shine")]
    public void A_bad_material_file_fails_with_its_line(string text, int line, string problem)
    {
        var ex = Assert.Throws<DataException>(() => MaterialLibrary.Parse("Bad", "assets/Materials/Bad.yaml", text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_naming_an_unknown_material_does_not_load()
    {
        using var world = new TestWorld();
        world.Scene("Bad", """
            objects:
              - name: X
                components: [{type: SpriteRenderer, sprite: box, material: Shiny}]
            """);
        // The name is resolved while the scene loads, so the error comes before any frame is
        // drawn.
        var ex = Assert.Throws<DataException>(() => world.Host.LoadScene("Bad"));
        Assert.Contains("unknown Material Shiny", ex.Message, StringComparison.Ordinal);
    }
}
