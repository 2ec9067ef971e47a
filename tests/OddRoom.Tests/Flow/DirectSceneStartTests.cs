/*
 * Starts the game directly in a named scene, in Russian, and checks that managers, item bindings
 * and texts are there as after a normal start. GameSetup.Start receives the runtime, the scene and
 * the language, and a few steps then let the scene load and its components run before anything is
 * checked.
 */
using OddRoom.Engine.Hosting;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace OddRoom.Tests.Flow;

/// <summary>Opening a scene by name (development, screenshots) behaves as in a real run.</summary>
public sealed class DirectSceneStartTests : IDisposable
{
    private readonly HeadlessHost _host = new(componentAssemblies: [typeof(GameManager).Assembly]);

    public void Dispose()
    {
        _host.Dispose();
        // Services and localization are static and outlive the host. Left alone, the Russian
        // chosen here would carry over into later tests.
        AppServices.Shutdown();
        LocalizationManager.Reset();
    }

    [Fact]
    public void A_scene_opened_by_name_gets_the_managers_its_items_and_the_chosen_language()
    {
        GameSetup.Start(_host.Runtime, "Room1Wall4Cut2", "ru");
        _host.Step(3);

        Assert.NotNull(GameManager.instance);
        Assert.Equal("Room1Wall4Cut2", _host.Runtime.Scenes.CurrentSceneName);
        // The brush is bound to its item; without the managers it would hide itself.
        Assert.True(_host.Find("brush_pickup").ActiveInHierarchy);
        Assert.Equal("Кисть", LocalizationManager.GetInstance().GetLocalizedValue("item_brush"));
        // Catches component failures that are logged rather than thrown.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void The_scene_opened_by_name_fills_its_texts_in_the_chosen_language()
    {
        GameSetup.Start(_host.Runtime, "Room1Wall2Mirror", "ru");
        _host.Step(3);

        var text = _host.Get<TextField>("mirror_ilvara_says/canvas/text");
        Assert.StartsWith("Принеси мне", text.Text, StringComparison.Ordinal);
    }
}
