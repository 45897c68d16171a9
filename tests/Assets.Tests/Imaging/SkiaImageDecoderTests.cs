/*
 * Feeds SkiaImageDecoder.Decode pictures built in memory and checks the frames it returns or the
 * exception it throws. GIFs come from TestGif and PNGs from Skia's own encoder, so the expected
 * pixels follow from the numbers in each test. Px reads one decoded pixel and Opaque turns a
 * palette index into the same kind of tuple, which lets the composition test compare them
 * directly. The other tests sit on both sides of the size and frame limits, then feed in damaged
 * data, where ImageDecodeException is the one failure accepted.
 */
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Skia.Imaging;
using SkiaSharp;

namespace MakiKitchen.Assets.Tests.Imaging;

public class SkiaImageDecoderTests
{
    /// <summary>
    /// Palette indices for the frame data below. Index 0 counts as transparent only in a frame that
    /// sets Transparent: true.
    /// </summary>
    const byte T = 0, R = 1, G = 2, B = 3;

    /// <summary>
    /// Pixels are four bytes each in rows without padding: in a picture 3 wide, pixel (2, 1) starts
    /// at byte (1 * 3 + 2) * 4 = 20.
    /// </summary>
    static (byte R, byte G, byte B, byte A) Px(DecodedImage img, int frame, int x, int y)
    {
        var p = img.Frames[frame].Pixels;
        int i = (y * img.Width + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    static (byte, byte, byte, byte) Opaque(byte index) => (TestGif.Palette[index].R, TestGif.Palette[index].G, TestGif.Palette[index].B, 255);
    /// <summary>
    /// With premultiplied pixels, zero alpha forces the colour bytes to zero too, so all four can
    /// be compared.
    /// </summary>
    static readonly (byte, byte, byte, byte) Clear = (0, 0, 0, 0);

    /// <summary>
    /// An optimised animation: a full red frame, then a 2x2 patch whose top-left pixel is
    /// transparent (the red shows through), disposed to the background, then one blue pixel.
    /// </summary>
    static byte[] OptimisedGif() => new TestGif(4, 4)
        .Add(new TestGif.Frame(0, 0, 4, 4, TestGif.Fill(16, R), DelayCs: 20))
        .Add(new TestGif.Frame(1, 1, 2, 2, [T, G, G, G], DelayCs: 30, Dispose: TestGif.Disposal.Background, Transparent: true))
        .Add(new TestGif.Frame(0, 0, 1, 1, [B], DelayCs: 0))
        .ToBytes();

    [Fact]
    public void Optimised_gif_frames_are_composed_with_their_transparency_and_disposal()
    {
        var img = SkiaImageDecoder.Decode(OptimisedGif(), ImageLimits.Default);

        Assert.Equal((4, 4, 3), (img.Width, img.Height, img.Frames.Count));
        // Walks the 16 pixels row by row: i = 6 is column 2, row 1.
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(Opaque(R), Px(img, 0, i % 4, i / 4)));

        // frame 1: the transparent pixel keeps frame 0's red, the rest of the patch is green
        Assert.Equal(Opaque(R), Px(img, 1, 1, 1));
        Assert.Equal(Opaque(G), Px(img, 1, 2, 1));
        Assert.Equal(Opaque(G), Px(img, 1, 1, 2));
        Assert.Equal(Opaque(G), Px(img, 1, 2, 2));
        // The patch covers columns and rows 1 to 2, so (3, 3) still has to come from frame 0.
        Assert.Equal(Opaque(R), Px(img, 1, 3, 3));

        // frame 2: frame 1's patch went back to the (transparent) background; the rest stays
        Assert.Equal(Opaque(B), Px(img, 2, 0, 0));
        // This pixel was red in frame 1 only because frame 0 showed through. Disposal clears the
        // patch's whole rectangle, not just the pixels the patch painted.
        Assert.Equal(Clear, Px(img, 2, 1, 1));
        Assert.Equal(Clear, Px(img, 2, 2, 2));
        Assert.Equal(Opaque(R), Px(img, 2, 3, 0));
        Assert.Equal(Opaque(R), Px(img, 2, 0, 3));

        // 0.2 s, 0.3 s, and a zero delay shown as 0.1 s
        Assert.Equal([0.2, 0.3, 0.1], img.Frames.Select(f => Math.Round(f.Seconds, 3)));
    }

    [Fact]
    public void A_png_decodes_to_one_premultiplied_frame()
    {
        // The source holds straight alpha, so the premultiplied values expected below must come
        // from the decoding side.
        using var bmp = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(new SKColor(200, 100, 50, 128));
        using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);

        var img = SkiaImageDecoder.Decode(png.ToArray(), ImageLimits.Default);

        Assert.Equal((3, 2, 1, false), (img.Width, img.Height, img.Frames.Count, img.IsAnimated));
        var (r, g, b, a) = Px(img, 0, 2, 1);
        Assert.Equal(128, a);
        Assert.InRange(r, 98, 102); // 200 * 128 / 255
        // 100 * 128 / 255 is about 50, and 50 * 128 / 255 about 25 for blue; the margin of 2
        // absorbs rounding.
        Assert.InRange(g, 48, 52);
        Assert.InRange(b, 23, 27);
    }

