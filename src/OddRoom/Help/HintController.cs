using Managers;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Interaction;

namespace OddRoom.Help;

/// <summary>
/// The hint bulb of the room controls (and the H key): each ask shows, for the nearest open
/// topic, a nudge, then a clearer hint, then the answer; asking once more closes the panel.
/// The topic is worked out from the saved items at every ask. Each tier shown is reported as an
/// analytics event. The panel starts visible in the scene file and is hidden here at once.
/// </summary>
public sealed class HintController : BaseController
{
    public SceneObject? panel;
    public LocalizedTextController? tierText;
    public LocalizedTextController? hintText;
    public LocalizedTextController? moreText;

    private string? shownTopic;
    private HintTier? shownTier;

    /// <summary>The topic on screen ("" for the none text), or none while the panel is closed.</summary>
    public string? ShownTopic => shownTopic;

    /// <summary>The tier on screen, or none.</summary>
    public HintTier? ShownTier => shownTier;

    /// <summary>The key of the hint text on screen, or none.</summary>
    public string? ShownKey => shownTopic is null ? null : hintText?.localizedString.key;

    protected override void OnCreate()
    {
        base.OnCreate();
        panel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.IsKeyDown(Key.H)) Ask();
    }

    public override void OnItemClick() => Ask();

    /// <summary>One ask: the next tier of the nearest topic, or the panel closed after its answer.</summary>
    public void Ask()
    {
        var topic = HintRules.Nearest(HintState.OfGame());
        if (topic is null)
        {
            if (shownTopic == "") Close();
            else Show("", null, HintRules.NoneKey);
            return;
        }
        var progress = HintManager.Get(Runtime).Progress;
        HintTier? tier = shownTopic == topic.Name && shownTier is { } shown ? progress.Next(topic.Name, shown) : progress.Open(topic.Name);
        if (tier is not { } next)
        {
            Close();
            return;
        }
        Show(topic.Name, next, topic.TextKey(next));
        AnalyticsManager.LogHintEvent((int)next, topic.Name);
    }

    public void Close()
    {
        shownTopic = null;
        shownTier = null;
        panel?.SetActive(false);
    }

    private void Show(string topic, HintTier? tier, string key)
    {
        shownTopic = topic;
        shownTier = tier;
        panel?.SetActive(true);
        tierText?.UpdateKey(tier is { } t ? $"{HintRules.KeyPrefix}tier_{(int)t}" : "");
        hintText?.UpdateKey(key);
        moreText?.UpdateKey(tier is null or HintTier.Answer ? "hint_last" : "hint_more");
        Log.Info($"Hint: {(topic == "" ? "none" : topic)} {(int?)tier ?? 0}");
    }
}
