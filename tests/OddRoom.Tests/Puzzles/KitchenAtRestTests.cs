/*
 * Puts the kitchen's saved items into a named state, enters a scene and checks that leaving it
 * alone writes nothing. Items are seeded before the scene is entered, so it starts in that state
 * instead of being played into it. After a second to settle, the save files are copied and writes
 * are counted over the frames that follow.
 */
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>The cooker, the oven and the kitchen wall write nothing while nobody touches them.</summary>
public sealed class KitchenAtRestTests : IDisposable
{
    private readonly KitchenPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// The state picks a case in the switch below; "start" has none and therefore seeds nothing.
    /// </summary>
    public static TheoryData<string, string> Rests() => new()
    {
        { Cooker, "start" },          // both knobs off: the knob keeps its burner out without saving it
        { Cooker, "full pot, unlit" },
        { Cooker, "lit, empty pot" },
        { Cooker, "boiled" },
        { Oven, "start" },
        { Oven, "open, lit, plant in" },
        { Oven, "shut, dried" },
        { Wall, "start" },
        { Wall, "everything on" },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void A_settled_scene_writes_no_file_and_hands_back_no_item(string scene, string state)
    {
        switch (state)
        {
            case "full pot, unlit":
                Pot_placed();
                // The ingredients count as in the pot once they are used. With the burner unlit
                // the pot still must not boil.
                foreach (var id in new[] { Mushroom, Glass, StarDust, Bone }) _play.Seed(id, i => { i.hasBeenCollected = true; i.hasBeenUsed = true; });
                break;
            case "lit, empty pot":
                Pot_placed();
                Lit();
                break;
            case "boiled":
                Pot_placed();
                // An inactive pot is one that has boiled.
                _play.Seed(Pot, p => p.isActive = false);
                break;
            case "open, lit, plant in":
                Lit();
                _play.Seed(3, d => d.selectedVariant = 1);
                _play.Seed(Plant, p => { p.isVisible = true; p.hasBeenCollected = true; p.hasBeenUsed = true; });
                break;
            case "shut, dried":
                Lit();
                // Variant 1 is the dried plant, so the lit oven has nothing left to dry.
                _play.Seed(Plant, p => { p.isVisible = true; p.hasBeenCollected = true; p.hasBeenUsed = true; p.selectedVariant = 1; });
                break;
            case "everything on":
                Pot_placed();
                Lit();
                _play.Seed(SecondKnob, k => k.isActive = true);
                _play.Seed(Plant, p => { p.isVisible = true; p.hasBeenCollected = true; p.hasBeenUsed = true; });
                break;
        }
        _play.Enter(scene);
        // Entering may save, so the snapshot and the counter come after this second.
        _play.Host.StepSeconds(1);
        var files = _play.SaveFiles();
        var writes = _play.CountWrites();

        _play.Host.Step(240);

        Assert.Equal(0, writes.Count);
        var after = _play.SaveFiles();
        // Comparing the names first shows that no file came or went, and lets the next line look
        // up each one in the second snapshot.
        Assert.Equal(files.Keys.Order(), after.Keys.Order());
        Assert.All(files, f => Assert.True(f.Value.SequenceEqual(after[f.Key]), $"{f.Key} changed at rest"));
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// Visible, collected and used together mean that the pot stands on the cooker and is not in
    /// the toolbox.
    /// </summary>
    private void Pot_placed() => _play.Seed(Pot, p => { p.isVisible = true; p.hasBeenCollected = true; p.hasBeenUsed = true; });

    /// <summary>
    /// Lights the cooker and the oven alike, so one helper serves both scenes and the wall. The
    /// knobs are set along with the burners because a knob that is off puts its burner out.
    /// </summary>
    private void Lit()
    {
        _play.Seed(CookerKnob, k => k.isActive = true);
        _play.Seed(CookerBurner, b => b.isActive = true);
        _play.Seed(OvenKnob, k => k.isActive = true);
        _play.Seed(OvenBurner, b => b.isActive = true);
    }
}
