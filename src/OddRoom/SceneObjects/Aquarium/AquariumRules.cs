using OddRoom.State;

namespace OddRoom.SceneObjects.Aquarium;

/// <summary>What the aquarium shows, read from the items at every visit.</summary>
public enum AquariumState
{
    Empty,
    OctopusIn,
    BigOctopus,
}

/// <summary>The rules of the aquarium, the octopus and its drop on their items; no scene object.</summary>
public static class AquariumRules
{
    public const int OctopusId = 34;
    public const int BlumumboId = 18;
    public const int BlueGlassvialId = 16;
    public const int FilledVialVariant = 1;

    /// <summary>Empty until the octopus is put in (used); big once it has eaten the Blumumbo (used).</summary>
    public static AquariumState StateOf(GameItem? octopus, GameItem? blumumbo) =>
        octopus is not { hasBeenUsed: true } ? AquariumState.Empty
        : blumumbo is { hasBeenUsed: true } ? AquariumState.BigOctopus
        : AquariumState.OctopusIn;

    /// <summary>The vial holds a drop.</summary>
    public static bool IsVialFilled(GameItem? vial) => vial is { selectedVariant: FilledVialVariant };
}
