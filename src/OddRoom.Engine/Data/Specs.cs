using System.Numerics;

namespace OddRoom.Engine.Data;

/// <summary>A parsed object of a scene or template file, ready to be built any number of times.</summary>
internal sealed class ObjectSpec
{
    public required string File { get; init; }
    public required int Line { get; init; }
    public string Name { get; set; } = "";
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentSpec> Components { get; } = new();
    public List<ObjectSpec> Children { get; } = new();

    /// <summary>Set when this entry instantiates a template; the fields above then override its root.</summary>
    public Template? Template { get; set; }

    public List<OverrideSpec> Overrides { get; } = new();
}

/// <summary>A component of an object spec with the members its file sets.</summary>
internal sealed class ComponentSpec
{
    public required Type Type { get; init; }
    public required int Line { get; init; }
    public List<MemberValue> Members { get; } = new();
}

/// <summary>Member values set on a component inside a template instance ("Path/Type" or "Type").</summary>
internal sealed class OverrideSpec
{
    public required string Path { get; init; }
    public required Type ComponentType { get; init; }
    public required int Line { get; init; }
    public List<MemberValue> Members { get; } = new();
}

internal sealed record MemberValue(BindableMember Member, ValueSpec Value, int Line);

/// <summary>The parsed content of a scene file: its root objects.</summary>
internal sealed class SceneDocument
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectSpec> Roots { get; } = new();
}
