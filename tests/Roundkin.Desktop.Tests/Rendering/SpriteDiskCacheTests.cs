/*
 * Exercises the disk cache of drawn sprites: Write keeps the pixels of an SVG at one size, TryRead
 * fills the caller's buffer or reports a miss, and Prune clears out entries that no longer match.
 * The SVG files lie in a temporary folder with the cache in a subfolder of it. Tests that stand
 * for a later start make a new cache object over the same folder, so what it finds can only come
 * from the disk.
 */
using Roundkin.Desktop.Rendering;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Tests.Saving;

namespace Roundkin.Desktop.Tests.Rendering;

public sealed class SpriteDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no entry or log line carries over from one
    /// to another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("roundkin-sprite-cache-").FullName;
    private readonly LogBook _log = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Svg(string name, string content)
    {
        var file = Path.Combine(_data, name + ".svg");
        File.WriteAllText(file, content);
        return file;
    }

    /// <summary>
    /// Four bytes a pixel, wrapping at 256: with seed 7, index 9 gives 286 and is stored as 30.
    /// Another seed gives other content.
    /// </summary>
    private static byte[] Pixels(int width, int height, byte seed) =>
        Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 31 + seed)).ToArray();

    /// <summary>
    /// Fails unless the cache holds exactly one file, so call it only after a single entry has been
    /// written.
    /// </summary>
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
        // The same SVG at twice the size is a miss, since an entry answers only for the size it
        // was written at. An ordinary miss logs nothing.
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
        // GetFiles throws when the folder is missing, so pruning has to remove the entry and leave
        // the folder.
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, SpriteDiskCache.FolderName)));
    }

    [Theory]
    [InlineData("the disk's free space is not known", -1L, true)]
    [InlineData("plenty free", 1L << 36, true)]
    [InlineData("the entry (56 bytes) leaves exactly the reserve", SpriteDiskCache.ReservedBytes + 56, true)]
    [InlineData("the entry would leave a byte less than the reserve", SpriteDiskCache.ReservedBytes + 55, false)]
    [InlineData("a nearly full disk", 150_000L, false)]
    [InlineData("a full disk", 0L, false)]
    public void An_entry_is_kept_only_where_it_leaves_the_save_its_room(string why, long free, bool kept)
    {
        var svg = Svg("leaf", "<svg width=\"3\" height=\"2\"/>");
        // The last argument replaces the query for free space. A negative number in the table
        // becomes null, meaning unknown, and the entry is then kept.
        var cache = new SpriteDiskCache(Path.Combine(_data, SpriteDiskCache.FolderName), _log, _ => free < 0 ? null : free);

        cache.Write(svg, 3, 2, Pixels(3, 2, 5));
        // The second write shows that a kept entry is not doubled and that a refusal is logged
        // only once.
        cache.Write(svg, 3, 2, Pixels(3, 2, 5));

        var folder = Path.Combine(_data, SpriteDiskCache.FolderName);
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        Assert.True(kept == (files.Length == 1), $"{why}: {files.Length} file(s)");
        if (kept) Assert.Empty(_log.Lines);
        else Assert.Contains("left for the save", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void On_a_small_disk_the_cache_leaves_the_space_to_the_save()
    {
        // A real tmpfs of 256 KB where the tests run as root; elsewhere the table above stands for it.
        using var disk = SmallDisk.Open(256);
        if (disk is null) return;
        var svg = Svg("leaf", "<svg width=\"3\" height=\"2\"/>");

        SpriteDiskCache.In(disk.Path, _log).Write(svg, 3, 2, Pixels(3, 2, 5));

        // A missing folder and an empty one both pass; what counts is that no file, not even a
        // partial one, stays behind.
        Assert.False(Directory.Exists(Path.Combine(disk.Path, SpriteDiskCache.FolderName)) && Directory.GetFiles(Path.Combine(disk.Path, SpriteDiskCache.FolderName)).Length > 0);
        Assert.Contains("left for the save", Assert.Single(_log.Lines).Text);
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
        // Cutting changes the length, while the other two flip a single bit and keep it, so a
        // check of the length alone would not catch them.
        switch (damage)
        {
            case "truncated": bytes = bytes[..^5]; break;
            case "a pixel garbled": bytes[^3] ^= 0x40; break;
            default: bytes[2] ^= 0x01; break;
        }
        File.WriteAllBytes(Entry(), bytes);

        var cache = SpriteDiskCache.In(_data, _log);
        Assert.False(cache.TryRead(svg, 3, 2, new byte[pixels.Length]));
        // Read twice through one cache object: both are misses, but only the first may add a log
        // line.
        Assert.False(cache.TryRead(svg, 3, 2, new byte[pixels.Length]));
        Assert.Contains("damaged", Assert.Single(_log.Lines).Text);

        // The same object that reported the damage must accept a new entry in its place and read
        // it back.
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
        // A file in the folder's place stops the cache even when the tests run as root, which a
        // read-only folder might not. Two writes and a read share the one log line.
        var cache = SpriteDiskCache.In(_data, _log);
        cache.Write(svg, 3, 2, Pixels(3, 2, 0));
        cache.Write(svg, 3, 2, Pixels(3, 2, 0));
        Assert.False(cache.TryRead(svg, 3, 2, new byte[24]));
        Assert.Single(_log.Lines);
    }
}
