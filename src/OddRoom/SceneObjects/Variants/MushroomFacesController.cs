using OddRoom.Engine.Core;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Variants;

/// <summary>The three mushrooms: the pill shows while the red one pulls its puffed face, and hides again when it stops (unless taken).</summary>
public sealed class MushroomFacesController : Component
{
    public int correctMushroomFaceId = 52;
    public int correctVariantIndex = 1;
    public SimpleCollectItemController? pillItem;

    public void SetSelection(int mushroomId, int variantIndex)
    {
        if (pillItem is null) return;
        switch (MushroomFaces.PillShows(mushroomId, variantIndex, correctMushroomFaceId, correctVariantIndex))
        {
            case true:
                pillItem.Show();
                break;
            case false:
                pillItem.Hide();
                break;
        }
    }
}
