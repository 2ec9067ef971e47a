namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// What names a member's value may hold. A scalar (or each scalar of a list) is a reference of
/// <see cref="Reference"/>; a mapping (or each mapping of a list) is a record read member by member.
/// </summary>
public sealed class ValueShape
{
    public ValueShape(ReferenceKind? reference, IReadOnlyDictionary<string, ValueShape>? members = null)
    {
        Reference = reference;
        Members = members;
    }

    public ReferenceKind? Reference { get; }

    public IReadOnlyDictionary<string, ValueShape>? Members { get; }

    public static ValueShape Of(ReferenceKind kind) => new(kind);

    /// <summary>The shape of a record member, matched as the engine matches keys (exact, or first letter raised).</summary>
    public ValueShape? Member(string key) => AssetSchema.Match(Members, key);
}
