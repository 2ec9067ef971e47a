namespace OddRoom.Interaction;

/// <summary>Marks a text field that holds a name of the sound table, so the asset checks can find it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SoundNameAttribute : Attribute;
