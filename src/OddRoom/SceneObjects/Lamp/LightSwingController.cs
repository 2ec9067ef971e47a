using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;

namespace Animations;

/// <summary>A hanging light that sways at its own pace: its swing's speed is drawn between the two limits when it starts.</summary>
public sealed class LightSwingController : Component
{
    public float minSpeed = 0.6f;
    public float maxSpeed = 1.4f;

    private Animator? animator;

    private static readonly int Speed = Animator.ParameterId("Speed");

    // Speeds far outside this make a lantern spin or freeze; the scene's values are kept within it.
    public const float SpeedLimit = 4f;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        animator?.SetFloat(Speed, PickSpeed(minSpeed, maxSpeed, Random.Shared));
    }

    /// <summary>Uniform between the limits, both included; the limits are kept between 0 and <see cref="SpeedLimit"/>.</summary>
    public static float PickSpeed(float min, float max, Random random)
    {
        min = Math.Clamp(min, 0, SpeedLimit);
        max = Math.Clamp(max, min, SpeedLimit);
        // One step in a million, with both ends reachable.
        return min + (max - min) * (random.Next(0, 1_000_001) / 1_000_000f);
    }
}
