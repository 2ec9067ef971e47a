using System.Collections.Concurrent;
using System.Reflection;

namespace OddRoom.Engine.Core;

/// <summary>
/// Which per-frame hooks a component type overrides, found once per type, so the frame loop only
/// calls components that do something in a phase.
/// </summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    private ComponentHooks(Type type)
    {
        HasFrame = Overrides(type, "OnFrame");
        HasFixedStep = Overrides(type, "OnFixedStep");
        HasLateFrame = Overrides(type, "OnLateFrame");
    }

    public bool HasFrame { get; }

    public bool HasFixedStep { get; }

    public bool HasLateFrame { get; }

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
