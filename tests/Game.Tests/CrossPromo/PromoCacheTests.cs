/*
 * Tests how promo descriptors are parsed, when a new one replaces the cached one, and which
 * pictures stay in the cache. The constructor gives each test its own fake services, world and
 * cache. Cache tests mostly put pictures on the fake network with ServeIcons, then call Apply,
 * which offers a descriptor text to the cache and runs the download pass frame by frame;
 * afterwards they look at the data folder, the request list and MediaExists. The pictures must be
 * served before Apply, because the whole pass runs inside that call. Parsing tests go straight to
 * CrossPromoDescriptor.parseResponse.
 */
using System.Collections;
using System.Text;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.CrossPromo;

namespace MakiKitchen.Game.Tests.CrossPromo;

/// <summary>
/// The descriptor, its version rule and the picture cache, on fake services. Pictures are a tiny
/// fake format ("PIC" and a width and height byte), so a test can hand out good and bad bodies.
/// </summary>
public class PromoCacheTests
{
    /// <summary>
    /// Given to the cache and to the parser as the running app's identifier; an entry with this id
    /// is left out of the list.
    /// </summary>
    const string Own = "com.makikitchen.game";
    const string Url = "http://127.0.0.1:8080/promo/apps.json";

    /// <summary>
    /// Has no behaviour: Run needs some component on which to start a routine.
    /// </summary>
    sealed class Host : Component;

    readonly FakeEngineServices _services = EngineServices.CreateFakes();
    readonly World _world;
    readonly FakeImageDecoder _decoder;
    readonly PromoCache _cache;

    public PromoCacheTests()
    {
        _world = new World(_services) { RethrowExceptions = true };
        // The decoder's verdict on a body comes from FakePicture, so the bytes a test serves
        // decide whether a download counts as a picture.
        _decoder = new FakeImageDecoder(_services.MainThread, FakePicture);
        _cache = new PromoCache(SelfCrossPromoUtils.Files, _services.Data, _services.Network, _decoder, Own, _services.Log);
    }

    FakeNetwork Net => (FakeNetwork)_services.Network;
    MemoryDataFolder Data => (MemoryDataFolder)_services.Data;

    /// <summary>
    /// Width and height are cast to a byte each, so they have to lie in 0 to 255.
    /// </summary>
    static byte[] Picture(int w = 2, int h = 2) => [(byte)'P', (byte)'I', (byte)'C', (byte)w, (byte)h];

    /// <summary>
    /// Used as the decoder's callback and also called directly by the last test, where a throw
    /// means that a bad picture was left in the cache.
    /// </summary>
    static DecodedImage FakePicture(byte[] b, ImageLimits limits)
    {
        if (b.Length != 5 || b[0] != 'P' || b[1] != 'I' || b[2] != 'C') throw new ImageDecodeException("not a picture");
        // The limits are asked about 100 times the stored size, so that one byte can claim a large
        // picture: 2 by 2 counts as 200 by 200, 11 by 2 as 1100 by 200. The decoded image keeps
        // the small size.
        if (limits.Refusal(b[3] * 100, b[4] * 100, 1) is { } why) throw new ImageDecodeException(why);
        return DecodedImage.Solid(b[3], b[4], 255, 0, 0);
    }

    /// <summary>
    /// The same address goes into the descriptor as IconUrl and into Net.Responses as the key; the
    /// two must agree or the download finds no answer.
    /// </summary>
    static string Icon(int i) => $"http://127.0.0.1:8080/promo/icon{i}.png";

    /// <summary>
    /// Writes the apps in index order under the Android key. The optional id function replaces the
    /// default ids, so a test can put in the running app or a whole new set. With $$ only double
    /// braces are filled in; single ones are plain JSON.
    /// </summary>
    static string Descriptor(int version, int apps, Func<int, string>? id = null) =>
        $$"""{"Version":{{version}},"AppsList-Android":[{{string.Join(",", Enumerable.Range(0, apps).Select(i =>
            $$"""{"AppTitle":"App {{i}}","IconUrl":"{{Icon(i)}}","Id":"{{(id ?? (n => $"com.maker.app{n}"))(i)}}"}"""))}}]}""";

    /// <summary>
    /// Steps the world until the routine ends, for at most 200 frames (about 3.3 s of game time),
    /// so a routine that hangs fails the test instead of blocking it.
    /// </summary>
    void Run(IEnumerator routine)
    {
        var host = _world.CreateObject("Promo").AddComponent<Host>();
        var r = host.StartRoutine(routine);
        for (int i = 0; i < 200 && r.IsRunning; i++) _world.Frame(1f / 60);
        Assert.False(r.IsRunning, "the routine did not end");
    }

