/*
 * Renders the whole bank once for the tests that share the fixture, and lists clip names from the
 * catalogue through static members, since xUnit reads member data without a fixture instance.
 */
using MakiKitchen.Sound;

namespace MakiKitchen.Assets.Tests.Sound;

/// <summary>The full game bank, generated once for all clip tests.</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture()
    {
        Bank = new SoundBank();
        Bank.GenerateAll();
    }

    public SoundBank Bank { get; }

    public static TheoryData<string> AllClips() => Names(_ => true);
    public static TheoryData<string> OneShots() => Names(r => !r.Loop);
    public static TheoryData<string> LoopClips() => Names(r => r.Loop);

    private static TheoryData<string> Names(Func<ClipRecipe, bool> which)
    {
        var data = new TheoryData<string>();
        foreach (var r in ClipCatalog.All.Where(which)) data.Add(r.Name);
        return data;
    }
}

internal static class Pcm
{
    public const short FullScale = short.MaxValue;

    /// <summary>
    /// An empty span gives 0. Summing in double avoids the overflow an int would reach after a few
    /// loud samples.
    /// </summary>
    public static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short v in s) sum += (double)v * v;
        return s.IsEmpty ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Shorts widen to int before subtraction, so -32768 to 32767 gives 65535.
    /// </summary>
    public static int Step(short a, short b) => Math.Abs(b - a);
}
