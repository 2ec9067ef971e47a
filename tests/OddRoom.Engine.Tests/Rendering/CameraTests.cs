/*
 * Checks the camera's mapping between screen pixels and world units. The constructor loads a scene
 * with one orthographic camera, and the tests then resize the runtime's screen and compare
 * converted points. Screen y grows downwards while world y grows upwards, so pixel (0, 0) shows
 * the top-left of the view.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _world = new();

    public CameraTests()
    {
        _world.Scene("S", """
            objects:
              - name: Cam
                tag: MainCamera
                position: [2, 1, -10]
                components: [{type: Camera, orthographicSize: 5}]
            """);
        _world.Host.LoadScene("S");
    }

    public void Dispose() => _world.Dispose();

    private Camera Camera => Camera.Main(_world.Host.Runtime)!;

    /// <summary>
    /// At 16:9 the view is 10 * 16 / 9 = 17.7778 units wide, so its left edge is 2 - 8.8889 =
    /// -6.8889. Pixel (320, 540) of 1280x720 is a quarter across and three quarters down: x =
    /// -6.8889 + 4.4444, y = 6 - 7.5.
    /// </summary>
    [Theory]
    // screen size; screen point; world point it shows (the camera is at (2, 1), 10 units tall)
    [InlineData(1920, 1080, 960, 540, 2, 1)]
    [InlineData(1920, 1080, 0, 0, -6.8889f, 6)]
    [InlineData(1920, 1080, 1920, 1080, 10.8889f, -4)]
    [InlineData(1280, 720, 0, 0, -6.8889f, 6)]
    [InlineData(1280, 720, 320, 540, -2.4444f, -1.5f)]
    [InlineData(1000, 562, 500, 281, 2, 1)]
    public void A_screen_point_maps_to_the_same_world_point_at_any_16_by_9_size(int width, int height, float sx, float sy, float wx, float wy)
    {
        _world.Host.Runtime.Screen.Resize(width, height);
        var world = Camera.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 2);
        Assert.Equal(wy, world.Y, 2);
        var back = Camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_narrower_screen_with_a_divided_orthographic_size_keeps_the_full_width_in_view()
    {
        // 4:3, as the camera handler adapts it: size / (aspect / 16:9).
        _world.Host.Runtime.Screen.Resize(1440, 1080);
        var camera = Camera;
        var wide = 2f * 5f * 16f / 9f;
        // The aspect ratio is 0.75 of 16:9, so the size grows to 6.6667 and the width stays
        // 13.3333 * 4 / 3 = 17.7778.
        camera.OrthographicSize = 5f / ((1440f / 1080f) / (16f / 9f));
        Assert.Equal(wide, camera.ViewSize.X, 3);
        Assert.Equal(2 - wide / 2, camera.ScreenToWorld(Vector2.Zero).X, 3);
        Assert.Equal(2 + wide / 2, camera.ScreenToWorld(new Vector2(1440, 0)).X, 3);
    }
}
