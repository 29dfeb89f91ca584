using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Reads the few facts of an OpenType file the text setting needs: where a face of a collection
/// (.ttc) lies, and that face taken out into a font of its own for a loader that reads single faces only.
/// </summary>
internal static class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>
    /// The bytes of a single-face font: the file itself, or from a collection the face whose family
    /// is <paramref name="family"/> (the first face when no family is asked for). Null when it is not there.
    /// Of a collection only that face's tables are read: the CJK collection is some twenty megabytes.
    /// </summary>
    public static byte[]? ReadFace(string path, string? family = null)
    {
        using var file = File.OpenHandle(path);
        var fileLength = RandomAccess.GetLength(file);
        var header = Read(file, 0, 12, fileLength);
        if (header is null || BinaryPrimitives.ReadUInt32BigEndian(header) != CollectionTag) return File.ReadAllBytes(path);
        return FindFace(file, header, family, fileLength) is { } face ? Extract(file, face.Directory, fileLength) : null;
    }

    /// <summary>
    /// Where in the file the face's table directory starts (0 for a single-face font, the face
    /// whose family is <paramref name="family"/> of a collection), when every table of that face
    /// lies inside the file; null otherwise. Table offsets in a collection count from the file's
    /// start, so the file itself can serve as the face from there.
    /// </summary>
    public static long? FaceOffset(string path, string? family = null)
    {
        using var file = File.OpenHandle(path);
        var fileLength = RandomAccess.GetLength(file);
        if (Read(file, 0, 12, fileLength) is not { } header) return null;
        long offset;
        byte[]? directory;
        if (BinaryPrimitives.ReadUInt32BigEndian(header) == CollectionTag)
        {
            if (FindFace(file, header, family, fileLength) is not { } face) return null;
            (offset, directory) = face;
        }
        else
        {
            offset = 0;
            directory = Read(file, 0, 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4)), fileLength);
            if (directory is null) return null;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(directory.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = directory.AsSpan(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]) > fileLength) return null;
        }
        return offset;
    }

    /// <summary>The collection's face of that family (the first when none is asked for): its directory's offset and bytes.</summary>
    private static (long Offset, byte[] Directory)? FindFace(SafeFileHandle file, byte[] header, string? family, long fileLength)
    {
        var count = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8)), 4096);
        if (Read(file, 12, 4 * count, fileLength) is not { } offsets) return null;
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(4 * i));
            if (Read(file, offset + 4, 2, fileLength) is not { } tableCount) return null;
            var tables = BinaryPrimitives.ReadUInt16BigEndian(tableCount);
            if (Read(file, offset, 12 + 16 * tables, fileLength) is not { } directory) return null;
            if (family is null || FamilyOf(file, directory, fileLength) == family) return (offset, directory);
        }
        return null;
    }

    /// <summary><paramref name="length"/> bytes of the file from <paramref name="offset"/>; null when the file is shorter.</summary>
    private static byte[]? Read(SafeFileHandle file, long offset, int length, long fileLength)
    {
        if (offset < 0 || length < 0 || offset + length > fileLength) return null;
        var bytes = new byte[length];
        return ReadInto(file, bytes, offset) ? bytes : null;
    }

    /// <summary>Fills <paramref name="into"/> from the file at <paramref name="offset"/>; false when the file ends first.</summary>
    private static bool ReadInto(SafeFileHandle file, Span<byte> into, long offset)
    {
        var done = 0;
        while (done < into.Length)
        {
            var read = RandomAccess.Read(file, into[done..], offset + done);
            if (read <= 0) return false;
            done += read;
        }
        return true;
    }

    /// <summary>
    /// The height a font is scaled by to its pixel size (ascender to descender, as the text
    /// library measures it), in ems; faces set side by side match in size when this is matched.
    /// </summary>
    public static float LineHeightInEms(ReadOnlySpan<byte> face, int directory = 0)
    {
        if (Table(face, directory, "head") is not { } head || Table(face, directory, "hhea") is not { } hhea) return 0f;
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(face[(head.Offset + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(face[(hhea.Offset + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(face[(hhea.Offset + 6)..]);
        return unitsPerEm == 0 ? 0f : (ascender - descender) / (float)unitsPerEm;
    }

    private static (int Offset, int Length)? Table(ReadOnlySpan<byte> data, int directory, string tag)
    {
        if (directory + 12 > data.Length) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(directory + 4)..]);
        var wanted = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
        for (var i = 0; i < tables; i++)
        {
            var record = directory + 12 + 16 * i;
            if (record + 16 > data.Length) return null;
            if (BinaryPrimitives.ReadUInt32BigEndian(data[record..]) != wanted) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 12)..]);
            return offset >= 0 && length >= 0 && (long)offset + length <= data.Length ? (offset, length) : null;
        }
        return null;
    }

    /// <summary>The face's family name (name 1) in the Windows Unicode encoding, if it has one.</summary>
    private static string? FamilyOf(SafeFileHandle file, byte[] directory, long fileLength)
    {
        var wanted = BinaryPrimitives.ReadUInt32BigEndian("name"u8);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(directory.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = directory.AsSpan(12 + 16 * i, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) != wanted) continue;
            var name = Read(file, BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]), fileLength);
            return name is null ? null : FamilyOf(name);
        }
        return null;
    }

    private static string? FamilyOf(ReadOnlySpan<byte> span)
    {
        if (span.Length < 6) return null;
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[2..]);
        var strings = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (var i = 0; i < count && 6 + 12 * i + 12 <= span.Length; i++)
        {
            var r = span.Slice(6 + 12 * i, 12);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            var id = BinaryPrimitives.ReadUInt16BigEndian(r[6..]);
            if (platform != 3 || id != 1) continue;
            var length = BinaryPrimitives.ReadUInt16BigEndian(r[8..]);
            var start = strings + BinaryPrimitives.ReadUInt16BigEndian(r[10..]);
            if (start + length > span.Length) return null;
            return Encoding.BigEndianUnicode.GetString(span.Slice(start, length));
        }
        return null;
    }

    /// <summary>The face of the table directory as a file of its own: the directory, its offsets moved, then each table read in turn.</summary>
    private static byte[]? Extract(SafeFileHandle file, byte[] directory, long fileLength)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(directory.AsSpan(4));
        var header = 12 + 16 * tables;
        long size = header;
        for (var i = 0; i < tables; i++)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(12 + 16 * i + 12));
            size += (length + 3) & ~3u;
        }
        if (size > int.MaxValue / 2) return null;
        var face = new byte[size];
        directory.AsSpan(0, 12).CopyTo(face);
        var at = header;
        for (var i = 0; i < tables; i++)
        {
            var target = 12 + 16 * i;
            directory.AsSpan(target, 16).CopyTo(face.AsSpan(target));
            var offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(target + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(target + 12));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(target + 8), (uint)at);
            if (offset + (long)length > fileLength || !ReadInto(file, face.AsSpan(at, length), offset)) return null;
            at += (length + 3) & ~3;
        }
        return face;
    }
}
