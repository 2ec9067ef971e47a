/*
 * Checks how HintRules picks the nearest topic, how HintProgress raises the tier, and that the
 * text tables hold the keys both lead to. Item states come from replaying the walkthrough through
 * WalkedRoom, or from such a state with some flags edited by hand, and are wrapped in a HintState
 * for the rules to judge. The walkthrough tests look at the items before and after each step, so a
 * change to the topics, their order or the walkthrough can fail them.
 */
using OddRoom.Help;
using OddRoom.State;
using OddRoom.Tests.Design;

namespace OddRoom.Tests.Help;

/// <summary>The hints' topics judged from the items alone, without a host.</summary>
public sealed class HintRulesTests
{
    /// <summary>
    /// Starts from a walker that has taken no step, which is a new game. The optional change edits
    /// items by id before the state is built from them.
    /// </summary>
    private static HintState Fresh(Action<Dictionary<int, GameItem>>? change = null)
    {
        var items = WalkedRoom.ItemsOf(new RoomWalker(DesignFiles.Model, DesignFiles.Items)).ToDictionary(i => i.id);
        change?.Invoke(items);
        return new HintState(items.Values);
    }

    /// <summary>
    /// For each step, the nearest topic is taken from the items before it, and then each topic that
    /// turns from not done to done must be that very one. A step that finishes no topic only has to
    /// leave the finished ones done.
    /// </summary>
    [Fact]
    public void Every_step_of_the_walkthrough_that_finishes_a_topic_finishes_the_nearest_one()
    {
        var finished = new List<string>();
        var mirrorWasNearest = false;
        foreach (var (step, before, after) in WalkedRoom.Steps())
        {
            var nearest = HintRules.Nearest(new HintState(before));
            // The mirror is never finished by a step, so it is checked apart: it must be nearest
            // just before the mirror is tapped. With several such taps the last one decides.
            if (step.Kind == "tap" && step.Target == "mirror") mirrorWasNearest = nearest?.Name == "mirror";
            var now = new HintState(after);
            foreach (var topic in HintRules.Topics)
            {
                if (topic.IsDone(new HintState(before)) || !topic.IsDone(now)) continue;
                Assert.True(nearest == topic, $"{step} finishes {topic}, but the hint pointed at {nearest?.Name ?? "nothing"}");
                finished.Add(topic.Name);
            }
            // Once done, a topic stays done: its hint never comes back.
            foreach (var name in finished) Assert.True(HintRules.Find(name)!.IsDone(now), $"{name} is undone again by {step}");
        }
        // Both sides are sorted, as only the set of topics matters here. A topic recorded twice
        // would still fail, because the lists would differ in length.
        Assert.Equal(HintRules.Topics.Select(t => t.Name).Where(n => n != "mirror").Order(), finished.Order());
        Assert.True(mirrorWasNearest, "the hint did not point at the mirror when the smoke was brought there");
    }

    /// <summary>
    /// The nearest topic must be the first in the list that is open and not done, so the order of
    /// HintRules.Topics is part of the rule.
    /// </summary>
    [Fact]
    public void The_nearest_topic_is_always_open_and_not_done_and_each_comes_up_on_the_way()
    {
        foreach (var (step, before, _) in WalkedRoom.Steps())
        {
            var state = new HintState(before);
            var nearest = HintRules.Nearest(state);
            Assert.True(nearest is not null, $"no hint before {step}");
            Assert.True(nearest!.IsOpen(state) && !nearest.IsDone(state), $"{nearest} before {step}");
            // Nothing earlier in the list was open and undone.
            Assert.All(HintRules.Topics.TakeWhile(t => t != nearest), t => Assert.False(t.IsOpen(state) && !t.IsDone(state), $"{t} was nearer before {step}"));
        }
        // Not sorted: topics must first come up in the walk in the same order as they are listed.
        Assert.Equal(HintRules.Topics.Select(t => t.Name), WalkedRoom.FirstMomentOfEachTopic().Select(m => m.Topic));
    }

