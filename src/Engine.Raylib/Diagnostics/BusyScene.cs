/*
 * Fills a world with a fixed set of objects for measuring drawing cost. Register hands Build to
 * the world's scene registry under Name; Build then adds a background, props, mask and sprite
 * pairs, particle emitters and labels in turn. Prop placement, opacity and speed come from one
 * seeded generator, so the starting layout repeats from run to run. Each prop also gets a Drift
 * component, whose Update turns and shifts it from the world's clock.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Raylib.Diagnostics;

/// <summary>
/// A deliberately heavy frame for measuring the window: a background and 150 rotating, translucent
/// sprites of the kit, together covering the screen about four times over, five masked sprites,
/// about 300 live particles and a handful of labels, all moving every frame.
/// </summary>
public static class BusyScene
{
    public const string Name = "Bench_Busy";
    public const int SpriteCount = 150;
    public const int MaskedCount = 5;
    public const int ParticleTarget = 300;
    public const int LabelCount = 6;
    // The design screen's area in square world units (17.78 x 10).
    const float ScreenUnits = 177.8f;

    /// <summary>
    /// Build cycles through these 20 names, so with 150 sprites the first ten appear eight times
    /// and the rest seven.
    /// </summary>
    static readonly string[] Props =
    [
        "pot_body", "frying_pan", "mixing_bowl", "plate_large", "cutting_board", "knife", "water_jug",
        "milk_carton", "salt_bottle", "egg", "butter_block", "fish_whole", "carrot_whole", "sushi_piece_01",
        "roll_whole", "bowl_small", "cream_tub", "sauce_bottle_green", "topping_tuna", "box_front_01",
    ];

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var background = world.CreateObject("Background");
        background.AddComponent<SpriteRenderer>(r => { r.Sprite = "bg_kitchen"; r.SortingOrder = -100; });

        // The fixed seed makes runs comparable. Each prop takes five draws in order: x, y, z,
        // opacity, speed; adding or moving a draw changes every value after it.
        var random = new Random(7);
        for (int i = 0; i < SpriteCount; i++)
        {
            var go = world.CreateObject($"Prop_{i:000}");
            go.Transform.Position = new Vector3(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 9f - 4.5f, random.NextSingle());
            // The sprite has to be set in this callback, because the size lookup below reads it
            // back from the renderer.
            var renderer = go.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = Props[i % Props.Length];
                // Seven layers against 20 sprite names: copies of one picture land on different
                // layers, such as props 0, 20 and 40 on 0, 6 and 5.
                r.SortingOrder = i % 7;
                r.Color = Color.White with { A = 0.6f + 0.4f * random.NextSingle() };
            });
            // About 3.6 square units each: with the background, four screens' worth of pixels.
            var size = world.Presentation.Atlas.Resolve(renderer.Sprite!).Size;
            // Scales each picture to the same area whatever its own size: 177.8 * 3 / 150 is about
            // 3.56, so a 1 x 1 sprite gets k of about 1.89. The 0.05 floor prevents division by
            // zero and caps k near 8.4.
            float k = MathF.Sqrt(ScreenUnits * 3f / SpriteCount / MathF.Max(size.X * size.Y, 0.05f));
            go.Transform.LocalScale = new Vector3(k, k, 1);
            go.AddComponent<Drift>(d => { d.Speed = 20f + 60f * random.NextSingle(); d.Phase = i; });
        }

        for (int i = 0; i < MaskedCount; i++)
        {
            var at = new Vector3(-6f + 3f * i, -3.2f, 0);
            var mask = world.CreateObject($"Mask_{i}");
            mask.Transform.Position = at;
            // Groups run 1, 2, 3, 1, 2, so pairs 0 and 3 share a group, as do 1 and 4.
            mask.AddComponent<SpriteMask>(m => { m.Sprite = "fx_bite_mask"; m.MaskGroup = 1 + i % 3; });
            mask.Transform.LocalScale = new Vector3(2f, 2f, 1);
            var masked = world.CreateObject($"Masked_{i}");
            masked.Transform.Position = at + new Vector3(0.4f, 0.3f, 0);
            masked.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = "sushi_piece_02";
                r.SortingOrder = 50;
                r.MaskGroup = 1 + i % 3;
                // Even pairs show outside and odd ones inside, so both shared groups contain both
                // modes.
                r.MaskInteraction = i % 2 == 0 ? MaskInteraction.VisibleOutsideMask : MaskInteraction.VisibleInsideMask;
            });
            masked.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        }

        var shapes = new[] { ParticleShape.Star, ParticleShape.Bubble, ParticleShape.Spark };
        for (int i = 0; i < shapes.Length; i++)
        {
            var go = world.CreateObject($"Particles_{shapes[i]}");
            go.Transform.Position = new Vector3(-5f + 5f * i, 0.5f, 0);
            // A local per pass, so the callback captures this shape and not the shared loop
            // variable.
            var shape = shapes[i];
            go.AddComponent<ParticleSystem>(p =>
            {
                // Each emitter makes 100 particles a second that live one second, so three level
                // off near 300. The divisor in Rate must match the number of shapes.
                p.Settings = new ParticleSettings
                {
                    Shape = shape,
                    Looping = true,
                    BurstCount = 0,
                    Rate = ParticleTarget / 3f,
                    Lifetime = 1f,
                    StartSpeedMin = 1f,
                    StartSpeedMax = 4f,
                    StartSizeMin = 0.2f,
                    StartSizeMax = 0.45f,
                    SpinSpeed = 200f,
                    Colors = [Color.FromHex("#FFD166"), Color.FromHex("#FF8A65"), Color.White],
                    SortingOrder = 60,
                };
                p.PlayOnAwake = true;
            });
        }

        for (int i = 0; i < LabelCount; i++)
        {
            var go = world.CreateObject($"Label_{i}");
            // Three columns by integer division: label 4 sits at x 0, y 2.9.
            go.Transform.Position = new Vector3(-5f + 5f * (i % 3), 4f - 1.1f * (i / 3), 0);
            go.AddComponent<UiText>(t =>
            {
                t.Text = $"Label {i + 1}: Maki Kitchen";
                t.FontSize = 0.5f;
                t.Size = new Vector2(5.5f, 0.9f);
                t.Color = Color.FromHex("#FFF8EE");
                t.OutlineColor = Color.FromHex("#3D2B2B");
            });
        }
    }

    /// <summary>Turns and sways its sprite so no frame is the same as the last.</summary>
    public sealed class Drift : Component
    {
        public float Speed { get; set; }
        /// <summary>
        /// Offset in radians inside the sine; Build passes the prop's index, so neighbours sway out
        /// of step.
        /// </summary>
        public float Phase { get; set; }

        protected override void Update()
        {
            Transform.LocalRotation += Speed * World.Time.Delta;
            var p = Transform.LocalPosition;
            p.X += MathF.Sin(World.Time.Elapsed * 2f + Phase) * 0.01f;
            // The position was read into a local struct, so the shift takes effect only once it is
            // written back.
            Transform.LocalPosition = p;
        }
    }
}
