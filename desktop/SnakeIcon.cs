using System.Buffers.Binary;
using System.IO.Compression;

namespace Talvorin.Desktop;

/// <summary>
/// The game's icon: the snake's head seen from above as the camera sees it, in its first level's greens, eyes
/// up front and the forked tongue out, its body curling away behind. Drawn here from shapes, at any size,
/// for the window (at run time) and for the Windows executable (<c>assets/talvorin.ico</c>, written by
/// <c>tools/make-icon</c>). Only additions and products are used, so every machine draws the same pixels.
/// </summary>
public static class SnakeIcon
{
    /// <summary>The sizes the .ico file holds; the largest is stored as PNG, the rest as bitmaps.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    private const int PngFrom = 256;

    private static readonly Rgba Skin = new(0x4c, 0xaf, 0x50);
    private static readonly Rgba SkinLight = new(0x81, 0xc7, 0x84);
    private static readonly Rgba Outline = new(0x1b, 0x5e, 0x20);
    private static readonly Rgba BodyDark = new(0x43, 0xa0, 0x47);
    private static readonly Rgba BodyLight = new(0x66, 0xbb, 0x6a);
    private static readonly Rgba Tongue = new(230, 57, 70);
    private static readonly Rgba Pupil = new(25, 25, 35);
    private static readonly Rgba White = new(255, 255, 255);

    private readonly record struct Rgba(byte R, byte G, byte B);

    /// <summary>One shape of the picture, in a unit square (y down): an ellipse, or a round-ended stroke.</summary>
    private readonly record struct Shape(Rgba Colour, float Alpha, float X, float Y, float Rx, float Ry, float X2 = float.NaN, float Y2 = 0f)
    {
        public bool Covers(float x, float y)
        {
            if (float.IsNaN(X2))
            {
                var dx = (x - X) / Rx;
                var dy = (y - Y) / Ry;
                return dx * dx + dy * dy <= 1f;
            }
            // A stroke from (X, Y) to (X2, Y2), Rx wide on each side.
            var sx = X2 - X;
            var sy = Y2 - Y;
            var t = ((x - X) * sx + (y - Y) * sy) / (sx * sx + sy * sy);
            t = Math.Clamp(t, 0f, 1f);
            var px = x - (X + t * sx);
            var py = y - (Y + t * sy);
            return px * px + py * py <= Rx * Rx;
        }
    }

    /// <summary>Back to front. The outline is each shape drawn a little larger first, in a darker green.</summary>
    private static readonly Shape[] Picture = BuildPicture();

