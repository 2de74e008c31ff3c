/*
 * Decodes PNG bytes into a flat pixel array in two stages. Read walks the chunks up to IEND,
 * checks each with Crc, takes the format from IHDR and gathers the IDAT bodies. It then inflates
 * the gathered data in one go and hands it to Unfilter, which rebuilds the rows from the top down
 * and calls Paeth for filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Hardpoint.Platform.Tests.Services;

/// <summary>Reads back an 8-bit, non-interlaced PNG the way a viewer would: chunk checksums, header and
/// every row (all five row filters), so a test can compare pixels.</summary>
internal sealed class PngFile
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int ColourType { get; private set; }
    public int BitDepth { get; private set; }
    /// <summary>Channels a pixel: 3 for RGB, 4 for RGBA.</summary>
    public int Channels => ColourType == 6 ? 4 : ColourType == 2 ? 3 : 0;
    /// <summary>
    /// Rows run from the top, channels interleaved, with no filter bytes or padding between rows.
    /// </summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    public static PngFile Read(byte[] bytes)
    {
        byte[] sig = { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("no PNG signature");
        var png = new PngFile();
        var data = new MemoryStream();
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum at 4 bytes each around
            // an empty body.
            if (at + 12 > bytes.Length) throw new InvalidDataException("cut short");
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + length));
            // The checksum covers the type and the body but not the length field, hence the start
            // at 4 and the 4 extra bytes.
            if (crc != Crc(bytes.AsSpan(at + 4, 4 + length))) throw new InvalidDataException("bad checksum in " + type);
            switch (type)
            {
                case "IHDR":
                    png.Width = BinaryPrimitives.ReadInt32BigEndian(body);
                    png.Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    png.BitDepth = body[8];
                    png.ColourType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced");
                    break;
                // One compressed stream may be split over several IDAT chunks at any byte, so the
                // bodies are joined here and inflated only after the loop.
                case "IDAT": data.Write(body); break;
                case "IEND": ended = true; break;
            }
            at += 12 + length;
        }
        // Channels is 0 for colour types other than 2 and 6. A stream without IHDR also ends here,
        // since its depth is still 0.
        if (png.BitDepth != 8 || png.Channels == 0) throw new InvalidDataException("unsupported format");
        // Writing left the position at the end, where the decompressor would find nothing to read.
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        png.Pixels = Unfilter(raw.ToArray(), png.Width, png.Height, png.Channels);
        return png;
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // For a 7 pixel wide RGB picture, (2, 1) gives (7 + 2) * 3 = 27. Alpha, if present, is not
        // returned.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int row = w * bpp;
        // Each row carries one leading filter byte: 7 by 3 in RGB needs 3 * 22 = 66 raw bytes and
        // yields 63.
        if (raw.Length != h * (row + 1)) throw new InvalidDataException("wrong amount of pixel data");
        var outp = new byte[h * row];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (row + 1)];
            for (int x = 0; x < row; x++)
            {
                int v = raw[y * (row + 1) + 1 + x];
                // The neighbours to the left, above and above left come from the output, not from
                // the raw data, so bytes must be rebuilt in this order. The step of bpp keeps to
                // the same channel, and neighbours outside the picture count as 0.
                int a = x >= bpp ? outp[y * row + x - bpp] : 0;
                int b = y > 0 ? outp[(y - 1) * row + x] : 0;
                int c = x >= bpp && y > 0 ? outp[(y - 1) * row + x - bpp] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // Filters add modulo 256, and the cast does the wrapping: 200 + 100 = 300 is
                // stored as 44.
                outp[y * row + x] = (byte)v;
            }
        }
        return outp;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With 50, 60 and 55 the estimate is 55, so c is
        // chosen. Ties go to a, then b; another order would decode different pixels.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // CRC-32 worked out bit by bit, low bit first, inverted at the start and at the end as PNG
        // requires.
        uint crc = 0xFFFFFFFFu;
        foreach (byte x in bytes)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
