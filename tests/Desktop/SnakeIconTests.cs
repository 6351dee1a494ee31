/*
 * Checks the icon from both ends: the shipped .ico file must decode to exactly the pixels
 * SnakeIcon.Render gives for each size, and those pixels must have clear corners and an opaque
 * green middle. The file test walks the icon directory and passes each image to FromPng or
 * FromBitmap. Both return RGBA rows from the top down, the layout of the rendered array, so the
 * arrays compare byte for byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Talvorin.Desktop;

namespace Talvorin.Tests.Desktop;

/// <summary>The game's icon: the file built into the Windows executable is the picture the window gets.</summary>
public class SnakeIconTests
{
    [Fact]
    public void TheShippedIconFileHoldsThePictureTheGameDrawsAtEverySize()
    {
        // When this fails the picture changed: write the file again with `dotnet run --project tools/make-icon`.
        var ico = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "talvorin.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow a 6-byte header, so the third starts at 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes it as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var image = ico.AsSpan(offset, length).ToArray();
            // A PNG begins with 0x89; a bitmap begins with its header's length, 40.
            Assert.Equal(SnakeIcon.Render(size), image[0] == 0x89 ? FromPng(image, size) : FromBitmap(image, size));
            sizes.Add(size);
        }
        Assert.Equal(SnakeIcon.IcoSizes, sizes);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void TheHeadFillsTheMiddleAndTheCornersAreSeeThrough(int size)
    {
        var pixels = SnakeIcon.Render(size);
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];

        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, 0));
        Assert.Equal(0, Alpha(0, size - 1));
        var middle = (size / 2 * size + size / 2) * 4; // between the eyes: the head's green
        Assert.Equal(255, pixels[middle + 3]);
        Assert.True(pixels[middle + 1] > pixels[middle] && pixels[middle + 1] > pixels[middle + 2]);
    }

    private static byte[] FromBitmap(byte[] image, int size)
    {
        Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8))); // the colours and the mask
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Bitmap rows run bottom up in BGRA order after a 40-byte header: at size 16 the
                // top row is read from 40 + 240 * 4 = 1000.
                var from = 40 + ((size - 1 - y) * size + x) * 4;
                var to = (y * size + x) * 4;
                rgba[to] = image[from + 2];
                rgba[to + 1] = image[from + 1];
                rgba[to + 2] = image[from];
                rgba[to + 3] = image[from + 3];
            }
        }
        return rgba;
    }

    private static byte[] FromPng(byte[] image, int size)
    {
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(image.AsSpan(16)));
        using var data = new MemoryStream();
        // After the 8-byte signature, each chunk is length, type, data and checksum, 12 bytes
        // beyond its data. The IDAT chunks form one compressed stream, so they are joined before
        // inflating.
        for (var at = 8; at < image.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(image.AsSpan(at));
            if (image.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) data.Write(image, at + 8, length);
            at += 12 + length;
        }
        data.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            // A filter byte leads each row, so at size 16 rows are 65 bytes apart.
            Assert.Equal(0, raw[y * (size * 4 + 1)]); // rows unfiltered
            Array.Copy(raw, y * (size * 4 + 1) + 1, rgba, y * size * 4, size * 4);
        }
        return rgba;
    }
}
