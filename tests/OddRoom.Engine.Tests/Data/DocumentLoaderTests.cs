using System.Numerics;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Data;

public sealed class DocumentLoaderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_kind_of_member_value_is_bound_from_the_file()
    {
        // The scene below names Spark in entry, spawn and prototype. The number 7 differs from the
        // holder's own 42, so a later check can tell the two FieldProbes apart.
        _world.Template("Spark", "name: Spark\ncomponents: [{type: FieldProbe, number: 7}]");
        _world.Scene("S", """
            objects:
              - name: Holder
                position: [1, 2, 3]
                rotation: -90
                scale: 2
                tag: Thing
                components:
                  - type: FieldProbe
                    number: 42
                    ratio: 0.25
                    flag: true
                    text: "hello | world"
                    mood: ANGRY
                    offset: [1.5, -2]
                    point: {x: 1, y: 2, z: 3}
                    tint: "#FF800080"
                    ids: [3, 1, 2]
                    names: [a, b]
                    entry: {itemId: 16, label: glass, value: Spark}
                    entries:
                      - {itemId: 1}
                      - {itemId: 2}
                    target: "@Holder/Child"
                    probe: "@Holder/Child"
                    probes: ["@Holder/Child", "@Other"]
                    picture: wide
                    spawn: Spark
                    prototype: {template: Spark}
                    hidden: 5
                    label: menu_title
                    other: {key: about, weight: 2}
                children:
                  - name: Child
                    components: [{type: Probe}]
              - name: Other
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        var holder = host.Find("Holder");
        var f = holder.GetComponent<FieldProbe>()!;

        Assert.Equal(new Vector3(1, 2, 3), holder.LocalPosition);
        // A single rotation number means a turn about Z, and it is normalised on the way: -90
        // reads back as 270.
        Assert.Equal(270f, holder.LocalEulerAngles.Z);
        // A single scale number is applied to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), holder.LocalScale);
        Assert.Equal("Thing", holder.Tag);
        Assert.Equal(42, f.number);
        Assert.Equal(0.25f, f.ratio);
        Assert.True(f.flag);
        Assert.Equal("hello | world", f.text);
        Assert.Equal(FieldProbe.Mood.ANGRY, f.mood);
        Assert.Equal(new Vector2(1.5f, -2), f.offset);
        Assert.Equal(new Vector3(1, 2, 3), f.point);
        // The hex digits are read as red, green, blue, alpha: FF is 255 / 255 = 1, 80 is 128 /
        // 255, 00 is 0, and the last 80 is the alpha.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), f.tint);
        Assert.Equal([3, 1, 2], f.ids);
        Assert.Equal(["a", "b"], f.names);
        Assert.Equal(16, f.entry!.itemId);
        Assert.Equal("Spark", f.entry.value!.Name);
        Assert.Equal([1, 2], f.entries.Select(e => e.itemId));
        Assert.Same(host.Find("Holder/Child"), f.target);
        Assert.Same(host.Get<Probe>("Holder/Child"), f.probe);
        Assert.Equal([host.Get<Probe>("Holder/Child"), host.Get<Probe>("Other")], f.probes);
        Assert.Equal("wide", f.picture!.Name);
        Assert.Equal("Spark", f.spawn!.Name);
        // A template named for a component member gives the component on the stored prototype, not
        // on a live copy, and its number is the 7 from Spark.
        Assert.True(f.prototype!.Object.IsPrototype);
        Assert.Equal(7, f.prototype.number);
        Assert.Equal(5, f.Hidden);
        // The same kind of value can be written as plain text, which fills only the key, or as a
        // mapping that also sets the weight.
        Assert.Equal("menu_title", f.label.key);
        Assert.Equal(("about", 2), (f.other.key, f.other.weight));
    }

    [Fact]
    public void Template_copies_are_independent_and_their_references_point_inside_each_copy()
    {
        _world.Template("Drawer", """
            name: Drawer
            components:
              - type: FieldProbe
                number: 1
                target: "@Drawer/Handle"
                probe: "@Drawer/Handle"
            children:
              - name: Handle
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        var template = host.Runtime.Templates.Get("Drawer");
        var a = host.Runtime.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = host.Runtime.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        var fa = a.GetComponent<FieldProbe>()!;
        var fb = b.GetComponent<FieldProbe>()!;

        Assert.Same(a.Find("Handle"), fa.target);
        Assert.Same(b.Find("Handle"), fb.target);
        Assert.Same(b.Find("Handle")!.GetComponent<Probe>(), fb.probe);
        fa.number = 99;
        // Adding to a list, rather than replacing it, shows that the copies do not share one list
        // object.
        fa.names.Add("only a");
        Assert.Equal(1, fb.number);
        Assert.Empty(fb.names);
        Assert.Equal(new Vector3(2, 0, 0), b.Position);
        Assert.False(a.IsPrototype);
    }

    [Fact]
    public void A_template_instance_in_a_scene_takes_overrides_extra_children_and_scene_references()
    {
        _world.Template("Lamp", """
            name: Lamp
            position: [5, 5, 0]
            components: [{type: FieldProbe, number: 1, text: template}]
            children:
              - name: Bulb
                components: [{type: FieldProbe, number: 2}]
            """);
        _world.Scene("S", """
            objects:
              - name: Anchor
              - template: Lamp
                name: DeskLamp
                position: [1, 1, 0]
                overrides:
                  FieldProbe: {number: 10, target: "@Anchor"}
                  Bulb/FieldProbe: {number: 20}
                children:
                  - name: Shade
            """);
        var host = _world.Host;
        host.LoadScene("S");
        var lamp = host.Find("DeskLamp");
        var f = lamp.GetComponent<FieldProbe>()!;
        // The scene's position replaces the template's (5, 5, 0); the two are not added together.
        Assert.Equal(new Vector3(1, 1, 0), lamp.Position);
        Assert.Equal(10, f.number);
        // Only the members named in an override change, so the text from the template stays.
        Assert.Equal("template", f.text);
        // A reference in an override is resolved against the scene, so it can reach an object
        // outside the template.
        Assert.Same(host.Find("Anchor"), f.target);
        // An override key is a path below the instance root followed by a component type; without
        // a path it means the root itself.
        Assert.Equal(20, host.Get<FieldProbe>("DeskLamp/Bulb").number);
        Assert.NotNull(host.Runtime.FindByPath("DeskLamp/Shade"));
    }

    [Fact]
    public void Instantiating_from_a_prototype_component_returns_the_matching_live_component_of_a_copy()
    {
        _world.Template("Reward", """
            name: Reward
            components: [{type: FieldProbe, number: 3}, {type: Probe}]
            children:
              - name: Gem
                components: [{type: Probe}]
            """);
        _world.Scene("S", """
            objects:
              - name: Palette
                components: [{type: FieldProbe, prototype: {template: Reward}}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        var prototype = host.Get<FieldProbe>("Palette").prototype!;
        // Given a component instead of a template, Instantiate copies the whole object it sits on
        // and returns the counterpart of that component in the copy.
        var copy = host.Runtime.Instantiate(prototype, new Vector3(4, 0, 0), Quaternion.Identity);

        Assert.NotSame(prototype, copy);
        Assert.False(copy.Object.IsPrototype);
        Assert.True(copy.IsActiveAndEnabled);
        Assert.Equal(3, copy.number);
        // The position passed in lands on the copied object, which is the root of Reward.
        Assert.Equal(new Vector3(4, 0, 0), copy.Object.Position);
        Assert.Contains("Reward:create", Probe.JournalOf(host.Runtime));
        // The stored copy itself never runs.
        Assert.Equal(1, Probe.JournalOf(host.Runtime).Count(e => e == "Reward:create"));
    }

    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "unknown component type", "objects:\n  - name: A\n    components:\n      - type: Probee\n", 4, "unknown component type Probee" },
        { "unknown member", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        numbr: 3\n", 5, "FieldProbe has no member numbr" },
        { "code-only member", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        codeOnly: 3\n", 5, "FieldProbe has no member codeOnly" },
        { "bad number", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        number: lots\n", 5, "'lots' is not a whole number" },
        { "bad enum", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        mood: SLEEPY\n", 5, "'SLEEPY' is not one of CALM, ANGRY" },
        { "unknown sprite", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        picture: nothing\n", 5, "unknown Sprite nothing" },
        { "unknown template", "objects:\n  - name: A\n    template: Ghost\n", 3, "unknown template Ghost" },
        { "unknown object key", "objects:\n  - name: A\n    colour: red\n", 3, "unknown object key colour" },
        { "missing reference", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        target: \"@A/Nope\"\n", 5, "no object at path A/Nope" },
        { "reference without a component", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        probe: \"@A\"\n", 5, "A has no Probe" },
        { "event method missing", "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n        onTap:\n          - {target: \"@A:FieldProbe\", method: Pong}\n", 6, "FieldProbe has no public void method Pong" },
        { "not yaml", "objects: [\n", 2, "not valid YAML" },
        // Broken text on which the YAML scanner fails with an error of its own (found by fuzzing the scenes).
        { "scanner trips", ":    {o\n-", 1, "not valid YAML" },
        { "scanner trips nested", ":\n    :    {\nZ", 1, "not valid YAML" },
        { "reader trips", "c:\n    c:\n            :\n            :", 1, "not valid YAML" },
        // Thousands of levels once ended the process on a stack overflow (a fuzzed scene).
        { "nested too deep", "objects: " + new string('[', 5000) + "\n", 1, "nest deeper than 200 levels" },
        { "nested too deep in blocks", string.Concat(Enumerable.Range(0, 300).Select(i => new string(' ', i) + "- \n")), 201, "nest deeper than 200 levels" },
    };

    /// <summary>
    /// The first argument is not used by the test body; it only labels the case in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_file_line_and_object_path(string _, string yaml, int line, string problem)
    {
        _world.Scene("Bad", yaml);
        var ex = Assert.Throws<DataException>(() => _world.Host.LoadScene("Bad"));
        Assert.Equal("assets/Scenes/Bad.yaml", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        // The message starts with file and line in the form "file:line: ", so a reader can go
        // straight to the spot.
        Assert.StartsWith($"assets/Scenes/Bad.yaml:{line}: ", ex.Message, StringComparison.Ordinal);
        // Text that cannot be parsed yields no objects, so there is no path to check. For other
        // problems the path must start at A, the object these files declare.
        if (!ex.Problem.StartsWith("not valid YAML", StringComparison.Ordinal)) Assert.StartsWith("A", ex.ObjectPath, StringComparison.Ordinal);
    }

    [Fact]
    public void Event_bindings_call_their_methods_with_typed_arguments_in_order()
    {
        _world.Scene("S", """
            objects:
              - name: Button
                components:
                  - type: FieldProbe
                    onTap:
                      - {target: "@Menu:FieldProbe", method: Ping}
                      - {target: "@Menu:FieldProbe", method: Say, arg: en}
                      - {target: "@Menu:FieldProbe", method: Count, arg: 3}
              - name: Menu
                components: [{type: FieldProbe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        // Button stands before Menu in the file, so its bindings have to resolve an object that is
        // declared later.
        host.Get<FieldProbe>("Button").onTap.Invoke();
        // Covers a call without an argument, one with text and one with a whole number. The list
        // is compared as a whole, so a changed order or an extra call fails too.
        Assert.Equal(["ping", "say en", "count 3"], host.Get<FieldProbe>("Menu").Calls);
    }

    [Fact]
    public void An_injection_method_receives_a_component_of_the_scene_before_the_first_frame()
    {
        _world.Scene("S", """
            objects:
              - name: Menu
                components: [{type: InjectProbe}]
              - name: Ads
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        var menu = host.Get<InjectProbe>("Menu");
        // Ads is declared after Menu, so injection cannot happen while Menu is being read; the
        // other objects must exist first.
        Assert.Same(host.Get<Probe>("Ads"), menu.Injected);
        Assert.True(menu.InjectedBeforeFirstFrame);
    }

    [Fact]
    public void Every_template_in_the_folder_is_listed_by_file_name()
    {
        // Two lies in a subfolder, yet it is listed by its bare file name. The names are sorted
        // before comparing, so the test does not depend on the order in which they are listed.
        _world.Template("One", "name: One").File("Templates/Sub/Two.yaml", "name: Two");
        Assert.Equal(["One", "Two"], _world.Host.Runtime.Templates.Names.Order(StringComparer.Ordinal));
    }
}

/// <summary>
/// Records what was injected and whether that came before the component's first-frame step, so a
/// test can check both after loading.
/// </summary>
public sealed class InjectProbe : OddRoom.Engine.Core.Component
{
    public Probe? Injected { get; private set; }

    public bool InjectedBeforeFirstFrame { get; private set; }

    /// <summary>
    /// Set in the first-frame step and read in Construct; the order of those two calls is what the
    /// class measures.
    /// </summary>
    private bool _started;

    /// <summary>
    /// The attribute marks the method for the loader, which picks the argument by parameter type: a
    /// Probe from the scene.
    /// </summary>
    [Inject]
    public void Construct(Probe ads)
    {
        Injected = ads;
        // Stays false if Construct is never called, so a missing injection fails the test just as
        // a late one does.
        InjectedBeforeFirstFrame = !_started;
    }

    protected override void OnFirstFrame() => _started = true;
}
