/*
 * Mirrors the state of the ad simulator in a tree of panels, texts and colliders built in code.
 * Create finds or makes the single root, Awake builds the parts once and leaves them switched off,
 * and from then on Update calls Follow, which reads the simulator and changes activity, text,
 * colour and size to match. Input runs the other way: AdOverlayButton turns a press and release
 * into a call on the simulator and touches no visuals itself, so the result appears when Follow
 * next runs. The presenter holds no ad rules, only a memory of what it last displayed.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Engine.Presentation.Ads;

/// <summary>
/// The simulated ads on screen: a root "AdOverlay" kept across scenes, drawn over everything
/// (sorting order 30000) with colliders nearer the camera than any scene's, so a full-screen ad
/// takes every tap. It follows <see cref="AdSimulator"/> each frame: the banner strip at its anchor,
/// the dimmed blocker, the interstitial card with its close button once it may be closed, the
/// rewarded video with its countdown, progress bar and skip or close button. Every ad is marked
/// "Test ad".
/// </summary>
public sealed class AdOverlayPresenter : Component
{
    public const string RootName = "AdOverlay";
    /// <summary>
    /// Awake names the button with its own literal of the same text, so change both together.
    /// </summary>
    public const string CloseButtonName = "Ad_Close_Btn";
    public const int SortingOrder = 30000;
    /// <summary>The overlay's depth: between the camera (-10) and every scene collider (around 0).</summary>
    public const float Depth = -5f;

    /// <summary>
    /// World units with the origin at the screen centre, so the visible area runs from -8.8889 to
    /// 8.8889 across and from -5 to 5 up; BannerAnchor depends on this.
    /// </summary>
    const float ScreenW = 17.7778f, ScreenH = 10f;
    /// <summary>
    /// Dividing by 72 turns a 320 by 50 banner into about 4.444 by 0.694 world units.
    /// </summary>
    const float BannerH = 50f / 72f, BannerStandardW = 320f / 72f;

    static readonly Color Dim = new(0.08f, 0.05f, 0.05f, 0.72f);
    static readonly Color Card = Color.FromHex("#FFF8EE");
    static readonly Color CardBand = Color.FromHex("#4DB6F0");
    static readonly Color Ink = Color.FromHex("#3D2B2B");
    static readonly Color Badge = Color.FromHex("#FFD166");
    static readonly Color CloseOn = Color.FromHex("#3D2B2B");
    static readonly Color CloseWait = Color.FromHex("#9A8C86");
    static readonly Color Bar = Color.FromHex("#5CC26A");
    static readonly Color BarBack = Color.FromHex("#E6D9CC");
    static readonly Color BannerBack = Color.FromHex("#2E4A36");

    GameObject _banner = null!, _blocker = null!, _interstitial = null!, _rewarded = null!, _close = null!, _skip = null!;
    UiImage _bannerImage = null!, _progress = null!, _closeImage = null!;
    UiText _bannerText = null!, _interTitle = null!, _rewardTitle = null!, _countdown = null!, _closeText = null!;
    BoxCollider _bannerCollider = null!;
    UiImage[] _pictures = [];
    /// <summary>
    /// The next three fields remember what was last written, so Follow rebuilds strings and colours
    /// only when the show, the whole second or the close state changes.
    /// </summary>
    AdShow? _shown;
    int _shownSecond = -1;
    bool _closeWasReady;

    /// <summary>Sprites the interstitial card shows in a row (the game's own art); none by default.</summary>
    public void SetPictures(params string[] spriteIds)
    {
        _pictureIds = spriteIds;
        ApplyPictures();
    }

    /// <summary>
    /// Kept apart from the image slots because SetPictures may run before Awake has made them;
    /// Awake applies the stored ids at its end.
    /// </summary>
    string[] _pictureIds = [];

    /// <summary>
    /// Walks the slots rather than the ids: ids beyond the last slot are ignored, and slots without
    /// an id are emptied and made transparent. Before Awake there are no slots and the loop does
    /// nothing.
    /// </summary>
    void ApplyPictures()
    {
        var spriteIds = _pictureIds;
        for (int i = 0; i < _pictures.Length; i++)
        {
            bool has = i < spriteIds.Length;
            _pictures[i].Sprite = has ? spriteIds[i] : null;
            _pictures[i].Color = has ? Color.White : Color.Clear;
            // Scales both sides by one factor so the height becomes 1.3 and the proportions stay:
            // a 2 by 2.6 picture is multiplied by 0.5 and ends as 1 by 1.3. The floor of 0.01
            // avoids dividing by a zero height. The sprite is assigned before the size is read.
            if (has) _pictures[i].Size = _pictures[i].Size * (1.3f / Math.Max(0.01f, _pictures[i].Size.Y));
        }
    }

    /// <summary>Makes the overlay root (once per world) and returns its presenter.</summary>
    public static AdOverlayPresenter Create(World world)
    {
        // A match needs a living object with both the name and the presenter, so calling Create
        // again returns the existing overlay instead of stacking a second one.
        foreach (var o in world.Objects)
            if (o.IsAlive && o.Name == RootName && o.GetComponent<AdOverlayPresenter>() is { } existing) return existing;
        var root = world.CreateObject(RootName);
        root.Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        world.KeepAcrossScenes(root);
        return root.AddComponent<AdOverlayPresenter>();
    }

    /// <summary>
    /// Builds the whole tree up front, so Follow can use the fields without null checks. The skip
    /// and close buttons hang from the root, not from a card, because Follow switches them
    /// separately and the close button serves both kinds of ad.
    /// </summary>
    protected internal override void Awake()
    {
        var t = Transform;
        _banner = Panel("Ad_Banner", t, Vector3.Zero, new Vector2(BannerStandardW, BannerH), BannerBack, out _bannerImage);
        _bannerText = Text("Ad_Banner_Text", _banner.Transform, Vector3.Zero, "Test banner - AdMob", 0.26f, Color.White, new Vector2(BannerStandardW, BannerH));
        _bannerCollider = _banner.AddComponent<BoxCollider>(c => c.Size = new Vector3(BannerStandardW, BannerH, 0.01f));
        _banner.AddComponent<AdOverlayButton>(b => b.Action = AdOverlayButton.Kind.Banner);

        _blocker = Panel("Ad_Blocker", t, Vector3.Zero, new Vector2(ScreenW, ScreenH), Dim, out _);
        // The blocker has a collider but no AdOverlayButton, so a tap beside the card is caught
        // here and triggers no ad action.
        _blocker.AddComponent<BoxCollider>(c => c.Size = new Vector3(ScreenW, ScreenH, 0.01f));

        _interstitial = Panel("Ad_Interstitial", t, new Vector3(0f, 0f, -0.01f), new Vector2(11.5f, 7f), Card, out _);
        Card_(_interstitial.Transform, 11.5f, 7f, out _interTitle, "Sushi Stars", "A simulated interstitial.\nNo network was asked and nothing was bought.");
        var cta = Panel("Ad_Cta", _interstitial.Transform, new Vector3(0f, -2.65f, -0.002f), new Vector2(4.2f, 0.95f), Bar, out _);
        Text("Ad_Cta_Text", cta.Transform, new Vector3(0f, 0f, -0.001f), "Play now", 0.5f, Color.White, new Vector2(4.2f, 0.95f));
        _pictures = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            var pic = World.CreateObject($"Ad_Picture_{i + 1}", _interstitial.Transform);
            // Centres the three slots on the card at x = -2.4, 0 and 2.4.
            pic.Transform.LocalPosition = new Vector3((i - 1) * 2.4f, -1.0f, -0.002f);
            _pictures[i] = pic.AddComponent<UiImage>(img =>
            {
                img.SortingOrder = SortingOrder;
                img.Color = Color.Clear;
            });
        }
        // One collider covers the whole card, so a press on the "Play now" panel, which has none
        // of its own, counts as a click on the ad.
        _interstitial.AddComponent<BoxCollider>(c => c.Size = new Vector3(11.5f, 7f, 0.01f));
        _interstitial.AddComponent<AdOverlayButton>(b => b.Action = AdOverlayButton.Kind.Click);

        _rewarded = Panel("Ad_Rewarded", t, new Vector3(0f, 0f, -0.01f), new Vector2(11.5f, 7f), Card, out _);
        Card_(_rewarded.Transform, 11.5f, 7f, out _rewardTitle, "Watch to earn", "A simulated rewarded video.\nWatch to the end for the reward.");
        _countdown = Text("Ad_Countdown", _rewarded.Transform, new Vector3(0f, -1.55f, 0f), "", 0.42f, Ink, new Vector2(10f, 0.7f));
        Panel("Ad_Progress_Back", _rewarded.Transform, new Vector3(0f, -2.45f, 0f), new Vector2(9f, 0.36f), BarBack, out _);
        var bar = Panel("Ad_Progress", _rewarded.Transform, new Vector3(-4.5f, -2.45f, 0f), new Vector2(9f, 0.36f), Bar, out _progress);
        // With the pivot on the left edge, the bar placed at x = -4.5 with width 9 covers exactly
        // the centred background, from -4.5 to 4.5. Panel sets a central pivot, so this has to
        // come after it.
        _progress.Pivot = new Vector2(0f, 0.5f);
        _progress.FillAmount = 0f;
        _rewarded.AddComponent<BoxCollider>(c => c.Size = new Vector3(11.5f, 7f, 0.01f));
        _rewarded.AddComponent<AdOverlayButton>(b => b.Action = AdOverlayButton.Kind.Click);
        // The z offset decides which part a ray meets first. Colliders are 0.01 deep, so this one
        // spans -0.035 to -0.025 under the root, in front of the card at -0.015 to -0.005 and the
        // blocker at -0.005 to 0.005. Nearer the card's depth, a press here could land as a click
        // on the ad.
        _skip = Panel("Ad_Skip_Btn", t, new Vector3(3.9f, -2.95f, -0.03f), new Vector2(2.2f, 0.7f), Ink, out _);
        Text("Ad_Skip_Text", _skip.Transform, Vector3.Zero, "Skip >", 0.34f, Color.White, new Vector2(2.2f, 0.7f));
        _skip.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.2f, 0.7f, 0.01f));
        _skip.AddComponent<AdOverlayButton>(b => b.Action = AdOverlayButton.Kind.Close);

        _close = Panel("Ad_Close_Btn", t, new Vector3(5.2f, 2.95f, -0.03f), new Vector2(0.8f, 0.8f), CloseWait, out _closeImage);
        _closeText = Text("Ad_Close_Text", _close.Transform, Vector3.Zero, "X", 0.42f, Color.White, new Vector2(0.8f, 0.8f));
        _close.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 0.8f, 0.01f));
        _close.AddComponent<AdOverlayButton>(b => b.Action = AdOverlayButton.Kind.Close);

        // Switched off only after everything is built, so nothing shows until Follow finds a
        // banner or a show.
        foreach (var o in new[] { _banner, _blocker, _interstitial, _rewarded, _skip, _close }) o.SetActive(false);
        ApplyPictures();
    }

    /// <summary>
    /// Lays out the parts both cards share, measured from the card's centre. The band is 1.1 high
    /// and centred 0.55 below the top edge, which for h = 7 gives y = 2.95, the height at which
    /// Awake places the close button. Layers step towards the camera by 0.001: band, then title and
    /// badge, then badge text. The title starts empty and is handed back because Follow writes the
    /// network's name into it.
    /// </summary>
    static void Card_(Transform card, float w, float h, out UiText title, string headline, string body)
    {
        Panel("Ad_Band", card, new Vector3(0f, h / 2f - 0.55f, -0.001f), new Vector2(w, 1.1f), CardBand, out _);
        title = Text("Ad_Title", card, new Vector3(0f, h / 2f - 0.55f, -0.002f), "", 0.4f, Color.White, new Vector2(w - 2.4f, 1f));
        Panel("Ad_Badge", card, new Vector3(-w / 2f + 1.05f, h / 2f - 0.55f, -0.002f), new Vector2(1.7f, 0.6f), Badge, out _);
        Text("Ad_Badge_Text", card, new Vector3(-w / 2f + 1.05f, h / 2f - 0.55f, -0.003f), "Test ad", 0.3f, Ink, new Vector2(1.7f, 0.6f));
        Text("Ad_Headline", card, new Vector3(0f, 1.75f, -0.002f), headline, 0.85f, Ink, new Vector2(w - 1f, 1.2f));
        Text("Ad_Body", card, new Vector3(0f, 0.5f, -0.002f), body, 0.36f, Ink, new Vector2(w - 1f, 1.2f));
    }

    static GameObject Panel(string name, Transform parent, Vector3 at, Vector2 size, Color color, out UiImage image)
    {
        var o = parent.GameObject.World.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        image = o.AddComponent<UiImage>(i =>
        {
            i.Size = size;
            i.Pivot = new Vector2(0.5f, 0.5f);
            i.Color = color;
            i.SortingOrder = SortingOrder;
        });
        return o;
    }

    static UiText Text(string name, Transform parent, Vector3 at, string text, float size, Color color, Vector2 box)
    {
        var o = parent.GameObject.World.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent<UiText>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Size = box;
            l.SortingOrder = SortingOrder;
        });
    }

    protected internal override void Update() => Follow();

    /// <summary>Brings the objects in line with the simulator (also called by tests after a change).</summary>
    public void Follow()
    {
        var ads = World.Services.Ads;
        FollowBanner(ads);
        var show = ads.FullScreen;
        bool up = show != null;
        if (_blocker.ActiveSelf != up) _blocker.SetActive(up);
        SetActive(_interstitial, up && !show!.IsVideo);
        SetActive(_rewarded, up && show!.IsVideo);
        // An interstitial has its close button from the start, as that button carries the
        // countdown; a video gets it only once it may be closed.
        SetActive(_close, up && (!show!.IsVideo || show.CanClose));
        SetActive(_skip, up && show!.CanSkip);
        if (show == null)
        {
            // Forgetting the show makes the next one count as new, even if the simulator presents
            // the same object again.
            _shown = null;
            return;
        }
        if (!ReferenceEquals(show, _shown))
        {
            _shown = show;
            _shownSecond = -1;
            // Set to the opposite of the present state, and the second to -1, so that both change
            // checks below fire on the first pass and overwrite what the previous ad left behind.
            _closeWasReady = !show.CanClose;
            string title = $"{show.Unit.Network} - {(show.IsVideo ? "rewarded video" : "interstitial")}";
            (show.IsVideo ? _rewardTitle : _interTitle).Text = title;
        }
        if (show.CanClose != _closeWasReady)
        {
            _closeWasReady = show.CanClose;
            _closeImage.Color = show.CanClose ? CloseOn : CloseWait;
        }
        // Rounds up so the count reads 1 until the time is nearly gone. The small subtraction
        // absorbs float error: 3.00005 left shows 3, where a plain ceiling would show 4.
        int second = (int)MathF.Ceiling(show.CloseIn - 1e-4f);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _closeText.Text = show.CanClose || show.IsVideo ? "X" : second.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (show.IsVideo) _countdown.Text = show.VideoFinished ? "Reward earned!" : $"Reward in {second} s";
        }
        if (show.IsVideo) _progress.FillAmount = show.Progress;
    }

    static void SetActive(GameObject o, bool active)
    {
        if (o.ActiveSelf != active) o.SetActive(active);
    }

    void FollowBanner(AdSimulator ads)
    {
        AdUnit? shown = null;
        var banners = ads.Banners;
        // There is no early exit, so if several banners are showing, the last in the list wins.
        for (int i = 0; i < banners.Count; i++) // by index: no enumerator each frame
            if (banners[i].Showing) shown = banners[i];
        SetActive(_banner, shown != null);
        if (shown == null) return;
        float w = shown.Smart ? ScreenW : BannerStandardW;
        // An exact float comparison works because the width is one of two constants. Image, text
        // box and collider must change together, or the tappable area would no longer match the
        // strip.
        if (_bannerImage.Size.X != w)
        {
            _bannerImage.Size = new Vector2(w, BannerH);
            _bannerText.Size = new Vector2(w, BannerH);
            _bannerCollider.Size = new Vector3(w, BannerH, 0.01f);
        }
        _banner.Transform.LocalPosition = BannerAnchor(shown.Position, w);
    }

    /// <summary>The banner's centre for an anchor (Top 0, Bottom 1, TopLeft 2, TopRight 3, BottomLeft 4, BottomRight 5, Center 6).</summary>
    public static Vector3 BannerAnchor(int position, float width)
    {
        // Half the banner's size is taken off so its edge, not its centre, meets the screen edge:
        // top is 5 - 0.347 = 4.653, and left for a standard banner is -8.889 + 2.222 = -6.667. At
        // full screen width left and right are both 0, so corner anchors equal the centred ones.
        // Bottom centre also serves any unlisted value.
        float top = ScreenH / 2f - BannerH / 2f, bottom = -top;
        float left = -ScreenW / 2f + width / 2f, right = -left;
        return position switch
        {
            0 => new Vector3(0f, top, 0f),
            2 => new Vector3(left, top, 0f),
            3 => new Vector3(right, top, 0f),
            4 => new Vector3(left, bottom, 0f),
            5 => new Vector3(right, bottom, 0f),
            6 => Vector3.Zero,
            _ => new Vector3(0f, bottom, 0f),
        };
    }
}

/// <summary>A press and release on one of the overlay's parts: close (or skip), a click on the ad, a tap on the banner.</summary>
public sealed class AdOverlayButton : Component
{
    public enum Kind { Close, Click, Banner }

    public Kind Action;
    /// <summary>
    /// Set by a press and used up by the release, so a release that did not begin on this part does
    /// nothing and one press gives at most one action.
    /// </summary>
    bool _pressed;

    public override void OnPointerDown() => _pressed = true;

    public override void OnPointerUp()
    {
        if (!_pressed) return;
        _pressed = false;
        var ads = World.Services.Ads;
        switch (Action)
        {
            case Kind.Close: ads.Close(); break;
            case Kind.Click: ads.Click(); break;
            default: ads.ClickBanner(); break;
        }
    }
}
