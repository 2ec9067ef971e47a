/*
 * Runs state machines frame by frame in a headless host and checks states, triggers, clip poses
 * and callbacks. The constructor writes the clips Bob and Still, the machine Door and a scene with
 * a Door object and two children; LoadDoor loads the scene and returns its Animator. Tests then
 * play a state or set parameters, step a number of frames and compare exact results. Bob lasts one
 * second and a frame is 1/16 s, so 16 frames at speed 1 are one pass. StateJournal, named by the
 * machine's behaviours: lists, records the enter and exit calls the tests compare.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Animation;

/// <summary>Notes every enter and exit it hears, with the owner's object name, as the game's snap logger does.</summary>
public sealed class StateJournal : StateBehaviour
{
    /// <summary>
    /// Keyed by runtime, so each test's host has a list of its own although the field is static,
    /// and the weak key lets a runtime be collected once its test is over.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, List<string>> Journals = new();

    /// <summary>
    /// Makes the list on first request, so a runtime that has heard no callback gives an empty list
    /// and not null.
    /// </summary>
    public static List<string> Of(Runtime runtime) => Journals.GetOrCreateValue(runtime);

    public override void OnStateEnter(Animator animator, AnimationStateInfo state) =>
        Of(animator.Runtime).Add($"enter {state.Name} on {animator.Object.Name}");

    public override void OnStateExit(Animator animator, AnimationStateInfo state) =>
        Of(animator.Runtime).Add($"exit {state.Name} on {animator.Object.Name}");
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Every value runs from time 0 to 1 to keep results easy to work out. Sprite and active tracks
    /// switch at 0.5, while the number tracks blend. Tracks with a path: write to that child, those
    /// without one to the Animator's own object.
    /// </summary>
    private const string Bob = """
        tracks:
          - property: position
            keys:
              - {time: 0, value: [0, 0]}
              - {time: 1, value: [0, 2]}
          - property: rotation
            keys: [{time: 0, value: 0}, {time: 1, value: 90}]
          - property: sprite
            path: Body
            keys:
              - {time: 0, value: box}
              - {time: 0.5, value: wide}
          - property: alpha
            path: Body
            keys: [{time: 0, value: 1}, {time: 1, value: 0}]
          - property: scale
            path: Body
            keys: [{time: 0, value: 1}, {time: 1, value: 3}]
          - property: active
            path: Glow
            keys:
              - {time: 0, value: false}
              - {time: 0.5, value: true}
        """;

    /// <summary>
    /// Open and Close are triggers, and Open is also a state. Once has no transitions of its own,
    /// so tests can run Bob past its end there. Opening, Once and Running share Bob but differ in
    /// what ends them, in speed and in looping.
    /// </summary>
    private const string Door = """
        parameters:
          - {name: Speed, type: float, default: 1}
          - {name: Open, type: trigger}
          - {name: Close, type: trigger}
        default: Closed
        anyState:
          - {to: Closed, trigger: Close}
        states:
          - name: Closed
            clip: Still
            loop: true
            behaviours: [StateJournal]
            transitions:
              - {to: Opening, trigger: Open}
              - {to: Running, when: [{parameter: Speed, above: 5}]}
          - name: Opening
            clip: Bob
            behaviours: [StateJournal]
            transitions:
              - {to: Open, exitTime: 1}
          - name: Open
            clip: Still
            loop: true
            behaviours: [StateJournal]
          - name: Once
            clip: Bob
            speedParameter: Speed
          - name: Running
            clip: Bob
            loop: true
        """;

    // 1/16 s frames add up exactly.
    private readonly TestWorld _world = new() { FrameTime = 1f / 16f };

    public AnimatorTests()
    {
        _world.File("Animations/Bob.anim.yaml", Bob);
        _world.File("Animations/Still.anim.yaml", "tracks: [{property: position, keys: [{time: 0, value: [0, 0]}]}]");
        _world.File("Animations/Doors/Door.controller.yaml", Door);
        // The start position differs from Still's (0, 0) in x and y, so a test can tell that the
        // first pose was written. Body and Glow are the names Bob's paths look for.
        _world.Scene("Room", """
            objects:
              - name: Door
                position: [3, 3, 5]
                components:
                  - type: Animator
                    controller: Door
                children:
                  - name: Body
                    components: [{type: SpriteRenderer}]
                  - name: Glow
            """);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    private Animator LoadDoor()
    {
        Host.LoadScene("Room");
        return Host.Get<Animator>("Door");
    }

    [Fact]
    public void The_machine_starts_in_its_default_state_and_writes_its_first_pose_at_once()
    {
        var animator = LoadDoor();

        // No frame has been stepped yet: the load alone enters the default state, calls its
        // behaviour and writes the pose.
        Assert.Equal("Closed", animator.CurrentState.Name);
        Assert.Equal(["enter Closed on Door"], StateJournal.Of(Host.Runtime));
        // Keys of [x, y] leave z alone.
        Assert.Equal(new Vector3(0, 0, 5), Host.Find("Door").LocalPosition);
    }

    [Fact]
    public void A_state_played_by_name_reports_normalised_time_rising_past_1_when_its_clip_does_not_loop()
    {
        var animator = LoadDoor();
        animator.Play("Once");
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);

        // 8 frames of 1/16 s are 0.5 of the one-second clip; 16 more make 1.5, since the time
        // isn't cut off at 1.
        Host.Step(8);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Host.Step(16);
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal("Once", info.Name);
        Assert.Equal(1.5f, info.NormalizedTime);
        Assert.False(info.IsLooping);
        // The last pose holds.
        Assert.Equal(new Vector3(0, 2, 5), Host.Find("Door").LocalPosition);
    }

    /// <summary>
    /// 4 frames are 0.25 s: y is 2 × 0.25 = 0.5, the angle 90 × 0.25 = 22.5, alpha 1 - 0.25 = 0.75
    /// and scale 1 + 2 × 0.25 = 1.5, with the sprite still box. At 12 frames, 0.75 s, the switch at
    /// 0.5 has passed, so the sprite is wide and Glow is on.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f, 22.5f, "box", 0.75f, 1.5f, false)]
    [InlineData(12, 1.5f, 67.5f, "wide", 0.25f, 2.5f, true)]
    public void A_clip_writes_position_rotation_sprite_alpha_scale_and_activation_of_children(
        int frames, float y, float angle, string sprite, float alpha, float scale, bool glowActive)
    {
        var animator = LoadDoor();
        animator.Play("Once");
        Host.Step(frames);

        var door = Host.Find("Door");
        var body = Host.Find("Door/Body");
        Assert.Equal(y, door.LocalPosition.Y, 5);
        Assert.Equal(angle, door.LocalEulerAngles.Z, 4);
        Assert.Equal(sprite, body.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(alpha, body.GetComponent<SpriteRenderer>()!.Color.a, 5);
        // A single number in a scale key sets all three axes.
        Assert.Equal(new Vector3(scale, scale, scale), body.LocalScale);
        Assert.Equal(glowActive, Host.Find("Door/Glow").ActiveSelf);
    }

    [Fact]
    public void A_trigger_fires_its_transition_and_is_used_up()
    {
        var animator = LoadDoor();
        animator.SetTrigger("Open");
        // Setting a trigger only marks it; the state changes in the next step.
        Assert.True(animator.IsTriggerSet("Open"));

        Host.Step();

        Assert.Equal("Opening", animator.CurrentState.Name);
        Assert.False(animator.IsTriggerSet("Open"));
    }

    [Fact]
    public void A_transition_at_exit_time_fires_when_the_clip_ends_and_enter_and_exit_callbacks_follow_the_states()
    {
        var animator = LoadDoor();
        animator.SetTrigger("Open");
        Host.Step();
        // The step before took the trigger. 15 frames more aren't enough for exitTime: 1, and the
        // 16th completes the clip's second.
        Host.Step(15);
        Assert.Equal("Opening", animator.CurrentState.Name);

        Host.Step();

        Assert.Equal("Open", animator.CurrentState.Name);
        // The old state's exit comes before the new state's enter, and the load's own enter heads
        // the list.
        Assert.Equal(
            ["enter Closed on Door", "exit Closed on Door", "enter Opening on Door", "exit Opening on Door", "enter Open on Door"],
            StateJournal.Of(Host.Runtime));
    }

    [Fact]
    public void A_trigger_no_transition_uses_waits_and_any_state_transitions_fire_from_everywhere()
    {
        var animator = LoadDoor();
        // The state Open has no transition for the trigger Open, so the trigger stays set over all
        // three steps.
        animator.Play("Open");
        animator.SetTrigger("Open");
        Host.Step(3);
        Assert.Equal("Open", animator.CurrentState.Name);
        Assert.True(animator.IsTriggerSet("Open"));

        animator.SetTrigger("Close");
        // One step takes one transition here: Close leads to Closed, and the trigger Open is still
        // waiting when the step ends.
        Host.Step();
        Assert.Equal("Closed", animator.CurrentState.Name);
        // Back in Closed, the waiting trigger fires at once.
        Host.Step();
        Assert.Equal("Opening", animator.CurrentState.Name);
    }

    [Fact]
    public void A_float_parameter_scales_the_speed_of_a_state_by_name_or_by_id()
    {
        var animator = LoadDoor();
        animator.SetFloat("Speed", 2f);
        animator.Play("Once");
        // At speed 2, 4 frames add 4/16 × 2 = 0.5. At 0.5 the next 4 add 0.125, giving 0.625, so a
        // new speed keeps the time already reached.
        Host.Step(4);
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime);

        animator.SetFloat(Animator.ParameterId("Speed"), 0.5f);
        Host.Step(4);
        Assert.Equal(0.625f, animator.CurrentState.NormalizedTime);
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_condition_on_a_float_fires_its_transition_only_once_it_holds()
    {
        var animator = LoadDoor();
        // above: is strict, so exactly 5 doesn't meet above: 5.
        animator.SetFloat("Speed", 5f);
        Host.Step();
        Assert.Equal("Closed", animator.CurrentState.Name);

        animator.SetFloat("Speed", 5.5f);
        Host.Step();
        Assert.Equal("Running", animator.CurrentState.Name);
    }

    [Fact]
    public void A_switched_off_machine_stops_writing_and_its_time_stands_still()
    {
        var animator = LoadDoor();
        var door = Host.Find("Door");
        animator.Play("Once");
        Host.Step(4);

        animator.Enabled = false;
        // A position no clip would write, so any write by the machine while it is off would show.
        door.LocalPosition = new Vector3(9, 9, 9);
        // Play is still accepted while the machine is off: the time goes back to 0, but no pose is
        // written until it is on again.
        animator.Play("Opening");
        Host.Step(8);
        Assert.Equal(new Vector3(9, 9, 9), door.LocalPosition);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);

        animator.Enabled = true;
        Host.Step(4);
        Assert.Equal(0.25f, animator.CurrentState.NormalizedTime);
        // After 4 frames of Opening, y is 2 × 0.25 = 0.5; z keeps the 9 set by hand because Bob's
        // keys have only x and y.
        Assert.Equal(new Vector3(0, 0.5f, 9), door.LocalPosition);
    }

    [Fact]
    public void Playing_the_current_state_again_starts_it_over_with_exit_and_enter()
    {
        var animator = LoadDoor();
        // Moves the time away from 0 first, or the zero below would not prove a restart.
        Host.Step(5);
        animator.Play("Closed");

        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        Assert.Equal(["enter Closed on Door", "exit Closed on Door", "enter Closed on Door"], StateJournal.Of(Host.Runtime));
    }

    [Fact]
    public void Unknown_states_and_parameters_are_logged_once_and_change_nothing()
    {
        var animator = LoadDoor();
        // Repeats the calls so that the single log lines below show that a problem is logged once,
        // not once a call.
        for (var i = 0; i < 3; i++)
        {
            animator.Play("Ajar");
            animator.SetFloat("Horizontal", 1f);
            // Speed exists but is a float, so a parameter of the wrong type is treated like an
            // unknown one.
            animator.SetTrigger("Speed");
        }

        Assert.Equal("Closed", animator.CurrentState.Name);
        Assert.Single(Host.Log.Lines, l => l.Text.Contains("no state Ajar", StringComparison.Ordinal));
        Assert.Single(Host.Log.Lines, l => l.Text.Contains("no float parameter Horizontal", StringComparison.Ordinal));
        Assert.Single(Host.Log.Lines, l => l.Text.Contains("no trigger parameter Speed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_machine_on_an_inactive_object_stands_still_until_the_object_is_back()
    {
        var animator = LoadDoor();
        animator.Play("Once");
        Host.Find("Door").SetActive(false);
        Host.Step(8);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);

        Host.Find("Door").SetActive(true);
        Host.Step(8);
        // The state played before the object was switched off is kept and runs on from 0, with
        // none of the 8 inactive frames counted.
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime);
    }

    [Fact]
    public void A_machine_and_its_clips_are_read_once_and_shared()
    {
        Host.LoadScene("Room");
        var first = Host.Get<Animator>("Door").Controller;
        Host.LoadScene("Room");
        Assert.Same(first, Host.Get<Animator>("Door").Controller);
        // States keep the file's order, so index 1 is Opening, which plays Bob.
        Assert.Same(Host.Runtime.Animation.FindClip("Bob"), first!.States[1].Clip);
    }
}
