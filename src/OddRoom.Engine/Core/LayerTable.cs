namespace OddRoom.Engine.Core;

/// <summary>Names of the 32 layers, so data files can write "layer: Walls" instead of a number.</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
    }

    public string NameOf(int layer) => _names[layer];

    /// <summary>The layer of a name; -1 when no layer has it.</summary>
    public int IndexOf(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }
}
