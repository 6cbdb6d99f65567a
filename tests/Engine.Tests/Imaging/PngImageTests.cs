/*
 * Checks reading and writing PNG files: orientation, colour conversion, the round trip, and the
 * refusal of damaged files. Good pictures for the reader come from a separate encoder or from our
 * own writer, and damaged ones are made by cutting or altering an encoded image. Images count rows
 * from the bottom while PNG data starts at the top, so pixel positions are checked against
 * hand-written bytes. Files go to a temporary folder that belongs to the test instance.
 */
using Roomrise.Engine.Imaging;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Tests.Storage;
using Roomrise.Testing;
using StbImageWriteSharp;

namespace Roomrise.Engine.Tests.Imaging;

public sealed class PngImageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Writes a PNG straight through the encoder, whose first row of data is the top row of the picture, so that
    /// the reader's orientation is checked against the file and not against our own writer.
    /// </summary>
    private string WriteTopDown(string name, int width, int height, byte[] topRowFirst, ColorComponents components = ColorComponents.RedGreenBlueAlpha)
    {
        var path = _folder.File(name);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(topRowFirst, width, height, components, stream);
        return path;
    }

    [Fact]
    public void Row_zero_is_the_bottom_row_of_the_picture_and_x_runs_from_the_left()
    {
        // 2 x 3, top row first: red, green / blue, white / yellow-ish, transparent.
        var path = WriteTopDown("level.png", 2, 3,
        [
            255, 0, 0, 255,   0, 255, 0, 255,
            0, 0, 255, 255,   255, 255, 255, 255,
            255, 128, 0, 51,  0, 0, 0, 0,
        ]);

        var image = PngReader.Read(path);

        Assert.Equal((2, 3), (image.Width, image.Height));
        // The third row of the data is y = 0. Bytes map to 0..1 by dividing by 255, so the alpha
        // of 51 gives 0.2.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 0.2f), image.GetPixel(0, 0));
        Assert.Equal(Color.Clear, image.GetPixel(1, 0));
        Assert.Equal(Color.Blue, image.GetPixel(0, 1));
        Assert.Equal(Color.White, image.GetPixel(1, 1));
        Assert.Equal(Color.Red, image.GetPixel(0, 2));
        Assert.Equal(Color.Green, image.GetPixel(1, 2));
        // x = 2 is one past the right edge. It has to throw, as a plain offset into the pixels
        // could silently land in the next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(0, -1));
    }

    [Fact]
    public void A_grey_png_reads_as_opaque_rgba()
    {
        // One byte a pixel: the grey value goes to red, green and blue, and alpha becomes 255.
        var image = PngReader.Read(WriteTopDown("grey.png", 2, 1, [0, 200], ColorComponents.Grey));
        Assert.Equal(Color.Black, image.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(200, 200, 200), image.GetPixel(1, 0));
    }

    [Fact]
    public void What_the_writer_writes_the_reader_reads_back_pixel_for_pixel()
    {
        var image = new RgbaImage(3, 2);
        image.SetPixel(0, 0, Color.Red);
        // 0.5 has no exact byte (127.5), so the comparison below is between stored pixels and not
        // with the colour given here.
        image.SetPixel(2, 0, new Color(0.5f, 0.25f, 1f, 0.5f));
        image.SetPixel(1, 1, Color.FromBytes(1, 2, 3, 4));
        var path = _folder.File("written.png");

        PngWriter.Write(image, path);
        var read = PngReader.Read(path);

        Assert.Equal(image.Pixels.ToArray(), read.Pixels.ToArray());
        Assert.Equal(Color.Red, read.GetPixel(0, 0));
        // This pixel was never set, so it shows that a new image starts out transparent and stays
        // so through the file.
        Assert.Equal(Color.Clear, read.GetPixel(0, 1));
    }

    /// <summary>
    /// Each case has a label, a function that makes the file, and words the error must contain. The
    /// function takes the test instance because this data is static while the folder belongs to an
    /// instance. The cuts are placed by the PNG layout: 20 bytes end inside the header chunk, 30
    /// bytes off the end reach past the 12-byte end chunk, and one byte off spoils just that last
    /// chunk.
    /// </summary>
    public static TheoryData<string, Func<PngImageTests, string>, string> BadFiles => new()
    {
        { "missing", t => t._folder.File("missing.png"), "cannot be read" },
        { "text", t => Write(t, "text.png", "not an image"u8.ToArray()), "is not a PNG" },
        { "bmp", t => Write(t, "picture.png", [(byte)'B', (byte)'M', 0, 0, 0, 0]), "is not a PNG" },
        { "cut in its header", t => Write(t, "cut.png", Noise()[..20]), "truncated" },
        { "cut in its pixels", t => Write(t, "cut.png", Noise()[..^30]), "truncated" },
        { "cut before its end", t => Write(t, "cut.png", Noise()[..^1]), "truncated" },
        { "a byte flipped", t => Write(t, "flipped.png", Flip(Noise(), resealed: false)), "fails its checksum" },
        { "bad pixel data, sealed", t => Write(t, "sealed.png", Flip(Noise(), resealed: true)), "pixel data cannot be decoded" },
    };

    /// <summary>A 16 x 16 PNG of random colours: every byte of its compressed data matters.</summary>
    private static byte[] Noise()
    {
        var image = new RgbaImage(16, 16);
        // A fixed seed gives the same bytes on each run, so the cuts and flips hit the same
        // places.
        var random = new Random(3);
        for (var x = 0; x < 16; x++)
            for (var y = 0; y < 16; y++)
                image.SetPixel(x, y, Color.FromBytes((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        return PngWriter.Encode(image);
    }

    /// <summary>Spoils the first data chunk's compressed stream; resealed recomputes its checksum to match.</summary>
    private static byte[] Flip(byte[] png, bool resealed)
    {
        // A PNG chunk is a 4-byte big-endian length, a 4-byte type, the data, then a checksum. The
        // search finds the type, so the length lies 4 bytes before it and the data starts 4 bytes
        // after.
        var start = png.AsSpan().IndexOf("IDAT"u8);
        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(start - 4));
        // Past the two bytes of the zlib header, into the deflate blocks.
        png[start + 4 + 2] ^= 0xFF;
        png[start + 4 + 3] ^= 0xFF;
        // Without this the reader stops at the checksum; with it the chunk looks intact and the
        // damage shows up when the pixels are decompressed.
        if (resealed)
        {
            // The checksum covers the type and the data but not the length field, hence 4 + length
            // bytes from the type on.
            var crc = System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(start, 4 + length));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(start + 4 + length), crc);
        }
        return png;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_readable_png_is_refused_naming_it(string what, Func<PngImageTests, string> make, string expected)
    {
        // Made here, inside the running test, so the file lands in this instance's folder; the
        // cases that share a file name do not meet.
        var path = make(this);
        var error = Assert.Throws<ImageLoadException>(() => PngReader.Read(path));
        Assert.Equal(path, error.Path);
        Assert.Contains(path, error.Message);
        // The label goes into the failure message to tell which case broke.
        Assert.True(error.Message.Contains(expected), $"{what}: {error.Message}");
    }

    private static string Write(PngImageTests tests, string name, byte[] bytes)
    {
        var path = tests._folder.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose() => _folder.Dispose();
}
