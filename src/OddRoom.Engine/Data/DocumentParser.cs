/*
 * Reads YAML text into definitions that DocumentBuilder can later build, and checks names and
 * values against the runtime's registries on the way. ParseScene and ParseTemplate load the root
 * mapping and hand objects to ParseObject, which calls itself for children and sends components
 * and overrides to ParseMember. ParseMember finds the member's declared type, and ParseValue picks
 * the reading rule from that type, calling back into ParseMember for nested records. One parser
 * serves one call and keeps the current object path in _path, which Error puts into each exception
 * it makes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Data;

/// <summary>
/// Reads scene and template files into definitions. Strict: an unknown component type, member,
/// template, sprite, clip or a bad value fails with the file, the line and the object path.
/// References to objects are checked when the document is built.
/// </summary>
internal sealed class DocumentParser
{
    /// <summary>
    /// Keys are checked against this set before the switch in ParseObject. A new key needs an entry
    /// here as well as a case there, or it is refused as unknown.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides",
    };

    private readonly Runtime _runtime;
    private readonly string _file;
    /// <summary>
    /// Path of the object being read, such as "House/Door", used only for error messages.
    /// ParseObject sets it on entry and puts the former value back when it is done.
    /// </summary>
    private string _path = "";

    private DocumentParser(Runtime runtime, string file)
    {
        _runtime = runtime;
        _file = file;
    }

    public static SceneDocument ParseScene(Runtime runtime, string name, string file, string text)
    {
        var parser = new DocumentParser(runtime, file);
        var root = parser.LoadRoot(text);
        var doc = new SceneDocument { Name = name, File = file };
        // An empty mapping passes through the loop and gives a scene without roots.
        foreach (var (k, v) in root.Children)
        {
            var key = parser.Key(k);
            if (key != "objects") throw parser.Error(k, $"unknown scene key {key}; a scene file holds 'objects:'");
            foreach (var item in parser.Sequence(v, "objects")) doc.Roots.Add(parser.ParseObject(item, ""));
        }
        return doc;
    }

    /// <summary>
    /// The root mapping is itself the object, with no 'objects:' key around it. Templates it names
    /// are looked up during the parse, so they must already be findable through the runtime.
    /// </summary>
    public static ObjectDef ParseTemplate(Runtime runtime, string file, string text)
    {
        var parser = new DocumentParser(runtime, file);
        var root = parser.LoadRoot(text);
        return parser.ParseObject(root, "");
    }

    /// <summary>
    /// One member value of another kind of file (sequence files): the same value rules as scenes,
    /// without references to objects.
    /// </summary>
    internal static object? ParseFreeValue(Runtime runtime, string file, string path, YamlNode node, Type type)
    {
        // The given path is used twice: in the parser for errors while reading, and in the context
        // for errors while building. The resolver answers null for every path, since there is no
        // object tree to search.
        var parser = new DocumentParser(runtime, file) { _path = path };
        var def = parser.ParseValue(node, type);
        return def.Build(new BuildContext(runtime, file, _ => null) { CurrentPath = path });
    }

    private YamlMappingNode LoadRoot(string text)
    {
        var stream = new YamlStream();
        try
        {
            YamlText.Load(stream, text);
        }
        catch (YamlException ex)
        {
            throw new DataException(_file, (int)ex.Start.Line, "", "not valid YAML: " + ex.Message);
        }
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode map)
            throw new DataException(_file, 1, "", "expected one YAML document holding a mapping");
        return map;
    }

    // ----- Objects -----

    private ObjectDef ParseObject(YamlNode node, string parentPath)
    {
        if (node is not YamlMappingNode map) throw Error(node, "an object is a mapping with name:, components:, children:...");
        var def = new ObjectDef { File = _file, Line = Line(node) };

        var nameNode = Get(map, "name");
        if (nameNode is not null) def.Name = Scalars.Text(nameNode, m => Error(nameNode, m));
        // Up to here _path is still the enclosing object's, so an error in the name itself is
        // reported against the parent.
        var saved = _path;
        // Set before the template lookup so that an unknown template is reported with this
        // object's name.
        _path = Join(parentPath, def.Name);

        var templateNode = Get(map, "template");
        if (templateNode is not null)
        {
            var templateName = Scalars.Text(templateNode, m => Error(templateNode, m));
            def.Template = _runtime.Templates.Find(templateName) ?? throw Error(templateNode, $"unknown template {templateName}");
            // An instance without a name takes the template root's name, so the path has to be
            // joined again below.
            if (nameNode is null) def.Name = def.Template.Definition.Name;
        }
        else if (nameNode is null)
        {
            throw Error(node, "an object needs a name");
        }

        _path = Join(parentPath, def.Name);
        try
        {
            foreach (var (k, v) in map.Children)
            {
                var key = Key(k);
                if (!ObjectKeys.Contains(key)) throw Error(k, $"unknown object key {key}");
                switch (key)
                {
                    case "tag":
                        def.Tag = Scalars.Text(v, m => Error(v, m));
                        break;
                    case "layer":
                        def.Layer = ParseLayer(v);
                        break;
                    case "active":
                        def.Active = (bool)ParseScalar(v, typeof(bool))!;
                        break;
                    case "position":
                        def.Position = Scalars.Vector(v, 2, 3, m => Error(v, m));
                        break;
                    case "rotation":
                        def.Rotation = ParseRotation(v);
                        break;
                    case "scale":
                        def.Scale = ParseScale(v);
                        break;
                    case "components":
                        foreach (var c in Sequence(v, "components")) def.Components.Add(ParseComponent(c));
                        break;
                    case "children":
                        // By now _path is this object's full path, so a child "Handle" of
                        // "House/Door" gets "House/Door/Handle".
                        foreach (var c in Sequence(v, "children")) def.Children.Add(ParseObject(c, _path));
                        break;
                    case "overrides":
                        // Order in the file does not matter: the template was resolved before this
                        // loop, so overrides: may stand above template:.
                        if (def.Template is null) throw Error(k, "overrides: belongs to a template instance");
                        ParseOverrides(v, def);
                        break;
                }
            }
        }
        finally
        {
            _path = saved;
        }
        return def;
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private Vector3 ParseRotation(YamlNode node)
    {
        // A single number is a turn about z, the only one most 2D objects need.
        if (node is YamlScalarNode || node is YamlSequenceNode { Children.Count: 1 })
        {
            // Both 90 and [90] give (0, 0, 90).
            var z = Scalars.Float(node is YamlSequenceNode one ? one.Children[0] : node, m => Error(node, m));
            return new Vector3(0, 0, z);
        }
        // A list of two is refused, because it would not be clear which axes were meant.
        return Scalars.Vector(node, 3, 3, m => Error(node, m));
    }

    private Vector3 ParseScale(YamlNode node)
    {
        // A single number scales uniformly.
        if (node is YamlScalarNode)
        {
            var s = Scalars.Float(node, m => Error(node, m));
            return new Vector3(s, s, s);
        }
        var v = Scalars.Vector(node, 2, 3, m => Error(node, m));
        // A flat scale leaves depth unchanged: [2, 3] becomes (2, 3, 1).
        return node is YamlSequenceNode { Children.Count: 2 } ? v with { Z = 1 } : v;
    }

    private int ParseLayer(YamlNode node)
    {
        var text = Scalars.Text(node, m => Error(node, m));
        // Text that parses as an integer is taken as an index and never looked up as a name, so
        // "5" is layer 5 and "32" or "-1" fails the range check. Other text goes to the runtime's
        // layer names.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            return n is >= 0 and < 32 ? n : throw Error(node, "layers are 0 to 31");
        return _runtime.Layers.IndexOf(text) is var i and >= 0 ? i : throw Error(node, $"unknown layer {text}");
    }

    private ComponentDef ParseComponent(YamlNode node)
    {
        if (node is not YamlMappingNode map) throw Error(node, "a component is a mapping starting with type:");
        // The type is fetched first, wherever it stands in the mapping, because the members'
        // declared types decide how their values are read.
        var typeNode = Get(map, "type") ?? throw Error(node, "a component needs type:");
        var typeName = Scalars.Text(typeNode, m => Error(typeNode, m));
        var type = _runtime.ComponentTypes.Find(typeName) ?? throw Error(typeNode, $"unknown component type {typeName}");
        var def = new ComponentDef { Type = type, Line = Line(node) };
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            // Already handled above. As a result, a component member called "type" cannot be set
            // from a file.
            if (key == "type") continue;
            def.Members.Add(ParseMember(type, key, k, v));
        }
        return def;
    }

    private void ParseOverrides(YamlNode node, ObjectDef def)
    {
        if (node is not YamlMappingNode map) throw Error(node, "overrides: maps \"Path/ComponentType\" to member values");
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            // The last slash separates the type from the path:
            // "Door/Handle/OpenableItemController" gives the path "Door/Handle", and
            // "OpenableItemController" alone gives an empty path. Only the type is checked here;
            // DocumentBuilder looks for the object and its component when it builds the instance.
            var slash = key.LastIndexOf('/');
            var path = slash < 0 ? "" : key[..slash];
            var typeName = slash < 0 ? key : key[(slash + 1)..];
            var type = _runtime.ComponentTypes.Find(typeName) ?? throw Error(k, $"unknown component type {typeName}");
            if (v is not YamlMappingNode members) throw Error(v, "an override maps member names to values");
            var o = new OverrideDef { Path = path, ComponentType = type, Line = Line(k) };
            foreach (var (mk, mv) in members.Children) o.Members.Add(ParseMember(type, Key(mk), mk, mv));
            def.Overrides.Add(o);
        }
    }

    private MemberValue ParseMember(Type owner, string key, YamlNode keyNode, YamlNode valueNode)
    {
        // Also used for the fields of nested structs and classes, so owner is not necessarily a
        // component type.
        var member = BindableMember.Find(owner, key)
            ?? throw Error(keyNode, $"{owner.Name} has no member {key}");
        return new MemberValue(member, ParseValue(valueNode, member.Type), Line(keyNode));
    }

    // ----- Values -----

    private ValueDef ParseValue(YamlNode node, Type type)
    {
        // The order of the tests below matters. EventList, Template, SceneObject and components
        // are classes too, and would otherwise reach the general class rule near the end and be
        // read as plain records.
        Func<string, Exception> error = m => Error(node, m);

        if (type == typeof(EventList)) return ParseEventList(node);

        // Types registered by name are looked up once, during the parse, so a misspelt name fails
        // with its line and not at build time.
        if (_runtime.ValueParsers.TryGetNamed(type, out var lookup))
        {
            if (Scalars.IsNull(node)) return new ConstantValue(null);
            var name = Scalars.Text(node, error);
            return new ConstantValue(lookup(name) ?? throw Error(node, $"unknown {type.Name} {name}"));
        }

        if (_runtime.ValueParsers.TryGetWords(type, out var parseWords))
        {
            // A list gives one word per item, a single scalar gives one word that is not split
            // here, and null gives no words. So [a, b] yields two words and "a b" yields one.
            string[] words = node is YamlSequenceNode
                ? Sequence(node, "list").Select(n => Scalars.Text(n, error)).ToArray()
                : Scalars.IsNull(node) ? [] : [Scalars.Text(node, error)];
            try
            {
                return new ConstantValue(parseWords(words));
            }
            catch (FormatException ex)
            {
                // Only a FormatException is given the file position; other exceptions pass through
                // unchanged.
                throw Error(node, ex.Message);
            }
        }

        if (type == typeof(Template))
        {
            if (Scalars.IsNull(node)) return new ConstantValue(null);
            var name = Scalars.Text(node, error);
            return new ConstantValue(_runtime.Templates.Find(name) ?? throw Error(node, $"unknown template {name}"));
        }

        if (type == typeof(SceneObject))
        {
            if (Scalars.IsNull(node)) return new ConstantValue(null);
            // Only the spelling is checked now. The object may stand further down in the file, so
            // the path is resolved during the build.
            return new ObjectRefValue(RefPath(node), Line(node));
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            if (Scalars.IsNull(node)) return new ConstantValue(null);
            // The mapping must hold template: and nothing else to mean a template's component.
            // Anything else is treated as an "@" reference.
            if (node is YamlMappingNode tm && Get(tm, "template") is { } tn && tm.Children.Count == 1)
            {
                var name = Scalars.Text(tn, error);
                var template = _runtime.Templates.Find(name) ?? throw Error(tn, $"unknown template {name}");
                return new PrototypeComponentValue(template, type, Line(node));
            }
            return new ComponentRefValue(RefPath(node), type, Line(node));
        }

        if (type == typeof(Vector2))
        {
            var v = Scalars.Vector(node, 2, 2, error);
            return new ConstantValue(new Vector2(v.X, v.Y));
        }
        if (type == typeof(Vector3)) return new ConstantValue(Scalars.Vector(node, 2, 3, error));
        if (type == typeof(Color)) return new ConstantValue(Scalars.Color(node, error));

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Null gives an empty array, not a null one; lists below do the same.
            if (Scalars.IsNull(node)) return new ArrayValue(element, []);
            // Each element goes through the full set of rules, so arrays of records or references
            // work. ToArray runs the lazy query now, which keeps element errors inside the parse.
            return new ArrayValue(element, Sequence(node, "array").Select(n => ParseValue(n, element)).ToArray());
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (Scalars.IsNull(node)) return new ListValue(type, []);
            return new ListValue(type, Sequence(node, "list").Select(n => ParseValue(n, element)).ToArray());
        }

        if (IsScalarType(type)) return new ConstantValue(ParseScalar(node, type));

        // A small value type that converts from text (a localised key, say) may be written as text.
        if (type.IsValueType && node is YamlScalarNode && ImplicitFromString(type) is { } convert)
            return new ConstantValue(convert.Invoke(null, [Scalars.Text(node, error)]));

        // Structs that have no rule above are written as a mapping of their members.
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum && node is YamlMappingNode structMap)
            return new RecordValue(type, structMap.Children.Select(kv => ParseMember(type, Key(kv.Key), kv.Key, kv.Value)).ToArray());

        // Collections other than arrays and List<> are kept out here, so they end at the error
        // below and are not read as records.
        if (type.IsClass && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            if (Scalars.IsNull(node)) return new ConstantValue(null);
            // Non-public constructors count too, so a class can hide its parameterless constructor
            // from code and still be written in a file.
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
                throw Error(node, $"{type.Name} cannot be written in a file (no parameterless constructor)");
            if (node is not YamlMappingNode map) throw Error(node, $"expected the members of a {type.Name}");
            var members = map.Children.Select(kv => ParseMember(type, Key(kv.Key), kv.Key, kv.Value)).ToArray();
            return new RecordValue(type, members);
        }

        throw Error(node, $"members of type {type.Name} cannot be set from a file");
    }

    /// <summary>
    /// A type can declare several op_Implicit methods, including one that converts to string.
    /// Return type and parameter are both checked so that only string to this type matches.
    /// </summary>
    private static MethodInfo? ImplicitFromString(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == type && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string));

    private static bool IsScalarType(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float)
        || t == typeof(double) || t.IsEnum;

    private object? ParseScalar(YamlNode node, Type type)
    {
        // A string becomes null only when the node counts as null and its text is ~ or null. An
        // empty value goes on to Scalars.Text.
        if (type == typeof(string))
            return Scalars.IsNull(node) && node is YamlScalarNode { Value: "~" or "null" } ? null : Scalars.Text(node, m => Error(node, m));
        var text = Scalars.Text(node, m => Error(node, m));
        var ci = CultureInfo.InvariantCulture;
        // The match is exact, so "True" or "yes" is an error.
        if (type == typeof(bool))
            return text switch { "true" => true, "false" => false, _ => throw Error(node, $"'{text}' is not true or false") };
        // A number out of range fails the same way as bad text: 3000000000 is not accepted for an
        // int.
        if (type == typeof(int))
            return int.TryParse(text, NumberStyles.Integer, ci, out var i) ? i : throw Error(node, $"'{text}' is not a whole number");
        if (type == typeof(long))
            return long.TryParse(text, NumberStyles.Integer, ci, out var l) ? l : throw Error(node, $"'{text}' is not a whole number");
        // The invariant culture keeps files independent of the machine's language: "1.5" is read
        // the same everywhere, and "1,5" is refused.
        if (type == typeof(float))
            return float.TryParse(text, NumberStyles.Float, ci, out var f) ? f : throw Error(node, $"'{text}' is not a number");
        if (type == typeof(double))
            return double.TryParse(text, NumberStyles.Float, ci, out var d) ? d : throw Error(node, $"'{text}' is not a number");
        if (type.IsEnum)
        {
            // A number must be a defined value of the enum. With only 1 and 2 defined, 3 is
            // refused even on a flags enum.
            if (int.TryParse(text, NumberStyles.Integer, ci, out var n) && Enum.IsDefined(type, n)) return Enum.ToObject(type, n);
            // Names are compared with exact case first, because Enum.Parse alone would also take a
            // list such as "A, B".
            if (Enum.GetNames(type).Contains(text, StringComparer.Ordinal)) return Enum.Parse(type, text);
            throw Error(node, $"'{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        throw Error(node, $"cannot read a {type.Name}");
    }

    private ValueDef ParseEventList(YamlNode node)
    {
        if (Scalars.IsNull(node)) return new EventListValue([]);
        var entries = new List<EventEntryDef>();
        foreach (var item in Sequence(node, "event calls"))
        {
            if (item is not YamlMappingNode map) throw Error(item, "an event call has target:, method: and optionally arg:");
            var targetNode = Get(map, "target") ?? throw Error(item, "an event call needs target: \"@Path:ComponentType\"");
            var methodNode = Get(map, "method") ?? throw Error(item, "an event call needs method:");
            var argNode = Get(map, "arg");
            foreach (var (k, _) in map.Children)
                if (Key(k) is not ("target" or "method" or "arg")) throw Error(k, $"unknown event call key {Key(k)}");

            var target = Scalars.Text(targetNode, m => Error(targetNode, m));
            var colon = target.LastIndexOf(':');
            if (!target.StartsWith('@') || colon < 0) throw Error(targetNode, "target is written \"@Path/To/Object:ComponentType\"");
            var path = target[1..colon];
            var typeName = target[(colon + 1)..];
            var type = _runtime.ComponentTypes.Find(typeName) ?? throw Error(targetNode, $"unknown component type {typeName}");
            var method = Scalars.Text(methodNode, m => Error(methodNode, m));

            // Overloads share a name, so there can be several candidates; whether arg: is present
            // decides which kind is wanted. The check runs on the type alone, as no component
            // exists yet.
            var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == method && m.ReturnType == typeof(void)).ToList();
            if (candidates.Count == 0) throw Error(methodNode, $"{type.Name} has no public void method {method}");
            ValueDef? arg = null;
            if (argNode is not null)
            {
                // The filter leaves string, int, float and bool, the types EventList.Bind can
                // bind. Exactly one overload may remain, because its parameter type decides how
                // the text is read: with both an int and a string overload, 5 could mean either.
                var withArg = candidates.Where(m => m.GetParameters() is [var p] && IsScalarType(p.ParameterType) && !p.ParameterType.IsEnum && p.ParameterType != typeof(long) && p.ParameterType != typeof(double)).ToList();
                if (withArg.Count != 1) throw Error(argNode, $"{type.Name}.{method} needs exactly one overload taking a string, int, float or bool");
                arg = new ConstantValue(ParseScalar(argNode, withArg[0].GetParameters()[0].ParameterType));
            }
            else if (!candidates.Any(m => m.GetParameters().Length == 0))
            {
                throw Error(methodNode, $"{type.Name}.{method} takes an argument; give it with arg:");
            }
            // The entry keeps path, type and method name, since the target can be found only once
            // the tree is built.
            entries.Add(new EventEntryDef(path, type, method, arg, Line(item)));
        }
        return new EventListValue(entries.ToArray());
    }

    private string RefPath(YamlNode node)
    {
        var text = Scalars.Text(node, m => Error(node, m));
        // A lone "@" is refused by the length test, so the returned path is never empty.
        if (!text.StartsWith('@') || text.Length < 2)
            throw Error(node, "a reference is written \"@Path/To/Object\" (or {template: Name} for a template's component)");
        return text[1..];
    }

    // ----- Helpers -----

    private IEnumerable<YamlNode> Sequence(YamlNode node, string what) =>
        node is YamlSequenceNode seq ? seq.Children : throw Error(node, $"{what} is a list");

    /// <summary>
    /// Returns null only when the key is missing. A key written with no value still returns its
    /// node, so callers must test for null values themselves.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private string Key(YamlNode node) => Scalars.Text(node, m => Error(node, m));

    private static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// Returns the exception and does not throw it, so it fits both throw expressions and the
    /// callbacks given to Scalars. _path is read at the moment of the call.
    /// </summary>
    private DataException Error(YamlNode node, string problem) => new(_file, Line(node), _path, problem);
}
