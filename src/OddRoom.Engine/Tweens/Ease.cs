namespace OddRoom.Engine.Tweens;

/// <summary>The curves a tween can follow. <see cref="Easing.Evaluate"/> gives their values.</summary>
public enum Ease
{
    /// <summary>Straight from start to end.</summary>
    Linear,

    /// <summary>Pulls back below the start first, then accelerates to the end.</summary>
    InBack,

    /// <summary>Shoots past the end, then settles back onto it.</summary>
    OutBack,

    /// <summary>Springs past the end and wobbles onto it with a decaying swing.</summary>
    OutElastic,

    /// <summary>Swings back and forth about the straight path, dying away onto the end.</summary>
    Shake,
}
