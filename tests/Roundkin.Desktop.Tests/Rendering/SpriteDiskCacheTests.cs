using Roundkin.Desktop.Rendering;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Tests.Rendering;

public sealed class SpriteDiskCacheTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("roundkin-sprite-cache-").FullName;
    private readonly LogBook _log = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Svg(string name, string content)
    {
        var file = Path.Combine(_data, name + ".svg");
        File.WriteAllText(file, content);
        return file;
    }

    private static byte[] Pixels(int width, int height, byte seed) =>
        Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 31 + seed)).ToArray();

    private string Entry() => Assert.Single(Directory.GetFiles(Path.Combine(_data, SpriteDiskCache.FolderName)));

    [Fact]
    public void A_kept_raster_is_read_back_whole_by_a_later_start()
    {
        var svg = Svg("leaf", "<svg width=\"3\" height=\"2\"/>");
        var pixels = Pixels(3, 2, 7);
        SpriteDiskCache.In(_data, _log).Write(svg, 3, 2, pixels);

        var read = new byte[pixels.Length];
        Assert.True(SpriteDiskCache.In(_data, _log).TryRead(svg, 3, 2, read));
        Assert.Equal(pixels, read);
        Assert.False(SpriteDiskCache.In(_data, _log).TryRead(svg, 6, 4, new byte[6 * 4 * 4]));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_changed_svg_is_drawn_again_not_read_from_its_old_raster_and_the_old_one_is_pruned()
    {
        var svg = Svg("leaf", "<svg width=\"3\" height=\"2\"/>");
        SpriteDiskCache.In(_data, _log).Write(svg, 3, 2, Pixels(3, 2, 1));
        File.WriteAllText(svg, "<svg width=\"3\" height=\"2\"><rect/></svg>");

        var later = SpriteDiskCache.In(_data, _log);
        Assert.False(later.TryRead(svg, 3, 2, new byte[24]));
        later.Prune(_data);
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, SpriteDiskCache.FolderName)));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("a pixel garbled")]
    [InlineData("a header garbled")]
    public void A_damaged_entry_is_ignored_reported_once_and_made_again(string damage)
    {
        var svg = Svg("leaf", "<svg width=\"3\" height=\"2\"/>");
        var pixels = Pixels(3, 2, 3);
        SpriteDiskCache.In(_data, _log).Write(svg, 3, 2, pixels);
        var bytes = File.ReadAllBytes(Entry());
        switch (damage)
        {
            case "truncated": bytes = bytes[..^5]; break;
            case "a pixel garbled": bytes[^3] ^= 0x40; break;
            default: bytes[2] ^= 0x01; break;
        }
        File.WriteAllBytes(Entry(), bytes);

        var cache = SpriteDiskCache.In(_data, _log);
        Assert.False(cache.TryRead(svg, 3, 2, new byte[pixels.Length]));
        Assert.False(cache.TryRead(svg, 3, 2, new byte[pixels.Length]));
        Assert.Contains("damaged", Assert.Single(_log.Lines).Text);

        cache.Write(svg, 3, 2, pixels);
        var read = new byte[pixels.Length];
        Assert.True(cache.TryRead(svg, 3, 2, read));
        Assert.Equal(pixels, read);
    }

    [Fact]
    public void No_cache_yet_is_a_quiet_miss_and_an_unwritable_one_only_costs_the_drawing()
    {
        var svg = Svg("leaf", "<svg width=\"3\" height=\"2\"/>");
        Assert.False(SpriteDiskCache.In(_data, _log).TryRead(svg, 3, 2, new byte[24]));
        Assert.Empty(_log.Lines);

        // A file where the cache's folder should be: nothing can be kept, and that is said once.
        File.WriteAllText(Path.Combine(_data, SpriteDiskCache.FolderName), "");
        var cache = SpriteDiskCache.In(_data, _log);
        cache.Write(svg, 3, 2, Pixels(3, 2, 0));
        cache.Write(svg, 3, 2, Pixels(3, 2, 0));
        Assert.False(cache.TryRead(svg, 3, 2, new byte[24]));
        Assert.Single(_log.Lines);
    }
}
