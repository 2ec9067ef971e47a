using System.Collections.Concurrent;
using System.Reflection;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Data;

/// <summary>
/// A field or property that data files may set: public fields and settable public properties,
/// plus non-public ones marked <see cref="SceneFieldAttribute"/>, minus those marked
/// <see cref="NotInSceneAttribute"/>. A key matches the name exactly, or with its first letter
/// in upper case (so engine properties read in the same lower-camel style as game fields).
/// </summary>
internal sealed class BindableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private BindableMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private BindableMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public static BindableMember? Find(Type type, string key)
    {
        var members = Cache.GetOrAdd(type, Collect);
        if (members.TryGetValue(key, out var m)) return m;
        if (key.Length > 0 && char.IsLower(key[0]) && members.TryGetValue(char.ToUpperInvariant(key[0]) + key[1..], out m)) return m;
        return null;
    }

    public static IEnumerable<string> NamesOf(Type type) => Cache.GetOrAdd(type, Collect).Keys;

    private static Dictionary<string, BindableMember> Collect(Type type)
    {
        var result = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        // Walk from the most derived type down so a derived member hides a base one of the same name.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                if (f.IsDefined(typeof(NotInSceneAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SceneFieldAttribute))) continue;
                result.TryAdd(f.Name, new BindableMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null || p.GetMethod is null) continue;
                if (p.IsDefined(typeof(NotInSceneAttribute))) continue;
                var isPublic = p.SetMethod.IsPublic && p.GetMethod.IsPublic;
                if (!isPublic && !p.IsDefined(typeof(SceneFieldAttribute))) continue;
                result.TryAdd(p.Name, new BindableMember(p));
            }
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            var enabled = typeof(Component).GetProperty(nameof(Component.Enabled))!;
            result.TryAdd(enabled.Name, new BindableMember(enabled));
        }
        return result;
    }
}
