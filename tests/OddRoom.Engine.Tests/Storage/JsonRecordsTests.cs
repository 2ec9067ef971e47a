/*
 * Pins down the JSON that JsonRecords writes and accepts for records made of public fields. The
 * nested types form a sample record with inheritance, an enum, a vector, a nullable object, lists
 * and a field left out of the JSON. The tests compare the exact text written, read text with
 * missing, unknown and null members, and list the input that must be refused with a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Tests.Storage;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// Written as a number, counted from 0 in declaration order, so GREEN is 2. Reordering the
    /// members would change the meaning of saved text.
    /// </summary>
    public enum Colour
    {
        EMPTY,
        RED,
        GREEN,
    }

    /// <summary>
    /// The initial values matter: a member missing from the JSON keeps them, as localizationKey
    /// keeps "unknown_key".
    /// </summary>
    public class Base
    {
        public string name = "";
        public string localizationKey = "unknown_key";
        public int id;
    }

    public sealed class Item : Base
    {
        public bool isActive = true;
        public Colour colour;
        public float ratio;
        public Vector3 position;
        public Nested? nested;
        public List<Part> parts = new();
        public string[] names = [];

        /// <summary>
        /// Holds an object by default, so it would show up in the exact text compared below if the
        /// attribute were ignored.
        /// </summary>
        [NonSerialized]
        public object? runtimeOnly = new();
    }

    public sealed class Nested
    {
        public string defaultSpriteName = "";
        public string[] spriteVariantNames = [];
    }

    public sealed class Part
    {
        public string partName = "";
        public Colour color;
    }

    public sealed class Wrapper<T>
    {
        public T? data;
    }

    [Fact]
    public void A_record_is_written_compactly_with_base_fields_first_in_declaration_order()
    {
        // The fields left unset, such as localizationKey, isActive and names, appear in the
        // expected text with their defaults: the writer omits nothing because it is unchanged.
        var item = new Item
        {
            name = "Key",
            id = 3,
            colour = Colour.GREEN,
            ratio = 0.1f,
            position = new Vector3(1.5f, -2, 0),
            nested = new Nested { defaultSpriteName = "key", spriteVariantNames = ["a", "b"] },
            parts = [new Part { partName = "alien1", color = Colour.RED }],
        };
        Assert.Equal(
            """{"name":"Key","localizationKey":"unknown_key","id":3,"isActive":true,"colour":2,"ratio":0.1,"position":{"x":1.5,"y":-2,"z":0},"nested":{"defaultSpriteName":"key","spriteVariantNames":["a","b"]},"parts":[{"partName":"alien1","color":1}],"names":[]}""",
            JsonRecords.Serialize(item));
    }

    [Fact]
    public void Text_is_written_as_readable_utf8()
    {
        var json = JsonRecords.Serialize(new Base { name = "Čaj 茶 «x»" });
        Assert.Contains("Čaj 茶 «x»", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hand_written_save_is_read_with_unknown_members_ignored_and_missing_ones_defaulted()
    {
        // The first item tries unknown members and an explicit null for nested; the second tries
        // null for a list and a nested object with a member missing.
        const string json = """
            {"data":[
              {"id":7,"name":"Jug","extra":{"deep":[1,2]},"colour":1,"position":{"x":1,"y":2,"z":3},"nested":null},
              {"id":8,"isActive":false,"parts":null,"names":["x"],"nested":{"defaultSpriteName":"jug"}}
            ]}
            """;
        var items = JsonRecords.Deserialize<Wrapper<List<Item>>>(json)!.data!;
        Assert.Equal(2, items.Count);

        var a = items[0];
        Assert.Equal(7, a.id);
        Assert.Equal("Jug", a.name);
        Assert.Equal("unknown_key", a.localizationKey);
        Assert.True(a.isActive);
        Assert.Equal(Colour.RED, a.colour);
        Assert.Equal(new Vector3(1, 2, 3), a.position);
        // A null stays null here because the field is declared nullable; for parts, which is not,
        // the reader gives an empty list instead.
        Assert.Null(a.nested);
        Assert.Empty(a.parts);
        Assert.Empty(a.names);

        var b = items[1];
        Assert.False(b.isActive);
        Assert.Empty(b.parts);
        Assert.Equal(["x"], b.names);
        Assert.Equal("jug", b.nested!.defaultSpriteName);
        Assert.Empty(b.nested.spriteVariantNames);
    }

    [Fact]
    public void Saving_and_reading_back_gives_an_equal_record()
    {
        var original = new Wrapper<List<Item>>
        {
            data =
            [
                new Item { id = 1, name = "a", ratio = 125.5f, colour = Colour.GREEN, names = ["x", "y"], nested = new Nested { spriteVariantNames = ["v0", "v1"] } },
                new Item { id = 2, isActive = false, position = new Vector3(0.1f, 0.2f, 0.3f), parts = [new Part { partName = "p", color = Colour.RED }] },
            ],
        };
        var json = JsonRecords.Serialize(original);
        var back = JsonRecords.Deserialize<Wrapper<List<Item>>>(json)!;
        // The records are classes without value equality, so the two are compared by their JSON,
        // and two fields are then checked directly in case both texts were wrong in the same way.
        Assert.Equal(json, JsonRecords.Serialize(back));
        Assert.Equal(0.1f, back.data![1].position.X);
        Assert.Equal(125.5f, back.data[0].ratio);
    }

    /// <summary>
    /// Most entries are valid JSON that does not fit the record. For example, 1e39 is beyond
    /// float's largest value of about 3.4e38, and 3000000000 beyond int's 2147483647.
    /// </summary>
    public static TheoryData<string> Broken => new()
    {
        "",
        "{\"data\":[{\"id\":1}",
        "garbage",
        "{\"data\":[{\"id\":\"seven\"}]}",
        "{\"data\":[{\"isActive\":1}]}",
        // Numbers no later save could write, or that do not fit their field.
        "{\"data\":[{\"ratio\":1e999}]}",
        "{\"data\":[{\"ratio\":-1e999}]}",
        "{\"data\":[{\"ratio\":1e39}]}",
        "{\"data\":[{\"position\":{\"x\":1e999,\"y\":0,\"z\":0}}]}",
        "{\"data\":[{\"id\":3000000000}]}",
        // Holes in lists.
        "{\"data\":[{\"id\":1},null]}",
        "{\"data\":[{\"parts\":[null]}]}",
        "{\"data\":[{\"names\":[\"a\",null]}]}",
        // Half a surrogate pair, in a value or in a member's name (a fuzzed global-prefs file).
        "{\"data\":[{\"name\":\"a\\ud800b\"}]}",
        "{\"data\":[{\"sounds\\ud800Volume\":0.4}]}",
        "{\"data\":[{\"names\":[\"\\udc00\"]}]}",
    };

    /// <summary>
    /// ThrowsAny is needed because System.Text.Json reports bad syntax with a type derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_or_mistyped_json_is_an_error(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonRecords.Deserialize<Wrapper<List<Item>>>(json));

    [Fact]
    public void A_null_entry_is_reported_where_it_is()
    {
        // Both lists hold a good entry before the bad one, so the expected path,
        // $.data[1].parts[1], proves that the indexes are counted at each level and not left at 0.
        var error = Assert.ThrowsAny<JsonException>(() => JsonRecords.Deserialize<Wrapper<List<Item>>>("{\"data\":[{\"id\":1},{\"parts\":[{},null]}]}"));
        Assert.Contains("$.data[1].parts[1]", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// JSON has no number for infinity or NaN. Refusing them when writing keeps a save from holding
    /// a value that could not be read back.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_number_that_is_not_finite_cannot_be_written(float ratio) =>
        Assert.Throws<ArgumentException>(() => JsonRecords.Serialize(new Item { ratio = ratio }));

    [Fact]
    public void An_enum_may_also_be_read_from_its_name()
    {
        // Only reading takes the name; the writer gives the number, so this part would be saved
        // again with color 2.
        var part = JsonRecords.Deserialize<Part>("""{"partName":"alien2","color":"GREEN"}""")!;
        Assert.Equal(Colour.GREEN, part.color);
    }
}
