using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Rendering;

/// <summary>One sprite to draw: its picture, where, how tinted, with which material.</summary>
public readonly record struct SpriteDraw(Sprite Sprite, Matrix4x4 Transform, Color Color, bool FlipX, bool FlipY, int SortingOrder, float Z, Component Source, Material Material)
{
    /// <summary>Position in the collection order, the last tie-breaker of the sort.</summary>
    internal int Sequence { get; init; }
}

/// <summary>
/// What a frame draws, in order: the camera's view and background, the world's sprites back to
/// front, then the user interface above them (in canvas units, see <see cref="UiDraws"/>).
/// Built once per frame into lists that are reused, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderList
{
    private static readonly Comparison<SpriteDraw> BackToFront = CompareBackToFront;

    private readonly List<SpriteDraw> _sprites = new();
    private readonly List<UiDraw> _ui = new();
    private readonly List<Particles.ParticleDraw> _particles = new();

    /// <summary>The view in world units: centre and size; empty when no camera is active.</summary>
    public Vector2 ViewCenter { get; private set; }

    public Vector2 ViewSize { get; private set; }

    public Color Background { get; private set; } = Color.Black;

    public bool HasCamera { get; private set; }

    public IReadOnlyList<SpriteDraw> Sprites => _sprites;

    /// <summary>
    /// User-interface quads and texts in drawing order, in canvas units: x right and y up from
    /// the bottom-left of a canvas <see cref="CanvasSize"/> big (1080 units tall).
    /// </summary>
    public IReadOnlyList<UiDraw> UiDraws => _ui;

    /// <summary>The canvas in its units; the screen shows all of it.</summary>
    public Vector2 CanvasSize { get; private set; } = new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>The scene showing; empty before the first load.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Scenes that may show next, most likely first: a load under way, then those one move away.</summary>
    public IReadOnlyList<string> NextScenes => _next;

    private readonly List<string> _next = new();

    /// <summary>Collects the visible sprites and user interface of the loaded scenes, sprites sorted back to front.</summary>
    internal void Build(Runtime runtime)
    {
        _sprites.Clear();
        _ui.Clear();
        SceneName = runtime.Scenes.CurrentSceneName;
        _next.Clear();
        if (runtime.Scenes.PendingSceneName is { } pending && pending != SceneName) _next.Add(pending);
        foreach (var s in runtime.Scenes.NextScenes)
            if (!_next.Contains(s)) _next.Add(s);
        var live = runtime.Lifecycle.Live;
        // The main camera as Camera.Main finds it, without that search's allocations: the first active camera tagged MainCamera.
        Camera? camera = null;
        for (var i = 0; i < live.Count && camera is null; i++)
            if (live[i] is Camera { IsActiveAndEnabled: true } c && c.Object.Tag == Camera.MainCameraTag) camera = c;
        HasCamera = camera is not null;
        if (camera is not null)
        {
            var p = camera.Object.Position;
            ViewCenter = new Vector2(p.X, p.Y);
            ViewSize = camera.ViewSize;
            Background = camera.BackgroundColor;
        }
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is not SpriteRenderer { Sprite: { } sprite } r || !r.IsActiveAndEnabled) continue;
            var m = r.Object.LocalToWorld;
            var material = r.DrawMaterial;
            _sprites.Add(new SpriteDraw(sprite, m, r.Color * material.Color, r.FlipX, r.FlipY, r.SortingOrder, m.Translation.Z, r, material) { Sequence = _sprites.Count });
        }
        // Particles sort in with the sprites; they draw with the plain sprite material.
        _particles.Clear();
        runtime.Particles.CollectDraws(_particles);
        foreach (var p in _particles)
            _sprites.Add(new SpriteDraw(p.Sprite, p.Transform, p.Color, false, false, p.SortingOrder, p.Z, p.Source, runtime.Materials.Default) { Sequence = _sprites.Count });
        _sprites.Sort(BackToFront);

        var ui = runtime.UI;
        CanvasSize = ui.CanvasSize;
        CanvasScale = ui.CanvasScale;
        ui.CollectDraws(_ui);
    }

    // Sorting order first, then larger z further away (drawn first), then collection order, so the sort is stable.
    private static int CompareBackToFront(SpriteDraw a, SpriteDraw b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder ? -1 : 1;
        if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
        return a.Sequence.CompareTo(b.Sequence);
    }
}
