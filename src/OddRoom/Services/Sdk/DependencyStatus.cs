namespace OddRoom.Services.Sdk;

/// <summary>What the services' dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}
