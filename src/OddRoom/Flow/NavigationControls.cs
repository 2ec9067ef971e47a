using OddRoom.Interaction;

namespace OddRoom.Flow;

/// <summary>To the wall on the left.</summary>
public sealed class LeftNavigationController : BaseController
{
    public override void OnItemClick() => GameFlowManager.instance?.GoToLeft();
}

/// <summary>To the wall on the right.</summary>
public sealed class RightNavigationController : BaseController
{
    public override void OnItemClick() => GameFlowManager.instance?.GoToRight();
}

/// <summary>Out of a close-up.</summary>
public sealed class DownNavigationController : BaseController
{
    public override void OnItemClick() => GameFlowManager.instance?.GoBack();
}

/// <summary>Back to the previous scene.</summary>
public sealed class BackNavigationController : BaseController
{
    public override void OnItemClick() => GameFlowManager.instance?.GoBack();
}

/// <summary>A hotspot that opens a close-up.</summary>
public sealed class DetailSceneController : BaseController, ILeadsToScenes
{
    public string detailScene = "";

    public IEnumerable<string> ScenesAhead => [detailScene];

    public override void OnItemClick() => GameFlowManager.instance?.GoToDetailScene(detailScene);
}

/// <summary>The menu button on the walls.</summary>
public sealed class MenuItemController : BaseController
{
    public override void OnItemClick()
    {
        GameFlowManager.instance?.GoToMainMenu(true);
        AudioManager.instance?.StopGameMusic();
    }
}
