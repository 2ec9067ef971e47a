/*
 * Gathers the string and number values that the rest of the game must agree on, so that a scene,
 * save file or sound is spelled in one place. Scene names are paired with numeric ids in two
 * lists, one for the walls and one for the other places a position can refer to. The save file
 * names feed DataUtils, which derives the packaged initial data from the same name, and
 * GameManager walks GAME_PREFS when a new game starts. Most members are compile-time constants,
 * copied into the code that uses them, while the streaming folder and walkthrough link are
 * properties worked out at each read, from the running Runtime and from BuildSettings.
 */
using OddRoom.Engine.Core;

namespace OddRoom.State;

/// <summary>The game's fixed vocabulary: scenes and their catalogue, save files, sounds, a few ids and switches.</summary>
public static class Constants
{
    // ----- Scenes -----
    public const string SCENE_ROOM1_WALL1 = "Room1Wall1";
    public const string SCENE_ROOM1_WALL2 = "Room1Wall2";
    public const string SCENE_ROOM1_WALL3 = "Room1Wall3";
    public const string SCENE_ROOM1_WALL4 = "Room1Wall4";
    /// <summary>
    /// In the detail list the ids of wall scenes carry the wall in the tens digit and a running
    /// number in the units: the four cuts of wall 1 are 11 to 14 and its paper detail is 15. A new
    /// scene needs an entry there as well as a name here.
    /// </summary>
    public const string SCENE_ROOM1_WALL1_CUT1 = "Room1Wall1Cut1";
    public const string SCENE_ROOM1_WALL1_CUT2 = "Room1Wall1Cut2";
    public const string SCENE_ROOM1_WALL1_CUT3 = "Room1Wall1Cut3";
    public const string SCENE_ROOM1_WALL1_CUT4 = "Room1Wall1Cut4";
    public const string SCENE_ROOM1_WALL1_PAPER_DETAIL = "Room1Wall1PaperDetail";
    public const string SCENE_ROOM1_WALL2_CUT1 = "Room1Wall2Cut1";
    public const string SCENE_ROOM1_WALL2_CUT2 = "Room1Wall2Cut2";
    public const string SCENE_ROOM1_WALL2_CUT3 = "Room1Wall2Cut3";
    public const string SCENE_ROOM1_WALL2_BIN_DETAIL = "Room1Wall2BinDetail";
    public const string SCENE_ROOM1_WALL2_SINK_DETAIL = "Room1Wall2SinkDetail";
    public const string SCENE_ROOM1_WALL2_BOOK_BLUMUMBO = "Room1Wall2BookBlumumbo";
    /// <summary>
    /// Ids do not follow the order of these declarations: the lamp book has 28 and the mirror below
    /// it 27, so take an id from the list and never from the position here.
    /// </summary>
    public const string SCENE_ROOM1_WALL2_BOOK_LAMP = "Room1Wall2BookLamp";
    public const string SCENE_ROOM1_WALL2_MIRROR = "Room1Wall2Mirror";
    public const string SCENE_ROOM1_WALL3_CUT1 = "Room1Wall3Cut1";
    public const string SCENE_ROOM1_WALL3_CUT2 = "Room1Wall3Cut2";
    public const string SCENE_ROOM1_WALL3_TABLE_DETAIL = "Room1Wall3TableDetail";
    public const string SCENE_ROOM1_WALL4_CUT1 = "Room1Wall4Cut1";
    public const string SCENE_ROOM1_WALL4_CUT2 = "Room1Wall4Cut2";
    public const string SCENE_ROOM1_WALL4_CUT3 = "Room1Wall4Cut3";
    public const string SCENE_ROOM1_WALL4_BOARD_DETAIL = "Room1Wall4BoardDetail";
    public const string SCENE_ROOM1_WALL4_CHEST_DETAIL = "Room1Wall4ChestDetail";
    /// <summary>
    /// Listed among the detail scenes although it belongs to no wall; its id 100 lies outside the
    /// two-digit wall scheme, as do 200 for the intro and 300 for the credits.
    /// </summary>
    public const string SCENE_MINIGAME_MAZE = "Maze";
    public const string SCENE_INTRO_1 = "Intro1";
    public const string SCENE_ENDING_CREDITS = "EndingCredits";
    /// <summary>
    /// Has no id in either scene list, unlike the intro and the credits, and the same holds for the
    /// menu and settings scenes that follow. A lookup by id cannot lead to them; they are reachable
    /// by name only.
    /// </summary>
    public const string SCENE_OUTRO_1 = "Outro1";
    public const string SCENE_MAIN_MENU = "MainMenu";
    public const string SCENE_TOOLBOX = "Toolbox";
    public const string SCENE_GAME_SETTINGS = "GameSettings";
    public const string SCENE_ABOUT_US = "AboutUs";
    public const string SCENE_HOW_TO_PLAY = "HowToPlay";
    public const string SCENE_WALKTHROUGH = "Walkthrough";
    public const string SCENE_LANGUAGE_SELECT = "LanguageSelect";

