using System.Numerics;
using OddRoom.Engine.Input;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Input;

/// <summary>
/// The window's events replayed through the real frame: however many arrive between two frames,
/// each press and release reaches the router, in order, at the place it happened.
/// </summary>
public sealed class InputEventQueueTests : IDisposable
{
    private readonly InputEventQueue _queue = new();
    private readonly TestWorld _world = new();

    public InputEventQueueTests()
    {
        _world.Input = _queue;
        _world.Scene("S", """
            objects:
              - name: Camera
                tag: MainCamera
                position: [0, 0, -10]
                components: [{type: Camera}]
              - name: A
                position: [-2, 0, 0]
                components: [{type: BoxCollider2D}, {type: EventProbe}]
              - name: B
                position: [2, 0, 0]
                components: [{type: BoxCollider2D}, {type: EventProbe}]
            """);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private List<string> Journal => Probe.JournalOf(_world.Host.Runtime);

    // A script of window events: "A" and "B" move the pointer onto that box, "down" and "up" are
    // the button, "Esc+" and "Esc-" a key going down and up; "|" lets one frame run.
    private void Play(string script)
    {
        var host = _world.Host;
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|": host.Step(); break;
                case "A": _queue.Add(InputEvent.Move(host.ToScreen(new Vector3(-2, 0, 0)))); break;
                case "B": _queue.Add(InputEvent.Move(host.ToScreen(new Vector3(2, 0, 0)))); break;
                case "nowhere": _queue.Add(InputEvent.Move(host.ToScreen(new Vector3(0, 3, 0)))); break;
                case "down": _queue.Add(InputEvent.Down()); break;
                case "up": _queue.Add(InputEvent.Up()); break;
                default:
                    var key = Enum.Parse<Key>(token[..^1]);
                    _queue.Add(token[^1] == '+' ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key));
                    break;
            }
        }
    }

    // Frames until the queue is empty, with a bound so a queue that never drains fails the test.
    private int Drain()
    {
        var frames = 0;
        while (_queue.PendingCount > 0 && frames < 50)
        {
            _world.Host.Step();
            frames++;
        }
        Assert.Equal(0, _queue.PendingCount);
        return frames;
    }

    [Theory]
    // A zero-length click: press and release between the same two frames.
    [InlineData("A down up", "A:press A:release")]
    // Two clicks between two frames are two taps.
    [InlineData("A down up down up", "A:press A:release A:press A:release")]
    // Press in one frame, release in the next.
    [InlineData("A down | up", "A:press A:release")]
    // A held press still drags.
    [InlineData("A down | | up", "A:press A:drag A:release")]
    // Each click is routed where it happened, even when the pointer has moved on by the frame.
    [InlineData("A down up B down up", "A:press A:release B:press B:release")]
    [InlineData("A down up B", "A:press A:release")]
    // A press keeps its collider wherever the release happens.
    [InlineData("A down B up", "A:press A:release")]
    // Moves alone and a press that began on nothing make no tap.
    [InlineData("A B A B", "")]
    [InlineData("nowhere down A up", "")]
    // A release with no press before it (the press went to another window) is not a tap.
    [InlineData("A up", "")]
    public void Every_click_between_frames_makes_its_taps_in_order(string script, string taps)
    {
        Play(script);
        Drain();
        Assert.Equal(taps, string.Join(' ', Journal));
    }

    [Fact]
    public void A_click_takes_one_frame_for_its_press_and_the_next_for_its_release()
    {
        Play("A down up");
        _world.Host.Step();
        Assert.Equal(["A:press"], Journal);
        Assert.True(_world.Host.Runtime.Input.IsPrimaryDown);
        _world.Host.Step();
        Assert.Equal(["A:press", "A:release"], Journal);
        Assert.True(_world.Host.Runtime.Input.IsPrimaryUp);
    }

    [Theory]
    [InlineData("Escape+ Escape-", 1)]
    [InlineData("Escape+ Escape- Escape+ Escape-", 2)]
    [InlineData("Escape+ | Escape-", 1)]
    [InlineData("Escape+ | | | Escape-", 1)]
    [InlineData("Space+ Escape+ Space- Escape- Escape+ Escape-", 2)]
    [InlineData("Escape-", 0)]
    public void Every_key_tap_between_frames_makes_one_frame_where_the_key_went_down(string script, int downs)
    {
        var input = _world.Host.Runtime.Input;
        var seen = 0;
        foreach (var part in script.Split('|'))
        {
            Play(part);
            _world.Host.Step();
            if (input.IsKeyDown(Key.Escape)) seen++;
        }
        for (var i = 0; i < 10; i++)
        {
            _world.Host.Step();
            if (input.IsKeyDown(Key.Escape)) seen++;
        }
        Assert.Equal(downs, seen);
        Assert.Equal(0, _queue.PendingCount);
        Assert.False(input.IsKeyHeld(Key.Escape));
    }

    [Fact]
    public void Keys_held_together_between_frames_are_seen_together()
    {
        // Alt+Enter typed faster than a frame: one frame has Enter going down while Alt is held.
        Play("LeftAlt+ Enter+ Enter- LeftAlt-");
        var input = _world.Host.Runtime.Input;
        var chords = 0;
        for (var i = 0; i < 5; i++)
        {
            _world.Host.Step();
            if (input.IsKeyHeld(Key.LeftAlt) && input.IsKeyDown(Key.Enter)) chords++;
        }
        Assert.Equal(1, chords);
        Assert.False(input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.Enter));
    }

    [Theory]
    [InlineData(Key.W, Key.Up)]
    [InlineData(Key.A, Key.Left)]
    [InlineData(Key.S, Key.Down)]
    [InlineData(Key.D, Key.Right)]
    public void A_walking_letter_key_is_held_and_let_go_on_its_own_beside_its_arrow(Key letter, Key arrow)
    {
        var input = _world.Host.Runtime.Input;
        Play($"{letter}+ {arrow}+");
        _world.Host.Step();
        Assert.True(input.IsKeyDown(letter) && input.IsKeyHeld(letter) && input.IsKeyHeld(arrow));

        Play($"{letter}-");
        _world.Host.Step();
        Assert.False(input.IsKeyHeld(letter));
        Assert.True(input.IsKeyHeld(arrow));
        Assert.False(input.IsKeyDown(arrow));
    }

    [Fact]
    public void A_burst_of_clicks_is_replayed_in_full_a_frame_per_change()
    {
        for (var i = 0; i < 20; i++) Play(i % 2 == 0 ? "A down up" : "B down up");
        var frames = Drain();
        Assert.Equal(40, frames);
        var expected = Enumerable.Range(0, 20).SelectMany(i => i % 2 == 0 ? new[] { "A:press", "A:release" } : ["B:press", "B:release"]);
        Assert.Equal(expected, Journal);
    }
}
