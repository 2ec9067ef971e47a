using System.Numerics;

namespace OddRoom.Engine.Data;

/// <summary>A parsed object of a scene or template file, ready to be built any number of times.</summary>
internal sealed class ObjectDef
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
    public List<ComponentDef> Components { get; } = new();
    public List<ObjectDef> Children { get; } = new();

    /// <summary>Set when this entry instantiates a template; the fields above then override its root.</summary>
    public Template? Template { get; set; }

    public List<OverrideDef> Overrides { get; } = new();
}

/// <summary>A component of an object definition with the members its file sets.</summary>
internal sealed class ComponentDef
{
    public required Type Type { get; init; }
    public required int Line { get; init; }
    public List<MemberValue> Members { get; } = new();
}

/// <summary>Member values set on a component inside a template instance ("Path/Type" or "Type").</summary>
internal sealed class OverrideDef
{
    public required string Path { get; init; }
    public required Type ComponentType { get; init; }
    public required int Line { get; init; }
    public List<MemberValue> Members { get; } = new();
}

internal sealed record MemberValue(BindableMember Member, ValueDef Value, int Line);

/// <summary>The parsed content of a scene file: its root objects.</summary>
internal sealed class SceneDocument
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectDef> Roots { get; } = new();
}
