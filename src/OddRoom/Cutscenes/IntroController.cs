using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Sequencing;
using OddRoom.Interaction;

namespace OddRoom.Cutscenes;

/// <summary>
/// The cutscene's tap area and pause control. The sequence pauses itself (signals calling
/// <see cref="PauseTimeline"/>); a tap on the screen or the space key goes on. Whether it plays
/// is taken from the player's own notifications.
/// </summary>
public sealed class IntroController : BaseController
{
    public SequencePlayer? timelineDirector;

    private bool isTimelinePlaying = true;

    /// <summary>Whether the sequence runs, as its player last reported.</summary>
    public bool IsTimelinePlaying => isTimelinePlaying;

    // The tap area never moves, so there is no placement to remember.
    protected override void OnCreate()
    {
    }

    protected override void OnEnable()
    {
        if (timelineDirector is null) return;
        timelineDirector.Paused += OnPaused;
        timelineDirector.Played += OnPlayed;
    }

    protected override void OnDisable()
    {
        if (timelineDirector is null) return;
        timelineDirector.Paused -= OnPaused;
        timelineDirector.Played -= OnPlayed;
    }

    protected override void OnFrame()
    {
#if DEBUG
        Log.Info("timeline is playing: " + isTimelinePlaying);
#endif
        // Space pauses and goes on, for desktop runs.
        if (!Runtime.Input.IsKeyDown(Key.Space)) return;
        if (isTimelinePlaying) PauseTimeline();
        else PlayTimeline();
    }

    /// <summary>Holds the sequence; signals in the sequence call it after each line.</summary>
    public void PauseTimeline() => timelineDirector?.Pause();

    /// <summary>Goes on after a pause (or starts the sequence).</summary>
    public void PlayTimeline() => timelineDirector?.Play();

    /// <summary>A tap resumes a paused sequence; while it plays, a tap changes nothing.</summary>
    public override void OnItemClick()
    {
        if (timelineDirector is not null) timelineDirector.Play();
    }

    private void OnPaused(SequencePlayer player)
    {
        if (player == timelineDirector) isTimelinePlaying = false;
    }

    private void OnPlayed(SequencePlayer player)
    {
        if (player == timelineDirector) isTimelinePlaying = true;
    }
}
