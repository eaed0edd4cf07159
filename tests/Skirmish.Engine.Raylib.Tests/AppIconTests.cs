/*
 * Has the app render its icons once, then checks the three files it leaves. The PNG is decoded
 * here by DecodeRgba, which verifies chunk checksums with Crc, and its pixels are examined. The
 * ICO and ICNS files are read only as containers: their payload must equal the PNG byte for byte,
 * so the pixel checks hold for them too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>--render-icon: the builds' icon files, drawn by the game in a real window.</summary>
public class AppIconTests
{
    [SkippableFact]
    public void TheIconIsTheDrawnCharacterOnARoundedPlateInEveryPlatformsFile()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("skirmish-icon-").FullName;
        try
        {
            // Only the parent folder exists at this point, so the app has to create the icons
            // folder itself.
            string icons = Path.Combine(dir, "icons");
            var (code, output) = AppProcess.Run(["--render-icon", icons, "--mute", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(60));
            Assert.True(code == 0, output);

            byte[] png = File.ReadAllBytes(Path.Combine(icons, "skirmish.png"));
            var pixels = DecodeRgba(png, out int width, out int height);
            Assert.Equal((256, 256), (width, height));
            Assert.Equal(0, pixels[0].a);                          // the plate's rounded corner
            // Pixels are stored row by row, so (x, y) is at y * 256 + x; here both are 128.
            Assert.Equal(255, pixels[128 * 256 + 128].a);           // the middle is solid
            // A drawn figure, not a flat plate: many colours across the middle row.
            Assert.True(Enumerable.Range(0, 256).Select(x => pixels[128 * 256 + x]).Distinct().Count() > 20);

            byte[] ico = File.ReadAllBytes(Path.Combine(icons, "skirmish.ico"));
            // The ICO header is three little-endian 16-bit numbers: reserved 0, type 1 for an
            // icon, and one image.
            Assert.Equal((0, 1, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
            Assert.Equal((0, 0), (ico[6], ico[7]));                // 256 pixels
            // The single directory entry starts at byte 6, with the image's size 8 bytes in (14)
            // and its offset 12 bytes in (18).
            Assert.Equal(png.Length, BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(14)));
            Assert.Equal(png, ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(18))).ToArray());

            byte[] icns = File.ReadAllBytes(Path.Combine(icons, "skirmish.icns"));
            Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
            // ICNS numbers are big-endian, and this length counts the whole file, header included.
            // The first element's type follows at 8, its length at 12 and its data at 16.
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            Assert.Equal("ic08", Encoding.ASCII.GetString(icns, 8, 4));
            Assert.Equal(png, icns.AsSpan(16).ToArray());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The pixels of an 8-bit RGBA PNG, top row first, each chunk's CRC checked.</summary>
    private static (byte r, byte g, byte b, byte a)[] DecodeRgba(byte[] png, out int width, out int height)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        width = height = 0;
        var data = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC. A 13-byte IHDR
        // body therefore moves at from 8 to 33.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The CRC covers the type and the body but not the length field, hence length + 4
            // bytes from at + 4.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                // Bit depth 8 and colour type 6 mean four bytes per pixel, which the row
                // arithmetic below relies on.
                Assert.Equal((8, 6), (body[8], body[9]));
            }
            else if (type == "IDAT")
                data.Write(body);
            at += 12 + length;
        }
        // The IDAT bodies form one zlib stream, so they are joined first and the buffer rewound
        // before inflating.
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Every row has one filter byte before its pixels: 256 * (1 + 1024) = 262,400 bytes for
        // the icon.
        Assert.Equal(height * (1 + width * 4), rows.Length);
        var pixels = new (byte, byte, byte, byte)[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + width * 4);
            // Filter 0 leaves the bytes as plain pixel values. Other filters are not undone here,
            // so they must fail rather than yield wrong colours.
            Assert.Equal(0, rows[row]);
            for (int x = 0; x < width; x++)
            {
                int o = row + 1 + x * 4;
                pixels[y * width + x] = (rows[o], rows[o + 1], rows[o + 2], rows[o + 3]);
            }
        }
        return pixels;
    }

    /// <summary>
    /// CRC-32 as PNG uses it, one bit at a time with the reflected polynomial, starting from all
    /// ones and inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
