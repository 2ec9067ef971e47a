using System.Reflection;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Data;

/// <summary>
/// Component types by their short names, as data files name them (`type: OpenableItemController`).
/// Built from the assemblies the host registers; two types with one short name are an error.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public ComponentRegistry() => AddAssembly(typeof(Component).Assembly);

    public IReadOnlyCollection<string> Names => _types.Keys;

    public void AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (_types.TryGetValue(type.Name, out var existing) && existing != type)
                throw new InvalidOperationException($"two component types are named {type.Name}: {existing.FullName} and {type.FullName}");
            _types[type.Name] = type;
        }
    }

    public Type? Find(string shortName) => _types.GetValueOrDefault(shortName);
}
