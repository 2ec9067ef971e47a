using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>
/// The room's answer to an item used where it does not belong: the locked clack and a short
/// sideways shake of the thing tapped. The item stays selected, so the player can try it elsewhere.
/// </summary>
public static class Refusal
{
    public const float ShakeSeconds = 0.3f;
    public const float ShakeWidth = 0.06f;

    public static void Play(SceneObject thing, AudioManager? audioManager)
    {
        audioManager?.PlaySound(Constants.SOUND_LOCKED);
        // A thing already moving (a shake under way, a knob turning) only clacks: shaking it from a
        // moving position would leave it off its place.
        if (thing.Runtime.Tweens.IsTweening(thing)) return;
        var start = thing.Position;
        thing.Runtime.Tweens.Value(thing, 0, 1, ShakeSeconds, t =>
        {
            var swing = MathF.Sin(t * MathF.PI * 6) * (1 - t) * ShakeWidth;
            thing.Position = start + new Vector3(swing, 0, 0);
        }).OnComplete(() => thing.Position = start);
    }
}
