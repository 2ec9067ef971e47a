/*
 * Supplies components that make the engine's behaviour visible to tests. Probe adds its lifecycle
 * calls to a journal shared by the probes of one Runtime, so the order across objects can be
 * compared, and its optional actions let a test run code inside a step. FieldProbe offers fields
 * of many types for the loader to fill and methods that record being called, while TaskProbe
 * starts a routine and gives it a log.
 */
using System.Runtime.CompilerServices;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Tasks;

namespace OddRoom.Engine.Tests.Support;

/// <summary>Records every lifecycle call it gets, as "label:step", into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Keyed by runtime so that separate worlds do not mix their entries. The weak keys keep this
    /// static table from holding a finished runtime in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, List<string>> Journals = new();

    /// <summary>The calls probes made in one runtime, in order.</summary>
    public static List<string> JournalOf(Runtime runtime) => Journals.GetOrCreateValue(runtime);

    public string label = "";

    /// <summary>Set by tests to run something inside a step.</summary>
    [NotInScene]
    public Action<Probe>? OnCreateAction;

    [NotInScene]
    public Action<Probe>? OnFrameAction;

    public int Frames;

    /// <summary>
    /// An empty label falls back to the object's name: an unlabelled probe on MarkerA notes
    /// "MarkerA:create".
    /// </summary>
    private void Note(string step) => JournalOf(Runtime).Add((label.Length > 0 ? label : Object.Name) + ":" + step);

    protected override void OnCreate()
    {
        Note("create");
        // Runs after the note, so whatever the action adds to the journal follows "create".
        OnCreateAction?.Invoke(this);
    }

    protected override void OnEnable() => Note("enable");

    protected override void OnDisable() => Note("disable");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnFrame()
    {
        // Raised before the action, which therefore sees 1 in the first frame.
        Frames++;
        Note("frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnLateFrame() => Note("late");

    protected override void OnDestroy() => Note("destroy");
}

/// <summary>A component whose fields cover every kind of value the loader binds.</summary>
public class FieldProbe : Component
{
    public enum Mood
    {
        CALM,
        ANGRY,
    }

    public sealed class Entry
    {
        public int itemId;
        public string label = "";
        public Template? value;
    }

    public int number;
    public float ratio;
    public bool flag;
    public string text = "";
    public Mood mood;
    public System.Numerics.Vector2 offset;
    public System.Numerics.Vector3 point;
    public Mathematics.Color tint;
    public int[] ids = [];
    public List<string> names = new();
    public Entry? entry;
    public Entry[] entries = [];
    public SceneObject? target;
    public Probe? probe;
    public Probe[] probes = [];
    public global::OddRoom.Engine.Rendering.Sprite? picture;
    public Template? spawn;
    public FieldProbe? prototype;
    public EventList onTap = new();
    public Key label;
    public Key other;

    /// <summary>A small value type that converts from text.</summary>
    public struct Key
    {
        public string key;
        public int weight;

        /// <summary>
        /// Sets only key, so weight stays 0 after a conversion from text.
        /// </summary>
        public static implicit operator Key(string key) => new() { key = key };
    }

    [SceneField]
    private int hidden;

    [NotInScene]
    public int codeOnly;

    public int Hidden => hidden;

    public List<string> Calls { get; } = new();

    public void Ping() => Calls.Add("ping");

    public void Say(string word) => Calls.Add("say " + word);

    public void Count(int n) => Calls.Add("count " + n);
}

/// <summary>Runs a routine given by the test.</summary>
public class TaskProbe : Component
{
    public List<string> Log { get; } = new();

    /// <summary>
    /// The routine receives this probe so that it can write to Log. If it is an iterator method,
    /// its body does not run at the call but only once the task advances it.
    /// </summary>
    public FrameTask Run(Func<TaskProbe, IEnumerator<Wait>> routine) => StartTask(routine(this));
}