    /// <summary>
    /// Each row pairs a label, shown if the assertion on the message fails, with bytes to refuse.
    /// The first 13 bytes of a GIF are its signature and screen descriptor, so the cut one states a
    /// size but has no frame. The declared canvases are large while their only frame stays 4x4, so
    /// the declaration alone must lead to refusal. 1025 and 301 are each one past what is accepted
    /// elsewhere in this class.
    /// </summary>
    public static TheoryData<string, byte[]> Refused() => new()
    {
        { "empty", [] },
        { "html error page", "<html><body>404 Not Found</body></html>"u8.ToArray() },
        { "cut after the header", OptimisedGif()[..13] },
        { "canvas declared 4000x4000", new TestGif(4, 4).Add(new TestGif.Frame(0, 0, 4, 4, TestGif.Fill(16, R))).DeclareCanvas(4000, 4000).ToBytes() },
        { "canvas declared 1025x8", new TestGif(4, 4).Add(new TestGif.Frame(0, 0, 4, 4, TestGif.Fill(16, R))).DeclareCanvas(1025, 8).ToBytes() },
        { "301 frames", ManyFrames(301) },
    };

    static byte[] ManyFrames(int n)
    {
        var gif = new TestGif(2, 2);
        // Cycles through indices 1, 2, 3, skipping 0, so neighbouring frames differ and a frame's
        // colour follows from its number.
        for (int i = 0; i < n; i++) gif.Add(new TestGif.Frame(0, 0, 2, 2, TestGif.Fill(4, (byte)(1 + i % 3))));
        return gif.ToBytes();
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_that_are_not_pictures_or_too_big_are_refused_with_a_reason(string why, byte[] bytes)
    {
        var e = Assert.Throws<ImageDecodeException>(() => SkiaImageDecoder.Decode(bytes, ImageLimits.Default));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), why);
    }

    [Fact]
    public void The_decoded_size_limit_counts_every_frame()
    {
        // A 2x2 frame takes 16 bytes, so the limit is 160: ten frames fill it exactly and pass,
        // eleven need 176 and are refused.
        var limits = new ImageLimits(MaxDecodedBytes: 2 * 2 * 4 * 10);
        Assert.NotNull(SkiaImageDecoder.Decode(ManyFrames(10), limits));
        Assert.Throws<ImageDecodeException>(() => SkiaImageDecoder.Decode(ManyFrames(11), limits));
    }

    [Fact]
    public void Three_hundred_frames_are_allowed_and_each_is_whole()
    {
        var img = SkiaImageDecoder.Decode(ManyFrames(300), ImageLimits.Default);
        Assert.Equal(300, img.Frames.Count);
        Assert.Equal(Opaque(B), Px(img, 299, 1, 1)); // 299 % 3 = 2 -> index 3
    }

    static byte[] Png(int w, int h)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(new SKColor(10, 200, 30));
        using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    [Fact]
    public void An_icon_over_1024_pixels_a_side_is_refused_and_one_of_1024_is_not()
    {
        // The height of 8 keeps the area small, so the side length decides the outcome.
        Assert.Equal(1024, SkiaImageDecoder.Decode(Png(1024, 8), ImageLimits.Default).Width);
        Assert.Throws<ImageDecodeException>(() => SkiaImageDecoder.Decode(Png(1025, 8), ImageLimits.Default));
    }

    [Fact]
    public void Damaged_gifs_and_pngs_decode_or_are_refused_but_never_fail_otherwise()
    {
        // Seeded: truncations, bit flips and stray bytes of good pictures.
        var rng = new Random(7);
        byte[][] good = [OptimisedGif(), ManyFrames(12), Png(16, 16)];
        // 600 rounds over three pictures damage each one 200 times.
        for (int round = 0; round < 600; round++)
        {
            // The copy keeps the damage of one round out of the next.
            var bytes = good[round % good.Length].ToArray();
            switch (rng.Next(3))
            {
                // The upper bound is exclusive, so the result is shorter than the input and may be
                // empty.
                case 0: bytes = bytes[..rng.Next(bytes.Length)]; break;
                // The condition draws a new number on each pass, so between one and six bits are
                // flipped. Adding or moving an rng call changes the damage in later rounds.
                case 1: for (int k = 0; k < 1 + rng.Next(6); k++) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8)); break;
                default: bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256); break;
            }
            try
            {
                // A damaged picture may still decode, but then it has to respect the default
                // limits. Other exception types pass the catch and fail the test.
                var img = SkiaImageDecoder.Decode(bytes, ImageLimits.Default);
                Assert.InRange(img.Width, 1, 1024);
                Assert.InRange(img.Frames.Count, 1, 300);
            }
            catch (ImageDecodeException)
            {
            }
        }
    }
}
