namespace OddRoom.AssetBaker;

/// <summary>A problem with the sources that stops a bake; the message names the file.</summary>
public sealed class BakeException(string message) : Exception(message);
