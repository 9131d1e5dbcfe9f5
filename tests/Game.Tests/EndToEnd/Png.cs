/*
 * Turns a PNG file into plain RGBA bytes so that a test can examine a picture's pixels. Read walks
 * the chunks, joins the compressed image data, inflates it, undoes each row's filter with the help
 * of Paeth, and widens RGB to RGBA. DistinctColours takes such an array and gives a rough measure
 * of how much there is in the picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the game's screenshots are) into RGBA pixels.</summary>
internal static class Png
{
    public static (int Width, int Height, byte[] Rgba) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // Chunk lengths are big-endian and count the data alone, which starts 8 bytes in,
            // after the length and the type.
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are the length, type and checksum fields around the data; a chunk with
            // 13 data bytes moves the position by 25.
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes, hence the step of
            // stride + 1 in src but only stride in rows.
            int f = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are bytes already unfiltered: a is the same channel one pixel
                // left, b the one above, c the one above left. Outside the picture they count as
                // 0, so rows must be decoded top to bottom and left to right.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                int v = src[y * (stride + 1) + 1 + x];
                // The cast keeps the low 8 bits, as the filters add modulo 256: 250 + 10 gives 4.
                rows[y * stride + x] = (byte)(f switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * channels];
            rgba[i * 4 + 1] = rows[i * channels + 1];
            rgba[i * 4 + 2] = rows[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? rows[i * channels + 3] : (byte)255;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15 and the distances are 5, 5, 0, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture has.</summary>
    public static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        // Dropping three bits makes near shades count as one, so 8 and 15 both become 1. Alpha is
        // left out.
        for (int i = 0; i < rgba.Length; i += 4) seen.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | (rgba[i + 2] >> 3));
        return seen.Count;
    }
}
