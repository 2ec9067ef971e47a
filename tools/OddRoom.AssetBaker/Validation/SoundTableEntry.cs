namespace OddRoom.AssetBaker.Validation;

/// <summary>One entry of the sound table: the name code plays, the clip it plays, where it is written.</summary>
public sealed record SoundTableEntry(string Name, string? Clip, string Where);
