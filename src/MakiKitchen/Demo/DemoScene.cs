/*
 * Builds a showcase scene from code once its builder has been registered under a name and that
 * scene is loaded. The builder places every object by hand, and the masked pairs are tied together
 * only by matching mask group numbers. After that, two small components drive the motion from the
 * world's clock: one turns the knife, the other refills the bar. The button's click handler shares
 * a click counter and the confetti system with the builder through its closure.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Demo;

/// <summary>
/// A small scene that exercises every kind of drawing the window does: sprites in layers, a bitten
/// sushi piece (visible outside a mask), a rice layer cut to a plate (visible inside one), a
/// spinning knife, looping and burst particles, labels, a filling bar and a button.
/// </summary>
public static class DemoScene
{
    public const string Name = "Backend_Demo";

    /// <summary>Design pixel position of the Play button's centre.</summary>
    public static readonly Vector2 ButtonAt = new(640, 560);

    /// <summary>
    /// Hands over the builder without running it, so this must come before a load of the scene by
    /// its name.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, Build);

    static void Build(World world)
    {
        Sprite(world, "Background", "bg_kitchen", Vector3.Zero, -10);
        Sprite(world, "Plate", "plate_large", new Vector3(-4.5f, -1.6f, 0), 0);

        // The piece and the bite share mask group 1, while the rice and its plate mask use group
        // 2. Keep the numbers different, or the bite and the plate shape would each act on the
        // other's sprite too.
        var bitten = Sprite(world, "Sushi", "sushi_piece_01", new Vector3(-4.5f, -1.2f, 0), 2);
        bitten.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        // The null-forgiving mark relies on the Sprite helper adding a renderer to each object it
        // returns.
        var sushi = bitten.GetComponent<SpriteRenderer>()!;
        sushi.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        sushi.MaskGroup = 1;
        var bite = world.CreateObject("Bite");
        bite.Transform.Position = new Vector3(-3.6f, -0.5f, 0);
        bite.AddComponent<SpriteMask>(m => { m.Sprite = "fx_bite_mask"; m.MaskGroup = 1; });

        var board = Sprite(world, "Board", "cutting_board", new Vector3(4.2f, -2.2f, 0), 0);
        board.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var plateMask = world.CreateObject("Plate_Mask");
        plateMask.Transform.Position = new Vector3(4.2f, -1.6f, 0);
        plateMask.AddComponent<SpriteMask>(m => { m.Sprite = "plate"; m.MaskGroup = 2; });
        var rice = Sprite(world, "Rice_Layer", "rice_layer", new Vector3(4.2f, -1.2f, 0), 3);
        var riceRenderer = rice.GetComponent<SpriteRenderer>()!;
        riceRenderer.MaskInteraction = MaskInteraction.VisibleInsideMask;
        riceRenderer.MaskGroup = 2;

        var knife = Sprite(world, "Knife", "knife", new Vector3(0, 1.2f, 0), 5);
        knife.AddComponent<DemoSpinner>();

        // Same spot as the knife, but sorting order 10 against the knife's 5 puts the stars in
        // front.
        var sparkles = world.CreateObject("Sparkles");
        sparkles.Transform.Position = new Vector3(0, 1.2f, 0);
        sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.Settings = new ParticleSettings
            {
                Shape = ParticleShape.Star,
                BurstCount = 10,
                Looping = true,
                Rate = 25,
                Lifetime = 1.4f,
                Gravity = 1.5f,
                StartSpeedMin = 1.5f,
                StartSpeedMax = 3.5f,
                SpinSpeed = 180,
                Colors = [Color.FromHex("#FFD166"), Color.FromHex("#FF8A65"), Color.White],
                SortingOrder = 10,
            };
            // Starts these particles without a call; the confetti below is instead played by the
            // button's click.
            p.PlayOnAwake = true;
        });

        var title = world.CreateObject("Title");
        title.Transform.Position = new Vector3(0, 3.9f, 0);
        title.AddComponent<UiText>(t =>
        {
            t.Text = "Maki Kitchen";
            t.FontSize = 1.1f;
            t.Size = new Vector2(14, 1.6f);
            t.Color = Color.FromHex("#FFF8EE");
            t.OutlineColor = Color.FromHex("#3D2B2B");
            t.OutlineWidth = 0.08f;
        });

        var barBack = world.CreateObject("Bar_Back");
        barBack.Transform.Position = new Vector3(0, 2.6f, 0);
        barBack.AddComponent<UiImage>(i => i.Sprite = "loading_bar_back");
        var bar = world.CreateObject("Bar_Fill");
        bar.Transform.Position = new Vector3(0, 2.6f, 0);
        // The fill lies exactly on the bar's back, so its sorting order decides that it shows in
        // front. The image is kept in a variable because the filler on the next line needs it.
        var fill = bar.AddComponent<UiImage>(i => { i.Sprite = "loading_bar_fill"; i.SortingOrder = 1; });
        bar.AddComponent<DemoFiller>(f => f.Bar = fill);

        var burst = world.CreateObject("Burst");
        burst.Transform.Position = new Vector3(0, -2.8f, 0);
        var burstSystem = burst.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            Shape = ParticleShape.Confetti,
            BurstCount = 60,
            Lifetime = 1.6f,
            Gravity = 4f,
            StartSpeedMin = 3f,
            StartSpeedMax = 7f,
            SpinSpeed = 360,
            Colors = [Color.FromHex("#E84A4A"), Color.FromHex("#7BC96F"), Color.FromHex("#BFE6FF"), Color.FromHex("#FFD166")],
            SortingOrder = 20,
        });

        // Turns the design pixel into a world point and keeps only X and Y; 10 is the depth in
        // front of the camera. At 72 pixels per unit around (640, 360), the mapping the eating
        // autoplay uses, (640, 560) becomes about (0, -2.78), so the confetti at (0, -2.8) bursts
        // from the button.
        var world0 = world.Camera.ScreenToWorldPoint(new Vector3(ButtonAt, 10));
        var play = world.CreateObject("Play_Btn");
        play.Transform.Position = new Vector3(world0.X, world0.Y, 0);
        play.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        play.AddComponent<UiImage>(i => i.Sprite = "btn_play");
        var button = play.AddComponent<UiButton>();
        // Local to one build, so the count begins at zero each time the scene is built.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            world.Log.Info($"Demo button clicked ({clicks}).");
            world.Services.Toast.Show($"Clicked {clicks} time{(clicks == 1 ? "" : "s")}!");
            burstSystem.Play();
        });

        var caption = world.CreateObject("Caption");
        caption.Transform.Position = new Vector3(0, -4.4f, 0);
        caption.AddComponent<UiText>(t =>
        {
            t.Text = "Press Play";
            t.FontSize = 0.45f;
            t.Size = new Vector2(8, 0.7f);
            t.Color = Color.FromHex("#3D2B2B");
        });
    }

    /// <summary>
    /// A higher order draws in front: the background uses -10, the knife 5. The object is returned
    /// so callers can scale it or add components.
    /// </summary>
    static GameObject Sprite(World world, string name, string sprite, Vector3 at, int order)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
        return go;
    }
}

/// <summary>Turns its object slowly, to show rotation about the pivot.</summary>
public sealed class DemoSpinner : Component
{
    /// <summary>
    /// Multiplying by the frame's duration keeps the speed at 40 degrees a second at any frame
    /// rate, a full turn in 9 seconds.
    /// </summary>
    protected override void Update() => Transform.LocalRotation += 40f * World.Time.Delta;
}

/// <summary>Fills a bar from the left over three seconds, again and again.</summary>
public sealed class DemoFiller : Component
{
    public UiImage? Bar { get; set; }

    protected override void Update()
    {
        // The remainder runs from 0 up to just under 3, so the amount stays below 1 and drops to 0
        // at each multiple of three seconds. At 4.5 seconds, 4.5 % 3 is 1.5, and the bar is half
        // full. Without a bar, nothing happens.
        if (Bar is not null)
            Bar.FillAmount = World.Time.Elapsed % 3f / 3f;
    }
}
