/*
 * Checks that faults in state machine and clip files stop a scene load with a DataException naming
 * the file, the line and the problem. The constructor writes one good clip and a scene whose
 * Animator asks for the machine Bad, but leaves that machine unwritten. A test writes Bad, and a
 * clip where it needs one, and only then loads the scene, because the load is what reads them. The
 * expected line numbers count the lines of the texts built here, so adding a line to a text moves
 * them.
 */
using OddRoom.Engine.Data;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Animation;

public sealed class AnimationFileTests : IDisposable
{
    private readonly TestWorld _world = new();

    public AnimationFileTests()
    {
        _world.File("Animations/Good.anim.yaml", "tracks: [{property: position, keys: [{time: 0, value: [0, 0]}]}]");
        _world.Scene("Room", """
            objects:
              - name: Thing
                components:
                  - type: Animator
                    controller: Bad
            """);
    }

    public void Dispose() => _world.Dispose();

    private const string Machine = """
        parameters:
          - {name: Go, type: trigger}
        states:
          - name: A
            clip: Good
        """;

    public static TheoryData<string, string, int, string> BadMachines => new()
    {
        { Machine + "\n    transitions: [{to: B, trigger: Go}]", "Bad.controller.yaml", 6, "unknown state B" },
        { Machine + "\n    transitions: [{to: A, trigger: Stop}]", "Bad.controller.yaml", 6, "Stop is not a trigger parameter" },
        { Machine + "\n    transitions: [{to: A}]", "Bad.controller.yaml", 6, "needs a trigger:, a when: or an exitTime:" },
        { Machine + "\n    behaviours: [Nobody]", "Bad.controller.yaml", 6, "unknown state behaviour Nobody" },
        { Machine + "\n    speedParameter: Go", "Bad.controller.yaml", 6, "Go is not a float parameter" },
        { Machine + "\n    colour: red", "Bad.controller.yaml", 6, "unknown state key colour" },
        { Machine.Replace("clip: Good", "clip: Missing", StringComparison.Ordinal), "Bad.controller.yaml", 5, "unknown clip Missing" },
        { Machine.Replace("trigger}", "bool}", StringComparison.Ordinal), "Bad.controller.yaml", 2, "unknown parameter type bool" },
        { Machine + "\n  - name: A", "Bad.controller.yaml", 6, "a second state is named A" },
        { Machine.Replace("clip: Good", "clip: Broken", StringComparison.Ordinal), "Broken.anim.yaml", 5, "key times rise" },
    };

    [Theory]
    [MemberData(nameof(BadMachines))]
    public void A_bad_state_machine_fails_the_scene_load_naming_its_file_and_line(string text, string file, int line, string problem)
    {
        // Written for every row, as the constructor's scene already refers to it.
        _world.File("Animations/Bad.controller.yaml", text);
        // A clip with a fault of its own: the error names the clip's file.
        _world.File("Animations/Broken.anim.yaml", "tracks:\n  - property: position\n    keys:\n      - {time: 0.5, value: [0, 0]}\n      - {time: 0.5, value: [1, 0]}\n");

        var ex = Assert.Throws<DataException>(() => _world.Host.LoadScene("Room"));

        Assert.Equal("assets/Animations/" + file, ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        // The message itself must open with file:line, so that a log line is enough to find the
        // fault.
        Assert.StartsWith($"assets/Animations/{file}:{line}: ", ex.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, int, string> BadClips => new()
    {
        { "tracks:\n  - property: colour\n    keys: []", 2, "unknown property colour" },
        { "tracks:\n  - property: sprite\n    keys:\n      - {time: 0, value: nothing_here}", 4, "unknown sprite nothing_here" },
        { "tracks:\n  - property: active\n    keys: [{time: 0, value: true}]", 2, "give its path" },
        { "tracks:\n  - property: active\n    path: Glow\n    keys: [{time: 0, value: maybe}]", 4, "'maybe' is not true or false" },
        { "tracks:\n  - property: position\n    keys:\n      - {time: 0, value: [0, 0]}\n      - {time: 1, value: [0, 0, 1]}", 5, "all [x, y] or all [x, y, z]" },
        { "tracks:\n  - property: sprite\n    frames: [box]", 2, "a frame list needs fps:" },
        { "tracks:\n  - property: scale\n    frames: [box]\n    fps: 4", 3, "frames: belong to sprite tracks" },
        { "length: 0\ntracks: []", 1, "more than 0 seconds" },
        { "tracks:\n  - property: position\n    keys:\n      - {time: 0, valu: [0, 0]}", 4, "unknown key key valu" },
        { "length: 1\ntracks: ]\nmore: 1", 2, "not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_bad_clip_fails_with_its_file_and_line(string text, int line, string problem)
    {
        // The machine is sound, so the error has to name the clip file and not the file that
        // refers to it.
        _world.File("Animations/Bad.controller.yaml", "states:\n  - name: A\n    clip: Faulty\n");
        _world.File("Animations/Faulty.anim.yaml", text);

        var ex = Assert.Throws<DataException>(() => _world.Host.LoadScene("Room"));

        Assert.Equal("assets/Animations/Faulty.anim.yaml", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_naming_a_machine_that_does_not_exist_fails_at_the_scene_line()
    {
        // Nothing has written Bad in this test, so the fault lies with the scene that asks for it.
        var ex = Assert.Throws<DataException>(() => _world.Host.LoadScene("Room"));

        Assert.Equal("assets/Scenes/Room.yaml", ex.File);
        Assert.Equal(5, ex.Line);
        Assert.Contains("unknown AnimationStateMachine Bad", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_files_with_one_name_are_an_error()
    {
        _world.File("Animations/Bad.controller.yaml", "states: [{name: A}]");
        // Machines are found by file name whatever their folder, so a second Bad in a subfolder
        // clashes even though its text is the same.
        _world.File("Animations/More/Bad.controller.yaml", "states: [{name: A}]");

        var ex = Assert.Throws<DataException>(() => _world.Host.LoadScene("Room"));

        Assert.Contains("another file is named Bad.controller.yaml", ex.Problem, StringComparison.Ordinal);
    }
}
