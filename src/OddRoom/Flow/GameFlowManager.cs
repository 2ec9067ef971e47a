using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;
using OddRoom.Engine.Scenes;
using OddRoom.Engine.Tasks;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>
/// Moves the player between scenes and remembers where they are: the selected scene and a stack
/// of scenes to go back through, saved after every change. Every move loads its scene
/// asynchronously after setting the leaving scene's transition trigger.
/// </summary>
public sealed class GameFlowManager : KeptManager<GameFlowManager>
{
    public const string TransitionTag = "SceneTransition";
    public const string TransitionTrigger = "Start";


    public ScenePrefs? scenePrefs;
    public List<SceneModel> roomScenes = new();
    public List<SceneModel> detailScenes = new();
    public SceneLoadHandle? asyncSceneLoadOperation;

    protected override void OnManagerCreate()
    {
        scenePrefs = DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS);
        roomScenes = Constants.ROOM1_SCENES;
        detailScenes = Constants.ROOM1_DETAIL_SCENES.ToList();
        Runtime.Scenes.SceneLoaded += AnnounceNextScenes;
    }

    protected override void OnManagerDestroy() => Runtime.Scenes.SceneLoaded -= AnnounceNextScenes;

    // ----- What comes next -----

    /// <summary>
    /// The scenes one move away from <paramref name="scene"/>, the likeliest first: from a wall
    /// the walls beside it, then its close-ups, the toolbox and the menu; from a close-up the way
    /// back, its own close-ups, the toolbox and the menu. The renderer prepares their pictures.
    /// </summary>
    public List<string> NextScenesFrom(string scene)
    {
        var next = new List<string>();
        var back = scenePrefs?.detailSceneStack is { Count: > 0 } stack ? stack[^1].sceneName : null;
        if (GetWallSceneByName(scene) is { } wall)
        {
            next.Add(GetSceneById(wall.sceneId == 1 ? roomScenes.Count : wall.sceneId - 1).sceneName);
            next.Add(GetSceneById(wall.sceneId == roomScenes.Count ? 1 : wall.sceneId + 1).sceneName);
        }
        else if (GetDetailSceneByName(scene) is not null || scene == Constants.SCENE_TOOLBOX)
        {
            next.Add(back ?? roomScenes[0].sceneName);
        }
        foreach (var exit in Runtime.FindAll<ILeadsToScenes>(includeInactive: true)) next.AddRange(exit.ScenesAhead);
        foreach (var splash in Runtime.FindAll<SplashNavigator>(includeInactive: true)) next.Add(splash.nextSceneName);
        if (scene == Constants.SCENE_MAIN_MENU)
        {
            next.Add(scenePrefs?.selectedScene is { sceneName.Length: > 0 } selected ? selected.sceneName : roomScenes[0].sceneName);
            next.Add(Constants.SCENE_INTRO_1);
        }
        if (GetWallSceneByName(scene) is not null || GetDetailSceneByName(scene) is not null)
        {
            next.Add(Constants.SCENE_TOOLBOX);
            next.Add(Constants.SCENE_MAIN_MENU);
        }
        return next.Where(n => !string.IsNullOrEmpty(n) && n != scene).Distinct().ToList();
    }

    private void AnnounceNextScenes(string scene) => Runtime.Scenes.SetNextScenes(NextScenesFrom(scene));

    // ----- Moves -----

    public void GoToLeft()
    {
        AudioManager.instance?.PlaySound(Constants.SOUND_NAVIGATION_LEFT);
        var target = (GetSelectedScene()?.sceneId ?? 1) - 1;
        if (target <= 0) target = roomScenes.Count;
        GoToWall(target);
    }

    public void GoToRight()
    {
        AudioManager.instance?.PlaySound(Constants.SOUND_NAVIGATION_RIGHT);
        var target = (GetSelectedScene()?.sceneId ?? 1) + 1;
        if (target > roomScenes.Count) target = 1;
        GoToWall(target);
    }

    public void GoToDetailScene(string detailScene)
    {
        if (IsMoving()) return;
        if (GetSelectedScene() is { } current) AddSceneDetail(current);
        SetSelectedScene(GetDetailSceneByName(detailScene));
        AudioManager.instance?.PlaySound(Constants.SOUND_NAVIGATION_TO_DETAIL);
        LoadScene(detailScene);
    }

    public void GoBack()
    {
        if (IsMoving()) return;
        var previous = GetPreviousScene();
        if (previous is not null)
        {
            SetSelectedScene(previous);
            AudioManager.instance?.PlaySound(Constants.SOUND_NAVIGATION_FROM_DETAIL);
            LoadScene(previous.sceneName);
            return;
        }
        var first = roomScenes[0];
        LoadScene(first.sceneName);
        AudioManager.instance?.PlaySound(Constants.SOUND_NAVIGATION_FROM_DETAIL);
        SetSelectedScene(first);
    }

    public void GoToToolboxScene()
    {
        if (IsMoving()) return;
        if (GetSelectedScene() is { } current) AddSceneDetail(current);
        AudioManager.instance?.PlaySound(Constants.SOUND_NAVIGATION_FROM_DETAIL);
        LoadScene(Constants.SCENE_TOOLBOX);
    }

    /// <summary>To any scene, leaving the scene position alone; the play time is saved first.</summary>
    public void GoToScene(string name)
    {
        if (IsMoving()) return;
        GameManager.instance?.SaveGameTime();
        LoadScene(name);
    }

    public void GoToMainMenu(bool playSound)
    {
        if (IsMoving()) return;
        if (playSound) AudioManager.instance?.PlaySound(Constants.SOUND_MENU_CLICK);
        LoadScene(Constants.SCENE_MAIN_MENU);
    }

    /// <summary>Into the room at the remembered scene, or at the first wall when nothing is remembered.</summary>
    public void StartGame()
    {
        if (IsMoving()) return;
        if (scenePrefs?.selectedScene is { sceneName.Length: > 0 } selected)
        {
            LoadScene(selected.sceneName);
            return;
        }
        var first = roomScenes[0];
        LoadScene(first.sceneName);
        SetSelectedScene(first);
    }

    public void LoadIntro()
    {
        if (IsMoving()) return;
        LoadScene(Constants.SCENE_INTRO_1);
    }

    // ----- Scene position -----

    public void ClearScenePrefs()
    {
        scenePrefs = new ScenePrefs();
        Save();
    }

    public void SetSelectedScene(SceneModel? sceneModel)
    {
        scenePrefs ??= new ScenePrefs();
        scenePrefs.selectedScene = sceneModel;
        Save();
    }

    public void AddSceneDetail(SceneModel sceneModel)
    {
        scenePrefs ??= new ScenePrefs();
        scenePrefs.PushDetailSceneToStack(sceneModel);
        Save();
    }

    public SceneModel? GetPreviousScene()
    {
        scenePrefs ??= new ScenePrefs();
        var popped = scenePrefs.PopDetailSceneFromStack();
        Save();
        return popped;
    }

    /// <summary>The selected scene; failing that, the catalogue entry of the scene showing now.</summary>
    public SceneModel? GetSelectedScene()
    {
        if (scenePrefs is null) return null;
        if (scenePrefs.selectedScene is { sceneName.Length: > 0 } selected) return selected;
        var showing = Runtime.Scenes.CurrentSceneName;
        return GetWallSceneByName(showing) ?? GetDetailSceneByName(showing);
    }

    // ----- Catalogue -----

    public SceneModel GetSceneById(int sceneId) => roomScenes[sceneId - 1];

    public static SceneModel? FindSceneModelByName(string sceneName, List<SceneModel> scenes) =>
        scenes.FirstOrDefault(s => s.sceneName == sceneName);

    public SceneModel? GetWallSceneByName(string sceneName) => FindSceneModelByName(sceneName, roomScenes);

    public SceneModel? GetDetailSceneByName(string sceneName) => FindSceneModelByName(sceneName, detailScenes);

    // ----- Loading -----

    private void GoToWall(int id)
    {
        var target = GetSceneById(id);
        LoadScene(target.sceneName);
        SetSelectedScene(target);
    }

    private void Save() => DataUtils.SaveDataJson(Constants.SCENE_PREFS, scenePrefs);

    private void LoadScene(string name) => StartTask(SceneLoad(name));

    /// <summary>
    /// True while a scene load is under way. A move that depends on the scene shown (into a
    /// close-up, back, the toolbox) or leaves the room is then ignored: a tap and a key in the same
    /// frame would otherwise go where the player never asked, e.g. back twice from the maze to the
    /// first wall. Turning left or right still counts every press, so quick turns walk on.
    /// </summary>
    private bool IsMoving()
    {
        if (!Runtime.Scenes.IsLoadPending) return false;
        Runtime.Log.Info("A move while a scene loads is ignored");
        return true;
    }

    private IEnumerator<Wait> SceneLoad(string name)
    {
        // The leaving scene's transition plays while the next one loads.
        if (Runtime.FindWithTag(TransitionTag)?.GetComponent<Animator>() is { } transition) transition.SetTrigger(TransitionTrigger);
        asyncSceneLoadOperation = Runtime.Scenes.LoadAsync(name);
        while (!asyncSceneLoadOperation.IsDone) yield return Wait.NextFrame;
    }
}
