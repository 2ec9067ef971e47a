using System.Numerics;
using OddRoom.Cutscenes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace OddRoom.Tests.Support;

/// <summary>
/// The real game, headless: the shipped content and the baked sprites and clips, a fresh data
/// folder, started through the splash so every manager exists as in a real run.
/// </summary>
public sealed class RealGame : IDisposable
{
    public RealGame(string? language = "en", string? dataFolder = null)
    {
        LocalizationManager.Reset();
        Host = new HeadlessHost(
            componentAssemblies: [typeof(GameManager).Assembly, typeof(RealGame).Assembly],
            dataFolder: dataFolder);
        GameSetup.Start(Host.Runtime, GameSetup.FirstScene, language);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string Showing => Runtime.Scenes.CurrentSceneName;

    /// <summary>Lines logged as errors so far (a clean run has none).</summary>
    public IEnumerable<string> Errors => Host.Log.Lines.Where(l => l.Level == Engine.Logging.LogLevel.Error).Select(l => l.Text);

    /// <summary>The item of an id in the running game.</summary>
    public GameItem Item(int id) => GameManager.instance!.FindGameItemById(id) ?? throw new InvalidOperationException($"no item {id}");

    /// <summary>Goes straight to a scene through the flow manager (as a hotspot or the menu would) and lets it settle.</summary>
    public void Enter(string scene)
    {
        if (Constants.ROOM1_SCENES.Any(s => s.sceneName == scene))
        {
            GameFlowManager.instance!.SetSelectedScene(GameFlowManager.instance.GetWallSceneByName(scene));
            GameFlowManager.instance.StartGame();
        }
        else
        {
            GameFlowManager.instance!.GoToDetailScene(scene);
        }
        Settle();
    }

    /// <summary>Steps until pending loads are done and the new scene has had a frame.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10 && Runtime.Scenes.IsLoadPending; i++) Host.Step();
        Host.Step(2);
    }

    /// <summary>Puts an item in the toolbox (collected) and selects it, as the player would in the toolbox screen.</summary>
    public void Select(int itemId)
    {
        var item = Item(itemId);
        if (!item.hasBeenCollected)
        {
            item.hasBeenCollected = true;
            item.Update();
        }
        OddRoom.Toolbox.ToolboxManager.instance!.SetSelectedGameItem(item);
    }

    /// <summary>
    /// Leaves the game as a killed process would: no quit event, no destroy steps, the data folder
    /// as it is. Only what a new process would not have (the managers' static instances) is
    /// forgotten, so a second game on the same folder starts as after a restart. The dropped game
    /// must not be disposed afterwards.
    /// </summary>
    public void Abandon()
    {
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            // Scene-bound managers with an instance of their own (the shelf's) go with the process too.
            if (!type.IsGenericTypeDefinition && type.GetField("instance", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly) is { } own
                && own.FieldType == type)
                own.SetValue(null, null);
            for (var t = type.BaseType; t is not null; t = t.BaseType)
            {
                if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(KeptManager<>)) continue;
                t.GetField("instance")!.SetValue(null, null);
                break;
            }
        }
        // The maze's manager is a scene's, not a kept one, but a dropped game never destroys it.
        OddRoom.Maze.MazeManager.instance = null;
        AppServices.Shutdown();
        LocalizationManager.Reset();
    }

    /// <summary>
    /// Watches the showing cutscene as a player would, stepping a quarter second at a time and
    /// tapping the screen whenever it waits for a tap, until another scene shows (and has settled)
    /// or the time is up. <paramref name="watch"/> sees each step. Returns the taps it took.
    /// </summary>
    public int TapThroughCutscene(double maxSeconds = 120, Action? watch = null)
    {
        var scene = Showing;
        var taps = 0;
        for (var t = 0.0; t < maxSeconds && Showing == scene; t += 0.25)
        {
            Host.StepSeconds(0.25);
            if (Showing != scene) break;
            watch?.Invoke();
            if (Runtime.FindAll<IntroController>().FirstOrDefault() is { IsTimelinePlaying: false })
            {
                // Anywhere on the picture; away from the middle, where nothing special is.
                Host.TapAt(new Vector3(3.5f, 1.5f, 0));
                taps++;
            }
        }
        Settle();
        return taps;
    }

    public void Dispose()
    {
        Host.Dispose();
        AppServices.Shutdown();
        LocalizationManager.Reset();
    }
}
