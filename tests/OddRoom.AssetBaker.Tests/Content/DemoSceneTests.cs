/*
 * Checks the baked sprites through the running engine. Each test makes its own HeadlessHost; those
 * that look at the scene load it and step once before they read renderers or LastFrame, while the
 * drawer test needs only the sprite bundle.
 */
using OddRoom.AssetBaker.Sprites;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Content;

/// <summary>The demo scene, loaded headlessly with the bundle the build baked into StreamingAssets/.</summary>
public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_scene_loads_and_every_renderer_shows_a_baked_sprite()
    {
        using var host = new HeadlessHost();
        // Checked first, so that a missing bundle is reported as such and not as renderers without
        // sprites.
        Assert.True(host.Runtime.Sprites.Count > 0, "the build put no sprites bundle into StreamingAssets/");

        host.LoadScene("Demo");
        host.Step();

        var renderers = host.Runtime.FindAll<SpriteRenderer>();
        Assert.True(renderers.Count >= 10, $"only {renderers.Count} sprite renderers");
        Assert.All(renderers, r => Assert.NotNull(r.Sprite));
        Assert.Equal(renderers.Count, host.Renderer.LastFrame!.Sprites.Count);
        Assert.Equal(3, renderers.Count(r => r.Sprite!.Name == "ui_arrow"));
    }

    [Fact]
    public void The_wall_background_fills_the_camera_view_exactly()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Demo");
        host.Step();

        var frame = host.Renderer.LastFrame!;
        var wall = host.Get<SpriteRenderer>("Wall");
        // Equal to two decimals: a smaller wall would leave a bare edge, a larger one would be cut
        // off.
        Assert.Equal(frame.ViewSize.X, wall.Size.X, 2);
        Assert.Equal(frame.ViewSize.Y, wall.Size.Y, 2);
        Assert.Equal(SpriteBaker.DefaultPixelsPerUnit, wall.Sprite!.PixelsPerUnit);
    }

    [Fact]
    public void The_drawer_variants_share_size_and_pivot_so_swapping_them_does_not_move_the_drawer()
    {
        using var host = new HeadlessHost();
        var closed = host.Runtime.Sprites.Get("drawer_closed")!;
        var opened = host.Runtime.Sprites.Get("drawer_opened")!;

        // Equal size alone is not enough: with another pivot the same area would lie elsewhere
        // around the object's position.
        Assert.Equal(closed.Size, opened.Size);
        Assert.Equal(closed.Pivot, opened.Pivot);
    }
}
