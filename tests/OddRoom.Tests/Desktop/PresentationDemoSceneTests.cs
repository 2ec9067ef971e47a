/*
 * Runs the PresentationDemo scene without a window and checks what it would show: draw order,
 * animated materials, text glyphs, pointer-driven controls and panel layout. The constructor loads
 * the scene and steps it 30 frames, so a test starts from a laid-out, running scene. xUnit makes a
 * new instance for each test, which keeps clicks and language changes from reaching the next one.
 */
using System.Numerics;
using OddRoom.Desktop;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;

namespace OddRoom.Tests.Desktop;

public sealed class PresentationDemoSceneTests : IDisposable
{
    private static readonly string[] SpriteNames =
        ["bg_demo_wall", "dresser_demo", "drawer_closed", "drawer_opened", "lamp_mushroom", "item_key", "ui_arrow", "ui_slot", "ui_menu_button", "ui_toolbox_button"];

    /// <summary>
    /// The scene comes from the assets beside the test binary, while the sprites are built in
    /// memory from names alone, with one size and a centred pivot. Drawing order and layout can
    /// therefore be checked without image data.
    /// </summary>
    private readonly HeadlessHost _host = new(
        contentRoot: Path.Combine(AppContext.BaseDirectory, "assets"),
        componentAssemblies: [typeof(GameSetup).Assembly],
        sprites: SpriteBundle.FromSprites(SpriteNames.Select(n => new Sprite(n, 0, 0, 0, 100, 100, new Vector2(0.5f), 100))));

    public PresentationDemoSceneTests()
    {
        _host.LoadScene("PresentationDemo");
        _host.Step(30);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_furniture_draws_in_sorting_order_then_back_to_front()
    {
        // The frame lists sprites in the order they were drawn. The first five are compared, so
        // sprites drawn after the furniture do not matter here.
        var names = _host.Renderer.LastFrame!.Sprites.Select(s => s.Source.Object.Name).ToList();
        Assert.Equal(["Backdrop", "Lamp", "Dresser", "Upper Drawer", "Lower Drawer"], names.Take(5));
    }

    [Fact]
    public void The_dissolve_and_the_outline_drive_their_renderers_own_materials()
    {
        var bottle = _host.Get<SpriteRenderer>("Dissolving Key");
        var gem = _host.Get<SpriteRenderer>("Outlined Key");
        Assert.Equal(ShaderKind.Dissolve, bottle.DrawMaterial.Shader);
        // Read before stepping on, so that the second reading six frames later proves the fade is
        // moving.
        var fade = bottle.DrawMaterial.GetFloat(Material.FadeName);
        Assert.InRange(fade, 0f, 0.999f);
        _host.Step(6);
        Assert.NotEqual(fade, bottle.DrawMaterial.GetFloat(Material.FadeName));
        // The material found by name keeps its 1 while the renderer's value changes, so the
        // animation writes to the renderer's own copy. Writing to the shared one would affect its
        // other users.
        Assert.Equal(1f, _host.Runtime.Materials.Find("Dissolve")!.GetFloat(Material.FadeName));
        var tint = gem.DrawMaterial.GetColor(Material.TintColorName);
        // The bounds are powers of two: about 2.83 and 7.46, widened by 0.01 on both sides for
        // rounding.
        Assert.InRange(tint.r, MathF.Pow(2, 1.5f) - 0.01f, MathF.Pow(2, 2.9f) + 0.01f);
        Assert.Equal(0.06f, gem.DrawMaterial.GetFloat(Material.ThicknessName));
    }

    [Fact]
    public void The_title_shows_all_seven_languages_without_a_missing_character()
    {
        var title = _host.Get<TextField>("UI/Panel/Title");
        Assert.Equal("Title", title.ShownFont.Name);
        Assert.Equal(0, title.Layout.MissingGlyphs);
        // The title's font is "Title", yet this glyph comes from another face, which shows the
        // fallback for characters the main face lacks.
        Assert.Contains(title.Layout.Glyphs, g => g.Codepoint == '你' && g.Face.Name == "WenQuanYiMicroHei.ttf");
        Assert.Contains(title.Layout.Glyphs, g => g.Codepoint == 'П');
        Assert.Equal(0, _host.Get<TextField>("UI/Panel/Body").Layout.MissingGlyphs);
    }

    [Fact]
    public void The_controls_work_through_the_pointer()
    {
        var status = _host.Get<TextField>("UI/Panel/Status");
        Assert.Equal("Volume 7 · Čeština · clicks 0", status.Text);
        _host.TapUi("UI/Panel/Press");
        Assert.Equal("Volume 7 · Čeština · clicks 1", status.Text);
        _host.TapUi("UI/Panel/Language");
        _host.TapUi("UI/Dropdown List/Item 3");
        // The language name changes but the count stays at 1, so opening the list and picking an
        // item do not count as presses.
        Assert.Equal("Volume 7 · 中文 · clicks 1", status.Text);
        Assert.Equal("中文", _host.Get<TextField>("UI/Panel/Language/Caption").Text);
    }

    [Fact]
    public void The_panel_sits_in_the_top_right_corner_sized_to_its_content()
    {
        _host.Step();
        var panel = _host.Get<RectTransform>("UI/Panel").Rect;
        // On a 1920x1080 canvas a margin of 40 puts the right edge at 1880 and the top at 1040. Y
        // grows upwards, so YMax is the top.
        Assert.Equal(1920 - 40, panel.XMax, 1);
        Assert.Equal(1080 - 40, panel.YMax, 1);
        var status = _host.Get<RectTransform>("UI/Panel/Status").Rect;
        // The last text ends 40 above the panel's bottom edge, which holds when the panel's height
        // follows its content.
        Assert.Equal(panel.Y + 40, status.Y, 1);
        Assert.Equal(new Color(1, 1, 1, 1), _host.Get<Image>("UI/Panel/Press").StateTint);
    }
}
