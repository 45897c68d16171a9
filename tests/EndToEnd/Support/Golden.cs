using System.Runtime.CompilerServices;
using MakiKitchen.Engine.Skia;
using SkiaSharp;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>
/// Reference pictures. A frame is halved (box filter, so a pixel of anti-aliasing more or less does
/// not matter) and compared with References/NAME.png: it passes when at most
/// <see cref="AllowedBadFraction"/> of its pixels differ by more than <see cref="ChannelTolerance"/>
/// in some channel. The picture is always written to the test output; on failure a diff image (bad
/// pixels red over a faded copy) goes beside it. MAKI_UPDATE_REFERENCES=1 rewrites the references.
/// </summary>
public static class Golden
{
    public const int ChannelTolerance = 24;
    public const double AllowedBadFraction = 0.003;
    public const string UpdateVariable = "MAKI_UPDATE_REFERENCES";

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    public static string ReferenceFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "References"));

    public static void Check(RgbaImage frame, string name)
    {
        var actual = Halve(frame);
        string output = DisplayFixture.OutputFolder("screenshots");
        actual.SavePng(Path.Combine(output, name + ".png"));

        string reference = Path.Combine(ReferenceFolder(), name + ".png");
        if (Updating)
        {
            actual.SavePng(reference);
            return;
        }
        if (!File.Exists(reference))
            Assert.Fail($"No reference picture {reference}; look at {output}/{name}.png and run with {UpdateVariable}=1 to make it.");

        var expected = Load(reference);
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            Assert.Fail($"{name}: picture is {actual.Width}x{actual.Height}, reference {expected.Width}x{expected.Height}.");
        int bad = CountBad(actual, expected, out var diff);
        double fraction = bad / (double)(actual.Width * actual.Height);
        if (fraction > AllowedBadFraction)
        {
            string diffPath = Path.Combine(output, name + ".diff.png");
            diff.SavePng(diffPath);
            Assert.Fail($"{name}: {bad} pixels ({fraction:P2}) differ from the reference by more than {ChannelTolerance}; see {diffPath}.");
        }
    }

    /// <summary>Half the size, each pixel the mean of a 2x2 block (odd edges dropped).</summary>
    public static RgbaImage Halve(RgbaImage image)
    {
        int w = Math.Max(1, image.Width / 2), h = Math.Max(1, image.Height / 2);
        var src = image.Pixels;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * image.Width + 2 * x) * 4 + c;
                    int b = a + image.Width * 4;
                    dst[(y * w + x) * 4 + c] = (byte)((src[a] + src[a + 4] + src[b] + src[b + 4] + 2) / 4);
                }
            }
        }
        return new RgbaImage(w, h, dst, image.Premultiplied);
    }

    static int CountBad(RgbaImage actual, RgbaImage expected, out RgbaImage diff)
    {
        var a = actual.Pixels;
        var e = expected.Pixels;
        var d = new byte[a.Length];
        int bad = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(a[i + c] - e[i + c]));
            bool off = worst > ChannelTolerance;
            if (off)
                bad++;
            int grey = (a[i] + a[i + 1] + a[i + 2]) / 12 + 160;
            d[i] = off ? (byte)255 : (byte)grey;
            d[i + 1] = off ? (byte)0 : (byte)grey;
            d[i + 2] = off ? (byte)0 : (byte)grey;
            d[i + 3] = 255;
        }
        diff = new RgbaImage(actual.Width, actual.Height, d, premultiplied: true);
        return bad;
    }

    public static RgbaImage Load(string path)
    {
        using var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture Skia can read.");
        using var rgba = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(rgba))
            canvas.DrawBitmap(bitmap, 0, 0, SKSamplingOptions.Default, null);
        return new RgbaImage(rgba.Width, rgba.Height, rgba.Bytes, premultiplied: true);
    }
}
