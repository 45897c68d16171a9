using MakiKitchen.EndToEnd.Support;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// A window asked far bigger than the screen: it opens at the size that fits, its art is made for
/// that size only, and the process never holds buffers for the size asked for.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowSizeTests(DisplayFixture display) : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("maki-e2e-").FullName;

    [DesktopFact]
    public void A_huge_window_asked_for_opens_fitted_with_art_at_the_fitted_size_and_little_memory()
    {
        using var game = new GameProcess(display.Display, _data, "--width", "16384", "--height", "16384", "--max-seconds", "60");
        game.WaitForLine("does not fit the 1920x1080 screen; opened at 1080x1080", TimeSpan.FromSeconds(60));
        // 1080 pixels across a 1280-pixel design: the kit at 0.84, made once.
        game.WaitForLine("sprite textures ready at scale 0.84 ", TimeSpan.FromSeconds(60));
        long peakKb = PeakKb(game.Id);
        // Opening at the size asked took 9 GiB; the fitted window needs a small fraction of that.
        Assert.InRange(peakKb, 1, 1536 * 1024);
    }

    static long PeakKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return -1;
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
