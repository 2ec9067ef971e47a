using System.Collections;
using System.Reflection;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Which members of which component types hold names of assets. Built from the component types
/// by reflection: a member of the engine's sprite type (or an array or list of them) holds sprite
/// names; of a type named AudioClip, clip names; of a type named LocalizedString, a localisation
/// key (its "key" member). Records are read member by member. Sound names are plain strings, so
/// members holding them are marked by hand with <see cref="Mark"/>.
/// </summary>
public sealed class AssetSchema
{
    // The clip and text-key types belong to layers above the engine core; matched by name so the
    // validator needs no reference to them.
    private const string ClipTypeName = "AudioClip";
    private const string LocalizedStringTypeName = "LocalizedString";

    // Text members that hold a name of the sound table carry an attribute of this name.
    private const string SoundNameAttributeName = "SoundNameAttribute";

    private readonly Dictionary<string, Dictionary<string, ValueShape>> _components = new(StringComparer.Ordinal);

    /// <summary>A schema of the engine's own components (the sprite renderer, the camera...).</summary>
    public static AssetSchema ForEngine() => FromAssemblies();

    /// <summary>A schema of the engine's components and every component type of the given assemblies.</summary>
    public static AssetSchema FromAssemblies(params Assembly[] assemblies)
    {
        var types = assemblies.Append(typeof(Component).Assembly).Distinct()
            .SelectMany(LoadableTypes)
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null);
        return FromComponentTypes(types);
    }

    public static AssetSchema FromComponentTypes(IEnumerable<Type> componentTypes)
    {
        var schema = new AssetSchema();
        foreach (var type in componentTypes)
        {
            var members = schema.AddComponent(type.Name);
            foreach (var (name, memberType, member) in SceneMembers(type, typeof(Component)))
            {
                if (ShapeOf(memberType, member, 0) is { } shape) members[name] = shape;
            }
        }
        return schema;
    }

    public IReadOnlyCollection<string> ComponentNames => _components.Keys;

    /// <summary>Makes a component type known (without references, unless marked).</summary>
    public AssetSchema Add(string componentType)
    {
        AddComponent(componentType);
        return this;
    }

    /// <summary>Declares that a member of a component holds names of one kind (for example sound names in strings).</summary>
    public AssetSchema Mark(string componentType, string member, ReferenceKind kind) => Mark(componentType, member, ValueShape.Of(kind));

    public AssetSchema Mark(string componentType, string member, ValueShape shape)
    {
        AddComponent(componentType)[member] = shape;
        return this;
    }

    public bool Knows(string componentType) => _components.ContainsKey(componentType);

    /// <summary>The shape of a member's value, or null when it holds no names.</summary>
    public ValueShape? Member(string componentType, string key) =>
        _components.TryGetValue(componentType, out var members) ? Match(members, key) : null;

    internal static ValueShape? Match(IReadOnlyDictionary<string, ValueShape>? members, string key)
    {
        if (members is null || key.Length == 0) return null;
        if (members.TryGetValue(key, out var shape)) return shape;
        var raised = char.ToUpperInvariant(key[0]) + key[1..];
        return members.TryGetValue(raised, out shape) ? shape : null;
    }

    private Dictionary<string, ValueShape> AddComponent(string name)
    {
        if (!_components.TryGetValue(name, out var members))
        {
            members = new Dictionary<string, ValueShape>(StringComparer.Ordinal);
            _components[name] = members;
        }
        return members;
    }

    private static ValueShape? ShapeOf(Type type, MemberInfo member, int depth)
    {
        if (member.GetCustomAttributes().Any(a => a.GetType().Name == SoundNameAttributeName)) return ValueShape.Of(ReferenceKind.SoundName);
        return ShapeOf(type, depth);
    }

    private static ValueShape? ShapeOf(Type type, int depth)
    {
        if (type == typeof(Sprite)) return ValueShape.Of(ReferenceKind.Sprite);
        if (type == typeof(Template)) return ValueShape.Of(ReferenceKind.Template);
        if (type.Name == ClipTypeName) return ValueShape.Of(ReferenceKind.Clip);
        if (type.Name == LocalizedStringTypeName)
        {
            // Written either as the key alone or as {key: ...}.
            return new ValueShape(ReferenceKind.LocalizationKey, new Dictionary<string, ValueShape>(StringComparer.Ordinal)
            {
                ["key"] = ValueShape.Of(ReferenceKind.LocalizationKey),
            });
        }
        if (type.IsArray) return ShapeOf(type.GetElementType()!, depth);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ShapeOf(type.GetGenericArguments()[0], depth);

        // A record written inline; deep nesting means a cycle, which files cannot write anyway.
        if (depth > 4 || type == typeof(string) || type.IsPrimitive || type.IsEnum || typeof(Component).IsAssignableFrom(type)
            || type == typeof(SceneObject) || type == typeof(Template) || typeof(IEnumerable).IsAssignableFrom(type)
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            return null;
        }
        var members = new Dictionary<string, ValueShape>(StringComparer.Ordinal);
        foreach (var (name, memberType, member) in SceneMembers(type, typeof(object)))
        {
            if (ShapeOf(memberType, member, depth + 1) is { } shape) members[name] = shape;
        }
        return members.Count == 0 ? null : new ValueShape(null, members);
    }

    // The members data files may set, as the engine's loader sees them: public fields and settable
    // properties, plus non-public ones marked [SceneField], minus [NotInScene].
    private static IEnumerable<(string Name, Type Type, MemberInfo Member)> SceneMembers(Type type, Type stopAt)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object) && t != stopAt; t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                if (f.IsDefined(typeof(NotInSceneAttribute)) || (!f.IsPublic && !f.IsDefined(typeof(SceneFieldAttribute)))) continue;
                yield return (f.Name, f.FieldType, f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null || p.GetMethod is null) continue;
                if (p.IsDefined(typeof(NotInSceneAttribute))) continue;
                if (!(p.SetMethod.IsPublic && p.GetMethod.IsPublic) && !p.IsDefined(typeof(SceneFieldAttribute))) continue;
                yield return (p.Name, p.PropertyType, p);
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null)!;
        }
    }
}
