using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Maze;

/// <summary>
/// The dark under the chest's lid: a soft patch of shadow over every cell, thinned where light
/// falls (see <see cref="MazeLightMap"/>): around the avatar, along its flashlight's beam, around
/// the lit fires and a faint glint at the key. Walls stop the light. Cells once seen stay dimly
/// visible for the rest of the visit. Patches fade rather than jump; a still scene writes nothing.
/// Put it after the fires in the scene file, so it sees which are lit from its first frame.
/// </summary>
public sealed class MazeDarkness : Component
{
    public const string FogChildName = "Fog";

    public Tilemap? walls;
    public SceneObject? avatar;
    public SceneObject? flashlight;
    public SceneObject? key;
    public Sprite? fogSprite;
    public Color fogColor = new(0.07f, 0.04f, 0.08f, 1f);
    public int sortingOrder = 60;

    /// <summary>Share of the way to its new darkness a patch goes per second (about).</summary>
    public float fadeSpeed = 8f;

    public float avatarLightFull = 1.5f;
    public float avatarLightReach = 3.8f;
    public float fireLightFull = 1.6f;
    public float fireLightReach = 3.8f;
    public float keyGlint = 0.45f;
    public int beamCells = 6;
    public float rememberedLight = 0.3f;

    // The darkest a patch gets: a trace of the maze's shape shows only where it was seen.
    private const float DeepestDark = 0.97f;
    private const float Settled = 0.004f;

    private MazeLightMap? map;
    private FireController[] fires = [];
    private SpriteRenderer?[] patches = [];
    private float[] shown = [];
    private float[] wanted = [];
    private (Vector3 Avatar, bool Beam, float BeamAngle, int FiresLit) lastState;
    private bool settled;

    protected override void OnFirstFrame()
    {
        if (walls is null) return;
        map = new MazeLightMap(walls.CellBounds, walls.HasTile);
        fires = Runtime.FindAll<FireController>().ToArray();
        BuildPatches(walls.CellBounds);
        lastState = State();
        Count();
        // The first picture shows the light as it is; only later changes fade.
        Array.Copy(wanted, shown, wanted.Length);
        for (var i = 0; i < patches.Length; i++) Paint(i);
        settled = true;
    }

    protected override void OnLateFrame()
    {
        if (map is null) return;
        var state = State();
        if (state != lastState)
        {
            lastState = state;
            Count();
            settled = false;
        }
        if (settled) return;
        var share = Math.Clamp(fadeSpeed * Time.DeltaTime, 0f, 1f);
        var still = true;
        for (var i = 0; i < shown.Length; i++)
        {
            var gap = wanted[i] - shown[i];
            if (gap == 0f) continue;
            shown[i] = MathF.Abs(gap) <= Settled ? wanted[i] : shown[i] + gap * share;
            if (shown[i] != wanted[i]) still = false;
            Paint(i);
        }
        settled = still;
    }

    /// <summary>How dark the patch over a cell is drawn now, 0 (clear) to 1.</summary>
    public float DarknessAt(Cell cell)
    {
        var b = walls?.CellBounds ?? default;
        if (cell.X < b.XMin || cell.X >= b.XMax || cell.Y < b.YMin || cell.Y >= b.YMax || shown.Length == 0) return 0f;
        return shown[(cell.X - b.XMin) + (cell.Y - b.YMin) * (b.XMax - b.XMin)];
    }

    private (Vector3, bool, float, int) State()
    {
        var lit = 0;
        for (var i = 0; i < fires.Length; i++)
            if (fires[i].IsAlive && fires[i].hasBeenActivated) lit |= 1 << (i & 31);
        var beam = flashlight is { ActiveInHierarchy: true };
        return (avatar?.Position ?? Vector3.Zero, beam, beam ? flashlight!.EulerAngles.Z : 0f, lit);
    }

    private void Count()
    {
        var m = map!;
        m.Begin();
        if (avatar is not null)
        {
            var at = Local(avatar.Position);
            m.AddGlow(at, avatarLightFull, avatarLightReach, 1f);
            if (flashlight is { ActiveInHierarchy: true } f)
            {
                var a = f.EulerAngles.Z * MathF.PI / 180f;
                m.AddBeam(at, new Vector2(-MathF.Sin(a), MathF.Cos(a)), beamCells, 0.95f, 0.1f);
            }
        }
        foreach (var fire in fires)
            if (fire.IsAlive && fire.hasBeenActivated) m.AddGlow(Local(fire.Object.Position), fireLightFull, fireLightReach, 1f);
        if (key is { ActiveInHierarchy: true }) m.AddGlow(Local(key.Position), 0f, 1.1f, keyGlint);
        m.Remember(0.5f, rememberedLight);

        var bounds = m.Bounds;
        var i = 0;
        for (var y = bounds.YMin; y < bounds.YMax; y++)
        for (var x = bounds.XMin; x < bounds.XMax; x++)
            wanted[i++] = DeepestDark * (1f - m.BrightnessAt(new Cell(x, y)));
    }

    private Vector2 Local(Vector3 world)
    {
        var p = walls!.Object.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void BuildPatches(CellBounds bounds)
    {
        var root = Runtime.CreateObject(FogChildName, Object);
        var count = Math.Max(0, bounds.XMax - bounds.XMin) * Math.Max(0, bounds.YMax - bounds.YMin);
        patches = new SpriteRenderer?[count];
        shown = new float[count];
        wanted = new float[count];
        var i = 0;
        for (var y = bounds.YMin; y < bounds.YMax; y++)
        for (var x = bounds.XMin; x < bounds.XMax; x++)
        {
            var patch = Runtime.CreateObject($"{x},{y}", root);
            patch.Position = walls!.GetCellCenterWorld(new Cell(x, y)) with { Z = Object.Position.Z };
            var r = patch.AddComponent<SpriteRenderer>();
            r.Sprite = fogSprite;
            r.SortingOrder = sortingOrder;
            patches[i++] = r;
        }
    }

    private void Paint(int i)
    {
        if (patches[i] is { } r) r.Color = fogColor with { a = fogColor.a * shown[i] };
    }
}
