/*
 * Taps the three mushroom faces and checks each new picture, its sound, its shake and the pill
 * that lies there only while the red one puffs its cheeks. Leaving an angry face brings a giggle
 * and no shake, while leaving a calm one brings a grumble and a shake. Each face keeps its look as
 * the variant of its own item, 52 to 54, which the small pot on the wall and a restarted game must
 * show too. Tests enter through EnterPot and let sounds and shakes run out with WaitForQuiet
 * wherever the next check needs silence or a face at rest.
 */
using OddRoom.Engine.Rendering;
using OddRoom.SceneObjects.Variants;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The mushroom faces played by taps: each new face, its sound and shake, the pill, the wall's small pot.</summary>
public sealed class MushroomFaceTests : IDisposable
{
    private const string Pot = "Room1Wall2Cut2";
    private const string Wall = "Room1Wall2";
    private const string Pill = "pill_pickup";
    private const int PillItem = 29;
    private const int Red = 52;

    private static readonly string[] Faces = ["red", "brown", "white"];

    private readonly string _folder = Play.NewDataFolder();
    /// <summary>
    /// Not readonly: the restart test puts a second game here, opened on the same data folder.
    /// </summary>
    private RealGame _game;

    public MushroomFaceTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    private static string FacePath(string face) => "mushroom_faces/mushroom_face_" + face;

    /// <summary>A tap on the cap, which every face draws the same.</summary>
    private void TapFace(string face) => _game.TapSprite(FacePath(face), 0.5f, 0.8f);

    private string Look(string face) => _game.SpriteOf(FacePath(face))!;

    private float X(string face) => _game.Host.Find(FacePath(face)).Position.X;

    private void EnterPot()
    {
        _game.Enter(Pot);
        // Time for the scene to settle, so that positions read as "at rest" and the first taps are
        // not affected by the entry.
        _game.Host.StepSeconds(0.6);
    }

    /// <summary>
    /// Longer than both the one-second grumble and the 0.9 s shake, so neither reaches into the
    /// next check.
    /// </summary>
    private void WaitForQuiet() => _game.Host.StepSeconds(1.5);

    private bool Sounding(string clip) => _game.IsClipSounding(clip);

