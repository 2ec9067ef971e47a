using System.Globalization;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Physics;

/// <summary>
/// A set of layers, one bit per layer 0 to 31. Data files write it as a list of layer names or
/// numbers (<c>colliderMask: [Walls, 9]</c>), a single name, or <c>Everything</c>.
/// </summary>
public readonly record struct LayerMask(int Bits)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Bits & (1 << layer)) != 0;

    /// <summary>The mask with one more layer.</summary>
    public LayerMask With(int layer) =>
        layer is >= 0 and < 32 ? new LayerMask(Bits | (1 << layer)) : throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var mask = Nothing;
        foreach (var layer in layers) mask = mask.With(layer);
        return mask;
    }

    /// <summary>The mask of named layers (names from the runtime's layer table, or numbers).</summary>
    public static LayerMask FromNames(LayerTable layers, params IEnumerable<string> names)
    {
        var mask = Nothing;
        foreach (var name in names)
        {
            if (name == "Everything" && layers.IndexOf(name) < 0) return Everything;
            if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                if (n is < 0 or >= 32) throw new FormatException($"layer {n} is not between 0 and 31");
                mask = mask.With(n);
                continue;
            }
            var index = layers.IndexOf(name);
            if (index < 0) throw new FormatException($"unknown layer {name}");
            mask = mask.With(index);
        }
        return mask;
    }

    public override string ToString() => $"LayerMask(0x{Bits:X8})";
}
