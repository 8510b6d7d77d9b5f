/*
 * Turns a PNG file into plain RGBA bytes so that tests can look at pixels. Read walks the chunks,
 * takes the size and format from IHDR and gathers the IDAT data; at IEND, Decode inflates it and
 * undoes each row's filter through Unfilter and Paeth. Unsupported formats and a missing header or
 * end chunk throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ringfall.Desktop.Tests.Support;

/// <summary>
/// A small PNG decoder for checking screenshots: 8-bit RGB or RGBA, not interlaced (what the game writes).
/// Pixels come back as RGBA, row by row from the top.
/// </summary>
internal sealed class PngFile
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngFile(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Packs red into the top byte and alpha into the lowest, so opaque red is 0xFF0000FF. Rows
    /// count from the top.
    /// </summary>
    public uint PixelAt(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan(i, 4));
    }

    /// <summary>
    /// Alpha is part of the key, so two pixels that differ only in alpha count as two colours.
    /// </summary>
    public int CountDistinctColors()
    {
        var seen = new HashSet<uint>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            seen.Add(BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan(i, 4)));
        }
        return seen.Count;
    }

    public static PngFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The length is tested first because slicing eight bytes from a shorter file would throw
        // another exception.
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(s_signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            // The length covers the chunk's data only, not its type or checksum.
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at, 4));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data[..4]);
                    height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(4, 4));
                    var depth = data[8];
                    var colorType = data[9];
                    // Colour type 2 is RGB and 6 is RGBA; byte 12 is the interlace method, where 0
                    // means none.
                    if (depth != 8 || data[12] != 0 || colorType is not (2 or 6))
                    {
                        throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colorType}, interlace {data[12]}");
                    }
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // One compressed stream may be split over several IDAT chunks, so they are
                    // joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    return Decode(width, height, channels, idat.ToArray());
            }
            // Length, type and checksum take 4 bytes each; the checksum is skipped unread. Chunks
            // of other types are passed over the same way.
            at += 12 + length;
        }
        throw new InvalidDataException("PNG ends without IEND");
    }

    private static PngFile Decode(int width, int height, int channels, byte[] compressed)
    {
        // Zero channels means that no IHDR came before IEND.
        if (width <= 0 || height <= 0 || channels == 0)
        {
            throw new InvalidDataException("PNG without a header");
        }
        using var inflater = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one filter byte ahead of its pixels: 1280 RGB pixels take 3840 + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the format prescribes for the row above the first.
        var previous = new byte[stride];
        // Swapped with the previous row after each pass. Its old content does no harm, as Unfilter
        // writes each byte before reading it as a left neighbour.
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            Unfilter(row[0], row[1..], previous, current, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngFile(width, height, rgba);
    }

    /// <summary>
    /// Rebuilds one row by adding to each byte a prediction from its neighbours. The left ones lie
    /// bpp bytes back, the same channel of the pixel before, and count as 0 for the first pixel.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] previous, byte[] current, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? current[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
            // The cast keeps the low eight bits, as the format wants: 200 + 100 gives 44.
            current[i] = (byte)(line[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
