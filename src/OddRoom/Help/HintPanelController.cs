using OddRoom.Interaction;

namespace OddRoom.Help;

/// <summary>The hint panel's tap area: it lies over what the panel covers, so a tap on the panel closes it instead of reaching the room.</summary>
public sealed class HintPanelController : BaseController
{
    public HintController? hint;

    public override void OnItemClick() => hint?.Close();
}
