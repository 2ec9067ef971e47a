/*
 * Checks that sprite bundles written to disk come back with the same pages, and that malformed
 * ones are refused on writing and on opening. Write produces a real bundle file in a temporary
 * folder, which the tests then open, decode or damage. The block-compressed pages are built from
 * single hand-made 4x4 blocks whose pixels are known, so decoding can be compared exactly.
 */
using System.Text;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class SpriteBundleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases from sharing
    /// a file; Dispose removes the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "oddroom-bundle-" + Guid.NewGuid().ToString("N"));

    public SpriteBundleTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // One 4x4 block of each: BC1 opaque red; BC3 blue with alpha 0 on the top row, 255 below.
    private static readonly byte[] RedBc1 = [0x00, 0xF8, 0x00, 0xF8, 0, 0, 0, 0];
    private static readonly byte[] BlueBc3 = [0, 255, 0x00, 0x90, 0x24, 0x49, 0x92, 0x24, 0x1F, 0x00, 0x1F, 0x00, 0, 0, 0, 0];

    /// <summary>
    /// Gives each page one 4x4 sprite, named s0, s1 and so on by page index. The tests look at the
    /// pages, not at these entries. A second call in the same test writes to the same path.
    /// </summary>
    private string Write(params SpriteBundleWriter.Page[] pages)
    {
        var path = Path.Combine(_folder, "spritesbundle");
        SpriteBundleWriter.Write(path, pages, pages.Select((p, i) => new SpriteBundleWriter.Entry("s" + i, i, 0, 0, 4, 4, 0.5f, 0.5f, 108)).ToList());
        return path;
    }

    [Fact]
    public void Block_pages_come_back_with_their_format_and_decode_to_their_pixels_from_a_file_or_from_memory()
    {
        // The last page names no format and is expected back as Png. Its three bytes are no real
        // image, which does no harm because nothing here decodes them.
        var path = Write(
            new SpriteBundleWriter.Page(4, 4, RedBc1, Format: PageFormat.Bc1),
            new SpriteBundleWriter.Page(4, 4, BlueBc3, Format: PageFormat.Bc3),
            new SpriteBundleWriter.Page(1, 1, [1, 2, 3], Mipmaps: true));

        foreach (var bundle in new[] { SpriteBundle.Open(path), SpriteBundle.Read(File.OpenRead(path)) })
        {
            Assert.Equal([PageFormat.Bc1, PageFormat.Bc3, PageFormat.Png], Enumerable.Range(0, 3).Select(bundle.FormatOf));
            Assert.Equal(BlueBc3, bundle.GetPageData(1));
            Assert.True(bundle.PageHasMipmaps(2));

            // 4 * 4 pixels at 4 bytes each; pixel i starts at byte i * 4, so i < 4 is the top row.
            var rgba = new byte[64];
            bundle.DecodeBlocks(0, rgba);
            Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[(i * 4)..(i * 4 + 4)]));
            bundle.DecodeBlocks(1, rgba);
            Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(new byte[] { 0, 0, 255, (byte)(i < 4 ? 0 : 255) }, rgba[(i * 4)..(i * 4 + 4)]));
            // Only block formats can be decoded this way; a Png page throws.
            Assert.Throws<InvalidOperationException>(() => bundle.DecodeBlocks(2, rgba));
        }
    }

    [Fact]
    public void The_writer_refuses_block_pages_of_the_wrong_size_or_with_mipmaps_they_cannot_carry()
    {
        // An 8x4 page is two blocks, 16 bytes in BC1, but only 8 are given. The next case fails
        // because one BC3 block takes 16 bytes.
        Assert.Throws<ArgumentException>(() => Write(new SpriteBundleWriter.Page(8, 4, RedBc1, Format: PageFormat.Bc1)));
        Assert.Throws<ArgumentException>(() => Write(new SpriteBundleWriter.Page(4, 4, RedBc1, Format: PageFormat.Bc3)));
        // Mipmaps without their smaller levels, and on a page that is not a power-of-two square.
        Assert.Throws<ArgumentException>(() => Write(new SpriteBundleWriter.Page(4, 4, RedBc1, Mipmaps: true, Format: PageFormat.Bc1)));
        // The data has the full chain length here, so the shape of the page is the only thing left
        // to refuse.
        Assert.Throws<ArgumentException>(() => Write(new SpriteBundleWriter.Page(8, 4, new byte[BlockDecoder.ChainLength(PageFormat.Bc1, 8, 4)], Mipmaps: true, Format: PageFormat.Bc1)));
    }

    [Fact]
    public void A_square_block_page_carries_its_smaller_levels_after_it_and_decodes_as_its_first()
    {
        // 4x4, 2x2 and 1x1: one block each.
        byte[] chain = [.. RedBc1, .. RedBc1, .. RedBc1];
        Assert.Equal(chain.Length, BlockDecoder.ChainLength(PageFormat.Bc1, 4, 4));
        Assert.Equal(3, BlockDecoder.MipLevels(4, 4));
        // 2048 is 2 to the power 11, so halving down to 1 gives 12 levels.
        Assert.Equal(12, BlockDecoder.MipLevels(2048, 2048));
        var bundle = SpriteBundle.Open(Write(new SpriteBundleWriter.Page(4, 4, chain, Mipmaps: true, Format: PageFormat.Bc1)));

        Assert.True(bundle.PageHasMipmaps(0));
        Assert.Equal(chain, bundle.GetPageData(0));
        // Room for the 4x4 level only: decoding must not write the smaller levels.
        var rgba = new byte[64];
        bundle.DecodeBlocks(0, rgba);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[(i * 4)..(i * 4 + 4)]));
    }

    [Theory]
    // what to change in a good bundle's index (or version), and the words the error names
    [InlineData("\"format\":\"bc1\"", "\"format\":\"dxt9\"", "unknown format")]
    [InlineData("\"length\":8", "\"length\":4", "not the 8")]
    [InlineData("\"width\":4", "\"width\":0", "is 0x4")]
    [InlineData("\"mipmaps\":false", "\"mipmaps\":true", "with mipmaps")]
    [InlineData("version", "2", "bundle format 2")]
    public void A_bundle_with_a_page_it_cannot_draw_or_of_the_old_format_is_refused(string find, string replace, string message)
    {
        var path = Write(new SpriteBundleWriter.Page(4, 4, RedBc1, Format: PageFormat.Bc1));
        var bytes = File.ReadAllBytes(path);
        if (find == "version")
        {
            // The format version is stored from byte 4, ahead of the index length.
            bytes[4] = byte.Parse(replace);
        }
        else
        {
            // The index length is at byte 8, the JSON index starts at byte 12 and the page data
            // follows it.
            var indexLength = BitConverter.ToInt32(bytes, 8);
            var index = Encoding.UTF8.GetString(bytes, 12, indexLength);
            // Without this check a changed index layout would make the replacement do nothing, and
            // the case would test an intact bundle.
            Assert.Contains(find, index);
            var changed = Encoding.UTF8.GetBytes(index.Replace(find, replace));
            // The replacement may change the length, as bc1 to dxt9 adds a byte, so the stored
            // length is rewritten too. Otherwise the index would be cut off and fail for another
            // reason.
            bytes = [.. bytes[..8], .. BitConverter.GetBytes(changed.Length), .. changed, .. bytes[(12 + indexLength)..]];
        }
        File.WriteAllBytes(path, bytes);

        var ex = Assert.Throws<InvalidDataException>(() => SpriteBundle.Open(path));
        Assert.Contains(message, ex.Message);
    }
}
