using System.Buffers.Binary;
using System.Text;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Reads the few facts of an OpenType file the text setting needs, and takes one face out of a
/// collection (.ttc) into a file of its own, since the text library reads single faces only.
/// </summary>
internal static class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>
    /// The bytes of a single-face font: the file itself, or from a collection the face whose family
    /// is <paramref name="family"/> (the first face when no family is asked for). Null when it is not there.
    /// </summary>
    public static byte[]? ReadFace(string path, string? family = null)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != CollectionTag) return data;
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        for (var i = 0; i < count && 12 + 4 * i + 4 <= data.Length; i++)
        {
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * i));
            if (family is null || FamilyOf(data, offset) == family) return Extract(data, offset);
        }
        return null;
    }

    /// <summary>
    /// The height a font is scaled by to its pixel size (ascender to descender, as the text
    /// library measures it), in ems; faces set side by side match in size when this is matched.
    /// </summary>
    public static float LineHeightInEms(ReadOnlySpan<byte> face)
    {
        if (Table(face, 0, "head") is not { } head || Table(face, 0, "hhea") is not { } hhea) return 0f;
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
    private static string? FamilyOf(byte[] data, int directory)
    {
        if (Table(data, directory, "name") is not { } name) return null;
        var span = data.AsSpan(name.Offset, name.Length);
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

    /// <summary>A standalone font of the face whose table directory is at <paramref name="directory"/>.</summary>
    private static byte[] Extract(byte[] data, int directory)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(directory + 4));
        var header = 12 + 16 * tables;
        var records = new List<(int Record, int Offset, int Length)>();
        var size = header;
        for (var i = 0; i < tables; i++)
        {
            var record = directory + 12 + 16 * i;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            records.Add((record, offset, length));
            size += (length + 3) & ~3;
        }
        var face = new byte[size];
        data.AsSpan(directory, 12).CopyTo(face);
        var at = header;
        for (var i = 0; i < records.Count; i++)
        {
            var (record, offset, length) = records[i];
            var target = 12 + 16 * i;
            data.AsSpan(record, 16).CopyTo(face.AsSpan(target));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(target + 8), (uint)at);
            data.AsSpan(offset, length).CopyTo(face.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return face;
    }
}
