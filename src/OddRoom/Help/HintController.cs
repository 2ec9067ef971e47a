using Managers;
using OddRoom.Engine.Core;
using System.Numerics;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Physics;
using OddRoom.Engine.UI;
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

    /// <summary>The hint's plate; it grows downwards from its top edge to fit the text.</summary>
    public RectTransform? plate;

    /// <summary>The plate's height without the hint text, and its least height.</summary>
    public float plateFrame = 142;
    public float plateMinHeight = 200;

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
            else Present("", null, HintRules.NoneKey);
            return;
        }
        var progress = HintManager.Get(Runtime).Progress;
        HintTier? tier = shownTopic == topic.Name && shownTier is { } shown ? progress.Next(topic.Name, shown) : progress.Open(topic.Name);
        if (tier is not { } next)
        {
            Close();
            return;
        }
        Present(topic.Name, next, topic.TextKey(next));
        AnalyticsManager.LogHintEvent((int)next, topic.Name);
    }

    public void Close()
    {
        shownTopic = null;
        shownTier = null;
        panel?.SetActive(false);
    }

    // The plate takes the text's height, and the panel's tap area the plate's place (108 canvas units to a world unit).
    private void FitPlate()
    {
        if (plate is null || hintText?.GetComponent<TextField>() is not { } field) return;
        var textHeight = field.Layout.Height;
        field.RectTransform.SizeDelta = field.RectTransform.SizeDelta with { Y = textHeight };
        var height = Math.Max(plateMinHeight, textHeight + plateFrame);
        plate.SizeDelta = plate.SizeDelta with { Y = height };
        if (panel?.GetComponent<BoxCollider2D>() is { } area)
        {
            var top = plate.AnchoredPosition.Y;
            area.Size = new Vector2(plate.SizeDelta.X / 108f, height / 108f);
            area.Offset = new Vector2(plate.AnchoredPosition.X / 108f, (top - height / 2) / 108f);
        }
    }

    /// <summary>Puts one text on the panel: a topic's tier ("" and no tier for the none text), sized to fit.</summary>
    internal void Present(string topic, HintTier? tier, string key)
    {
        shownTopic = topic;
        shownTier = tier;
        panel?.SetActive(true);
        tierText?.UpdateKey(tier is { } t ? $"{HintRules.KeyPrefix}tier_{(int)t}" : "");
        hintText?.UpdateKey(key);
        // The line under the hint says what the next ask brings.
        moreText?.UpdateKey(tier switch
        {
            HintTier.Nudge => "hint_more",
            HintTier.Clue => "hint_more_answer",
            _ => "hint_last",
        });
        FitPlate();
        Log.Info($"Hint: {(topic == "" ? "none" : topic)} {(int?)tier ?? 0}");
    }
}
