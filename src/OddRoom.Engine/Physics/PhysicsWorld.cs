using System.Numerics;
using System.Runtime.InteropServices;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Physics;

/// <summary>
/// The 2D physics of the loaded scenes, stepped inside each fixed step: kinematic bodies move by
/// their velocity, dynamic bodies fall and are pushed out of solid colliders, and then every pair
/// of colliders that began to overlap in this step is reported to both objects. Objects moved by
/// setting their position take part like any other: overlaps are found from where things are now.
/// Also answers overlap queries, and keeps the list of colliders the pointer can hit.
/// </summary>
public sealed class PhysicsWorld
{
    // Two solid colliders this close count as touching, so a body lying on a shelf stays in contact.
    private const float ContactSkin = 0.005f;

    // A trigger needs a real overlap: flowers standing edge to edge in neighbouring cells do not enter them.
    private const float TriggerTolerance = 1e-4f;

    // A supported body that would move less than this in a step stays exactly where it was; far
    // from the origin floats are coarser, so the distance grows with the position.
    private const float RestDistance = 1e-4f;
    private const float RestDistancePerUnit = 1e-6f;

    // Share of the speed into a surface taken off the speed along it, per contact.
    private const float Friction = 0.4f;

    // Overlaps shallower than this are rounding left over from the last push.
    private const float PushTolerance = 1e-6f;

