/*
 * Serve sets up the loopback server's routes and writes the game's settings into a temporary data
 * folder, and Run then starts the real game on that folder once per scene. The menu run comes
 * first and fills the image caches; the loading and eating runs share its folder. Each run leaves
 * a trace, from which the test reads which handler showed a card, and a captured picture. Two of
 * the pictures are also checked by the colour at a chosen point.
 */
using System.Text.Json;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine.Skia;
using MakiKitchen.Game.Shell;
using SkiaSharp;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The house-ad cards in the real window: a loopback server serves the descriptors, icons the test
/// draws and an optimised animated GIF the test writes; the splash fills the caches and the menu and
/// the loading screen show their cards from them.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class HouseAdTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// A ceiling for a stuck process. The runs end themselves after 2.5 to 6 seconds through
    /// --max-seconds.
    /// </summary>
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);
    readonly string _data = Directory.CreateTempSubdirectory("maki-promo-").FullName;
    readonly LoopbackHttpServer _server = new();

    /// <summary>
    /// The position ties things together: colour i paints icon{i}.png, which belongs to app i, and
    /// the trace reports that same index. The closest two colours differ by 161 summed over the
    /// channels, well above the tolerance of 60 in AssertColour, so one icon cannot pass for
    /// another.
    /// </summary>
    static readonly (byte R, byte G, byte B)[] IconColours = [(77, 182, 240), (255, 164, 58), (92, 194, 106)];

    /// <summary>A round-cornered square icon of one colour with a white dot, as PNG.</summary>
    static byte[] Icon((byte R, byte G, byte B) c)
    {
        // The dot covers 34 to 94 across the middle, so the plain colour has to be sampled outside
        // it. The canvas is closed before the bitmap is encoded.
        using var bitmap = new SKBitmap(new SKImageInfo(128, 128, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { Color = new SKColor(c.R, c.G, c.B), IsAntialias = true };
            canvas.DrawRoundRect(new SKRect(4, 4, 124, 124), 26, 26, fill);
            using var dot = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawCircle(64, 64, 30, dot);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// A red square whose later frames only patch a corner (green, then blue, with a transparent pixel
    /// and a disposal to the background), so the centre stays red on every frame.
    /// </summary>
    static byte[] AnimatedGif()
    {
        // The patches cover 0 to 19 and 40 to 59 on both axes, so the centre at 30 belongs to the
        // first frame alone. A reader that took a later frame for a whole picture would lose the
        // red there. Each frame lasts 30 hundredths of a second, so the moment of the capture does
        // not matter.
        const int n = 60;
        var corner = TestGif.Fill(20 * 20, 2);
        corner[0] = 0;
        return new TestGif(n, n)
            .Add(new TestGif.Frame(0, 0, n, n, TestGif.Fill(n * n, 1), DelayCs: 30))
            .Add(new TestGif.Frame(0, 0, 20, 20, corner, DelayCs: 30, Dispose: TestGif.Disposal.Background, Transparent: true))
            .Add(new TestGif.Frame(40, 40, 20, 20, TestGif.Fill(20 * 20, 3), DelayCs: 30))
            .ToBytes();
    }

    void Serve()
    {
        // Builds one descriptor with three apps. Apps("anim", "gif") points at /media/anim0.gif to
        // /media/anim2.gif, and these paths must match the routes set in the loop below.
        string Apps(string kind, string ext) => JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Version"] = 1,
            ["AppsList-Android"] = Enumerable.Range(0, 3).Select(i => new Dictionary<string, string>
            {
                ["AppTitle"] = $"Friend {i}",
                ["IconUrl"] = _server.Url($"/media/{kind}{i}.{ext}"),
                ["Id"] = $"com.friendly.{kind}{i}",
            }).ToArray(),
        });
        _server.Route("/promo/apps.json", Apps("icon", "png"));
        _server.Route("/promo/native.json", Apps("icon", "png"));
        _server.Route("/promo/gifs.json", Apps("anim", "gif"));
        for (int i = 0; i < 3; i++)
        {
            _server.Route($"/media/icon{i}.png", new CannedResponse(200, Icon(IconColours[i])));
            _server.Route($"/media/anim{i}.gif", new CannedResponse(200, AnimatedGif()));
        }

        const string Remote = """{ "showAds": true }""";
        File.WriteAllText(Path.Combine(_data, "remote.json"), Remote);
        // The last good remote settings serve from the first frame, as on any later start.
        File.WriteAllText(Path.Combine(_data, "remote-settings.json"), Remote);
        File.WriteAllText(Path.Combine(_data, "preferences.json"), """{"version":1,"ints":{"PrivacyPolicy":1},"strings":{}}""");
        // Written at run time because the server's address and the data folder differ from run to
        // run.
        File.WriteAllText(Path.Combine(_data, "settings.json"), JsonSerializer.Serialize(new
        {
            remoteSettings = Path.Combine(_data, "remote.json"),
            ads = new
            {
                loadingScreenLink = _server.Url("/promo/apps.json"),
                gifAdsDropboxLink = _server.Url("/promo/gifs.json"),
                nativeAdsLink = _server.Url("/promo/native.json"),
            },
        }));
    }

    /// <summary>
    /// Plays one scene to its end and returns the trace as one JSON element per line. The trace is
    /// read only after the game has exited with code 0. Clone frees each element from its
    /// JsonDocument, which is not kept.
    /// </summary>
    List<JsonElement> Run(string scene, string seconds, string capture, string trace, params string[] more)
    {
        using var game = new GameProcess(display.Display, _data, ["--scene", scene, "--max-seconds", seconds,
            "--capture", capture, "--trace", trace, .. more]);
        Assert.Equal(0, game.WaitForExit(RunTimeout));
        return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// The type is tested first because GetProperty throws when a property is missing, and only
    /// promo lines are relied on to have a handler and an op.
    /// </summary>
    static bool Shown(List<JsonElement> trace, string handler) => trace.Any(l =>
        l.GetProperty("type").GetString() == "promo" && l.GetProperty("handler").GetString() == handler
        && l.GetProperty("op").GetString() == "show");

    /// <summary>
    /// Points are given for a picture 1280 wide and scaled to the real one: at 1920 wide, k is 1.5
    /// and (102, 400) is read at (153, 600). The three channel differences are added and must stay
    /// below 60, which leaves room for smoothing and scaling; alpha is ignored.
    /// </summary>
    static void AssertColour(RgbaImage picture, float designX, float designY, (byte R, byte G, byte B) c, string what)
    {
        float k = picture.Width / 1280f;
        var (r, g, b, _) = picture.GetPixel((int)(designX * k), (int)(designY * k));
        Assert.True(Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) < 60,
            $"{what}: pixel ({designX:0},{designY:0}) is #{r:X2}{g:X2}{b:X2}, expected about #{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    [DesktopFact]
    public void The_splash_fills_the_caches_and_the_menu_and_loading_screen_show_their_cards()
    {
        // The routes and settings must be in place before the first run, since the game reads them
        // when it starts.
        Serve();
        string output = DisplayFixture.OutputFolder("promo");
        var menu = Run(SceneTable.MainMenu, "6", Path.Combine(output, "menu-gif-card.png"), Path.Combine(output, "menu.trace.jsonl"));

        Assert.True(Shown(menu, "GifCrossPromotionHandler_Vorn"), "the menu's animated card never showed");
        foreach (string path in new[] { "/promo/apps.json", "/promo/gifs.json", "/promo/native.json", "/media/icon0.png", "/media/anim2.gif" })
            Assert.True(_server.RequestLog.Contains(path), $"nothing asked for {path}");
        // Files on disk show that the downloads were kept for later runs, not just requested.
        Assert.True(File.Exists(Path.Combine(_data, "NativeGifAds_0.gif")));
        Assert.True(File.Exists(Path.Combine(_data, "SelfCrossPromo_2.png")));
        // the GIF's red, drawn whole inside the card on the counter's left
        AssertColour(Golden.Load(Path.Combine(output, "menu-gif-card.png")), 102, 400, (230, 40, 40), "the animated card's picture");

        var loading = Run(SceneTable.Loading, "2.5", Path.Combine(output, "loading-icon-card.png"), Path.Combine(output, "loading.trace.jsonl"));
        // First throws if no card was shown, which fails the test just as an assertion would.
        var shown = loading.First(l => l.GetProperty("type").GetString() == "promo" && l.GetProperty("op").GetString() == "show");
        Assert.Equal("SelfCrossPromotionHandler", shown.GetProperty("handler").GetString());
        // The test does not fix which app is picked, so the expected colour follows the index in
        // the trace.
        int index = shown.GetProperty("index").GetInt32();
        // the chosen app's icon colour in the card's well, left of its white dot
        AssertColour(Golden.Load(Path.Combine(output, "loading-icon-card.png")), 1096, 342, IconColours[index], "the loading screen's icon");

        // Only the trace is checked for this scene; its picture is captured into the output folder
        // but not compared.
        var eating = Run("14_Tab_To_eat", "2.5", Path.Combine(output, "eat-native-card.png"), Path.Combine(output, "eat.trace.jsonl"), "--sushi", "2", "--box", "3");
        var native = eating.First(l => l.GetProperty("type").GetString() == "promo" && l.GetProperty("op").GetString() == "show");
        Assert.Equal("NativeAdsHandler", native.GetProperty("handler").GetString());
    }

    public void Dispose()
    {
        // The server stops before the folder goes. A folder that cannot be deleted because of an
        // IOException is left behind, so that cleaning up does not fail a test that passed.
        _server.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