    [Fact]
    public void The_red_one_pulls_the_puffed_face_in_three_taps_the_pill_shows_and_is_taken()
    {
        EnterPot();
        Assert.Equal("mushroom_red_3_sleepy", Look("red"));
        Assert.False(_game.Shows(Pill));

        // Sleepy to frowning: it grumbles and shakes.
        TapFace("red");
        Assert.Equal("mushroom_red_4_frown_angry", Look("red"));
        Assert.True(Sounding("MushroomAngry1"));
        _game.Host.Step(3);
        // The red face rests at x = -4. Three frames are enough to find it displaced, and the same
        // three frames are used further down to show that a giggle leaves it still.
        Assert.NotEqual(-4.0f, X("red"));
        WaitForQuiet();

        // Frowning to smiling: a giggle, no shake.
        TapFace("red");
        Assert.Equal("mushroom_red_1_smile", Look("red"));
        Assert.True(Sounding("MushroomHappy1"));
        Assert.False(Sounding("MushroomAngry1"));
        _game.Host.Step(3);
        Assert.Equal(-4.0f, X("red"));
        Assert.False(_game.Shows(Pill));
        WaitForQuiet();

        // Smiling to puffed cheeks: the grumble, and the pill lies there, saved.
        TapFace("red");
        Assert.Equal("mushroom_red_2_puffed_angry", Look("red"));
        Assert.True(Sounding("MushroomAngry1"));
        Assert.True(_game.Shows(Pill));
        // The puffed face is variant 1, the value that goes with the visible pill in the save
        // below.
        Assert.Equal(1, _game.Item(Red).selectedVariant);
        _game.Host.Step();
        Assert.Contains("\"id\":29,\"isVisible\":true,", _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS), StringComparison.Ordinal);
        Assert.Contains("\"id\":52,\"isVisible\":true,\"isActive\":true,\"isCollectable\":false,\"hasBeenCollected\":false,\"hasBeenUsed\":false,\"hasAlreadyBeenRevealed\":false,\"selectedVariant\":1,",
            _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS), StringComparison.Ordinal);

        _game.TapSprite(Pill, 0.5f, 0.5f);
        _game.Host.StepSeconds(0.4);
        Assert.True(_game.Item(PillItem).hasBeenCollected);
        Assert.Contains(_game.Item(PillItem), ToolboxManager.instance!.GetToolboxItems());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Turning_the_red_face_on_hides_the_pill_again_unless_it_was_taken()
    {
        EnterPot();
        // The red face goes round in four: sleepy, frowning, smiling, puffed. Three taps from the
        // start reach the puffed one and a fourth brings back the sleepy one.
        for (var i = 0; i < 3; i++) TapFace("red");
        Assert.True(_game.Shows(Pill));
        TapFace("red");
        Assert.Equal("mushroom_red_3_sleepy", Look("red"));
        // Turning from an angry face: the giggle.
        Assert.True(Sounding("MushroomHappy1"));
        Assert.False(_game.Shows(Pill));
        Assert.False(_game.Item(PillItem).isVisible);

        // Round again, take the pill, and turn on: it stays taken.
        for (var i = 0; i < 3; i++) TapFace("red");
        _game.TapSprite(Pill, 0.5f, 0.5f);
        _game.Host.StepSeconds(0.4);
        TapFace("red");
        _game.Host.Step();
        // The taken pill keeps isVisible true, unlike the untaken one above, whose flag was
        // cleared. The collected flag is what keeps it out of the scene.
        Assert.True(_game.Item(PillItem) is { hasBeenCollected: true, isVisible: true });
        Assert.False(_game.Shows(Pill));
    }

    [Theory]
    [InlineData("brown", true)]
    [InlineData("brown", false)]
    [InlineData("white", true)]
    [InlineData("white", false)]
    public void The_other_faces_sound_and_shake_but_leave_the_pill_as_it_is(string face, bool pillShown)
    {
        EnterPot();
        if (pillShown)
        {
            for (var i = 0; i < 3; i++) TapFace("red");
            WaitForQuiet();
        }
        var item = _game.Item(face == "brown" ? 53 : 54);
        // Sprite names in the order of the item's variants, so the picture shown can be checked
        // against selectedVariant without writing out every name.
        var looks = item.GetSpriteVariants()!.Select(s => s!.Name).ToArray();
        // Brown has a grumble of its own, while white shares the red one's; both giggle with the
        // second clip.
        var (angry, happy) = face == "brown" ? ("MushroomAngry2", "MushroomHappy2") : ("MushroomAngry1", "MushroomHappy2");
        var rest = X(face);
        var watch = new SaveWatch(_folder);
        // One tap for each look takes the face through its whole round, so every change is checked
        // once, including the wrap from the last to the first.
        for (var tap = 0; tap < looks.Length; tap++)
        {
            // Read before the tap, because the face being left decides the reaction, not the one
            // that appears. It relies on angry pictures having "angry" in their names.
            var wasAngry = Look(face).Contains("angry", StringComparison.Ordinal);
            TapFace(face);
            Assert.Equal(looks[item.selectedVariant], Look(face));
            Assert.Equal(wasAngry, Sounding(happy));
            Assert.Equal(!wasAngry, Sounding(angry));
            _game.Host.Step(3);
            Assert.Equal(!wasAngry, X(face) != rest);
            Assert.Equal(pillShown, _game.Shows(Pill));
            WaitForQuiet();
        }
        // Exactly one save notification for each tap: the shake and the sounds add none.
        Assert.Equal(looks.Length, watch.Notifications);
        Assert.Equal(pillShown, _game.Item(PillItem).isVisible);
    }

    [Fact]
    public void A_face_stands_where_it_stood_after_every_shake_even_one_cut_short()
    {
        EnterPot();
        var rest = X("white");
        // White starts snarling: the second tap of each pair turns it angry and shakes it.
        for (var round = 0; round < 6; round++)
        {
            TapFace("white");
            _game.Host.Step(2);
            TapFace("white");
            // Even rounds go on after 10 frames, in the middle of a shake of about 54; odd rounds
            // wait 70 frames, until it is over.
            _game.Host.Step(round % 2 == 0 ? 10 : 70);
        }
        // Four quick taps: a new shake starts while the last one runs.
        for (var i = 0; i < 4; i++) TapFace("white");
        _game.Host.StepSeconds(1.5);
        // Exact equality on purpose: if a shake took a displaced position as its rest, the error
        // would grow with each round and remain here.
        Assert.Equal(rest, X("white"));
        Assert.Equal(rest, _game.Host.Get<MushroomFaceController>(FacePath("white")).Object.Position.X);
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_shake_finds_the_face_in_place_with_its_new_look()
    {
        EnterPot();
        var rest = X("red");
        TapFace("red");
        _game.Host.Step(5);
        // Makes sure the scene really is left during a shake; without it the test could pass with
        // a face that never moved.
        Assert.NotEqual(rest, X("red"));
        _game.Enter(Wall);
        _game.Enter(Pot);
        Assert.Equal(rest, X("red"));
        Assert.Equal("mushroom_red_4_frown_angry", Look("red"));
        _game.Host.StepSeconds(1);
        Assert.Equal(rest, X("red"));
    }

    [Fact]
    public void The_shake_lasts_six_passes_of_the_shake_period_for_a_one_second_grumble()
    {
        EnterPot();
        var rest = X("red");
        TapFace("red");
        var moving = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            _game.Host.Step();
            // A shaking face may cross its resting place, so the first return does not mark the
            // end. The last displaced frame is kept instead, within a window of 120 frames, well
            // past the expected 0.9 s.
            if (X("red") != rest) moving = frame + 1;
        }
        // 6 x 0.15 s = 0.9 s of shaking, counted from the release frame.
        Assert.InRange(moving * _game.Host.FrameTime, 0.85f, 0.92f);
        Assert.Equal(rest, X("red"));
    }

    [Fact]
    public void The_faces_are_kept_across_a_restart_and_the_wall_shows_them()
    {
        EnterPot();
        // One tap for brown, two for white and three for red, so all three have left their
        // starting looks and red ends puffed, with the pill showing.
        TapFace("brown");
        TapFace("white");
        TapFace("white");
        for (var i = 0; i < 3; i++) TapFace("red");
        // Taken from the close-up and compared by sprite name with the wall, before and after the
        // restart, so both views must use the same pictures.
        var looks = Faces.Select(Look).ToArray();

        _game.Enter(Wall);
        Assert.Equal(looks, Faces.Select(f => _game.SpriteOf("bookcase/mushroom_pot/mushroom_pot_face_" + f)));

        _game.Abandon();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(Wall);
        Assert.Equal(looks, Faces.Select(f => _game.SpriteOf("bookcase/mushroom_pot/mushroom_pot_face_" + f)));
        EnterPot();
        Assert.Equal(looks, Faces.Select(Look));
        Assert.True(_game.Shows(Pill));
        // Coming in makes no sound of the faces.
        Assert.DoesNotContain(new[] { "MushroomAngry1", "MushroomAngry2", "MushroomHappy1", "MushroomHappy2" }, Sounding);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_hand_shows_over_each_mushroom_and_the_pill()
    {
        EnterPot();
        CursorShape Over(string path, float u, float v) => _game.CursorOverSprite(path, u, v);
        foreach (var face in Faces)
        {
            // Two heights on each mushroom, the cap and lower down, so that the whole figure is
            // covered and not just the spot the other tests tap.
            Assert.Equal(CursorShape.Pointer, Over(FacePath(face), 0.5f, 0.8f));
            Assert.Equal(CursorShape.Pointer, Over(FacePath(face), 0.5f, 0.45f));
        }
        for (var i = 0; i < 3; i++) TapFace("red");
        Assert.Equal(CursorShape.Pointer, Over(Pill, 0.5f, 0.5f));
    }

    [Theory]
    [InlineData(Pot, false)]
    [InlineData(Pot, true)]
    [InlineData(Wall, true)]
    public void A_settled_scene_writes_nothing_and_hands_back_no_item(string scene, bool pillShown)
    {
        // The pill is brought out through play in the pot, also for the wall's row; the scene
        // under test is then entered afresh.
        if (pillShown)
        {
            EnterPot();
            for (var i = 0; i < 3; i++) TapFace("red");
        }
        _game.Enter(scene);
        // Whatever entering the scene writes has two seconds to finish before the watch starts, so
        // the 180 frames after it must be free of saves.
        _game.Host.StepSeconds(2);
        var watch = new SaveWatch(_folder);

        _game.Host.Step(180);

        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(_game.Errors);
    }
}
