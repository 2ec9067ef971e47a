using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// How a sprite is drawn: a shader kind and named float and colour parameters ("_Fade",
/// "_Thickness", "_TintColor", "_Color" for the main colour). A material named in a data file is
/// shared by every renderer that names it; <see cref="SpriteRenderer.Material"/> gives a
/// renderer its own copy, so a change made through it never reaches the others.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour, multiplied into the sprite like the renderer's tint.</summary>
    public const string MainColorName = "_Color";
    public const string FadeName = "_Fade";
    public const string ThicknessName = "_Thickness";
    public const string TintColorName = "_TintColor";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader)
    {
        Name = name;
        Shader = shader;
        foreach (var (key, value) in DefaultFloats(shader)) _floats[key] = value;
        foreach (var (key, value) in DefaultColors(shader)) _colors[key] = value;
    }

    public string Name { get; }

    public ShaderKind Shader { get; }

    /// <summary>The shared material this one was copied from; null for a shared material.</summary>
    public Material? CopiedFrom { get; private set; }

    /// <summary>Goes up with every parameter change, so a backend can tell when to upload again.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>The main colour (tint), "_Color"; white unless set.</summary>
    public Color Color
    {
        get => GetColor(MainColorName);
        set => SetColor(MainColorName, value);
    }

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>A float parameter; 0 when it was never set and the shader has no default.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    /// <summary>A colour parameter; white for the main colour, else clear, when it was never set.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : name == MainColorName ? Color.White : Color.Clear;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    /// <summary>An independent copy with the same shader and values, remembering where it came from.</summary>
    public Material Copy()
    {
        var copy = new Material(Name, Shader) { CopiedFrom = CopiedFrom ?? this };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        return copy;
    }

    public override string ToString() => CopiedFrom is null ? Name : Name + " (copy)";

    private static IEnumerable<(string, float)> DefaultFloats(ShaderKind shader) => shader switch
    {
        ShaderKind.Dissolve => [(FadeName, 1f), ("_EdgeWidth", 0.12f), ("_NoiseScale", 8f)],
        ShaderKind.Outline => [(ThicknessName, 0.03f)],
        _ => [],
    };

    private static IEnumerable<(string, Color)> DefaultColors(ShaderKind shader) => shader switch
    {
        // Edge colours above 1 glow: the backend maps them back into range keeping the hue.
        ShaderKind.Dissolve => [("_EdgeColor", new Color(4f, 1.6f, 0.4f, 1f))],
        ShaderKind.Outline => [(TintColorName, new Color(2f, 2f, 2f, 1f))],
        _ => [],
    };
}
