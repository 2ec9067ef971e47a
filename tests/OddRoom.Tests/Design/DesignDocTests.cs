/*
 * Searches the design document's raw text for the data it should mention: scene and object names
 * in backticks, and item ids standing alone in a table cell, so 6 is not found inside 65.
 */
namespace OddRoom.Tests.Design;

public sealed class DesignDocTests
{
    private static readonly string Doc = File.ReadAllText(DesignFiles.DesignDocPath);

    [Fact]
    public void The_design_document_names_every_scene_and_every_object_of_the_model()
    {
        var names = DesignFiles.Model.Scenes.Keys.Concat(DesignFiles.Model.AllObjectNames);
        Assert.Empty(names.Where(n => !Doc.Contains($"`{n}`", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void The_design_document_lists_every_item_of_the_table()
    {
        var missing = DesignFiles.Items.Where(i => !Doc.Contains($"| {i.Id} |", StringComparison.Ordinal)).Select(i => i.Id);
        Assert.Empty(missing);
    }
}
