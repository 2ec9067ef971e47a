namespace OddRoom.Engine.UI;

/// <summary>
/// A font as texts name it ("Body", "Title"): faces in fallback order. Each code point is drawn
/// with the first face that has it, so a Latin face can hand Chinese characters to a CJK face.
/// Line metrics come from the first face.
/// </summary>
public sealed class Font
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, int> _faceOf = new();

    public Font(string name, IReadOnlyList<FontFace> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("a font needs at least one face", nameof(faces));
        Name = name;
        _faces = faces.ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<FontFace> Faces => _faces;

    public FontFace Primary => _faces[0];

    public float AscenderEm => Primary.AscenderEm;

    public float DescenderEm => Primary.DescenderEm;

    public float LineHeightEm => Primary.LineHeightEm;

    /// <summary>The face that draws a code point, or null when none of them has it.</summary>
    public FontFace? FaceFor(int codepoint)
    {
        if (!_faceOf.TryGetValue(codepoint, out var index))
        {
            index = -1;
            for (var i = 0; i < _faces.Length; i++)
            {
                if (!_faces[i].HasGlyph(codepoint)) continue;
                index = i;
                break;
            }
            _faceOf[codepoint] = index;
        }
        return index < 0 ? null : _faces[index];
    }

    public bool Covers(int codepoint) => FaceFor(codepoint) is not null;

    public override string ToString() => Name;
}
