using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;
using OddRoom.Maze;

namespace Minigames.Maze;

/// <summary>
/// The maze's avatar: it walks from cell centre to cell centre after its marker, and only on
/// arrival reads the arrows and moves the marker on, unless a wall stands there. While it walks
/// its flashlight points the way, its animation walks and its footsteps loop.
/// </summary>
public sealed class PlayerMoveController : Component
{
    private static readonly int Horizontal = Animator.ParameterId("Horizontal");
    private static readonly int Vertical = Animator.ParameterId("Vertical");
    private static readonly int Speed = Animator.ParameterId("Speed");

    public float moveSpeed = 5f;
    public SceneObject? movePoint;
    public SceneObject? flashlight;
    public LayerMask colliderMask;
    public Animator? animator;
    public AudioClip? movingClip;

    private bool isMoving;

    /// <summary>The arrows' input, -1, 0 or 1; only the arrow controls write it.</summary>
    [NotInScene]
    public float horizontalAxis;

    [NotInScene]
    public float verticalAxis;

    private AudioSource? audioSource;

    // The input last written to the log: a debug build logs the arrows only when they change.
    private Vector2 loggedInput;

    public bool IsMoving => isMoving;

    protected override void OnFirstFrame()
    {
        AudioManager.instance?.PlayMazeMusic();
        SetupAudioSource();
        movePoint?.SetParent(null, keepWorldPosition: true);
    }

    protected override void OnFrame()
    {
        if (movePoint is null) return;
        var target = movePoint.Position;
        Object.Position = MoveTowards(Object.Position, target, moveSpeed * Time.DeltaTime);
        if (Vector3.Distance(Object.Position, target) > MazeSteps.ArrivalDistance) return;

        isMoving = false;
        var input = new Vector2(horizontalAxis, verticalAxis);
        var direction = VectorToDirectionalVector(input);
        LogInput(input, direction);
        var (next, moving) = MazeSteps.Step(new Vector2(target.X, target.Y), direction, IsBlocked);
        if (moving)
        {
            movePoint.Position = new Vector3(next, target.Z);
            isMoving = true;
        }

        if (isMoving)
        {
            RotateFleshlight(direction);
            UpdateAnimator(direction);
            PlayMovingSound(true);
        }
        else
        {
            RotateFleshlight(Vector2.Zero);
            UpdateAnimator(Vector2.Zero);
            PlayMovingSound(false);
        }
    }

    protected override void OnDestroy()
    {
        AudioManager.instance?.PlayGameMusic();
        AudioManager.instance?.StopMazeMusic();
    }

    public Vector2 VectorToDirectionalVector(Vector2 movement) => MazeSteps.VectorToDirectionalVector(movement);

    /// <summary>Shows the flashlight turned the way of the step, or hides it for no step.</summary>
    public void RotateFleshlight(Vector2 movement)
    {
        if (flashlight is null) return;
        if (MazeSteps.FlashlightAngle(movement) is not { } angle)
        {
            flashlight.SetActive(false);
            return;
        }
        flashlight.SetActive(true);
        flashlight.EulerAngles = new Vector3(0, 0, angle);
    }

    public void UpdateAnimator(Vector2 movement)
    {
        if (animator is null) return;
        animator.SetFloat(Horizontal, movement.X);
        animator.SetFloat(Vertical, movement.Y);
        animator.SetFloat(Speed, movement.LengthSquared());
    }

    /// <summary>
    /// Starts the footsteps looping, or lets them finish their pass. A pass still sounding when
    /// the avatar sets off again loops on, so the steps never fall silent under a walking avatar.
    /// </summary>
    public void PlayMovingSound(bool moving)
    {
        if (audioSource is null) return;
        if (!moving)
        {
            audioSource.Loop = false;
            return;
        }
        if (audioSource.IsPlaying)
        {
            audioSource.Loop = true;
            return;
        }
        audioSource.Clip = movingClip;
        audioSource.Loop = true;
        audioSource.Play();
    }

    public void SetupAudioSource()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null) return;
        audioSource.Pitch = 1f;
        audioSource.Volume = AudioManager.GetMaxVolume() * 0.8f;
    }

    private bool IsBlocked(Vector2 cellCentre) => Runtime.Physics.OverlapCircle(cellCentre, MazeSteps.ProbeRadius, colliderMask) is not null;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= maxDistance || length == 0f ? to : from + gap / length * maxDistance;
    }

    // Every idle frame is an arrival; a release build keeps these lines out of the player's log.
    [Conditional("DEBUG")]
    private void LogInput(Vector2 input, Vector2 direction)
    {
        if (input == loggedInput) return;
        loggedInput = input;
        Runtime.Log.Info("Joystick - " + Text(input));
        Runtime.Log.Info("directionMovement - " + Text(direction));
    }

    private static string Text(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", v.X, v.Y);
}
