using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Shell;

/// <summary>Builds one scene's objects, art, sounds and wiring.</summary>
public delegate void SceneBuilder(SceneKit kit);

/// <summary>
/// Small helpers for scene builders: sprite objects sized by the atlas, labels and captions, scene
/// buttons wired to a target, sound sources, hint hands, the sound manager, Next and Home buttons.
/// Positions are world units (the screen is 17.78 x 10, origin at its centre, y up); <see cref="Px"/>
/// turns art pixels into them.
/// </summary>
public sealed class SceneKit
{
    public SceneKit(World world, GameContent content, string? scene = null)
    {
        World = world;
        Content = content;
        Scene = scene;
    }

    public World World { get; }
    public GameContent Content { get; }

    /// <summary>The scene this kit builds (null for a kit not made for one scene).</summary>
    public string? Scene { get; }

    /// <summary>Sorting orders that keep the usual layers apart.</summary>
    public const int BackgroundOrder = -100;
    public const int ButtonOrder = 300;
    public const int HintOrder = 350;

    public AudioClip Clip(string name) => Content.Clips.Get(name);

    /// <summary>An offset measured in the art's pixels, in world units.</summary>
    public static Vector3 Px(float x, float y) => new(x / SvgManifest.PixelsPerUnit, y / SvgManifest.PixelsPerUnit, 0f);

    /// <summary>
    /// A sound source on <paramref name="owner"/> holding the clip <paramref name="clip"/>: it plays when
    /// asked (or as soon as it wakes with <paramref name="playOnAwake"/>), on a loop when <paramref name="loop"/>.
    /// </summary>
    public AudioSource Sound(GameObject owner, string clip, bool loop = false, float volume = 1f, bool playOnAwake = false) =>
        owner.AddComponent<AudioSource>(a =>
        {
            a.Clip = Clip(clip);
            a.Loop = loop;
            a.Volume = volume;
            a.PlayOnAwake = playOnAwake;
        });

