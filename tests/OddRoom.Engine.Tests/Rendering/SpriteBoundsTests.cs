/*
 * Checks the world-space box and the size that a sprite renderer reports. The sprites come from a
 * small in-memory bundle, and each test builds its own headless host around it, taking only the
 * content root from the test world. Bounds follow the object's position, scale and rotation, while
 * Size depends on the sprite alone.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class SpriteBoundsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly SpriteBundle Sprites = SpriteBundle.FromSprites(
    [
        // 200x100 pixels at 100 per unit: 2x1 units, pivot at the bottom-left corner.
        new Sprite("corner", 0, 0, 0, 200, 100, Vector2.Zero, 100),
        new Sprite("centre", 0, 0, 0, 200, 100, new Vector2(0.5f, 0.5f), 50),
    ]);

    /// <summary>
    /// The centre sprite is 200 / 50 = 4 by 2 units, so a 90 degree turn swaps its half extents
    /// from (2, 1) to (1, 2). Scale -1 mirrors the corner sprite to the other side of its pivot,
    /// and min must still be the smaller corner: (-2, -1) to (0, 0).
    /// </summary>
    [Theory]
    // sprite, position, scale, rotation about z; expected min and max (x, y)
    [InlineData("corner", 1, 1, 1, 0, 1, 1, 3, 2)]
    [InlineData("corner", 0, 0, 2, 0, 0, 0, 4, 2)]
    [InlineData("centre", 0, 0, 1, 0, -2, -1, 2, 1)]
    [InlineData("centre", 5, -1, 0.5f, 0, 4, -1.5f, 6, -0.5f)]
    [InlineData("centre", 0, 0, 1, 90, -1, -2, 1, 2)]
    [InlineData("corner", 0, 0, -1, 0, -2, -1, 0, 0)]
    public void Bounds_are_the_sprite_box_moved_scaled_and_turned_with_its_object(string sprite, float x, float y, float scale, float turn, float minX, float minY, float maxX, float maxY)
    {
        using var host = new Hosting.HeadlessHost(contentRoot: _world.ContentRoot, sprites: Sprites);
        var obj = host.Runtime.CreateObject("Thing");
        obj.LocalPosition = new Vector3(x, y, 0);
        obj.LocalScale = new Vector3(scale, scale, 1);
        obj.LocalEulerAngles = new Vector3(0, 0, turn);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        var b = r.Bounds;
        Assert.Equal(minX, b.Min.X, 3);
        Assert.Equal(minY, b.Min.Y, 3);
        Assert.Equal(maxX, b.Max.X, 3);
        Assert.Equal(maxY, b.Max.Y, 3);
    }

    [Fact]
    public void Size_is_in_world_units_from_the_pixels_per_unit_and_ignores_the_object_scale()
    {
        using var host = new Hosting.HeadlessHost(contentRoot: _world.ContentRoot, sprites: Sprites);
        var obj = host.Runtime.CreateObject("Thing");
        obj.LocalScale = new Vector3(3, 3, 1);
        var r = obj.AddComponent<SpriteRenderer>();
        // Without a sprite the size is zero rather than an error.
        Assert.Equal(Vector2.Zero, r.Size);
        r.Sprite = Sprites.Get("centre");
        Assert.Equal(new Vector2(4, 2), r.Size);
        // Bounds do include the scale: 4 units * 3 = 12.
        Assert.Equal(12, r.Bounds.Size.X, 3);
    }
}
