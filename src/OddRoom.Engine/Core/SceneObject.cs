using System.Numerics;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a
/// transform and a list of components. Rotations are kept as Euler angles in degrees and read
/// back normalised into [0, 360), so an angle that was set compares exactly.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _matrixDirty = true;

    internal SceneObject(Runtime runtime, string name, bool isPrototype)
    {
        Runtime = runtime;
        Name = name;
        IsPrototype = isPrototype;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>Tag used for look-ups ("MainCamera", "SceneTransition"...); empty when untagged.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Physics and picking layer, 0 to 31.</summary>
    public int Layer
    {
        get;
        set => field = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active (and it lives in the world).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True for the stored copy of a template, which never takes part in a frame.</summary>
    public bool IsPrototype { get; }

    /// <summary>True once the object has been removed from the world.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from <see cref="Runtime.Destroy(SceneObject)"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>On the stored copy of a template: the template it stores.</summary>
    internal Data.Template? PrototypeOf { get; set; }

    /// <summary>Set on root objects that survive scene loads.</summary>
    public bool IsKeptAcrossLoads { get; internal set; }

    /// <summary>False while a document is still being built; the object is then not yet "in the world".</summary>
    internal bool IsLive { get; set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ----- Activation -----

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (IsLive) Runtime.Lifecycle.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        IsLive && !IsPrototype && !IsDestroyed && _activeSelf && (_parent is null || _parent.ActiveInHierarchy);

    // ----- Hierarchy -----

    /// <summary>Moves the object under another parent (or to the root), keeping its world placement unless told otherwise.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"{Path} cannot become a child of its own descendant {parent.Path}");
        if (parent is not null && parent.Runtime != Runtime)
            throw new InvalidOperationException("objects of two runtimes cannot be joined");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldEuler = EulerAngles;
        var lossy = LossyScale;

        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (IsLive) Runtime.Objects.OnParentChanged(this, wasRoot);

        if (keepWorldPosition)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localEuler = worldEuler;
                _localScale = lossy;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
                var parentRot = parent.Rotation;
                _localEuler = Angles.FromQuaternion(Quaternion.Inverse(parentRot) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
        }
        MarkDirty();
        if (IsLive) Runtime.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Joins a child while a document is being built: local placement as given, no bookkeeping.</summary>
    internal void AttachChild(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = _parent; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>The descendant at a relative path ("Arm/Hand"); "" is this object.</summary>
    public SceneObject? Find(string relativePath)
    {
        if (relativePath.Length == 0) return this;
        var o = this;
        foreach (var part in relativePath.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in o._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>This object and all its descendants, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        foreach (var d in c.SelfAndDescendants())
            yield return d;
    }

    // ----- Transform -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.Normalize(_localEuler);
        set
        {
            _localEuler = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => Angles.ToQuaternion(_localEuler);
        set
        {
            _localEuler = Angles.FromQuaternion(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : LocalToWorld.Translation;
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation * LocalRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360). Exact when only z rotations are involved.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (TrySumZ(out var z)) return new Vector3(0, 0, Angles.Normalize(z));
            return Angles.FromQuaternion(Rotation);
        }
        set
        {
            if (_parent is null)
            {
                LocalEulerAngles = value;
            }
            else if (value.X == 0 && value.Y == 0 && _parent.TrySumZ(out var parentZ))
            {
                // Pure z rotations stay exact: no trip through a quaternion.
                LocalEulerAngles = new Vector3(0, 0, value.Z - parentZ);
            }
            else
            {
                Rotation = Angles.ToQuaternion(value);
            }
        }
    }

    /// <summary>The product of the local scales up to the root (exact for unrotated hierarchies).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_matrixDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(Angles.ToQuaternion(_localEuler))
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _matrixDirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    private bool TrySumZ(out float z)
    {
        z = 0;
        for (var o = this; o is not null; o = o._parent)
        {
            if (o._localEuler.X != 0 || o._localEuler.Y != 0) return false;
            z += o._localEuler.Z;
        }
        return true;
    }

    private void MarkDirty()
    {
        if (_matrixDirty && _children.Count == 0) return;
        _matrixDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    // ----- Components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component instance made elsewhere (the document loader builds them).</summary>
    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Path} is destroyed");
        component.Object = this;
        component.Hooks = ComponentHooks.For(component.GetType());
        _components.Add(component);
        if (IsLive && ActiveInHierarchy) Runtime.Lifecycle.Create(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var c = child.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy && !o.IsPrototype) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var c in o._children) Collect(c, into, inactive);
        }
    }

    public override string ToString() => Path;
}
