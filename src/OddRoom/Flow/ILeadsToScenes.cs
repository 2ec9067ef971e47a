namespace OddRoom.Flow;

/// <summary>A tappable thing that moves the player to other scenes; their pictures are prepared ahead.</summary>
public interface ILeadsToScenes
{
    /// <summary>The scenes a tap on this thing may lead to.</summary>
    IEnumerable<string> ScenesAhead { get; }
}