    public GameObject Empty(string name, Vector3 position, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    public GameObject Empty(string name, float x, float y, Transform? parent = null) => Empty(name, new Vector3(x, y, 0f), parent);

    /// <summary>An object showing <paramref name="spriteId"/> at its atlas size.</summary>
    public SpriteRenderer Sprite(string name, string spriteId, Vector3 position, int order = 0, Transform? parent = null)
    {
        var o = Empty(name, position, parent);
        return o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = spriteId;
            s.SortingOrder = order;
        });
    }

    public SpriteRenderer Sprite(string name, string spriteId, float x, float y, int order = 0, Transform? parent = null) =>
        Sprite(name, spriteId, new Vector3(x, y, 0f), order, parent);

    /// <summary>A full-screen background.</summary>
    public SpriteRenderer Background(string spriteId = "bg_kitchen", string name = "Background") =>
        Sprite(name, spriteId, Vector3.Zero, BackgroundOrder);

    /// <summary>A label drawn over the sprites in the game's typeface.</summary>
    public UiText Label(string name, string text, Vector3 position, float fontSize, Color color, Transform? parent = null,
        Vector2? box = null, int order = 0)
    {
        var o = Empty(name, position, parent);
        return o.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Size = box ?? new Vector2(Math.Max(4f, text.Length * fontSize * 0.7f), fontSize * 1.6f);
            t.SortingOrder = order;
        });
    }

    /// <summary>
    /// A caption: paper-coloured text outlined in ink, readable on any art. The box fits the text
    /// unless <paramref name="box"/> is given; the outline is a sixth of the size unless given.
    /// </summary>
    public UiText Caption(string name, string text, Vector3 position, float fontSize, Transform? parent = null,
        Vector2? box = null, float? outline = null, int order = 0)
    {
        var label = Label(name, text, position, fontSize, Palette.Paper, parent,
            box ?? new Vector2(Math.Max(3f, text.Length * fontSize * 0.62f), fontSize * 1.5f), order);
        label.OutlineColor = Palette.Ink;
        label.OutlineWidth = outline ?? fontSize * 0.16f;
        return label;
    }

    /// <summary>
    /// A scene button: sends <paramref name="actionUp"/> to <paramref name="target"/> on a completed click
    /// (with <paramref name="itemNumber"/> when not 0) and, with <paramref name="click"/>, the sound
    /// manager's click when pressed.
    /// </summary>
    public TappoButton Button(string name, string spriteId, Vector3 position, GameObject? target, string actionUp,
        int itemNumber = 0, Transform? parent = null, int order = ButtonOrder, bool click = true)
    {
        var renderer = Sprite(name, spriteId, position, order, parent);
        return ButtonOn(renderer.GameObject, target, actionUp, itemNumber, renderer, click);
    }

    /// <summary>
    /// Makes an existing object a scene button, as <see cref="Button(string, string, Vector3, GameObject?, string, int, Transform?, int, bool)"/>
    /// does. It is pressed through its own collider when it has one, else one the size of <paramref name="sprite"/>.
    /// </summary>
    public TappoButton ButtonOn(GameObject owner, GameObject? target, string actionUp, int itemNumber = 0,
        SpriteRenderer? sprite = null, bool click = true)
    {
        var button = owner.AddComponent<TappoButton>(b =>
        {
            b.targetObject = target;
            b.ActionUp = actionUp;
            b.itemNumber = itemNumber;
            b.sprite = sprite;
        });
        if (click) button.ButtonDownEvent += _ => SoundManager_Own.Instance?.Click_s();
        return button;
    }

    public TappoButton Button(string name, string spriteId, float x, float y, GameObject? target, string actionUp,
        int itemNumber = 0, Transform? parent = null, int order = ButtonOrder, bool click = true) =>
        Button(name, spriteId, new Vector3(x, y, 0f), target, actionUp, itemNumber, parent, order, click);

    /// <summary>
    /// A hint hand whose fingertip rests on <paramref name="position"/> and bobs; <paramref name="angle"/>
    /// turns it (0 points up, 180 down).
    /// </summary>
    public GameObject HintHand(string name, Vector3 position, float angle = 180f, Transform? parent = null, bool active = true)
    {
        var hand = Empty(name, position, parent);
        hand.Transform.LocalRotation = angle;
        var picture = Sprite("hint_hand", "hint_hand", Vector3.Zero, HintOrder, hand.Transform);
        hand.AddComponent<HintBob>(b => b.Picture = picture.Transform);
        if (!active) hand.SetActive(false);
        return hand;
    }

    /// <summary>How every modal panel dims the screen behind it: ink at this opacity.</summary>
    public static readonly Color ModalDim = Palette.Ink.WithAlpha(0.45f);

    /// <summary>
    /// The dimmed screen behind a modal panel drawn with the sprites: a child of the panel, so it
    /// shows and hides with it, drawn just under it. Presses are not taken: what the panel covers
    /// is hidden while it shows. Call it once the panel has its scale.
    /// </summary>
    public SpriteRenderer ModalDimBehind(GameObject panel, int panelOrder)
    {
        var dim = Sprite("Modal_Dim", "modal_dim", Vector3.Zero, panelOrder - 1, panel.Transform);
        dim.Color = Color.White.WithAlpha(ModalDim.A);
        var scale = panel.Transform.LossyScale;
        // A little larger than the screen wherever the panel sits.
        dim.Transform.LocalScale = new Vector3(40f / scale.X, 24f / scale.Y, 1f);
        dim.Transform.Position = new Vector3(0f, 0f, panel.Transform.Position.Z);
        return dim;
    }

    /// <summary>The scene's sound manager with the kit's clips and the five bursts at <paramref name="burstAt"/>.</summary>
    public SoundManager_Own SoundManager(Vector3? burstAt = null, string name = "SoundManager")
    {
        var root = Empty(name, Vector3.Zero);
        root.AddComponent<AudioSource>();
        // Held items' soft pick-up sound: a source of its own, after the manager's channel.
        var pickUp = root.AddComponent<AudioSource>(a =>
        {
            a.Clip = Clip(ClipNames.Tap);
            a.Volume = 0.35f;
            a.Feedback = true;
        });
        root.AddComponent<PickUpSound>(p => p.Source = pickUp);
        var at = burstAt ?? new Vector3(0f, 1f, 0f);
        ParticleSystem Burst(string field, ParticleSettings settings, Vector3 position) =>
            Empty(field, position, root.Transform).AddComponent<ParticleSystem>(p => p.Settings = settings);
        var superb = Burst("superb_partticle", Celebrations.Superb(), at);
        var ending = Burst("ending_particles", Celebrations.Ending(), at + new Vector3(0f, -1f, 0f));
        var bubbles = Burst("Bubble_Particles", Celebrations.Bubbles(), at + new Vector3(0f, -2f, 0f));
        var sparks = Burst("Spark_Particles", Celebrations.Sparks(), at);
        var snow = Burst("Snow_Particles", Celebrations.Snow(), new Vector3(0f, 5.3f, 0f));
        return root.AddComponent<SoundManager_Own>(m =>
        {
            m.clickSound = [Clip(ClipNames.ClickPop), Clip(ClipNames.ClickSoft)];
            m.particleSounds = [Clip(ClipNames.PopStar), Clip(ClipNames.Sparkle), Clip(ClipNames.Chime)];
            m.celebrationSounds = [Clip(ClipNames.JingleTaDa), Clip(ClipNames.JingleCheer), Clip(ClipNames.JingleArpeggio)];
            m.superb_partticle = superb;
            m.ending_particles = ending;
            m.Bubble_Particles = bubbles;
            m.Spark_Particles = sparks;
            m.Snow_Particles = snow;
        });
    }

    /// <summary>The Next button of this kit's scene: it leads to the scene after it in the scene table.</summary>
    public Next_Btn NextButton(Vector3 position, Transform? parent = null, string name = "Next_Btn", bool active = true)
    {
        if (Scene == null) throw new InvalidOperationException("This kit builds no particular scene: give the Next button its scene number.");
        return NextButton(SceneTable.NextNumberOf(Scene), position, parent, name, active);
    }

    /// <summary>A Next button leading to scene <paramref name="loadingSceneNo"/>; hidden when <paramref name="active"/> is false.</summary>
    public Next_Btn NextButton(int loadingSceneNo, Vector3 position, Transform? parent = null, string name = "Next_Btn", bool active = true)
    {
        var button = Button(name, "btn_next", position, null, nameof(Next_Btn.Next_Btn_F), parent: parent);
        var next = button.GameObject.AddComponent<Next_Btn>(n => n.Loading_Scene_No = loadingSceneNo);
        button.targetObject = button.GameObject;
        if (!active) button.GameObject.SetActive(false);
        return next;
    }

    /// <summary>The round Home button, top left by default.</summary>
    public Home_Btn HomeButton(Vector3? position = null, Transform? parent = null, string name = "Home_Btn")
    {
        var button = Button(name, "btn_home", position ?? new Vector3(-7.9f, 3.95f, 0f), null, nameof(Home_Btn.Home_Btn_F), parent: parent);
        var home = button.GameObject.AddComponent<Home_Btn>();
        button.targetObject = button.GameObject;
        return home;
    }
}
