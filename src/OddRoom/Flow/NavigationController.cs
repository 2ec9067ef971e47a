using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Interaction;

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

    // Esc does what a desktop player expects: the menu from a wall, out of a close-up.
    protected override void OnFrame()
    {
        if (!Runtime.Input.IsKeyDown(Key.Escape)) return;
        var button = isDetailScene ? downNavigationItem : menuNavigationItem;
        if (button is { ActiveInHierarchy: true } && button.GetComponent<BaseController>() is { } controller)
            controller.OnItemClick();
    }

    public void SetupNavigationButtons()
    {
        menuNavigationItem?.SetActive(!isDetailScene);
        leftNavigationItem?.SetActive(!isDetailScene);
        rightNavigationItem?.SetActive(!isDetailScene);
        downNavigationItem?.SetActive(isDetailScene);
        toolboxNavigationItem?.SetActive(true);
    }
}
