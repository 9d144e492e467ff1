/*
 * Vets a font by its sfnt header and table directory alone. The path overload checks the size,
 * reads the file and hands the bytes to the span overload, which does the parsing. Table contents
 * and checksums are not examined, so true means only that the directory is coherent. On false,
 * reason says why; on true it is empty.
 */
using System.Buffers.Binary;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// A sanity check of a font file before raylib parses it: its TrueType reader trusts the file and
/// crashes the process on garbage. Checks the sfnt header and that the tables text needs are present
/// and lie inside the file.
/// </summary>
static class FontFileCheck
{
    const long MaxFontBytes = 64L * 1024 * 1024;

    public static bool Looks(string path, out string reason)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { reason = "missing"; return false; }
            // Tested before the read, so an oversized file is refused without being loaded.
            if (info.Length < 12 || info.Length > MaxFontBytes) { reason = $"odd size ({info.Length} bytes)"; return false; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            reason = e.Message;
            return false;
        }
        return Looks(data, out reason);
    }

    public static bool Looks(ReadOnlySpan<byte> data, out string reason)
    {
        if (data.Length < 12) { reason = "too short"; return false; }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        bool trueType = tag == 0x00010000 || tag == Tag("true");
        bool cff = tag == Tag("OTTO");
        if (!trueType && !cff) { reason = "not a TrueType/OpenType file"; return false; }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // Each entry takes 16 bytes after the 12-byte header, so 10 tables need 172 bytes. Passing
        // this keeps every Slice in the loop within the data.
        if (tables == 0 || 12 + tables * 16 > data.Length) { reason = "damaged table directory"; return false; }

        bool cmap = false, head = false, hhea = false, hmtx = false, maxp = false, loca = false, glyf = false, cffTable = false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            uint t = BinaryPrimitives.ReadUInt32BigEndian(entry);
            // Widened to long because the sum of two 32-bit values could wrap and slip under the
            // length test.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length) { reason = "a table lies outside the file"; return false; }
            if (t == Tag("cmap")) cmap = true;
            else if (t == Tag("head")) head = true;
            else if (t == Tag("hhea")) hhea = true;
            else if (t == Tag("hmtx")) hmtx = true;
            else if (t == Tag("maxp")) maxp = true;
            else if (t == Tag("loca")) loca = true;
            else if (t == Tag("glyf")) glyf = true;
            else if (t == Tag("CFF ")) cffTable = true;
        }
        if (!(cmap && head && hhea && hmtx && maxp)) { reason = "required tables are missing"; return false; }
        // TrueType outlines need both loca and glyf; an OTTO file needs "CFF " instead.
        if (trueType ? !(loca && glyf) : !cffTable) { reason = "no glyph outlines"; return false; }
        reason = "";
        return true;
    }

    /// <summary>
    /// Packs four characters big-endian, as the file stores them: "true" gives 0x74727565. Shorter
    /// names must be padded, hence the space in "CFF ".
    /// </summary>
    static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}
