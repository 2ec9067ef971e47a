using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Storage;

/// <summary>
/// JSON for plain records, in the conventions of the save files: public instance fields in
/// declaration order (base class first), compact UTF-8, enums as numbers, vectors as
/// {"x","y","z"}, colours as {"r","g","b","a"}. Fields marked [NonSerialized] are skipped.
/// Reading is tolerant: unknown members are ignored, missing members keep their defaults, and a
/// nested record or list that is missing or null reads as absent (records) or empty (lists).
/// A value of the wrong kind (text where a number belongs), a number that is not finite or out of
/// range for its field, and a null entry in a list are errors. Writing a number that is not finite
/// throws <see cref="ArgumentException"/>: JSON has no such numbers.
/// </summary>
public static class JsonRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Save files are ours, not HTML: keep accented and CJK text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value) => Serialize(value, typeof(T));

    public static string Serialize(object? value, Type type)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) WriteValue(writer, value, type);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record; null for the JSON text "null". Malformed JSON throws <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string json) => (T?)Deserialize(json, typeof(T));

    public static object? Deserialize(string json, Type type)
    {
        using var doc = JsonDocument.Parse(json);
        try
        {
            return ReadValue(doc.RootElement, type, "$");
        }
        catch (InvalidOperationException ex)
        {
            // The document reader takes "\ud800" (half a surrogate pair) as JSON and fails only
            // when the text is asked for: that is malformed content like any other.
            throw new JsonException("a text holds half of a surrogate pair: " + ex.Message, ex);
        }
    }

    /// <summary>The fields a record saves, in file order.</summary>
    public static IReadOnlyList<FieldInfo> SavedFields(Type type) => Fields.GetOrAdd(type, CollectFields);

    // ----- Writing -----

    private static void WriteValue(Utf8JsonWriter w, object? value, Type type)
    {
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        var t = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Vector2 v2:
                w.WriteStartObject();
                w.WriteNumber("x", v2.X);
                w.WriteNumber("y", v2.Y);
                w.WriteEndObject();
                return;
            case Vector3 v3:
                w.WriteStartObject();
                w.WriteNumber("x", v3.X);
                w.WriteNumber("y", v3.Y);
                w.WriteNumber("z", v3.Z);
                w.WriteEndObject();
                return;
            case Color c:
                w.WriteStartObject();
                w.WriteNumber("r", c.r);
                w.WriteNumber("g", c.g);
                w.WriteNumber("b", c.b);
                w.WriteNumber("a", c.a);
                w.WriteEndObject();
                return;
        }
        if (value is IList list && ElementType(t) is { } element)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, element);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        foreach (var member in Writer(value.GetType()))
        {
            w.WritePropertyName(member.Name);
            WriteValue(w, member.Get(value), member.Type);
        }
        w.WriteEndObject();
    }

    /// <summary>A saved field as the writer uses it: its encoded name and a compiled getter (the item file is written often).</summary>
    private sealed record WrittenField(JsonEncodedText Name, Func<object, object?> Get, Type Type);

    private static readonly ConcurrentDictionary<Type, WrittenField[]> Writers = new();

    private static WrittenField[] Writer(Type type) => Writers.GetOrAdd(type, static t =>
    {
        if (!IsRecord(t)) throw new NotSupportedException($"{t.Name} cannot be written as a record");
        return SavedFields(t).Select(f =>
        {
            var record = Expression.Parameter(typeof(object), "record");
            var read = Expression.Convert(Expression.Field(Expression.Convert(record, t), f), typeof(object));
            return new WrittenField(JsonEncodedText.Encode(f.Name, WriterOptions.Encoder), Expression.Lambda<Func<object, object?>>(read, record).Compile(), f.FieldType);
        }).ToArray();
    });

    // ----- Reading -----

    private static object? ReadValue(JsonElement e, Type type, string where)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (ElementType(t) is not null) return EmptyList(t);
            return t.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(t) : null;
        }
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(where, "text");
        if (t == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Mismatch(where, "true or false");
        if (t == typeof(int)) return Number(e, where).TryGetInt32(out var i) ? i : throw Mismatch(where, "a whole number");
        if (t == typeof(long)) return Number(e, where).TryGetInt64(out var l) ? l : throw Mismatch(where, "a whole number");
        if (t == typeof(float)) return FiniteSingle(e, where);
        if (t == typeof(double)) return Number(e, where).GetDouble() is var d && double.IsFinite(d) ? d : throw Mismatch(where, "a finite number");
        if (t.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var named)) return named;
            throw Mismatch(where, $"a {t.Name} number");
        }
        if (t == typeof(Vector2)) return new Vector2(Member(e, "x", where), Member(e, "y", where));
        if (t == typeof(Vector3)) return new Vector3(Member(e, "x", where), Member(e, "y", where), Member(e, "z", where));
        if (t == typeof(Color)) return new Color(Member(e, "r", where), Member(e, "g", where), Member(e, "b", where), Member(e, "a", where, 1f));
        if (ElementType(t) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Mismatch(where, "a list");
            var items = new List<object?>();
            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                var at = $"{where}[{index++}]";
                // A list is the game's own; a hole in it is damage, not an absent value.
                if (item.ValueKind == JsonValueKind.Null && Nullable.GetUnderlyingType(element) is null) throw Mismatch(at, "an entry, not null");
                items.Add(ReadValue(item, element, at));
            }
            return MakeList(t, element, items);
        }
        if (!IsRecord(t)) throw new NotSupportedException($"{t.Name} cannot be read as a record");
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(where, "an object");

        var record = Activator.CreateInstance(t, nonPublic: true)!;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var fields = SavedFields(t);
        foreach (var property in e.EnumerateObject())
        {
            var field = fields.FirstOrDefault(f => f.Name == property.Name);
            if (field is null) continue;
            seen.Add(field.Name);
            field.SetValue(record, ReadValue(property.Value, field.FieldType, where + "." + field.Name));
        }
        foreach (var field in fields)
        {
            if (seen.Contains(field.Name)) continue;
            if (ElementType(field.FieldType) is not null) field.SetValue(record, EmptyList(field.FieldType));
            else if (IsRecord(field.FieldType)) field.SetValue(record, null);
        }
        return record;
    }

    private static JsonElement Number(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number ? e : throw Mismatch(where, "a number");

    /// <summary>A float; 1e999 or 1e39 would read as infinity, which no later save could write.</summary>
    private static float FiniteSingle(JsonElement e, string where) =>
        Number(e, where).GetSingle() is var f && float.IsFinite(f) ? f : throw Mismatch(where, "a finite number");

    private static float Member(JsonElement e, string name, string where, float missing = 0f)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(where, "an object");
        return e.TryGetProperty(name, out var v) ? FiniteSingle(v, where + "." + name) : missing;
    }

    private static JsonException Mismatch(string where, string expected) => new($"{where}: expected {expected}");

    // ----- Types -----

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static object EmptyList(Type t) => MakeList(t, ElementType(t)!, []);

    private static object MakeList(Type t, Type element, List<object?> items)
    {
        if (t.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private static bool IsRecord(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static FieldInfo[] CollectFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            result.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly)
                .OrderBy(f => f.MetadataToken));
        }
        return result.ToArray();
    }
}
