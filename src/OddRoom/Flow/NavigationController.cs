using OddRoom.Engine.Core;

namespace OddRoom.Flow;

/// <summary>Shows the navigation buttons that belong to the scene: side arrows and menu on walls, the down arrow in close-ups.</summary>
public sealed class NavigationController : Component
{
    public bool isDetailScene;
    public SceneObject? menuNavigationItem;
    public SceneObject? leftNavigationItem;
    public SceneObject? rightNavigationItem;
    public SceneObject? downNavigationItem;
    public SceneObject? toolboxNavigationItem;

    protected override void OnFirstFrame() => SetupNavigationButtons();

    public void SetupNavigationButtons()
    {
        menuNavigationItem?.SetActive(!isDetailScene);
        leftNavigationItem?.SetActive(!isDetailScene);
        rightNavigationItem?.SetActive(!isDetailScene);
        downNavigationItem?.SetActive(isDetailScene);
        toolboxNavigationItem?.SetActive(true);
    }
}
