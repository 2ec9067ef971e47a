using OddRoom.Interaction;

namespace OddRoom.Puzzles;

/// <summary>The canvas behind the alien's parts. It has no reaction of its own; the scene gives it no collider.</summary>
public sealed class AlienPictureController : BaseController
{
    public override void OnItemClick() => NotImplemented();
}