    /// <summary>The four walls, in ring order.</summary>
    public static readonly List<SceneModel> ROOM1_SCENES =
    [
        new(1, SCENE_ROOM1_WALL1),
        new(2, SCENE_ROOM1_WALL2),
        new(3, SCENE_ROOM1_WALL3),
        new(4, SCENE_ROOM1_WALL4),
    ];

    /// <summary>Every other scene the scene position can hold.</summary>
    public static readonly IReadOnlyList<SceneModel> ROOM1_DETAIL_SCENES =
    [
        new(11, SCENE_ROOM1_WALL1_CUT1),
        new(12, SCENE_ROOM1_WALL1_CUT2),
        new(13, SCENE_ROOM1_WALL1_CUT3),
        new(14, SCENE_ROOM1_WALL1_CUT4),
        new(15, SCENE_ROOM1_WALL1_PAPER_DETAIL),
        new(21, SCENE_ROOM1_WALL2_CUT1),
        new(22, SCENE_ROOM1_WALL2_CUT2),
        new(23, SCENE_ROOM1_WALL2_CUT3),
        new(24, SCENE_ROOM1_WALL2_BIN_DETAIL),
        new(25, SCENE_ROOM1_WALL2_SINK_DETAIL),
        new(26, SCENE_ROOM1_WALL2_BOOK_BLUMUMBO),
        new(27, SCENE_ROOM1_WALL2_MIRROR),
        new(28, SCENE_ROOM1_WALL2_BOOK_LAMP),
        new(31, SCENE_ROOM1_WALL3_CUT1),
        new(32, SCENE_ROOM1_WALL3_CUT2),
        new(33, SCENE_ROOM1_WALL3_TABLE_DETAIL),
        new(41, SCENE_ROOM1_WALL4_CUT1),
        new(42, SCENE_ROOM1_WALL4_CUT2),
        new(43, SCENE_ROOM1_WALL4_CUT3),
        new(44, SCENE_ROOM1_WALL4_BOARD_DETAIL),
        new(45, SCENE_ROOM1_WALL4_CHEST_DETAIL),
        new(100, SCENE_MINIGAME_MAZE),
        new(200, SCENE_INTRO_1),
        new(300, SCENE_ENDING_CREDITS),
    ];

    // ----- Save files -----
    public const string DATA_PREFS_PATH = "GameData/";
    /// <summary>
    /// Not in GAME_PREFS, because a new game clears the scene position through
    /// GameFlowManager.ClearScenePrefs instead.
    /// </summary>
    public const string SCENE_PREFS = "scene-prefs.json";
    public const string SCENE_PREFS_KEY = SCENE_PREFS;
    /// <summary>
    /// The text is used exactly as spelled, both for the save file and, with ".json" removed, for
    /// the initial data: LoadDataJson would look for "GameData/shelfpuzzlep-refs". Changing it
    /// would leave existing saves unread.
    /// </summary>
    public const string SHELF_PUZZLE_PREFS = "shelfpuzzlep-refs.json";
    public const string SHELF_PUZZLE_PREFS_KEY = SHELF_PUZZLE_PREFS;
    public const string ALIEN_PUZZLE_PREFS = "alienpuzzle-prefs.json";
    public const string ALIEN_PUZZLE_PREFS_KEY = ALIEN_PUZZLE_PREFS;
    public const string ROLL_PUZZLE_PREFS = "rollpuzzle-prefs.json";
    public const string ROLL_PUZZLE_PREFS_KEY = ROLL_PUZZLE_PREFS;
    public const string MAZE_LIGHTS_PREFS = "maze-lights-prefs.json";
    public const string MAZE_LIGHTS_PREFS_KEY = MAZE_LIGHTS_PREFS;
    /// <summary>
    /// Left out of GAME_PREFS since the file also holds volume and language, which must survive a
    /// new game; ClearGamePlayerData resets only the intro flag and play time inside it.
    /// </summary>
    public const string GLOBAL_PREFS = "global-prefs.json";
    public const string GLOBAL_PREFS_KEY = GLOBAL_PREFS;
    public const string GAME_ITEMS_DATA_PREFS = "gameitemsdata-prefs.json";
    /// <summary>
    /// Doubles as the preferences key that decides whether the item file counts. At 0, LoadDataJson
    /// skips the file, reads "GameData/gameitemsdata-prefs" and stores 1, so the next start reads
    /// the saved list. StartNewGame sets it back to 0 before reloading, which is why the item file
    /// needs no deletion.
    /// </summary>
    public const string GAME_ITEMS_INIT_PREFS_KEY = GAME_ITEMS_DATA_PREFS;

    /// <summary>The puzzle files a new game deletes.</summary>
    public static readonly string[] GAME_PREFS = [ALIEN_PUZZLE_PREFS, ROLL_PUZZLE_PREFS, SHELF_PUZZLE_PREFS, MAZE_LIGHTS_PREFS];

    // ----- Switches and ids -----
    public const bool IS_DEVELOPER_MODE = false;

