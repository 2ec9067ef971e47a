using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The cooker on the kitchen wall, drawn from the same items as its close-ups: the knobs stand as
/// they were left, the flames burn while lit, the pot stands there until it has boiled and then
/// its Blumumbo until it is taken, the oven door is open or shut, and the plant lies in the oven.
/// It only looks; it never changes an item.
/// </summary>
public sealed class KitchenCookerWallController : Component
{
    public int cookerKnobId = 58;
    public int secondKnobId = 66;
    public int ovenKnobId = 36;
    public int cookerBurnerId = 59;
    public int ovenBurnerId = 37;
    public int potId = 10;
    public int blumumboId = 18;
    public int plantId = 28;
    public int ovenDoorId = 3;

    public SceneObject? cookerKnob;
    public Vector3 cookerKnobOnAngle;
    public SceneObject? secondKnob;
    public Vector3 secondKnobOnAngle;
    public SceneObject? ovenKnob;
    public Vector3 ovenKnobOnAngle;
    public SpriteRenderer? cookerFlame;
    public SpriteRenderer? ovenFlame;
    public SpriteRenderer? pot;
    public SpriteRenderer? blumumbo;
    public SpriteRenderer? plant;
    public SpriteRenderer? ovenDoor;
    public Sprite? ovenDoorClosed;
    public Sprite? ovenDoorOpened;

    private Vector3 _cookerKnobOff, _secondKnobOff, _ovenKnobOff;

    protected override void OnCreate()
    {
        _cookerKnobOff = cookerKnob?.LocalEulerAngles ?? Vector3.Zero;
        _secondKnobOff = secondKnob?.LocalEulerAngles ?? Vector3.Zero;
        _ovenKnobOff = ovenKnob?.LocalEulerAngles ?? Vector3.Zero;
    }

    // Set up before the wall is first drawn, then kept up every frame.
    protected override void OnFirstFrame() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (GameManager.instance is not { } items) return;
        ShowKnob(cookerKnob, items.FindGameItemById(cookerKnobId), cookerKnobOnAngle, _cookerKnobOff);
        ShowKnob(secondKnob, items.FindGameItemById(secondKnobId), secondKnobOnAngle, _secondKnobOff);
        ShowKnob(ovenKnob, items.FindGameItemById(ovenKnobId), ovenKnobOnAngle, _ovenKnobOff);
        SetShown(cookerFlame, BurnerRules.ShowsFlame(items.FindGameItemById(cookerBurnerId)));
        SetShown(ovenFlame, BurnerRules.ShowsFlame(items.FindGameItemById(ovenBurnerId)));

        var potItem = items.FindGameItemById(potId);
        SetShown(pot, PotRules.IsOnCooker(potItem));
        SetShown(blumumbo, PotRules.ShowsBlumumbo(potItem, items.FindGameItemById(blumumboId)));

        var plantItem = items.FindGameItemById(plantId);
        if (DryingRules.IsInOven(plantItem)) plantItem!.LoadActualSprite(plant);
        else if (plant is not null) plant.Sprite = null;

        if (ovenDoor is not null)
        {
            var open = items.FindGameItemById(ovenDoorId)?.GetActualSprite()?.Name.Contains("opened", StringComparison.Ordinal) == true;
            var look = open ? ovenDoorOpened : ovenDoorClosed;
            if (!ReferenceEquals(ovenDoor.Sprite, look)) ovenDoor.Sprite = look;
        }
    }

    private static void ShowKnob(SceneObject? knob, GameItem? item, Vector3 onAngle, Vector3 offAngle)
    {
        if (knob is not null) KnobTurn.Show(knob, BurnerRules.IsOn(item), onAngle, offAngle);
    }

    private static void SetShown(SpriteRenderer? renderer, bool shown)
    {
        if (renderer is not null && renderer.Enabled != shown) renderer.Enabled = shown;
    }
}
