using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>Spawns the room's shared smoke effect on an object; the effect removes itself.</summary>
public sealed class EffectsManager : KeptManager<EffectsManager>
{
    public Template? smokeEffect;

    /// <summary>A puff of smoke at the object, parented to it so it follows.</summary>
    public static void ShowSmokeEffect(SceneObject transform) => instance?.ShowEffect(null, transform);

    public void ShowEffect(Template? effect, SceneObject transform)
    {
        // The argument is not read: this manager has one effect, the smoke.
        if (smokeEffect is null) return;
        Runtime.Instantiate(smokeEffect, transform.Position, Quaternion.Identity, transform);
    }
}
