using ObservableUtils;
using OddRoom.Engine.Core;
using OddRoom.Flow;
using OddRoom.Toolbox;

namespace OddRoom.State;

/// <summary>
/// Owns the list of all game items: loads it once, hands items out by id, takes changed items
/// back, tells its receivers (the toolbox) and rewrites the item file. Also runs the play clock
/// and the reset of a new game.
/// </summary>
public sealed class GameManager : KeptManager<GameManager>
{
    public List<GameItem> gameItems = new();
    public DataProvider<List<GameItem>> gameItemsProvider = new();

    /// <summary>Play time in seconds.</summary>
    public float gameTime;

    /// <summary>The play clock runs while true.</summary>
    public bool isGamePlaying;

    protected override void OnManagerCreate()
    {
        LoadGameItems();
        gameItemsProvider = new DataProvider<List<GameItem>>();
        Runtime.Platform.Quitting += SaveGameTime;
    }

    protected override void OnManagerDestroy()
    {
        Runtime.Platform.Quitting -= SaveGameTime;
    }

    protected override void OnFirstFrame()
    {
        var stored = GlobalPrefsManager.instance?.GetGameTime() ?? 0;
        if (stored > 0) gameTime = stored;
    }

    protected override void OnFrame()
    {
        if (isGamePlaying) gameTime += Time.DeltaTime;
    }

    public GameItem? FindGameItemById(int id)
    {
        foreach (var item in gameItems)
            if (item.id == id) return item;
        return null;
    }

    /// <summary>Puts the item into the list (in place of the one with its id), notifies, saves.</summary>
    public void UpdateGameItem(GameItem gameItem)
    {
        var index = gameItems.FindIndex(i => i.id == gameItem.id);
        if (index >= 0) gameItems[index] = gameItem;
        gameItemsProvider.Notify(gameItems);
        SaveGameItems();
    }

    public List<GameItem> GetGameItems() => gameItems;

    public void RegisterReceiver(DataReceiver<List<GameItem>> receiver) => receiver.Subscribe(gameItemsProvider);

    /// <summary>Reads the item file, or the initial item table on a first start or after a reset.</summary>
    public void LoadGameItems()
    {
        var loaded = DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Constants.GAME_ITEMS_INIT_PREFS_KEY, ItemListProblem)
            ?? throw new FatalException("Cannot start game");
        gameItems = loaded;
        foreach (var item in gameItems) item.Init();
    }

    /// <summary>Why an item list read from a file cannot be used: no items, or an id twice (lookups by id would find only the first).</summary>
    public static string? ItemListProblem(List<GameItem> items)
    {
        if (items.Count == 0) return "the list holds no items";
        var seen = new HashSet<int>();
        foreach (var item in items)
            if (!seen.Add(item.id)) return $"the item id {item.id} appears twice";
        return null;
    }

    /// <summary>Writes the list; an empty list is never written.</summary>
    public void SaveGameItems()
    {
        if (gameItems is { Count: > 0 }) DataUtils.SaveDataJson(Constants.GAME_ITEMS_DATA_PREFS, gameItems);
    }

    public void LoadAllData() => LoadGameItems();

    public void SaveAllData() => SaveGameItems();

    // ----- Play clock -----

    public float GetGamePlayTime() => gameTime;

    public void PauseGameTime() => isGamePlaying = false;

    public void ResumeGameTime() => isGamePlaying = true;

    public void SaveGameTime() => GlobalPrefsManager.instance?.SetGameTime(gameTime);

    // ----- New game -----

    /// <summary>Resets all progress but the item list: clock, scene position, selection, puzzle files, intro flag.</summary>
    public void ClearAllPrefs()
    {
        gameTime = 0;
        GameFlowManager.instance?.ClearScenePrefs();
        ToolboxManager.instance?.SetSelectedGameItem(null);
        foreach (var file in Constants.GAME_PREFS) DataUtils.DeletePrefs(file);
        GlobalPrefsManager.ClearGamePlayerData();
    }

    /// <summary>Resets everything and starts again from the initial item table.</summary>
    public void StartNewGame()
    {
        Runtime.Prefs.SetInt(Constants.GAME_ITEMS_INIT_PREFS_KEY, 0);
        ClearAllPrefs();
        LoadGameItems();
        gameItemsProvider.Notify(gameItems);
        SaveGameItems();
    }
}
