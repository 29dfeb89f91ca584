using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Sprites as rasterised before, kept in the data directory so a later start draws its first
/// frame without reading a single SVG. An entry is named by a hash of the SVG file's content and
/// the raster's size, and holds a header (format, size, a checksum of the pixels) and the raw
/// pixels. A changed SVG has another name, so it is never drawn from an old picture; an entry
/// whose header, length or checksum is wrong is ignored and made again. Entries are written to
/// a temporary file and moved into place, so a game killed mid-write leaves no half entry.
/// Every failure to read or write only costs the time to rasterise: it is logged once. The cache
/// never takes a disk's last megabytes: they are the save's, which needs little but must find it.
/// </summary>
internal sealed class SpriteDiskCache(string? folder, LogBook log, Func<string, long?>? freeSpace = null)
{
    /// <summary>Space left free on the data directory's disk for the save: no entry is kept that would leave less.</summary>
    public const long ReservedBytes = 32L * 1024 * 1024;

    /// <summary>The folder's name in the data directory.</summary>
    public const string FolderName = "sprite-cache";

    private const string Extension = ".rgba";
    private const int HeaderSize = 32;
    // Changed whenever the way sprites are rasterised changes, so old entries are not used.
    private static ReadOnlySpan<byte> Magic => "RKSPRT02"u8;

    private readonly ConcurrentDictionary<string, string?> _hashes = new(StringComparer.Ordinal);
    private int _reportedFailure;

    /// <summary>The cache in <paramref name="dataDirectory"/>.</summary>
    public static SpriteDiskCache In(string dataDirectory, LogBook log) => new(Path.Combine(dataDirectory, FolderName), log);

    /// <summary>A cache that keeps nothing.</summary>
    public static SpriteDiskCache None(LogBook log) => new(null, log);

    /// <summary>Whether an entry of this size is there (not whether it is sound: reading checks that).</summary>
    public bool Has(string svgPath, int width, int height, string kind = "") =>
        File(svgPath, width, height, kind) is { } file && new FileInfo(file) is { Exists: true } info && info.Length == HeaderSize + width * (long)height * 4;

    /// <summary>Fills <paramref name="pixels"/> (RGBA, premultiplied) from the entry; false when there is none or it is damaged.</summary>
    public bool TryRead(string svgPath, int width, int height, byte[] pixels, string kind = "")
    {
        if (File(svgPath, width, height, kind) is not { } file) return false;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            if (stream.Length != HeaderSize + pixels.LongLength) return Damaged(file);
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height) return Damaged(file);
            stream.ReadExactly(pixels);
            return BinaryPrimitives.ReadUInt64LittleEndian(header[16..]) == Checksum(pixels) || Damaged(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce($"A rasterised sprite could not be read from {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Keeps the pixels for a later start.</summary>
    public void Write(string svgPath, int width, int height, byte[] pixels, string kind = "")
    {
        if (File(svgPath, width, height, kind) is not { } file) return;
        var size = HeaderSize + pixels.LongLength;
        if ((freeSpace ?? FreeSpace)(folder!) is { } free && free - size < ReservedBytes)
        {
            ReportOnce($"Rasterised sprites are not kept in {folder}: the disk has {free / 1024} KB free, which is left for the save.");
            return;
        }
        var temporary = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            Span<byte> header = stackalloc byte[HeaderSize];
            header.Clear();
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(pixels));
            // Create-new: a link left at the temporary name is refused, never written through.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(header);
                stream.Write(pixels);
            }
            System.IO.File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce($"A rasterised sprite could not be kept in {folder}: {e.Message}");
            try
            {
                System.IO.File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the entry is simply not there next time.
            }
        }
    }

    /// <summary>Deletes entries of SVG files that are no longer as they were (or no longer there), and stray temporary files.</summary>
    public void Prune(string spriteFolder)
    {
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            var current = new HashSet<string>(StringComparer.Ordinal);
            foreach (var svg in Directory.EnumerateFiles(spriteFolder, "*.svg"))
                if (Hash(svg) is { } hash) current.Add(hash);
            foreach (var entry in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(entry);
                var dash = name.IndexOf('-', StringComparison.Ordinal);
                var stray = name.EndsWith(".tmp", StringComparison.Ordinal) && System.IO.File.GetLastWriteTimeUtc(entry) < DateTime.UtcNow.AddMinutes(-10);
                if (stray || name.EndsWith(Extension, StringComparison.Ordinal) && (dash < 0 || !current.Contains(name[..dash]))) System.IO.File.Delete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce($"Old rasterised sprites could not be cleared from {folder}: {e.Message}");
        }
    }

    /// <summary>Bytes free for this user on the disk of <paramref name="path"/> (or of its nearest existing parent); null when unknown.</summary>
    private static long? FreeSpace(string path)
    {
        try
        {
            var existing = path;
            while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { Length: > 0 } parent) existing = parent;
            return new DriveInfo(existing).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The entry's file; <paramref name="kind"/> tells apart rasters of one SVG made another way (the window's icon).</summary>
    private string? File(string svgPath, int width, int height, string kind) =>
        folder is not null && Hash(svgPath) is { } hash ? Path.Combine(folder, $"{hash}-{width}x{height}{kind}{Extension}") : null;

    /// <summary>The hash of the SVG file's content, once per file; null when it cannot be read.</summary>
    private string? Hash(string svgPath) => _hashes.GetOrAdd(svgPath, static path =>
    {
        try
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            // Not a secret, only a name: the length and a 64-bit hash tell one version of a file from another.
            return $"{Checksum(bytes):x16}{bytes.Length:x6}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    });

    private bool Damaged(string file)
    {
        ReportOnce($"A rasterised sprite in {file} was damaged; it is made again.");
        return false;
    }

    private void ReportOnce(string message)
    {
        if (Interlocked.Exchange(ref _reportedFailure, 1) == 0) log.Write(LogLevel.Info, message);
    }

    /// <summary>FNV-1a over the pixels eight bytes at a time: cheap, and enough to tell a torn or garbled entry.</summary>
    private static ulong Checksum(byte[] pixels)
    {
        var hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(pixels.AsSpan(0, pixels.Length & ~7));
        foreach (var w in words) hash = (hash ^ w) * 1099511628211UL;
        for (var i = pixels.Length & ~7; i < pixels.Length; i++) hash = (hash ^ pixels[i]) * 1099511628211UL;
        return hash;
    }
}
