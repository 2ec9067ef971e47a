using ADs;
using AnalyticsEvents;
using Managers;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>
/// The main menu's actions. Each one but the return to the menu first waits for the advert
/// controller, then plays the click, does its steps and reports its analytics event, in that order.
/// </summary>
public sealed class MainMenuController : Component
{
    private AdsController? adsController;

    [Inject]
    public void Construct(AdsController ads) => adsController = ads;

    protected override void OnFirstFrame()
    {
        GameManager.instance?.PauseGameTime();
        if (GlobalPrefsManager.instance is { } prefs && !prefs.HasBeenLanguageSelectShown())
            Runtime.Scenes.Load(Constants.SCENE_LANGUAGE_SELECT);
        AudioManager.instance?.PlayMenuMusic();
    }

    /// <summary>Continue: into the room (or the intro, if it was never shown).</summary>
    public void StartGame() => AfterAdvert(() =>
    {
        Click();
        LoadGame();
        GameManager.instance?.ResumeGameTime();
        AnalyticsManager.LogMenuEvent(AnalyticsEvent.start_game);
    });

    public void StartNewGame() => AfterAdvert(() =>
    {
        Click();
        GameManager.instance?.StartNewGame();
        LoadGame();
        GameManager.instance?.ResumeGameTime();
        AnalyticsManager.LogMenuEvent(AnalyticsEvent.start_new_game);
    });

    public void OpenSettings() => OpenPage(Constants.SCENE_GAME_SETTINGS, AnalyticsEvent.settings);

    public void OpenHowToPlay() => OpenPage(Constants.SCENE_HOW_TO_PLAY, AnalyticsEvent.open_how_to_play);

    public void OpenWalkthrough() => OpenPage(Constants.SCENE_WALKTHROUGH, AnalyticsEvent.open_walkthrough);

    public void AboutUs() => OpenPage(Constants.SCENE_ABOUT_US, AnalyticsEvent.about_us);

    /// <summary>Opens the walkthrough video in the browser; no sound, no event.</summary>
    public void OpenWalkthroughUrl() => AfterAdvert(() => Runtime.Platform.OpenUrl(Constants.URL_WALKTHROUGH_LINK));

    /// <summary>Back to the menu from one of its pages.</summary>
    public void GoToMainMenu()
    {
        Click();
        GameFlowManager.instance?.GoToScene(Constants.SCENE_MAIN_MENU);
    }

    /// <summary>Into the room when the intro has been shown, otherwise the intro with its music.</summary>
    public void LoadGame()
    {
        var introShown = GlobalPrefsManager.instance?.HasBeenIntroShown() ?? false;
        if (introShown || Constants.IS_DEVELOPER_MODE)
        {
            AudioManager.instance?.PlayGameMusic();
            GameFlowManager.instance?.StartGame();
        }
        else
        {
            GameFlowManager.instance?.LoadIntro();
            AudioManager.instance?.PlayIntroMusic();
        }
    }

    private void OpenPage(string scene, AnalyticsEvent analyticsEvent) => AfterAdvert(() =>
    {
        Click();
        GameFlowManager.instance?.GoToScene(scene);
        AnalyticsManager.LogMenuEvent(analyticsEvent);
    });

    private void AfterAdvert(Action action)
    {
        if (adsController is null)
        {
            Runtime.Log.Error($"{Describe()}: no advert controller was injected, so the menu action cannot run");
            return;
        }
        adsController.ShowBasicAd(() => action());
    }

    private static void Click() => AudioManager.instance?.PlaySound(Constants.SOUND_MENU_CLICK);
}
