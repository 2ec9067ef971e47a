using Minigames.Maze;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tasks;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Maze;

/// <summary>
/// The potions' effects on the avatar: walking into one drinks it with a puff and a sound; for
/// five seconds the avatar walks slower or faster, or the view widens and then narrows again.
/// </summary>
public sealed class AvatarAbilityController : Component, ITriggerEnterReceiver
{
    public const string SlowDownPotionTag = "SlowDownPotion";
    public const string SpeedUpPotionTag = "SpeedUpPotion";
    public const string ZoomPotionTag = "ZoomPotion";

    private const float defaultSpeed = 7.5f;
    private const float speedUpConstant = 15f;
    private const float slowDownConstant = 2f;
    private const float zoomConstant = 20f;
    private const float defaultOrthographicSize = 7f;
    private const float abilityActiveTime = 5f;

    /// <summary>Spawned where a potion vanishes; it removes itself. May be empty.</summary>
    public Template? abilityUsageEffect;

    private PlayerMoveController? playerMoveController;
    private Camera? mainCamera;

    protected override void OnCreate()
    {
        playerMoveController = GetComponent<PlayerMoveController>();
        mainCamera = Runtime.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
    }

    public void OnTriggerEnter(Collider2D other)
    {
        var potion = other.Object;
        switch (potion.Tag)
        {
            case SlowDownPotionTag: StartTask(SpeedChange(slowDownConstant)); break;
            case SpeedUpPotionTag: StartTask(SpeedChange(speedUpConstant)); break;
            case ZoomPotionTag: StartTask(ZoomChange()); break;
            default: return;
        }
        DestroyPotion(potion);
    }

    /// <summary>The avatar walks at this speed for five seconds, then at the default speed, whatever it was before.</summary>
    public IEnumerator<Wait> SpeedChange(float speed)
    {
        if (playerMoveController is not null) playerMoveController.moveSpeed = speed;
        yield return Wait.ForSeconds(abilityActiveTime);
        if (playerMoveController is not null) playerMoveController.moveSpeed = defaultSpeed;
    }

    /// <summary>The view widens by 0.2 a fixed step up to 20, holds five seconds, and narrows back to about 7.</summary>
    public IEnumerator<Wait> ZoomChange()
    {
        mainCamera ??= Camera.Main(Runtime);
        if (mainCamera is null) yield break;
        while (mainCamera.OrthographicSize < zoomConstant)
        {
            mainCamera.OrthographicSize += 0.2f;
            yield return Wait.FixedStep;
        }
        yield return Wait.ForSeconds(abilityActiveTime);
        while (mainCamera.OrthographicSize > defaultOrthographicSize)
        {
            mainCamera.OrthographicSize -= 0.2f;
            yield return Wait.FixedStep;
        }
    }

    /// <summary>The drunk potion goes: a puff where it stood (when there is one), then the vanishing sound.</summary>
    public void DestroyPotion(SceneObject potion)
    {
        if (abilityUsageEffect is not null) Runtime.Instantiate(abilityUsageEffect, potion.Position, potion.Rotation);
        Runtime.Destroy(potion);
        AudioManager.Play(Constants.SOUND_MAZE_VANISH);
    }
}
