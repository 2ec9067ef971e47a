/*
 * Scans the assemblies once, in the constructor, so a name clash fails there and each later lookup
 * only reads the dictionary.
 */
using System.Reflection;

namespace OddRoom.Engine.Animation;

/// <summary>State behaviour types by short name, from the engine and the game's component assemblies.</summary>
internal sealed class StateBehaviourRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public StateBehaviourRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(StateBehaviour).Assembly).Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                // GetConstructor sees only public constructors, so a type with a private
                // parameterless one is skipped silently.
                if (type.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null) continue;
                // Name leaves out the namespace, so A.Blink and B.Blink clash.
                if (_types.TryGetValue(type.Name, out var existing) && existing != type)
                    throw new InvalidOperationException($"two state behaviour types are named {type.Name}: {existing.FullName} and {type.FullName}");
                _types[type.Name] = type;
            }
        }
    }

    /// <summary>
    /// Case-sensitive; an unknown name gives null.
    /// </summary>
    public Type? Find(string shortName) => _types.GetValueOrDefault(shortName);
}
