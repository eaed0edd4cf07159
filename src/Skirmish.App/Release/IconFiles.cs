/*
 * Encodes one square picture as a PNG and wraps those same bytes in two icon containers, so the
 * pixels are compressed only once. WriteAll drives the work: Png assembles its file from
 * checksummed chunks through Chunk and Crc32, then Ico and Icns each put a fixed-size header in
 * front of the result. The only shared state is the checksum table, built once and then only read.
 * Byte order differs by format: PNG and .icns numbers are big-endian, .ico numbers little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Skirmish.Engine;

namespace Skirmish.App.Release;

/// <summary>
/// The icon in each platform's file: a PNG (Linux), an .ico (the Windows executable) and an .icns
/// (the macOS bundle). Both containers hold the PNG itself, which every supported system reads.
/// </summary>
internal static class IconFiles
{
    public const string PngName = "skirmish.png", IcoName = "skirmish.ico", IcnsName = "skirmish.icns";

    public static void WriteAll(string folder, ReadOnlySpan<Color32> bottomUp, int size)
    {
        Directory.CreateDirectory(folder);
        byte[] png = Png(bottomUp, size, size);
        File.WriteAllBytes(Path.Combine(folder, PngName), png);
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico(png, size));
        File.WriteAllBytes(Path.Combine(folder, IcnsName), Icns(png, size));
    }

    /// <summary>An RGBA PNG of pixels given bottom row first (as the engine reads them back).</summary>
    public static byte[] Png(ReadOnlySpan<Color32> bottomUp, int width, int height)
    {
        using var raw = new MemoryStream();
        // The compressor has to be closed before raw is read, because its last data and the zlib
        // checksum are written only then.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One buffer serves every row: a filter byte, then four bytes per pixel, so a width of
            // 3 needs 13 bytes.
            var row = new byte[1 + width * 4];
            // PNG stores the top row first, so the input is walked from its last row: at 3 by 2,
            // pixels 3 to 5 go out before 0 to 2.
            for (int y = height - 1; y >= 0; y--)
            {
                row[0] = 0;   // no filter
                for (int x = 0; x < width; x++)
                {
                    var p = bottomUp[y * width + x];
                    int o = 1 + x * 4;
                    (row[o], row[o + 1], row[o + 2], row[o + 3]) = (p.r, p.g, p.b, p.a);
                }
                z.Write(row);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, 6);   // 8 bits per channel, RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Ico(byte[] png, int size)
    {
        var ico = new byte[6 + 16 + png.Length];
        var s = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1);   // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], 1);   // one picture
        s[6] = s[7] = (byte)(size >= 256 ? 0 : size);           // 0 stands for 256
        BinaryPrimitives.WriteUInt16LittleEndian(s[10..], 1);  // planes
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 32); // bits per pixel
        BinaryPrimitives.WriteInt32LittleEndian(s[14..], png.Length);
        // The picture starts after the 6-byte header and its single 16-byte entry, 6 + 16 = 22.
        BinaryPrimitives.WriteInt32LittleEndian(s[18..], 22);
        png.CopyTo(s[22..]);
        return ico;
    }

    public static byte[] Icns(byte[] png, int size)
    {
        // ic07, ic08 and ic09 are the 128, 256 and 512 pixel PNG entries.
        string type = size >= 512 ? "ic09" : size >= 256 ? "ic08" : "ic07";
        var icns = new byte[8 + 8 + png.Length];
        var s = icns.AsSpan();
        Encoding.ASCII.GetBytes("icns", s);
        // Both lengths include their own 8-byte headers: a 1000-byte PNG gives 1016 here and 1008
        // for the entry.
        BinaryPrimitives.WriteInt32BigEndian(s[4..], icns.Length);
        Encoding.ASCII.GetBytes(type, s[8..]);
        BinaryPrimitives.WriteInt32BigEndian(s[12..], 8 + png.Length);
        png.CopyTo(s[16..]);
        return icns;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers the type and the data but not the length; the first call's result
        // seeds the second, and the inversion comes once, at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu);
        png.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Precomputes eight shift-and-xor steps for each byte value; 128 shifts down to 1 in seven
    /// steps, and the eighth makes its entry 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
