/*
 * Converts between Color32 arrays and PNG bytes, with ZLibStream doing the compression. Encode
 * lays the pixels out as unfiltered rows, compresses them and wraps them in chunks through
 * WriteChunk. Decode turns the expected exceptions into an error text around DecodeCore, which
 * gathers the chunks, checks the header, inflates the data, then undoes each row's filter and maps
 * its samples to colours. The only shared state is two static tables that are filled once, so
 * calls do not depend on each other.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rollpath.Engine;

/// <summary>Small PNG codec: writes 8-bit RGBA, reads non-interlaced 8-bit grey, grey+alpha, RGB, RGBA and palette images.</summary>
internal static class Png
{
    static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>Pixels are bottom row first, as textures keep them; the file is top row first.</summary>
    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        // Each row has one leading byte for its filter type, so a 2x2 image takes (2 * 4 + 1) * 2
        // = 18 bytes.
        var raw = new byte[(width * 4 + 1) * height];
        int o = 0;
        for (int y = height - 1; y >= 0; y--)
        {
            // Filter type 0 means the row's bytes are stored as they are.
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[o++] = c.r; raw[o++] = c.g; raw[o++] = c.b; raw[o++] = c.a;
            }
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because disposal writes the last block
        // and the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);

        using var ms = new MemoryStream();
        ms.Write(signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay 0, which means standard
        // compression, standard filtering and no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", z.ToArray());
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    public static (int width, int height, Color32[] pixels)? Decode(byte[]? data, out string? error)
    {
        error = null;
        try { return DecodeCore(data, out error); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "corrupt PNG data: " + e.Message;
            return null;
        }
    }

    static (int, int, Color32[])? DecodeCore(byte[]? data, out string? error)
    {
        error = null;
        if (data is null || data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) { error = "not a PNG file"; return null; }
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        bool haveHeader = false;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12 bytes are length, type and checksum, 4 each; the sum is done in long so that
            // a huge length cannot wrap around and pass.
            if (len < 0 || pos + 12 + (long)len > data.Length) { error = "truncated chunk " + type; return null; }
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    if (len < 13) { error = "bad header"; return null; }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8]; colorType = body[9]; interlace = body[12];
                    haveHeader = true;
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                // An image may be split over several IDAT chunks that form one zlib stream, so
                // their bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        if (!haveHeader) { error = "no header"; return null; }
        // The limit is 67,108,864 pixels (8192 x 8192), which also keeps the int buffer sizes
        // below from overflowing at 4 channels.
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) { error = $"bad size {width}x{height}"; return null; }
        if (bitDepth != 8 || interlace != 0) { error = $"unsupported PNG (bit depth {bitDepth}, interlace {interlace})"; return null; }
        // Samples per pixel, each one byte here; a palette image stores one index, and 0 marks an
        // unknown type.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) { error = $"unsupported colour type {colorType}"; return null; }
        if (colorType == 3 && palette is null) { error = "palette missing"; return null; }

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var zs = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full;
            // 0 means the stream ended early.
            while (read < raw.Length)
            {
                int n = zs.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "image data too short"; return null; }
                read += n;
            }
        }

        // Starts as zeros, which is what the filters expect as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            // Needs prev already unfiltered; the swap at the end of the loop hands this row on as
            // the next prev.
            Unfilter(filter, cur, prev, channels);
            // Flips the rows: with height 3, file row 0 lands in row 2 of the result.
            int row = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                pixels[row + x] = colorType switch
                {
                    0 => new Color32(cur[i], cur[i], cur[i], 255),
                    4 => new Color32(cur[i], cur[i], cur[i], cur[i + 1]),
                    2 => new Color32(cur[i], cur[i + 1], cur[i + 2], 255),
                    6 => new Color32(cur[i], cur[i + 1], cur[i + 2], cur[i + 3]),
                    _ => PaletteColor(palette!, trns, cur[i]),
                };
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, pixels);
    }

    static Color32 PaletteColor(byte[] palette, byte[]? trns, int index)
    {
        // An index beyond the palette gives opaque black instead of failing.
        if (index * 3 + 2 >= palette.Length) return new Color32(0, 0, 0, 255);
        // tRNS may be shorter than the palette; entries it does not cover are opaque.
        byte a = trns is not null && index < trns.Length ? trns[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    /// <summary>
    /// Works in place from left to right, since a must be an already restored byte. Neighbours lie
    /// bpp bytes back, so each channel is predicted from itself, and sums wrap at 256: 250 + 10
    /// gives 4.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                0 => cur[i],
                _ => throw new InvalidDataException("bad filter " + filter),
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 10, p is 20 and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length; it starts from all ones and is
        // inverted at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, body) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    /// <summary>
    /// Takes and returns the running value, so several arrays can be chained as one.
    /// </summary>
    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit, with the reflected CRC-32 polynomial; n = 128 reaches 1
            // after seven and ends as 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
