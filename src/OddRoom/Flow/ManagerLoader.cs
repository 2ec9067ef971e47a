using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Toolbox;

namespace OddRoom.Flow;

/// <summary>
/// Creates the long-lived managers, in an order that carries their dependencies, the first time
/// a scene holding it is entered; afterwards every manager exists and it creates nothing.
/// </summary>
public sealed class ManagerLoader : Component
{
    public Template? gameManager;
    public Template? toolboxManager;
    public Template? gameFlowManager;
    public Template? audioManager;
    public Template? assetBundleManager;
    public Template? effectsManager;
    public Template? globalPrefsManager;

    protected override void OnCreate()
    {
        // Each manager sets itself up inside Instantiate, before the next one is made.
        if (AssetBundleManager.instance is not { IsAlive: true }) Create(assetBundleManager, nameof(assetBundleManager));
        if (GameFlowManager.instance is not { IsAlive: true }) Create(gameFlowManager, nameof(gameFlowManager));
        if (GameManager.instance is not { IsAlive: true }) Create(gameManager, nameof(gameManager));
        if (GlobalPrefsManager.instance is not { IsAlive: true }) Create(globalPrefsManager, nameof(globalPrefsManager));
        if (AudioManager.instance is not { IsAlive: true }) Create(audioManager, nameof(audioManager));
        if (ToolboxManager.instance is not { IsAlive: true }) Create(toolboxManager, nameof(toolboxManager));
        LocalizationManager.GetInstance();
        if (EffectsManager.instance is not { IsAlive: true }) Create(effectsManager, nameof(effectsManager));
    }

    private void Create(Template? template, string field)
    {
        if (template is null) throw new FatalException($"{Describe()}: the {field} template is not set, so the game cannot start");
        Runtime.Instantiate(template);
    }
}
