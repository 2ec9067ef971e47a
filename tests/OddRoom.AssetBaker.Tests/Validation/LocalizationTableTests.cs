/*
 * Checks that LocalizationTable.Parse splits each line at | into a key and its text, skips lines
 * that don't fit, and lets the last text of a repeated key win while noting the key.
 */
using OddRoom.AssetBaker.Validation;

namespace OddRoom.AssetBaker.Tests.Validation;

public sealed class LocalizationTableTests
{
    /// <summary>
    /// Quotes keep a | inside the key, a line without | is both key and text, an empty field
    /// between two bars is dropped, and a backslash followed by n stays two characters.
    /// </summary>
    [Theory]
    [InlineData("menu_play|Play", "menu_play", "Play")]
    [InlineData("\"a|b\"|text", "a|b", "text")]
    [InlineData("Hello", "Hello", "Hello")]
    [InlineData("key||text", "key", "text")]
    [InlineData("key|line one\\nline two", "key", "line one\\nline two")]
    public void A_line_maps_its_key_to_its_text(string line, string key, string text)
    {
        var table = LocalizationTable.Parse("en", line + "\n");

        Assert.Equal(text, Assert.Single(table.Entries, e => e.Key == key).Value);
    }

    [Theory]
    [InlineData("a|b|c")]
    [InlineData("")]
    [InlineData("|")]
    public void A_line_of_three_fields_or_none_is_skipped(string line)
    {
        Assert.Empty(LocalizationTable.Parse("en", line).Entries);
    }

    [Fact]
    public void A_key_written_twice_is_remembered_as_a_duplicate()
    {
        var table = LocalizationTable.Parse("en", "a|1\nb|2\na|3\n");

        Assert.Equal(["a"], table.DuplicateKeys);
        Assert.Equal("3", table.Entries["a"]);
    }
}
