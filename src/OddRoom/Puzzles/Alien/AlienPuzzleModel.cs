namespace OddRoom.Puzzles;

/// <summary>
/// The saved state of the alien colouring: the colour on the brush, the colours the palette
/// offers, the colour of every part that has shown itself, and whether the picture is solved.
/// </summary>
public sealed class AlienPuzzleModel
{
    /// <summary>A paint colour; saved as its number. The lower-case name is the sprite suffix.</summary>
    public enum Color
    {
        EMPTY = 0,
        RED = 1,
        GREEN = 2,
        BLUE = 3,
        YELLOW = 4,
    }

    /// <summary>One part of the picture and its colour.</summary>
    public sealed class PicturePart
    {
        public string partName = "";
        public Color color;

        public PicturePart()
        {
        }

        public PicturePart(string partName, Color color)
        {
            this.partName = partName;
            this.color = color;
        }
    }

    public Color activeBrushColor = Color.EMPTY;
    public List<Color> activeColors = new();
    public List<PicturePart> pictureParts = new();
    public bool isPuzzleSolved;
}