    void ServeIcons(int count)
    {
        for (int i = 0; i < count; i++) Net.Responses[Icon(i)] = Picture();
    }

    /// <summary>
    /// Follows the cache's two-step protocol: TakeDescriptor decides whether the text is accepted,
    /// and its force result has to be handed on to the pass. For a text that is not taken no pass
    /// runs, so no picture is requested.
    /// </summary>
    void Apply(string text)
    {
        var (taken, force) = _cache.TakeDescriptor(text);
        if (taken) Run(_cache.DownloadPass(force));
    }

    /// <summary>
    /// The object rows spoil at most one field of a good entry, so a dropped entry points to that
    /// field. The ids of 150 and 151 characters stand on either side of the length limit.
    /// </summary>
    public static TheoryData<string, string, bool> Entries() => new()
    {
        // what the entry holds, its JSON, kept
        { "a plain entry", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"com.maker.cats"}""", true },
        { "https and underscores", """{"AppTitle":"A","IconUrl":"https://127.0.0.1/i.gif","Id":"com.maker_2.cats_3"}""", true },
        { "query string in an id", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"com.x&referrer=evil"}""", false },
        { "a path in an id", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"../../etc"}""", false },
        { "a space in an id", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"com.maker cats"}""", false },
        { "an empty id", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":""}""", false },
        { "a missing id", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png"}""", false },
        { "an id of 151 characters", $$"""{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"{{new string('a', 151)}}"}""", false },
        { "an id of 150 characters", $$"""{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"{{new string('a', 150)}}"}""", true },
        { "a trailing dot", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"com.maker."}""", false },
        { "a number as id", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":42}""", false },
        { "a file address", """{"AppTitle":"A","IconUrl":"file:///etc/passwd","Id":"com.maker.cats"}""", false },
        { "a javascript address", """{"AppTitle":"A","IconUrl":"javascript:alert(1)","Id":"com.maker.cats"}""", false },
        { "a relative address", """{"AppTitle":"A","IconUrl":"/icons/i.png","Id":"com.maker.cats"}""", false },
        { "a newline in the address", """{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png\n--x","Id":"com.maker.cats"}""", false },
        { "not an object", "\"com.maker.cats\"", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entries_whose_identifier_or_address_could_be_misused_are_dropped_when_read(string what, string entry, bool kept)
    {
        // The entry sits in an otherwise good descriptor. The result must not be null even for a
        // bad entry: one bad entry is dropped without refusing the rest.
        var desc = CrossPromoDescriptor.parseResponse($$"""{"Version":3,"AppsList-Android":[{{entry}}]}""", Own, _services.Log);
        Assert.NotNull(desc);
        Assert.True(kept == (desc.AppsCount == 1), what);
    }

    /// <summary>
    /// A missing Version reads as 0 and a missing Android list as no apps, while a version that is
    /// a string, a fraction or too large refuses the whole text. A leading byte order mark and a
    /// trailing comma are accepted. The 5000 open brackets check that very deep nesting ends in
    /// null and not in an exception.
    /// </summary>
    public static TheoryData<string, int?, int> Descriptors() => new()
    {
        // text, version (null = none), apps
        { Descriptor(7, 3), 7, 3 },
        { """{"AppsList-Android":[]}""", 0, 0 },
        { """{"Version":2}""", 2, 0 },
        { "\uFEFF" + Descriptor(1, 1), 1, 1 },
        { """{"Version":2,"AppsList-iOS":[{"AppTitle":"A","IconUrl":"http://127.0.0.1/i.png","Id":"a.b"}]}""", 2, 0 },
        { """{"Version":2,"AppsList-Android":[],}""", 2, 0 },
        { "", null, 0 },
        { "not json", null, 0 },
        { "[1,2]", null, 0 },
        { """{"Version":"5"}""", null, 0 },
        { """{"Version":1.5}""", null, 0 },
        { """{"Version":99999999999}""", null, 0 },
        { """{"Version":1,"AppsList-Android":{"a":1}}""", null, 0 },
        { """{"Version":1,"AppsList-Android":[""", null, 0 },
        { new string('[', 5000), null, 0 },
    };

    [Theory]
    [MemberData(nameof(Descriptors))]
    public void Descriptors_read_or_are_refused_whole(string text, int? version, int apps)
    {
        var desc = CrossPromoDescriptor.parseResponse(text, Own, _services.Log);
        // A refused text gives a null descriptor, and ?. turns that into a null version, so one
        // comparison covers both outcomes.
        Assert.Equal(version, desc?.Version);
        Assert.Equal(apps, desc?.AppsCount ?? 0);
    }

    [Fact]
    public void The_running_app_is_never_listed_and_only_the_first_32_apps_are_kept()
    {
        // Only index 2 carries the running app's id; the other four must remain in their order.
        var own = CrossPromoDescriptor.parseResponse(Descriptor(1, 5, i => i == 2 ? Own : $"com.maker.app{i}"), Own, _services.Log)!;
        Assert.Equal(["com.maker.app0", "com.maker.app1", "com.maker.app3", "com.maker.app4"], own.Items.Select(a => a.Id));

        // Of the 40 ids, 0 to 31 survive, so the last one kept ends in 31, and the cut is logged.
        var many = CrossPromoDescriptor.parseResponse(Descriptor(1, 40), Own, _services.Log)!;
        Assert.Equal(32, many.AppsCount);
        Assert.Equal("com.maker.app31", many.Items[^1].Id);
        Assert.Contains(_services.Log.Entries, e => e.Message.Contains("first 32"));
    }

    [Fact]
    public void First_load_caches_the_text_and_every_picture()
    {
        ServeIcons(3);
        Apply(Descriptor(5, 3));

        Assert.Equal(Descriptor(5, 3), Data.ReadAllText(SelfCrossPromoUtils.MORE_APPS_FILENAME));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(_cache.MediaExists(i)));
        // One request per picture. The descriptor's text was handed over directly and needs none.
        Assert.Equal(3, Net.Requests.Count);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void Only_a_newer_version_replaces_the_cache(int serverVersion, bool replaced)
    {
        ServeIcons(6);
        Apply(Descriptor(5, 6));
        int before = Net.Requests.Count;

        // Offers 4 apps where 6 are cached. If it is taken, pictures 4 and 5 have no app any more
        // and must be gone; if not, all 6 must still be there.
        Apply(Descriptor(serverVersion, 4));

        Assert.Equal(replaced ? Descriptor(serverVersion, 4) : Descriptor(5, 6), Data.ReadAllText(SelfCrossPromoUtils.MORE_APPS_FILENAME));
        Assert.Equal(replaced ? 4 : 0, Net.Requests.Count - before); // a newer one fetches every picture again
        Assert.Equal(replaced ? [true, true, true, true, false, false] : Enumerable.Repeat(true, 6).ToArray(),
            Enumerable.Range(0, 6).Select(_cache.MediaExists).ToArray());
    }

    [Fact]
    public void A_newer_descriptor_whose_pictures_fail_leaves_no_old_picture_beside_the_new_apps()
    {
        ServeIcons(3);
        Apply(Descriptor(1, 3));
        Net.Responses.Clear(); // every picture of version 2 fails

        // The ids change along with the version. Pictures are stored by index, so a surviving old
        // picture 0 would appear beside com.other.app0.
        Apply(Descriptor(2, 3, i => $"com.other.app{i}"));

        Assert.All(Enumerable.Range(0, 3), i => Assert.False(_cache.MediaExists(i)));
        // The new descriptor becomes current although none of its pictures arrived.
        Assert.Equal("com.other.app0", _cache.Current!.Items[0].Id);
    }

    [Theory]
    [InlineData("an html error page")]
    [InlineData("PIC")]
    [InlineData("too big")]
    public void A_download_is_cached_only_once_it_decodes_as_a_picture(string body)
    {
        // "too big" is not served as text but stands for a well-formed picture that claims 1100 by
        // 200. "PIC" has the right start but lacks the size bytes.
        Net.Responses[Icon(0)] = body == "too big" ? Picture(11, 2) : Encoding.UTF8.GetBytes(body);
        // A good second picture shows that a refused one does not stop the pass.
        Net.Responses[Icon(1)] = Picture();

        Apply(Descriptor(1, 2));

        Assert.False(_cache.MediaExists(0));
        Assert.True(_cache.MediaExists(1));
    }

    [Fact]
    public void A_cached_picture_that_no_longer_decodes_is_deleted_and_fetched_on_the_next_pass()
    {
        ServeIcons(2);
        Apply(Descriptor(1, 2));
        // Writes over the cached file directly, without the cache being told.
        Data.Write(SelfCrossPromoUtils.GetImagePath(0), "<html>"u8);

        // Starts as a real image, so the null check below proves that the callback ran and
        // delivered null.
        DecodedImage? shown = DecodedImage.Solid(1, 1, 0, 0, 0);
        Run(_cache.LoadMedia(0, img => shown = img));
        Assert.Null(shown);
        Assert.False(_cache.MediaExists(0));

        // No force is needed: the deleted picture counts as missing and is fetched again.
        Run(_cache.DownloadPass(false));
        Assert.True(_cache.MediaExists(0));
        Run(_cache.LoadMedia(0, img => shown = img));
        Assert.NotNull(shown);
    }

    [Fact]
    public void A_cache_that_does_not_read_is_deleted_and_counts_as_absent()
    {
        // JSON cut off after the colon, as an interrupted write could leave it.
        Data.Write(SelfCrossPromoUtils.MORE_APPS_FILENAME, "{\"Version\":");
        _cache.loadConfig();
        Assert.Null(_cache.Current);
        Assert.False(_cache.ConfigFileExists());

        ServeIcons(1);
        // Version 1 is accepted, so the deleted file has left no version behind to compare with.
        Apply(Descriptor(1, 1));
        Assert.Equal(1, _cache.Current!.Version);
        Assert.True(_cache.MediaExists(0));
    }

    [Fact]
    public void Offline_nothing_is_fetched_or_written()
    {
        Net.Reachability = Reachability.NotReachable;
        // A good descriptor is ready at the address, so only the missing connection can explain
        // the empty request list.
        Net.SetText(Url, Descriptor(1, 1));
        string? text = null;
        Run(_cache.DownloadDescriptor(Url, t => text = t));
        Assert.Null(text);
        Assert.Empty(Net.Requests);
        Assert.Empty(Data.Files);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/apps.json")]
    [InlineData("")]
    public void A_descriptor_address_that_is_not_http_is_not_fetched(string url)
    {
        string? text = null;
        // The empty request list matters here: the address is turned away before the network is
        // asked, not after a failed download.
        Run(_cache.DownloadDescriptor(url, t => text = t));
        Assert.Null(text);
        Assert.Empty(Net.Requests);
    }

    [Fact]
    public void Malformed_descriptors_and_pictures_never_throw_or_damage_the_cache()
    {
        // Seeded: truncations, bit flips, stray bytes and wrong types of a good descriptor and good pictures.
        var rng = new Random(20261224);
        // Returns one of four kinds of damage. The result can still be a good body, since a stray
        // byte may equal the one it replaces and two flips may cancel out.
        byte[] Mutate(byte[] bytes)
        {
            bytes = bytes.ToArray();
            switch (rng.Next(4))
            {
                case 0: return bytes[..rng.Next(bytes.Length)];
                case 1:
                    // The bound is drawn again before every step, which gives one to four flips,
                    // with fewer more likely.
                    for (int k = 0; k < 1 + rng.Next(4); k++) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                    return bytes;
                case 2: return Encoding.UTF8.GetBytes(rng.Next(3) switch { 0 => "[]", 1 => "null", _ => "<html>500</html>" });
                default:
                    bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                    return bytes;
            }
        }

        for (int round = 0; round < 300; round++)
        {
            for (int i = 0; i < 4; i++) Net.Responses[Icon(i)] = rng.Next(2) == 0 ? Picture() : Mutate(Picture());
            // The version rises with each round, so that a text which survives the damage can be
            // newer than the cached one and reach the download pass. Bytes that are no longer
            // valid UTF-8 become replacement characters here.
            var text = Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(Descriptor(round + 1, 4))));
            Apply(text);

            // whatever came in, what is cached reads back: the descriptor parses and every picture decodes
            if (_cache.ConfigFileExists())
                Assert.NotNull(CrossPromoDescriptor.parseResponse(Data.ReadAllText(SelfCrossPromoUtils.MORE_APPS_FILENAME), Own, _services.Log));
            // Looks past the 32 apps a descriptor can keep, so a picture stored beyond the list
            // would be checked as well.
            for (int i = 0; i < 40; i++)
                if (Data.ReadAllBytes(SelfCrossPromoUtils.GetImagePath(i)) is { } cached)
                    FakePicture(cached, ImageLimits.Default);
        }
    }
}