    /// <summary>The folder of baked files beside the executable, ending in a separator.</summary>
    public static string STREAMING_ASSETS_PATH =>
        (Runtime.Current?.StreamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets")) + Path.DirectorySeparatorChar;

    public const string SPRITES_BUNDLE = "spritesbundle";

    /// <summary>
    /// Zero is the basic plant, so an integer variant that was never set reads as this one.
    /// </summary>
    public const int JAANQUA_PLANT_BASIC_VARIANT = 0;
    public const int JAANQUA_PLANT_DRIED_VARIANT = 1;
    public const int JAANQUA_PLANT_CRUSHED_VARIANT = 2;

    /// <summary>The walkthrough video, from the build settings file.</summary>
    public static string URL_WALKTHROUGH_LINK => BuildSettings.Current.walkthroughUrl;

    // ----- Music -----
    public const string GAME_MUSIC_1 = "GameMusic1";
    public const string INTRO_MUSIC_1 = "IntroMusic1";
    public const string MENU_MUSIC = "MenuMusic";
    public const string MAZE_MUSIC_1 = "MazeMusic1";

    // ----- Interface and navigation sounds -----
    public const string SOUND_MENU_CLICK = "MenuClickSound";
    public const string SOUND_BASIC_CLICK = "BasicClickSound";
    /// <summary>
    /// Some sound names lack the "Sound" ending that others carry, as here and in "DoorsOpen" or
    /// "FlameFireUp", so a name cannot be built from a pattern.
    /// </summary>
    public const string SOUND_BUTTON_TAP = "ButtonTap";
    public const string SOUND_FINGER_TAP = "FingerTapSound";
    public const string SOUND_NAVIGATION_LEFT = "NavigationLeftSound";
    public const string SOUND_NAVIGATION_RIGHT = "NavigationRightSound";
    public const string SOUND_NAVIGATION_TO_DETAIL = "NavigationToDetailSound";
    public const string SOUND_NAVIGATION_FROM_DETAIL = "NavigationFromDetailSound";
    public const string SOUND_TOOLBOX_ITEM_SELECT = "ToolboxItemSelect";

    // ----- Items and doors -----
    public const string SOUND_VANISH = "VanishSound";
    public const string SOUND_REVEAL = "RevealSound";
    public const string SOUND_REVEAL_MAGIC = "RevealMagicSound";
    public const string SOUND_SWITCH = "SwitchSound";
    public const string SOUND_LOCK = "LockSound";
    /// <summary>
    /// Differs from "LockSound" by two letters only, and swapping the two constants still compiles.
    /// </summary>
    public const string SOUND_LOCKED = "LockedSound";
    public const string SOUND_UNLOCK = "UnlockSound";
    public const string SOUND_COLLECT = "CollectSound";
    public const string SOUND_DOORS_OPEN = "DoorsOpen";
    public const string SOUND_OVEN_DOORS = "OvenDoors";
    public const string SOUND_OPEN_CLOSE = "OpenCloseSound";
    public const string SOUND_SIMPLE_PUT_DOWN = "SimplePutDownSound";
    public const string SOUND_POT_PUTDOWN = "PotPutdownSound";

    // ----- Puzzles and scene objects -----
    public const string SOUND_SWITCH_FLOWERS = "SwitchFLowers";
    public const string SOUND_SELECT_FLOWER = "SelectFlower";
    public const string SOUND_FLAME_FIRE_UP = "FlameFireUp";
    public const string SOUND_EAT = "EatSound";
    public const string SOUND_CIGARETTE_PAPER_REVEAL = "CigarettePaperRevealSound";
    /// <summary>
    /// The number stands before the ending, so the three drops cannot be reached by appending a
    /// digit to a shared stem.
    /// </summary>
    public const string SOUND_WATER_DROP1 = "WaterDrop1Sound";
    public const string SOUND_WATER_DROP2 = "WaterDrop2Sound";
    public const string SOUND_WATER_DROP3 = "WaterDrop3Sound";
    public const string SOUND_WATER_BUBBLES = "WaterBubblesSound";
    public const string SOUND_GROW = "GrowSound";
    public const string SOUND_OCTOPUS_GROW = "OctopusGrowSound";
    public const string SOUND_WATER_JUG_FILL = "WaterJugFillSound";
    public const string SOUND_ALIEN_COLORING = "AlienColoringSound";
    public const string SOUND_BONE_REVEAL_FART = "BoneRevealFartSound";
    public const string SOUND_SMOKING = "SmokingSound";
    public const string SOUND_LIGHTER_FLICK = "LighterFlickSound";
    public const string SOUND_PLANT_DRIED = "PlantDriedSound";

    // ----- Maze -----
    public const string SOUND_MAZE_FIRE = "MazeFireSound";
    /// <summary>
    /// A separate name from SOUND_VANISH, so changing one leaves the other as it is.
    /// </summary>
    public const string SOUND_MAZE_VANISH = "MazeVanishSound";
}
