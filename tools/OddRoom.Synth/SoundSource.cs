namespace OddRoom.Synth;

/// <summary>A sound's source file: a recipe (effect) or a score (music).</summary>
public sealed record SoundSource(string Name, string Path, bool IsMusic);
