/*
 * Holds a mapped font face to the same results as that face read into memory, and checks what
 * happens when a face cannot be had. The first test loads each face both ways and compares
 * metrics, glyph ids, pixels and kerning. The second expects null from MappedFontSource.Open, and
 * the third sends faces through Fonts.AddFace into a FontSystem and judges by the return values
 * and the log. The installed fonts are read by absolute path.
 */
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Roundkin.Desktop.Rendering;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Tests.Rendering;

public class MappedFontSourceTests
{
    private const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // Kana, ideographs, Hangul, Latin, a pair with kerning, and a character the face lacks.
    private const string Sample = "ぺぼっこ日本語简體中文한국어AVWay\u0378";

    [Theory]
    [InlineData(Collection, "Noto Sans CJK JP")]
    [InlineData(Collection, "Noto Sans CJK KR")]
    [InlineData(Collection, "Noto Sans CJK SC")]
    [InlineData(Collection, "Noto Sans CJK TC")]
    [InlineData(Latin, null)]
    public void A_mapped_face_gives_the_glyphs_and_metrics_of_the_face_read_into_memory(string file, string? family)
    {
        var bytes = FontFile.ReadFace(file, family)!;
        using var read = (IDisposable)new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(bytes);
        var copy = (IFontSource)read;
        using var mapped = MappedFontSource.Open(file, family);

        Assert.NotNull(mapped);
        Assert.Equal(FontFile.LineHeightInEms(bytes), mapped.LineHeightInEms);
        // The values are compared without a tolerance, so both sources have to round alike at each
        // size, the fractional one included.
        foreach (var size in new[] { 13f, 27.5f, 64f })
        {
            copy.GetMetricsForSize(size, out var a1, out var d1, out var h1);
            mapped.GetMetricsForSize(size, out var a2, out var d2, out var h2);
            Assert.Equal((a1, d1, h1), (a2, d2, h2));
            // Reset for each size, so kerning is asked only for neighbours measured at the same
            // size.
            int? previous = null;
            foreach (var rune in Sample.EnumerateRunes())
            {
                var glyph = copy.GetGlyphId(rune.Value);
                Assert.Equal(glyph, mapped.GetGlyphId(rune.Value));
                // A character the face lacks must be null in both sources, which the line above
                // has checked; there is then nothing to measure or draw.
                if (glyph is not { } id) continue;
                copy.GetGlyphMetrics(id, size, out var adv1, out var x01, out var y01, out var x11, out var y11);
                mapped.GetGlyphMetrics(id, size, out var adv2, out var x02, out var y02, out var x12, out var y12);
                Assert.Equal((adv1, x01, y01, x11, y11), (adv2, x02, y02, x12, y12));
                var (width, height) = (x11 - x01, y11 - y01);
                // One byte more than the pixels need, because drawing starts at index 1: a 10 by
                // 12 glyph takes 121 bytes, with pixels in 1 to 120. A source that ignored the
                // start index would give a different array. A glyph with an empty box, such as a
                // blank, is not drawn and compares as two zeroed arrays.
                var expected = new byte[width * height + 1];
                var actual = new byte[width * height + 1];
                if (width > 0 && height > 0)
                {
                    copy.RasterizeGlyphBitmap(id, size, expected, 1, width, height, width);
                    mapped.RasterizeGlyphBitmap(id, size, actual, 1, width, height, width);
                }
                Assert.Equal(expected, actual);
                if (previous is { } p) Assert.Equal(copy.GetGlyphKernAdvance(p, id, size), mapped.GetGlyphKernAdvance(p, id, size));
                previous = id;
            }
        }
    }

    [Fact]
    public void A_family_the_collection_lacks_a_cut_off_collection_or_a_file_that_is_no_font_gives_no_mapped_face()
    {
        Assert.Null(MappedFontSource.Open(Collection, "No Such Family"));
        var folder = Directory.CreateTempSubdirectory("roundkin-mapped-").FullName;
        try
        {
            var cut = Path.Combine(folder, "cut.ttc");
            using (var source = File.OpenRead(Collection))
            using (var target = File.Create(cut))
            {
                var head = new byte[4096];
                source.ReadExactly(head);
                target.Write(head);
            }
            var empty = Path.Combine(folder, "empty.ttf");
            File.WriteAllBytes(empty, []);
            var text = Path.Combine(folder, "text.ttf");
            File.WriteAllText(text, "not a font, though long enough to have a header");

            // Three ways to be unusable: a real header whose data is cut away, no bytes at all,
            // and bytes that are not a font. Each must end in null and not in an exception.
            Assert.Null(MappedFontSource.Open(cut, "Noto Sans CJK JP"));
            Assert.Null(MappedFontSource.Open(empty));
            Assert.Null(MappedFontSource.Open(text));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_faces_are_added_mapped_and_one_that_cannot_be_had_is_logged_while_the_chain_goes_on()
    {
        var log = new LogBook();
        // The same loader goes into the system's settings and into each AddFace call, so both
        // sides work with one instance.
        var loader = new MatchedFontLoader();
        using var system = new FontSystem(new FontSystemSettings { FontLoader = loader });
        // The Latin face, a file of one face, mapped too: first in the chain, the em the others match.
        Assert.True(Fonts.AddFace(system, loader, Latin, null, log));

        Assert.True(Fonts.AddFace(system, loader, Collection, "Noto Sans CJK JP", log));
        // Nothing is logged for faces that load, so the errors counted at the end come from the
        // refused ones alone.
        Assert.Empty(log.Lines);

        var folder = Directory.CreateTempSubdirectory("roundkin-mapped-").FullName;
        try
        {
            var cut = Path.Combine(folder, "cut.ttc");
            File.WriteAllBytes(cut, File.ReadAllBytes(Collection).AsSpan(0, 4096).ToArray());
            Assert.False(Fonts.AddFace(system, loader, cut, "Noto Sans CJK JP", log));
            Assert.False(Fonts.AddFace(system, loader, folder, "Noto Sans CJK JP", log)); // a folder, not a file
            Assert.False(Fonts.AddFace(system, loader, Path.Combine(folder, "gone.ttc"), "Noto Sans CJK JP", log));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        // One error for each refusal: the cut collection, the folder and the missing file. AddFace
        // returned false each time and threw nothing, which is what lets a caller go on to the
        // next face.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(log.Lines, l => l.Text.Contains("has no face Noto Sans CJK JP", StringComparison.Ordinal));
    }
}
