/*
 * Turns the bytes of a PNG into a Bitmap, or into null with a reason. TryDecode wraps Decode,
 * which first walks the chunks to collect the header, palette and compressed data, and checks them
 * only after the walk. It then inflates the data, has Unfilter rebuild each row from the one
 * above, and expands the pixels to four bytes each. The steps depend on this order, since buffer
 * sizes come from the checked header and each row needs the finished row before it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorn.Engine.Resources;

/// <summary>
/// Reads PNG pictures of 8 bits per channel (grey, grey with alpha, RGB, RGBA, palette), not
/// interlaced, into RGBA bitmaps. Sizes are capped and every length is checked, so a damaged file
/// is refused with a reason and never read past its end.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest width or height accepted.</summary>
    public const int MaxSide = 2048;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Null data throws, whereas a picture that cannot be read returns null with the error set. The
    /// inflater reports corrupt data by throwing InvalidDataException, which is turned into the
    /// same kind of result here.
    /// </summary>
    public static Bitmap? TryDecode(byte[] data, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return Decode(data, out error);
        }
        catch (InvalidDataException e)
        {
            error = "damaged image data (" + e.Message + ")";
            return null;
        }
    }

    private static Bitmap? Decode(byte[] data, out string error)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            error = "no PNG signature";
            return null;
        }

        int width = 0, height = 0, colorType = -1, bitDepth = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        int pos = 8;
        bool ended = false;
        // Stops at the end chunk or when fewer than 8 bytes are left, too few for another length
        // and type. Chunk types not named below are stepped over.
        while (pos + 8 <= data.Length && !ended)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            // 12L makes the sum a long, so a length near int.MaxValue cannot wrap round and pass
            // the check. Passing it also makes the slices and the casts to int below valid.
            if (len > int.MaxValue || pos + 12L + len > data.Length)
            {
                error = "a chunk runs past the end of the file";
                return null;
            }

            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, (int)len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13)
                {
                    error = "short header";
                    return null;
                }

                // Capping before the cast keeps a huge unsigned size from turning negative; the
                // size check after the loop then refuses it.
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                bitDepth = body[8];
                colorType = body[9];
                if (body[10] != 0 || body[11] != 0 || body[12] != 0)
                {
                    error = "unsupported compression, filter or interlace method";
                    return null;
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split over several chunks, so the bodies are joined
                // in file order and inflated as one.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }

            // The 12 bytes are the length, type and checksum fields around the body.
            pos += 12 + (int)len;
        }

        // Sizes still at 0 mean no header was seen. The upper limit also keeps the int arithmetic
        // below in range: 2048 x 2048 x 4 is 16,777,216 bytes.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            error = "missing header or size outside 1.." + MaxSide;
            return null;
        }

        if (bitDepth != 8)
        {
            error = "only 8 bits per channel are read";
            return null;
        }

        // Bytes per pixel in the file, with 0 marking an unsupported type. A palette picture
        // stores one index byte per pixel.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colorType == 3 && palette == null))
        {
            error = "unsupported colour type " + colorType;
            return null;
        }

        int stride = width * channels;
        // Each row is preceded by a filter byte: an RGB picture 10 wide has a stride of 30 but
        // takes 31 bytes per row.
        long rawLength = (long)(stride + 1) * height;
        var raw = new byte[rawLength];
        // Writing left the position at the end, so without the rewind the inflater would find
        // nothing to read.
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true))
        {
            int read = 0;
            // A read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; 0 means the stream has ended.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    error = "image data ends early";
                    return null;
                }

                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            // The row above is taken from the rebuilt pixels, not the raw data, so rows must run
            // top to bottom. The first row has none and passes an empty span.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            if (!Unfilter(filter, line, cur, prev, channels))
            {
                error = "unknown row filter " + filter;
                return null;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, o = 0; i < width * height; i++, o += 4)
        {
            int s = i * channels;
            switch (colorType)
            {
                case 0:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[s];
                    rgba[o + 3] = 255;
                    break;
                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[s];
                    rgba[o + 3] = pixels[s + 1];
                    break;
                case 2:
                    rgba[o] = pixels[s];
                    rgba[o + 1] = pixels[s + 1];
                    rgba[o + 2] = pixels[s + 2];
                    rgba[o + 3] = 255;
                    break;
                case 3:
                    int p = pixels[s];
                    // Tests the entry's last byte: a 6-byte palette holds entries 0 and 1, so
                    // index 2 would need byte 8 and is refused.
                    if ((p * 3) + 2 >= palette!.Length)
                    {
                        error = "palette index out of range";
                        return null;
                    }

                    rgba[o] = palette[p * 3];
                    rgba[o + 1] = palette[(p * 3) + 1];
                    rgba[o + 2] = palette[(p * 3) + 2];
                    // The alpha list may be shorter than the palette; entries past its end are
                    // opaque.
                    rgba[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                    break;
                default:
                    rgba[o] = pixels[s];
                    rgba[o + 1] = pixels[s + 1];
                    rgba[o + 2] = pixels[s + 2];
                    rgba[o + 3] = pixels[s + 3];
                    break;
            }
        }

        error = string.Empty;
        return new Bitmap(width, height, rgba);
    }

    /// <summary>
    /// Undoes one row's filter by adding a prediction to each byte, and returns false for an
    /// unknown filter. It must run left to right because a is read from bytes of cur already
    /// rebuilt, bpp bytes back. Neighbours outside the picture count as 0.
    /// </summary>
    private static bool Unfilter(int filter, ReadOnlySpan<byte> line, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        for (int x = 0; x < line.Length; x++)
        {
            int a = x >= bpp ? cur[x - bpp] : 0;
            int b = prev.IsEmpty ? 0 : prev[x];
            int c = x >= bpp && !prev.IsEmpty ? prev[x - bpp] : 0;
            int predictor;
            switch (filter)
            {
                case 0: predictor = 0; break;
                case 1: predictor = a; break;
                case 2: predictor = b; break;
                case 3: predictor = (a + b) >> 1; break;
                case 4:
                {
                    int p = a + b - c;
                    int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour closest to a + b - c, with ties going to a, then b. For
                    // a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is
                    // chosen.
                    predictor = pa <= pb && pa <= pc ? a : (pb <= pc ? b : c);
                    break;
                }

                default:
                    return false;
            }

            // The sum is meant to wrap at 256: 200 + 100 is stored as 44.
            cur[x] = (byte)(line[x] + predictor);
        }

        return true;
    }
}
