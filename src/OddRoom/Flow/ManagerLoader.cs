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

    /// <summary>
    /// The managers a run needs, made from their templates in the same order, for a host that
    /// opens a scene other than the splash (development and screenshots).
    /// </summary>
    public static void CreateManagers(Runtime runtime)
    {
        var loader = runtime.CreateObject("manager_loader");
        loader.SetActive(false);
        var component = loader.AddComponent<ManagerLoader>();
        component.assetBundleManager = runtime.Templates.Get(nameof(AssetBundleManager));
        component.gameFlowManager = runtime.Templates.Get(nameof(GameFlowManager));
        component.gameManager = runtime.Templates.Get(nameof(GameManager));
        component.globalPrefsManager = runtime.Templates.Get(nameof(GlobalPrefsManager));
        component.audioManager = runtime.Templates.Get(nameof(AudioManager));
        component.toolboxManager = runtime.Templates.Get(nameof(ToolboxManager));
        component.effectsManager = runtime.Templates.Get(nameof(EffectsManager));
        loader.SetActive(true);
    }

    private void Create(Template? template, string field)
    {
        if (template is null) throw new FatalException($"{Describe()}: the {field} template is not set, so the game cannot start");
        Runtime.Instantiate(template);
    }
}