    private static Shape[] BuildPicture()
    {
        var shapes = new List<Shape>();
        // The body: beads curling away behind the head, its two greens alternating.
        (float X, float Y, float R)[] beads = [(0.83f, 0.80f, 0.085f), (0.70f, 0.87f, 0.10f), (0.53f, 0.80f, 0.12f)];
        for (var i = 0; i < beads.Length; i++)
        {
            var (x, y, r) = beads[i];
            shapes.Add(new Shape(Outline, 1f, x, y, r + 0.03f, r + 0.03f));
            shapes.Add(new Shape(i % 2 == 0 ? BodyLight : BodyDark, 1f, x, y, r, r));
        }
        // The forked tongue, out from under the snout.
        const float forkX = 0.065f;
        foreach (var (colour, width) in new[] { (Outline, 0.04f), (Tongue, 0.022f) })
        {
            shapes.Add(new Shape(colour, 1f, 0.5f, 0.20f, width, 0f, 0.5f, 0.08f));
            shapes.Add(new Shape(colour, 1f, 0.5f, 0.085f, width, 0f, 0.5f - forkX, 0.03f));
            shapes.Add(new Shape(colour, 1f, 0.5f, 0.085f, width, 0f, 0.5f + forkX, 0.03f));
        }
        // The head: a broad skull and a narrower snout ahead of it.
        shapes.Add(new Shape(Outline, 1f, 0.5f, 0.50f, 0.335f, 0.315f));
        shapes.Add(new Shape(Outline, 1f, 0.5f, 0.32f, 0.255f, 0.205f));
        shapes.Add(new Shape(Skin, 1f, 0.5f, 0.50f, 0.305f, 0.285f));
        shapes.Add(new Shape(Skin, 1f, 0.5f, 0.32f, 0.225f, 0.175f));
        shapes.Add(new Shape(SkinLight, 0.5f, 0.5f, 0.66f, 0.15f, 0.07f));
        shapes.Add(new Shape(Outline, 1f, 0.45f, 0.205f, 0.018f, 0.018f));
        shapes.Add(new Shape(Outline, 1f, 0.55f, 0.205f, 0.018f, 0.018f));
        // The eyes, looking ahead.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.5f + side * 0.165f;
            shapes.Add(new Shape(Outline, 1f, x, 0.40f, 0.12f, 0.12f));
            shapes.Add(new Shape(White, 1f, x, 0.40f, 0.095f, 0.095f));
            shapes.Add(new Shape(Pupil, 1f, x, 0.37f, 0.055f, 0.055f));
            shapes.Add(new Shape(White, 1f, x - 0.02f, 0.35f, 0.018f, 0.018f));
        }
        return shapes.ToArray();
    }

    /// <summary>The icon at <paramref name="size"/> pixels a side, as rows of R, G, B, A bytes from the top (alpha not premultiplied).</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        const int samples = 4; // a side, per pixel
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f; // summed over the samples, premultiplied
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var x = (px + (sx + 0.5f) / samples) / size;
                        var y = (py + (sy + 0.5f) / samples) / size;
                        float cr = 0f, cg = 0f, cb = 0f, ca = 0f;
                        foreach (var shape in Picture)
                        {
                            if (!shape.Covers(x, y)) continue;
                            var k = shape.Alpha;
                            cr = shape.Colour.R / 255f * k + cr * (1f - k);
                            cg = shape.Colour.G / 255f * k + cg * (1f - k);
                            cb = shape.Colour.B / 255f * k + cb * (1f - k);
                            ca = k + ca * (1f - k);
                        }
                        r += cr;
                        g += cg;
                        b += cb;
                        a += ca;
                    }
                }
                var i = (py * size + px) * 4;
                const float count = samples * samples;
                pixels[i + 3] = Byte(a / count);
                if (a <= 0f) continue;
                pixels[i] = Byte(r / a);
                pixels[i + 1] = Byte(g / a);
                pixels[i + 2] = Byte(b / a);
            }
        }
        return pixels;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Writes a Windows icon file holding the picture at every size of <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(size => size >= PngFrom ? Png(size, Render(size)) : Bitmap(size, Render(size))).ToArray();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        file.Write(header);
        var offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (var i = 0; i < images.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(IcoSizes[i] & 0xff); // 256 is written as 0
            entry[1] = (byte)(IcoSizes[i] & 0xff);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images) file.Write(image);
        return file.ToArray();
    }

    /// <summary>An icon bitmap: its header (twice the height, for the mask), the pixels bottom row first as B, G, R, A, then the mask.</summary>
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        var maskRow = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskRow * size];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], size * size * 4 + maskRow * size);
        var at = 40;
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                bytes[at++] = rgba[i + 2];
                bytes[at++] = rgba[i + 1];
                bytes[at++] = rgba[i];
                bytes[at++] = rgba[i + 3];
            }
        }
        for (var y = size - 1; y >= 0; y--, at += maskRow)
        {
            for (var x = 0; x < size; x++)
            {
                if (rgba[(y * size + x) * 4 + 3] == 0) bytes[at + x / 8] |= (byte)(0x80 >> (x % 8)); // see-through
            }
        }
        return bytes;
    }

    private static byte[] Png(int size, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits a channel
        header[9] = 6; // red, green, blue, alpha
        Chunk(png, "IHDR", header);
        using (var rows = new MemoryStream())
        {
            using (var z = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (var y = 0; y < size; y++)
                {
                    z.WriteByte(0); // rows unfiltered
                    z.Write(rgba, y * size * 4, size * 4);
                }
            }
            Chunk(png, "IDAT", rows.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xffffffffu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xedb88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
