/*
 * Checks that ScenePrefs keeps detail scenes as a last-in, first-out stack which gives null when
 * empty and copes with a missing list, and pins the ids and order of the scene catalogue in
 * Constants.
 */
using OddRoom.State;

namespace OddRoom.Tests.State;

public sealed class ScenePrefsTests
{
    [Fact]
    public void The_stack_pops_in_reverse_order_of_pushes()
    {
        var prefs = new ScenePrefs();
        var a = new SceneModel(1, "A");
        var b = new SceneModel(2, "B");
        prefs.PushDetailSceneToStack(a);
        prefs.PushDetailSceneToStack(b);
        // Pushing a again shows that a scene already on the stack is neither skipped nor moved.
        prefs.PushDetailSceneToStack(a);
        Assert.Same(a, prefs.PopDetailSceneFromStack());
        Assert.Same(b, prefs.PopDetailSceneFromStack());
        Assert.Same(a, prefs.PopDetailSceneFromStack());
        Assert.Null(prefs.PopDetailSceneFromStack());
    }

    [Fact]
    public void A_record_read_without_a_stack_behaves_as_empty()
    {
        var prefs = Engine.Storage.JsonRecords.Deserialize<DataWrapper<ScenePrefs>>("""{"data":{"selectedScene":{"sceneId":3,"sceneName":"Room1Wall3"}}}""")!.data!;
        Assert.Empty(prefs.detailSceneStack);
        Assert.Null(prefs.PopDetailSceneFromStack());
        // An explicit null differs from the field missing in the JSON: Pop has to return null, and
        // Push has to create the list.
        prefs.detailSceneStack = null!;
        Assert.Null(prefs.PopDetailSceneFromStack());
        prefs.PushDetailSceneToStack(new SceneModel(24, "Room1Wall2BinDetail"));
        Assert.Single(prefs.detailSceneStack);
    }

    [Fact]
    public void The_catalogue_holds_the_walls_and_details_with_their_ids_in_order()
    {
        Assert.Equal([1, 2, 3, 4], Constants.ROOM1_SCENES.Select(s => s.sceneId));
        // Equal compares position by position, so a reordered catalogue fails even with the right
        // ids.
        Assert.Equal(
            [11, 12, 13, 14, 15, 21, 22, 23, 24, 25, 26, 27, 28, 31, 32, 33, 41, 42, 43, 44, 45, 100, 200, 300],
            Constants.ROOM1_DETAIL_SCENES.Select(s => s.sceneId));
        // Single throws if the id is absent or occurs twice.
        Assert.Equal("Room1Wall2Mirror", Constants.ROOM1_DETAIL_SCENES.Single(s => s.sceneId == 27).sceneName);
        Assert.Equal("Room1Wall2BookLamp", Constants.ROOM1_DETAIL_SCENES.Single(s => s.sceneId == 28).sceneName);
    }
}
