namespace OddRoom.AssetBaker.Validation;

/// <summary>One use of a name: what it names, and where it was written (file, line, object, member).</summary>
public sealed record AssetReference(ReferenceKind Kind, string Name, string Where);
