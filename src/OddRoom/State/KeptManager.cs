using OddRoom.Engine.Core;

namespace OddRoom.State;

/// <summary>
/// Base of the long-lived managers: the first one created becomes <see cref="instance"/> and is
/// kept across scene loads; a later copy (a scene that carries the manager again) destroys itself
/// before it does anything. <see cref="instance"/> is cleared when its manager goes away.
/// </summary>
public abstract class KeptManager<T> : Component where T : KeptManager<T>
{
    /// <summary>The live manager of this kind, or none.</summary>
    public static T? instance;

    protected sealed override void OnCreate()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Runtime.Destroy(Object);
            return;
        }
        instance = (T)this;
        Runtime.KeepAcrossLoads(Object);
        OnManagerCreate();
    }

    protected sealed override void OnDestroy()
    {
        if (instance != this) return;
        OnManagerDestroy();
        instance = null;
    }

    /// <summary>Creation step of the manager that was kept; a destroyed duplicate never gets it.</summary>
    protected virtual void OnManagerCreate() { }

    /// <summary>The kept manager is going away.</summary>
    protected virtual void OnManagerDestroy() { }
}