    /// <summary>
    /// Pairs a moment with the topic expected for it. The moment's text is also the key of the
    /// switch in the test below, so a new or reworded row needs its arm there, or the test throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Moments() => new()
    {
        { "a new game", "cupboard" },
        { "the chest unlocked before anything else", "cupboard" },
        { "the pill eaten on a visit cut short, the plant owed", "mouth" },
        { "the dried plant left lying in the oven", "drying" },
        { "the Blumumbo cooked and waiting where the pot stood", "cook" },
        { "the pot on the cooker but the star dust still in the drawer", "drawer" },
        { "the Koopaloo smoke in hand after the credits", "mirror" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_hint_follows_the_saved_items_whatever_order_they_came_in(string moment, string topic)
    {
        // Everything the walkthrough has done up to the point each case starts from.
        HintState At(string after, Action<Dictionary<int, GameItem>> change)
        {
            // Keyed by id so that a case can change single items of the state reached just after
            // the named topic was finished.
            var items = WalkedRoom.RightAfterFinishing(after).ToDictionary(i => i.id);
            change(items);
            return new HintState(items.Values);
        }

        // Most arms bend a walkthrough state into one that the walkthrough itself does not pass
        // through; the arms with an empty change use the state as it is.
        var state = moment switch
        {
            "a new game" => Fresh(),
            "the chest unlocked before anything else" => Fresh(i => i[68].isActive = true),
            "the pill eaten on a visit cut short, the plant owed" => At("worms", i =>
            {
                // The pill is used but the plant it should bring is not visible yet, so the mouth
                // topic must stay nearest.
                i[29].hasBeenUsed = true;
                i[28].isVisible = false;
            }),
            "the dried plant left lying in the oven" => At("cook", i =>
            {
                // The plant is used yet visible again in its dried look, so it still has to be
                // picked up from the oven.
                i[28].hasBeenUsed = true;
                i[28].isVisible = true;
                i[28].selectedVariant = Constants.JAANQUA_PLANT_DRIED_VARIANT;
            }),
            "the Blumumbo cooked and waiting where the pot stood" => At("drawer", i =>
            {
                foreach (var id in new[] { 11, 12, 13, 14 }) i[id].hasBeenUsed = true;
                i[10].isActive = false;
                i[59].isActive = false;
            }),
            "the pot on the cooker but the star dust still in the drawer" => At("unicorn", i => { }),
            "the Koopaloo smoke in hand after the credits" => At("roll", i => { }),
            _ => throw new ArgumentException(moment),
        };
        Assert.Equal(topic, HintRules.Nearest(state)?.Name);
    }

    /// <summary>
    /// Built from a new game by marking just the listed items, with the plug left out. The lamp is
    /// then not open, and the choice must pass on to the bin and not stop at a topic the player
    /// cannot act on.
    /// </summary>
    [Fact]
    public void A_topic_with_nothing_in_hand_for_it_is_skipped_for_the_next_open_one()
    {
        // The lamp needs its plug: without it, the hint is about the bin where the plug lies.
        var noPlug = Fresh(i =>
        {
            foreach (var id in new[] { 10, 11, 22, 49, 20, 34, 93, 91, 16 }) i[id].hasBeenCollected = true;
            i[49].hasBeenUsed = true;
            i[10].hasBeenUsed = true;
            i[11].selectedVariant = 1;
            i[34].hasBeenUsed = true;
        });
        Assert.Equal("bin", HintRules.Nearest(noPlug)?.Name);
        Assert.False(HintRules.Find("lamp")!.IsOpen(noPlug));
    }

    /// <summary>
    /// Open gives the tier to show when the panel is opened, and Next gives the tier after the one
    /// passed in, remembering it for that topic.
    /// </summary>
    [Fact]
    public void Asking_gives_a_nudge_then_a_clearer_hint_then_the_answer_and_asking_anew_starts_where_it_stopped()
    {
        var progress = new HintProgress();
        Assert.Equal(HintTier.Nudge, progress.Open("worms"));
        Assert.Equal(HintTier.Clue, progress.Next("worms", HintTier.Nudge));
        // Closed after the clearer hint: the next ask shows that again, not less and not more.
        Assert.Equal(HintTier.Clue, progress.Open("worms"));
        Assert.Equal(HintTier.Answer, progress.Next("worms", HintTier.Clue));
        // Null means that nothing follows the answer. The remembered tier stays at the answer, as
        // the next Open shows.
        Assert.Null(progress.Next("worms", HintTier.Answer));
        Assert.Equal(HintTier.Answer, progress.Open("worms"));
        // Another topic starts at its own nudge; a new game forgets them all.
        Assert.Equal(HintTier.Nudge, progress.Open("flowers"));
        Assert.Equal(HintTier.Clue, progress.Next("flowers", HintTier.Nudge));
        // Asked twice from the nudge, Next gives the clue twice: the result follows from the tier
        // passed in, not from the number of calls.
        Assert.Equal(HintTier.Clue, progress.Next("flowers", HintTier.Nudge));
        progress.Forget();
        Assert.Equal(HintTier.Nudge, progress.Open("worms"));
    }

    /// <summary>
    /// Reads the tables from the repository's assets folder and checks that the keys exist, not
    /// what they say. A new topic therefore needs three keys in all seven languages.
    /// </summary>
    [Fact]
    public void Every_topic_has_its_three_tiers_in_every_table()
    {
        foreach (var code in new[] { "en", "cs", "ru", "zh", "fr", "es", "de" })
        {
            var table = TextTable.Read(File.ReadAllText(Path.Combine(DesignFiles.RepoRoot, "assets", "GameData", $"localization_{code}.csv")));
            foreach (var topic in HintRules.Topics)
            foreach (var tier in Enum.GetValues<HintTier>())
                Assert.True(table.ContainsKey(topic.TextKey(tier)), $"{code} has no {topic.TextKey(tier)}");
            // Keys that belong to no single topic: the message for no hint, the tier labels and
            // the lines telling what the next ask brings.
            foreach (var key in new[] { HintRules.NoneKey, "hint_tier_1", "hint_tier_2", "hint_tier_3", "hint_more", "hint_more_answer", "hint_last" })
                Assert.True(table.ContainsKey(key), $"{code} has no {key}");
        }
    }
}
