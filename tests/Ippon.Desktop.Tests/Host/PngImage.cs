/*
 * Decodes a PNG file held in memory into RGBA bytes and measures the picture, so that tests can
 * tell a drawn scene from a blank one. Read walks the chunks, gathers the compressed data,
 * inflates it, undoes the row filters and widens the result to four bytes a pixel. Input it cannot
 * handle ends in an InvalidDataException. LumaVariance and DistinctColours then work on the
 * finished Rgba array and ignore alpha.
 */
using System.IO.Compression;

namespace Ippon.Desktop.Tests.Host;

/// <summary>Just enough of PNG to read the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, four bytes a pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; private init; }

    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // Lengths are big-endian; one with its top bit set comes out negative and is rejected
            // below.
            int len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            int body = pos + 8;
            if (len < 0 || body + len > file.Length) throw new InvalidDataException("truncated chunk " + type);
            if (type == "IHDR")
            {
                width = BigEndian(file, body); height = BigEndian(file, body + 4);
                int depth = file[body + 8]; colorType = file[body + 9];
                // Colour type 2 is RGB and 6 is RGBA. Palette, grey, 16-bit and interlaced
                // pictures are refused, since the row code below assumes one byte a channel and
                // rows in order.
                if (depth != 8 || (colorType != 2 && colorType != 6) || file[body + 12] != 0)
                    throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colorType}, interlace {file[body + 12]})");
            }
            else if (type == "IDAT") idat.Write(file, body, len);
            else if (type == "IEND") break;
            pos = body + len + 4; // skip the CRC
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // A row is stored as one filter byte followed by its pixels: a 2-pixel RGB row takes 1 + 6
        // bytes.
        var raw = new byte[(stride + 1) * height];
        // The compressed stream may be split over several IDAT chunks, joined above. Without this
        // rewind the decompressor would start at the end and find nothing.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the rows
            // are full.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            // In the first row prev is negative; the y > 0 checks below keep it from being used as
            // an index.
            int src = y * (stride + 1) + 1, dst = y * stride, prev = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // Neighbours of the same channel: a to the left, b above, c above left, each 0
                // outside the picture. They are read from pixels already restored, so rows and
                // bytes must be handled in this order.
                int a = x >= channels ? pixels[dst + x - channels] : 0;
                int b = y > 0 ? pixels[prev + x] : 0;
                int c = x >= channels && y > 0 ? pixels[prev + x - channels] : 0;
                int v = raw[src + x];
                // Filters work modulo 256, and the cast keeps the low eight bits: 250 + 10 gives
                // 4.
                pixels[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[j]; rgba[i * 4 + 1] = pixels[j + 1]; rgba[i * 4 + 2] = pixels[j + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[j + 3] : (byte)255;
            j += channels;
        }
        return new PngImage { Width = width, Height = height, Rgba = rgba };
    }

    static int BigEndian(byte[] b, int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is taken. Changing the tie order would corrupt the decoded
    /// rows.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Variance of the pixels' brightness (0..255 scale): 0 for a picture of one colour.</summary>
    public double LumaVariance()
    {
        double sum = 0, sq = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double l = 0.299 * Rgba[i * 4] + 0.587 * Rgba[i * 4 + 1] + 0.114 * Rgba[i * 4 + 2];
            sum += l; sq += l * l;
        }
        double mean = sum / n;
        // Mean of the squares less the square of the mean: one black and one white pixel give
        // 32512.5 - 16256.25 = 16256.25.
        return sq / n - mean * mean;
    }

    /// <summary>Number of distinct colours (a drawn scene has many; a cleared screen has one).</summary>
    public int DistinctColours()
    {
        // Red, green and blue are packed into one int, so pixels that differ in alpha alone count
        // as one colour.
        var set = new HashSet<int>();
        for (int i = 0; i < Width * Height; i++)
            set.Add((Rgba[i * 4] << 16) | (Rgba[i * 4 + 1] << 8) | Rgba[i * 4 + 2]);
        return set.Count;
    }
}
