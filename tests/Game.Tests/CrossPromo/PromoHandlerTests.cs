/*
 * Plays the splash, native and GIF promotions frame by frame and checks what is visible, what was
 * requested and which store page opens. The constructor switches the remote showAds value on and
 * calls NewRun, which resets the static state and puts the ad configuration with the three
 * descriptor links in place. A test then publishes a descriptor and its pictures with Serve,
 * builds a card, and moves time on with Frames. Data files and network answers belong to _services
 * and outlast NewRun, so a second call in the same test plays a later start with a filled cache.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.CrossPromo;

namespace MakiKitchen.Game.Tests.CrossPromo;

/// <summary>
/// The three house-ad handlers on fake services at 60 fps: what they show and fetch, when, and what
/// a store button opens. Pictures use the fake "PIC" format of <see cref="PromoCacheTests"/>.
/// </summary>
public class PromoHandlerTests
{
    const string Own = "com.makikitchen.game";
    const int Fps = 60;
    const string Store = "http://127.0.0.1:8080/store/details";

    readonly FakeEngineServices _services = EngineServices.CreateFakes();
    readonly World _world;

    public PromoHandlerTests()
    {
        _world = new World(_services) { RethrowExceptions = true };
        // Looks at the length and the first byte only and ignores the limits.
        _services.Images = new FakeImageDecoder(_services.MainThread, (b, limits) =>
            b.Length == 5 && b[0] == 'P' ? DecodedImage.Solid(b[3], b[4], 9, 9, 9) : throw new ImageDecodeException("not a picture"));
        _services.RemoteSettings.Set("showAds", true);
        NewRun();
    }

    /// <summary>The process-wide values as a new start has them, with the ad configuration in place; the data folder stays.</summary>
    void NewRun()
    {
        // The reset has to come before the new configuration, which could otherwise find the
        // previous one still in AssignAdIds_Vorn.instance; the Assert.Same below guards this. The
        // world is not rebuilt, so objects from before the call stay in it.
        GameStatics.ResetForTests();
        var config = _world.CreateObject("AdsManager").AddComponent<AssignAdIds_Vorn>(c =>
        {
            c.loadingScreenLink = Link("apps");
            c.nativeAdsLink = Link("native");
            c.gifAdsDropboxLink = Link("gifs");
            c.storeDetailsUrl = Store;
        });
        // Gives the configuration one frame to register itself before any handler is created.
        Frames(1);
        Assert.Same(config, AssignAdIds_Vorn.instance);
    }

    FakeNetwork Net => _services.Network;
    MemoryDataFolder Data => _services.Data;
    static string Link(string name) => $"http://127.0.0.1:8080/promo/{name}.json";
    static string Media(string kind, int i) => $"http://127.0.0.1:8080/media/{kind}{i}";
    static byte[] Picture() => [(byte)'P', (byte)'I', (byte)'C', 2, 2];

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Frame(1f / Fps);
    }

    /// <summary>
    /// Counts by prefix, so a group of pictures can be counted together: Media("icon", 0)[..^1]
    /// drops the digit and matches icon0, icon1 and so on, but not the descriptor.
    /// </summary>
    int RequestsTo(string prefix) => Net.Requests.Count(r => r.Url.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The index links everything: app i has the picture Media(kind, i) and the id
    /// com.maker.{kind}{i}. Calling it again with the same name replaces the earlier answers, which
    /// is how a test publishes an update.
    /// </summary>
    void Serve(string name, string kind, int version, int apps)
    {
        Net.SetText(Link(name), $$"""{"Version":{{version}},"AppsList-Android":[{{string.Join(",", Enumerable.Range(0, apps).Select(i =>
            $$"""{"AppTitle":"App {{i}}","IconUrl":"{{Media(kind, i)}}","Id":"com.maker.{{kind}}{{i}}"}"""))}}]}""");
        for (int i = 0; i < apps; i++) Net.Responses[Media(kind, i)] = Picture();
    }

    (SelfCrossPromotionHandler handler, UiImage image, UiButton play) Self(bool prefetch = false)
    {
        // Picture and button share a card, while the handler sits on an object of its own and
        // reaches them through its fields.
        var card = _world.CreateObject("Promo_Card");
        var image = _world.CreateObject("PromoImage", card.Transform).AddComponent<UiImage>();
        var play = _world.CreateObject("PlayBtn", card.Transform).AddComponent<UiButton>();
        var handler = _world.CreateObject("SelfCrossPromotionHandler").AddComponent<SelfCrossPromotionHandler>(h =>
        {
            h.PromoImage = image;
            h.PlayBtn = play;
            h.SplashLoadCrossPromotion = prefetch;
        });
        return (handler, image, play);
    }

    [Fact]
    public void First_launch_offline_shows_nothing_and_writes_nothing()
    {
        Net.Reachability = Reachability.NotReachable;
        // The descriptor is available, so only the missing connection can keep the promotion away.
        Serve("apps", "icon", 1, 3);
        var (_, image, _) = Self();
        Frames(30);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.Empty(Net.Requests);
        Assert.DoesNotContain(Data.Files.Keys, k => k.Contains("SelfCrossPromo"));
    }

    [Fact]
    public void Online_the_descriptor_and_icons_are_cached_an_app_is_shown_and_its_button_opens_its_store_page()
    {
        Serve("apps", "icon", 1, 3);
        var (handler, image, play) = Self();
        Frames(10);

        Assert.True(image.GameObject.ActiveSelf);
        Assert.NotNull(image.Image);
        Assert.Equal(3, RequestsTo(Media("icon", 0)[..^1]));
        Assert.True(SelfCrossPromotionHandler._updatesChecked);
        play.OnClick.Invoke();
        // randomNumberofApps is the index of the app on show, and Serve builds the ids from the
        // same index: for 2 the button must open the page with id=com.maker.icon2.
        Assert.Equal($"{Store}?id=com.maker.icon{handler.randomNumberofApps}", Assert.Single(_services.Urls.Opened));
    }

    [Fact]
    public void With_a_cache_the_promotion_shows_at_once_and_an_equal_version_fetches_nothing_again()
    {
        Serve("apps", "icon", 5, 3);
        // The first handler is here only to fill the cache for the run after it.
        Self();
        Frames(10);
        int before = Net.Requests.Count;
        NewRun(); // a later run: the cache is all that is left
        var (_, image, _) = Self();
        // Three frames are enough because the picture comes from the cache.
        Frames(3);
        Assert.True(image.GameObject.ActiveSelf);
        Frames(10);
        Assert.Equal(1, Net.Requests.Count - before); // the one descriptor check of the run, no icon
    }

    [Fact]
    public void Prefetch_mode_caches_on_first_launch_and_never_touches_the_promotion()
    {
        Serve("apps", "icon", 1, 2);
        var (_, image, play) = Self(prefetch: true);
        bool sceneAction = false;
        // Stands for whatever the scene itself has put on the button; it must still run, and no
        // store page may open.
        play.OnClick.AddListener(() => sceneAction = true);
        Frames(10);

        // The object stays visible but has no picture, so the handler has neither hidden nor
        // filled it. The icon file checked below shows that the download did take place.
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Null(image.Image);
        Assert.True(Data.Exists(SelfCrossPromoUtils.GetImagePath(1)));
        play.OnClick.Invoke();
        Assert.True(sceneAction);
        Assert.Empty(_services.Urls.Opened);
    }

    [Fact]
    public void The_native_card_changes_app_every_10_seconds_and_only_the_first_pass_after_an_update_refetches()
    {
        Serve("native", "nat", 1, 3);
        var image = _world.CreateObject("PromoImage").AddComponent<UiImage>();
        var handler = _world.CreateObject("NativeAdsHandler").AddComponent<NativeAdsHandler>(h => h.PromoImage = image);
        Frames(10);
        Assert.True(image.GameObject.ActiveSelf);
        Assert.NotNull(image.Image);
        // Without this the old handler would stay in the world beside the second one and could
        // disturb the request count.
        _world.Destroy(handler.GameObject);
        Frames(1);

        // a newer descriptor waits for the next run's check
        Serve("native", "nat", 2, 3);
        NewRun();
        var image2 = _world.CreateObject("PromoImage2").AddComponent<UiImage>();
        var h2 = _world.CreateObject("NativeAdsHandler2").AddComponent<NativeAdsHandler>(h => h.PromoImage = image2);
        // Taken after the first run's downloads, so the differences below count the second run
        // alone.
        int before = RequestsTo(Media("nat", 0)[..^1]);
        Frames(10);
        Assert.Equal(3, RequestsTo(Media("nat", 0)[..^1]) - before); // every icon once after the update
        Assert.True(h2.IsRotating);

        // each new choice puts a new picture on the card (maybe of the same app): every 10 s to the frame
        var changes = new List<int>();
        var shown = image2.Image;
        // 25 s hold exactly two changes, since with one every 10 s a third would need 30 s.
        for (int f = 0; f < 25 * Fps; f++)
        {
            Frames(1);
            // Compares the instance and not the content, because the same app may be chosen twice
            // in a row and its picture is still decoded anew.
            if (!ReferenceEquals(shown, image2.Image)) changes.Add(f);
            shown = image2.Image;
        }
        Assert.Equal(2, changes.Count);
        // With 60 frames a second this is 601.
        Assert.Equal(10 * Fps + 1, changes[1] - changes[0]); // 10 s, and the frame the next picture takes to decode
        Assert.Equal(3, RequestsTo(Media("nat", 0)[..^1]) - before); // later cycles fetch nothing again
        Assert.True(image2.GameObject.ActiveSelf); // never hidden between apps
    }

    (GifCrossPromotionHandler_Vorn handler, GameObject picture, GameObject card) Gif()
    {
        // The frame around the picture is returned too, because a closed remote gate has to hide
        // both.
        var card = _world.CreateObject("Gif_Card");
        var picture = _world.CreateObject("PromoImage", card.Transform);
        picture.AddComponent<UiImage>();
        var player = picture.AddComponent<GifPlayer>();
        var handler = _world.CreateObject("GifCrossPromotionHandler_Vorn").AddComponent<GifCrossPromotionHandler_Vorn>(h =>
        {
            h.gifPlayer = player;
            h.PromoImage = picture;
        });
        return (handler, picture, card);
    }

    [Fact]
    public void The_gif_card_shows_for_30_seconds_then_hides_and_shows_another()
    {
        Serve("gifs", "gif", 1, 3);
        var (_, picture, _) = Gif();
        int shownAt = -1;
        // The GIF gets 12 frames to appear; shownAt stays at -1 if it does not.
        for (int f = 1; f <= 12 && shownAt < 0; f++)
        {
            Frames(1);
            if (picture.ActiveSelf) shownAt = f;
        }
        Assert.True(shownAt > 0, "the GIF never showed");

        // the wait of 30 s starts in the frame that asked for the GIF, one frame before it showed
        int hiddenAt = -1;
        for (int f = shownAt + 1; f <= shownAt + 31 * Fps && hiddenAt < 0; f++)
        {
            Frames(1);
            if (!picture.ActiveSelf) hiddenAt = f;
        }
        // Allows 1798 to 1800 frames: 30 s less the frame between asking and showing is 1799, with
        // one frame of room on each side.
        Assert.InRange(hiddenAt - shownAt, 30 * Fps - 2, 30 * Fps);
        Frames(3);
        Assert.True(picture.ActiveSelf);
    }

    [Fact]
    public void A_gif_that_does_not_decode_is_not_shown_its_cache_file_goes_and_the_busy_flag_clears()
    {
        Serve("gifs", "gif", 1, 1);
        // Has to replace the decoder before the handler is made. It accepts a body of five bytes,
        // which is what Serve hands out, and refuses the broken file written below.
        _services.Images = new FakeImageDecoder(_services.MainThread, (b, _) =>
            b.Length == 5 ? DecodedImage.Solid(1, 1, 0, 0, 0) : throw new ImageDecodeException("refused: 400 frames"));
        var (handler, picture, _) = Gif();
        Frames(5);
        Assert.True(Data.Exists(GifCrossPromotionUtils_Vorn.GetGifImagePath(0)));
        // There is one app only, so the next choice is bound to meet this broken file.
        Data.Write(GifCrossPromotionUtils_Vorn.GetGifImagePath(0), "GIF89a-broken"u8);

        // Covers the 30 s of the first showing and the failed attempt that follows it.
        Frames(31 * Fps);
        Assert.False(picture.ActiveSelf);
        Assert.False(handler.m_mutex);
        Frames(31 * Fps); // the next pass fetched it again and shows it
        Assert.True(picture.ActiveSelf);
    }

    [Fact]
    public void With_the_remote_gate_off_the_gif_card_and_its_frame_are_hidden()
    {
        // The constructor has switched the gate on already, so it must be closed before the
        // handler exists.
        _services.RemoteSettings.Set("showAds", false);
        Serve("gifs", "gif", 1, 1);
        var (_, picture, card) = Gif();
        Frames(5);
        Assert.False(picture.ActiveSelf);
        Assert.False(card.ActiveSelf);
        // The gate is respected before the network is used: not even the descriptor is asked for.
        Assert.Empty(Net.Requests);
    }
}
