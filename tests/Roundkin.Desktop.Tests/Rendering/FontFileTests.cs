/*
 * Checks that FontFile.ReadFace lifts one named face out of a font collection as a font that
 * stands alone, and gives null when the family is absent or the collection is cut short. Both
 * tests read the same installed collection by its absolute path.
 */
using System.Buffers.Binary;
using Roundkin.Desktop.Rendering;

namespace Roundkin.Desktop.Tests.Rendering;

public class FontFileTests
{
    private const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Theory]
    [InlineData("Noto Sans CJK JP")]
    [InlineData("Noto Sans CJK KR")]
    public void A_face_taken_from_the_collection_is_a_font_of_its_own_with_every_table_inside_it(string family)
    {
        var face = FontFile.ReadFace(Collection, family);

        Assert.NotNull(face);
        Assert.NotEqual(0x74746366u, BinaryPrimitives.ReadUInt32BigEndian(face)); // not a collection any more
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        Assert.True(tables > 5);
        // Table records are 16 bytes each and start at byte 12. With 10 tables the directory ends
        // at byte 172, so every table must end between there and the array's length. The sum is
        // taken as a long so that it cannot wrap.
        for (var i = 0; i < tables; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * i + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * i + 12));
            Assert.InRange(offset + (long)length, 12 + 16 * tables, face.Length);
        }
        Assert.True(FontFile.LineHeightInEms(face) > 1f);
    }

    [Fact]
    public void A_family_the_collection_lacks_or_a_cut_off_collection_gives_no_face()
    {
        Assert.Null(FontFile.ReadFace(Collection, "No Such Family"));

        var cut = Path.Combine(Path.GetTempPath(), $"roundkin-cut-{Guid.NewGuid():N}.ttc");
        try
        {
            using (var source = File.OpenRead(Collection))
            using (var target = File.Create(cut))
            {
                var head = new byte[4096];
                source.ReadExactly(head);
                target.Write(head);
            }
            Assert.Null(FontFile.ReadFace(cut, "Noto Sans CJK JP"));
        }
        finally
        {
            File.Delete(cut);
        }
    }
}
