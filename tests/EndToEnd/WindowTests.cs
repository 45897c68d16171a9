using System.Numerics;
using MakiKitchen.Demo;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.EndToEnd;

/// <summary>The real program in a real window on the virtual display, driven through xdotool.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    readonly string _data = Directory.CreateTempSubdirectory("maki-e2e-").FullName;

    [DesktopFact]
    public void The_window_shows_the_game_and_a_click_reaches_the_button_under_it()
    {
        string shot = Path.Combine(DisplayFixture.OutputFolder("window"), "demo.png");
        File.Delete(shot);
        using var game = new GameProcess(display.Display, _data, "--max-seconds", "4", "--capture", shot);
        game.WaitForLine("First frame presented", StartTimeout);

        var xdo = new Xdotool(display.Display);
        var window = xdo.FindWindow("Maki Kitchen", TimeSpan.FromSeconds(10));
        xdo.Click(window, DemoScene.ButtonAt);
        game.WaitForLine(@"Demo button clicked \(1\)", TimeSpan.FromSeconds(10));

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(File.Exists(shot), $"The program saved no picture. Output:\n{game.Output}");
        var picture = Golden.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        AssertNotBlank(picture);
        // The Play button's green, left of its white triangle.
        AssertNear(picture, DemoScene.ButtonAt + new Vector2(-45, 0), 0x5C, 0xC0, 0x6A, "the Play button");
        Assert.Contains(Directory.GetFiles(Path.Combine(_data, "logs")), f => File.ReadAllText(f).Contains("Demo button clicked"));
    }

    static void AssertNotBlank(RgbaImage picture)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 50, $"The picture has only {colours.Count} colours: is it blank?");
    }

    static void AssertNear(RgbaImage picture, Vector2 at, int r, int g, int b, string what, int tolerance = 40)
    {
        var (pr, pg, pb, _) = picture.GetPixel((int)at.X, (int)at.Y);
        Assert.True(Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance,
            $"{what}: pixel ({at.X:0},{at.Y:0}) is #{pr:X2}{pg:X2}{pb:X2}, expected about #{r:X2}{g:X2}{b:X2}.");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
