/*
 * Covers small helpers and components that other code leans on: comparing angles, fitting a sprite
 * to a frame, widening the camera, delayed actions and movement by arrow keys. Each test builds
 * the objects it needs in a GameWorld and moves time on by stepping its host, so nothing depends
 * on real time.
 */
using System.Numerics;
using Extensions;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Interaction;

public sealed class UtilityTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A negative angle has 360 added before the comparison: -90 becomes 270 and -0.5 becomes
    /// 359.5. An angle of 360 is not brought down to 0, so those two differ. The comparison is
    /// exact, yet NaN matches NaN, which == on floats would deny.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f, true)]
    [InlineData(0f, 0f, -0.5f, 0f, 0f, 359.5f, true)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 360f, false)]
    [InlineData(10f, 0f, 0f, 10.0001f, 0f, 0f, false)]
    [InlineData(0f, 0f, -90f, 0f, 0f, 270f, true)]
    [InlineData(float.NaN, 0f, 0f, float.NaN, 0f, 0f, true)]
    public void Angles_compare_after_folding_negatives_with_no_tolerance(float ax, float ay, float az, float bx, float by, float bz, bool same) =>
        Assert.Equal(same, UiUtils.AreAnglesSame(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));

    [Fact]
    public void A_sprite_is_fitted_to_the_frame_width_on_screen()
    {
        // A frame 2 units wide (a 4-unit sprite at half scale) and a 4-unit sprite: half size.
        var frame = _world.Runtime.CreateObject("Frame");
        // The height scale of 3 must leave no trace in the result: the fit comes from the width
        // and is the same on all axes.
        frame.LocalScale = new Vector3(0.5f, 3f, 1f);
        var renderer = frame.AddComponent<SpriteRenderer>();
        renderer.Sprite = _world.Runtime.Sprites.Get("wide");
        Assert.Equal(new Vector3(0.5f), UiUtils.FitScaleToParent(renderer, _world.Runtime.Sprites.Get("wide")!, 0));
        Assert.Equal(new Vector3(2.6f), UiUtils.FitScaleToParent(renderer, _world.Runtime.Sprites.Get("a")!, 0.6f));
    }

    /// <summary>
    /// At 5 the view of a 16:9 screen is 5 * 16/9 = 8.89 units to each side. A 4:3 screen needs
    /// 8.89 / (4/3) = 6.67 to show as much, while a 2:1 screen keeps 5 and simply shows more.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 6.6666665f)]
    [InlineData(1920, 1080, 5f)]
    [InlineData(2160, 1080, 5f)]
    public void The_camera_widens_its_view_only_for_screens_narrower_than_16_9(int width, int height, float size)
    {
        _world.Runtime.Screen.Resize(width, height);
        var cam = _world.Runtime.CreateObject("Cam");
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<CameraHandler>();
        _world.Host.Step();
        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_delayed_action_runs_after_its_delay_and_never_inside_the_call()
    {
        var owner = _world.Runtime.CreateObject("Owner").AddComponent<ItemMoveControl>();
        var ran = 0;
        // Even a delay of zero waits for the next step, so a caller can finish its own work before
        // the action runs.
        owner.DelayExecution(() => ran++, 0f);
        Assert.Equal(0, ran);
        _world.Host.Step();
        Assert.Equal(1, ran);

        owner.DelayExecution(() => ran++, 1f);
        // The second delay is checked from both sides: not yet run at 0.9 seconds, run by 1.1.
        _world.Host.StepSeconds(0.9);
        Assert.Equal(1, ran);
        _world.Host.StepSeconds(0.2);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_delayed_action_is_dropped_when_its_owner_is_switched_off()
    {
        var owner = _world.Runtime.CreateObject("Owner").AddComponent<ItemMoveControl>();
        var ran = false;
        owner.DelayExecution(() => ran = true, 0.5f);
        owner.Object.SetActive(false);
        _world.Host.StepSeconds(1);
        // Switching the owner on again must not revive the action, so the test waits well past the
        // delay a second time.
        owner.Object.SetActive(true);
        _world.Host.StepSeconds(1);
        Assert.False(ran);
    }

    [Fact]
    public void Held_arrow_keys_move_the_object_and_add_up_diagonally()
    {
        var mover = _world.Runtime.CreateObject("Mover").AddComponent<ItemMoveControl>();
        _world.Host.Step();
        _world.Host.Input.HoldKey(Key.Right);
        _world.Host.Input.HoldKey(Key.Up);
        _world.Host.StepSeconds(1);
        // Both axes get the full 1.5 units per second, so a diagonal covers about 2.12; a speed
        // evened out over the diagonal would give about 1.06 on each.
        Assert.Equal(1.5f, mover.Object.Position.X, 2);
        Assert.Equal(1.5f, mover.Object.Position.Y, 2);
    }
}