    private const int MaxSubSteps = 16;
    private const int PushIterations = 4;

    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<StepEntry> _entries = new();
    private readonly List<(Collider2D A, Collider2D B, bool IsTrigger)> _events = new();
    private HashSet<long> _pairs = new();
    private HashSet<long> _nextPairs = new();
    private float[] _sortKeys = [];
    private int[] _sortOrder = [];

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FixedStepRan += Step;
        runtime.ValueParsers.RegisterWords(words => LayerMask.FromNames(runtime.Layers, words));
    }

    /// <summary>World units per second squared; y is up.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Every collider that counts now (2D and 3D), in no particular order.</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    // ----- Registration (colliders and bodies join while enabled on an active object) -----

    internal void Register(Collider collider)
    {
        if (collider.RegistryIndex >= 0) return;
        collider.RegistryIndex = _colliders.Count;
        collider.Activations++;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        var index = collider.RegistryIndex;
        if (index < 0) return;
        var last = _colliders[^1];
        _colliders[index] = last;
        last.RegistryIndex = index;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.RegistryIndex = -1;
    }

    internal void Register(RigidBody2D body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Unregister(RigidBody2D body) => _bodies.Remove(body);

    // ----- Queries -----

    /// <summary>The first 2D collider overlapping or touching the circle, on any layer.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius) => OverlapCircle(center, radius, LayerMask.Everything);

    /// <summary>The first 2D collider on a layer of <paramref name="mask"/> overlapping or touching the circle; triggers count unless told otherwise.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, LayerMask mask, bool includeTriggers = true)
    {
        foreach (var c in _colliders)
            if (MatchesCircle(c, center, radius, mask, includeTriggers)) return (Collider2D)c;
        return null;
    }

    /// <summary>Every 2D collider on a layer of <paramref name="mask"/> overlapping or touching the circle.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, LayerMask mask, bool includeTriggers = true)
    {
        var found = new List<Collider2D>();
        foreach (var c in _colliders)
            if (MatchesCircle(c, center, radius, mask, includeTriggers)) found.Add((Collider2D)c);
        return found;
    }

    private static bool MatchesCircle(Collider c, Vector2 center, float radius, LayerMask mask, bool includeTriggers) =>
        c is Collider2D c2 && !c.Object.IsDestroyPending && mask.Contains(c.Object.Layer) && (includeTriggers || !c2.IsTrigger)
        && c2.ComputeShape().TouchesCircle(center, radius);

    // ----- The step -----

    private struct StepEntry
    {
        public Collider2D Collider;
        public SceneObject Object;
        public RigidBody2D? Body;
        public Shape2D Shape;
        public bool IsSolid;
        public bool Moves;
    }

    /// <summary>One fixed step of physics.</summary>
    internal void Step()
    {
        var dt = GameTime.FixedStep;

        // Kinematic bodies move by their velocity; nothing pushes them. No game code runs until
        // the events at the end, so the lists cannot change meanwhile.
        foreach (var body in _bodies)
        {
            if (body.BodyType == BodyType.Kinematic && body.Velocity != Vector2.Zero && !body.Object.IsDestroyPending)
                body.Object.Position += new Vector3(body.Velocity * dt, 0);
        }

        Collect();

        foreach (var body in _bodies)
        {
            if (body.BodyType == BodyType.Dynamic && body.IsActiveAndEnabled && !body.Object.IsDestroyPending) Solve(body, dt);
        }

        FindNewPairs();
        Dispatch();
    }

    private void Collect()
    {
        _entries.Clear();
        foreach (var body in _bodies) body.StepColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c is not Collider2D c2 || c.Object.IsDestroyPending) continue;
            var body = c2.AttachedBody;
            if (body is { BodyType: BodyType.Dynamic }) body.StepColliders.Add(_entries.Count);
            _entries.Add(new StepEntry
            {
                Collider = c2,
                Object = c.Object,
                Body = body,
                Shape = c2.ComputeShape(),
                IsSolid = !c2.IsTrigger,
                Moves = body is { BodyType: BodyType.Dynamic or BodyType.Kinematic },
            });
        }
    }

    /// <summary>Gravity, then the move in sub-steps short enough not to pass through things, each followed by pushing out of solid colliders.</summary>
    private void Solve(RigidBody2D body, float dt)
    {
        var obj = body.Object;
        var gravity = Gravity * body.GravityScale;
        var up = gravity.LengthSquared() > 0 ? -Vector2.Normalize(gravity) : Vector2.Zero;
        var velocity = body.Velocity + gravity * dt;
        var step = velocity * dt;

        var smallest = float.MaxValue;
        foreach (var i in body.StepColliders)
            if (_entries[i].IsSolid && !_entries[i].Shape.IsEmpty) smallest = MathF.Min(smallest, _entries[i].Shape.SmallestHalfExtent);
        if (smallest == float.MaxValue)
        {
            // Nothing solid to collide with: it just flies.
            MoveBody(body, step);
            body.Velocity = velocity;
            body.IsResting = false;
            return;
        }

        var maxMove = MathF.Max(0.01f, smallest * 0.5f);
        var subSteps = Math.Clamp((int)MathF.Ceiling(step.Length() / maxMove), 1, MaxSubSteps);
        var startLocal = obj.LocalPosition;
        var moved = Vector2.Zero;
        var supported = false;
        for (var s = 0; s < subSteps; s++)
        {
            var part = step / subSteps;
            MoveBody(body, part);
            moved += part;
            for (var iteration = 0; iteration < PushIterations; iteration++)
            {
                if (!DeepestPenetration(body, out var normal, out var depth, out var otherIsDynamic)) break;
                // Two dynamic bodies each move half the way out of each other.
                var push = normal * (otherIsDynamic ? depth * 0.5f : depth);
                MoveBody(body, push);
                moved += push;
                var into = Vector2.Dot(velocity, normal);
                if (into < 0)
                {
                    var along = velocity - into * normal;
                    var slowdown = Friction * -into;
                    var speed = along.Length();
                    velocity = speed <= slowdown ? Vector2.Zero : along * (1 - slowdown / speed);
                }
                if (Vector2.Dot(normal, up) > 0.7f) supported = true;
            }
        }

        // Lying on something and hardly moving: put it back exactly where it was, so a resting
        // body neither creeps nor trembles from rounding.
        var start = new Vector2(obj.Position.X, obj.Position.Y) - moved;
        body.IsResting = supported && moved.Length() < RestDistance + start.Length() * RestDistancePerUnit;
        if (body.IsResting)
        {
            obj.LocalPosition = startLocal;
            foreach (var i in body.StepColliders) TranslateEntry(i, -moved);
            velocity = Vector2.Zero;
        }
        body.Velocity = velocity;
    }

    private bool DeepestPenetration(RigidBody2D body, out Vector2 normal, out float depth, out bool otherIsDynamic)
    {
        normal = default;
        depth = PushTolerance;
        otherIsDynamic = false;
        var found = false;
        // By reference: the entries are large and this is the inner loop of the step.
        var entries = CollectionsMarshal.AsSpan(_entries);
        foreach (var i in body.StepColliders)
        {
            ref var own = ref entries[i];
            if (!own.IsSolid || own.Shape.IsEmpty) continue;
            for (var j = 0; j < entries.Length; j++)
            {
                ref var other = ref entries[j];
                if (!other.IsSolid || other.Body == body || other.Object == own.Object) continue;
                if (!own.Shape.BoundsOverlap(other.Shape, 0)) continue;
                if (!Shape2D.Penetration(own.Shape, other.Shape, out var n, out var d) || d <= depth) continue;
                normal = n;
                depth = d;
                otherIsDynamic = other.Body is { BodyType: BodyType.Dynamic };
                found = true;
            }
        }
        return found;
    }

    private void MoveBody(RigidBody2D body, Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        body.Object.Position += new Vector3(delta, 0);
        foreach (var i in body.StepColliders) TranslateEntry(i, delta);
    }

    private void TranslateEntry(int index, Vector2 delta) => CollectionsMarshal.AsSpan(_entries)[index].Shape.Translate(delta);

    /// <summary>Sweeps the colliders along x and keeps the pairs that overlap now; the ones that did not last step become events.</summary>
    private void FindNewPairs()
    {
        var count = _entries.Count;
        if (_sortKeys.Length < count)
        {
            _sortKeys = new float[count * 2];
            _sortOrder = new int[count * 2];
        }
        for (var i = 0; i < count; i++)
        {
            _sortKeys[i] = _entries[i].Shape.MinX;
            _sortOrder[i] = i;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, count);

        _nextPairs.Clear();
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var a = 0; a < count; a++)
        {
            ref var ea = ref entries[_sortOrder[a]];
            if (ea.Shape.IsEmpty) continue;
            for (var b = a + 1; b < count; b++)
            {
                ref var eb = ref entries[_sortOrder[b]];
                if (eb.Shape.MinX > ea.Shape.MaxX + ContactSkin) break;
                if (eb.Shape.IsEmpty || !ea.Shape.BoundsOverlap(eb.Shape, ContactSkin)) continue;
                if (ea.Object == eb.Object || (ea.Body is not null && ea.Body == eb.Body)) continue;
                var isTrigger = !ea.IsSolid || !eb.IsSolid;
                // Two solid colliders that nothing moves never meet.
                if (!isTrigger && !ea.Moves && !eb.Moves) continue;
                if (!Shape2D.Penetration(ea.Shape, eb.Shape, out _, out var depth)) continue;
                if (isTrigger ? depth <= TriggerTolerance : depth < -ContactSkin) continue;

                var key = PairKey(ea.Collider.Id, eb.Collider.Id);
                _nextPairs.Add(key);
                if (!_pairs.Contains(key)) _events.Add((ea.Collider, eb.Collider, isTrigger));
            }
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        var events = _events.ToArray();
        _events.Clear();
        foreach (var (a, b, isTrigger) in events)
        {
            Deliver(a, b, isTrigger);
            Deliver(b, a, isTrigger);
        }
    }

    private void Deliver(Collider2D to, Collider2D other, bool isTrigger)
    {
        if (!to.IsLive) return;
        var obj = to.Object;
        if (isTrigger)
        {
            foreach (var r in obj.GetComponents<ITriggerEnterReceiver>())
            {
                if (r is not Component { IsActiveAndEnabled: true } c || obj.IsDestroyPending) continue;
                _runtime.Lifecycle.Call(c, _ => r.OnTriggerEnter(other), "trigger-enter event");
            }
        }
        else
        {
            foreach (var r in obj.GetComponents<ICollisionBeginReceiver>())
            {
                if (r is not Component { IsActiveAndEnabled: true } c || obj.IsDestroyPending) continue;
                _runtime.Lifecycle.Call(c, _ => r.OnCollisionBegin(other), "collision-begin event");
            }
        }
    }
}
