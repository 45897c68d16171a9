/*
 * Every case builds a small scene, renders it and takes the renderer's signature, then steps
 * several frames with nothing changed and expects the same value. It then applies one named
 * change, steps once more and expects another value. Changes supplies the names and Apply turns
 * each into an edit of the objects held by Scene. The world is built on the test's thread, while
 * the rendering, the edit and the signatures all run inside one display.Gl.Invoke call.
 */
using System.Numerics;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using static MakiKitchen.EndToEnd.Support.TestArt;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The window skips drawing a frame whose signature equals the last drawn one: the signature must
/// stay put while nothing changes and move with every change a player could see.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FrameSignatureTests(DisplayFixture display)
{
    /// <summary>
    /// Keeps hold of the objects that Apply edits, so each change reaches its target without
    /// searching the world.
    /// </summary>
    sealed class Scene
    {
        public required World World;
        public required SpriteRenderer Sprite;
        public required UiText Label;
        public required UiImage Bar;
        public required SpriteMask Mask;
        public required ParticleSystem Particles;
    }

    /// <summary>
    /// Each name needs a matching case in Apply. A name without one throws there, but a case whose
    /// name is missing here is never run.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "move", "turn", "scale", "colour", "lift", "fade", "flip", "sprite", "sorting", "hide", "mask moves",
        "label text", "label colour", "label size", "fill", "pointer held", "particles", "toast",
    ];

    static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "move": s.Sprite.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "turn": s.Sprite.Transform.LocalRotation += 1f; break;
            case "scale": s.Sprite.Transform.LocalScale *= 1.01f; break;
            case "colour": s.Sprite.Color = new Color(0.9f, 1, 1, 1); break;
            case "lift": s.Sprite.Lift = 0.2f; break;
            // Only alpha changes, from 1 to 0.99, so the signature must notice a step of a
            // hundredth.
            case "fade": s.Sprite.Color = s.Sprite.Color with { A = 0.99f }; break;
            case "flip": s.Sprite.FlipX = true; break;
            case "sprite": s.Sprite.Sprite = "t_blue"; break;
            case "sorting": s.Sprite.SortingOrder = 50; break;
            case "hide": s.Sprite.GameObject.SetActive(false); break;
            case "mask moves": s.Mask.Transform.Position += new Vector3(0.1f, 0, 0); break;
            case "label text": s.Label.Text = "Tap to go on"; break;
            case "label colour": s.Label.Color = Color.FromHex("#E84A4A"); break;
            case "label size": s.Label.FontSize = 0.8f; break;
            case "fill": s.Bar.FillAmount = 0.5f; break;
            // The pointer is pressed and not released, so it is still held when the next frame is
            // stepped.
            case "pointer held": s.World.Input.PointerDown(new Vector2(100, 100)); break;
            case "particles": s.Particles.Emit(3); break;
            case "toast": s.World.Services.Toast.Show("Saved"); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Builds a fresh world for each case, so one change cannot carry over into another. The scene
    /// is assigned inside the callback, which has to have run by the time BuildBatch returns.
    /// </summary>
    static Scene Build()
    {
        var world = NewWorld(Load());
        Scene? scene = null;
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            var sprite = Sprite(world, "t_red", new(-3, 1));
            var cut = Sprite(world, "t_green", new(3, 1));
            // Without a sprite that the mask cuts, moving the mask would change nothing a player
            // could see.
            cut.MaskInteraction = MaskInteraction.VisibleInsideMask;
            var mask = Mask(world, "t_mask", new(3, 1), group: 0);
            var labelGo = world.CreateObject("label");
            var label = labelGo.AddComponent<UiText>(t => { t.Text = "Tap to start"; t.Size = new(6, 1); });
            var barGo = world.CreateObject("bar");
            barGo.Transform.Position = new Vector3(0, -3, 0);
            // Starts full, so that the "fill" change to 0.5 is a real one.
            var bar = barGo.AddComponent<UiImage>(i => { i.Size = new(6, 0.5f); i.FillAmount = 1f; });
            var particles = world.CreateObject("sparks").AddComponent<ParticleSystem>();
            scene = new Scene { World = world, Sprite = sprite, Label = label, Bar = bar, Mask = mask, Particles = particles };
        });
        world.Frame(1f / 60f);
        return scene!;
    }

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_still_frame_keeps_its_signature_and_every_visible_change_moves_it(string change)
    {
        var scene = Build();
        var world = scene.World;
        var (still, changed) = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(Load(), log);
            using var sprites = new SpriteTextures(source, log);
            using var renderer = new SceneRenderer(sprites);
            using var target = new RenderTarget(1280, 720);
            renderer.Render(world, target);
            var first = renderer.Signature(world, target);
            bool same = true;
            for (int i = 0; i < 5; i++)
            {
                world.Frame(1f / 60f);
                renderer.Render(world, target);
                // A signature may be null, and a null first one fails here, since a still scene
                // must have a value to compare. The &= keeps a single failure among the five
                // frames from being overwritten by a later match.
                same &= first is not null && renderer.Signature(world, target) == first;
            }
            Apply(scene, change);
            world.Frame(1f / 60f);
            // Taken after the step but before any render, as the decision to skip a frame has to
            // be made before drawing it. Null counts as changed, because there is then nothing
            // that equals the last drawn frame.
            var after = renderer.Signature(world, target);
            return (same, after is null || after != first);
        });
        Assert.True(still, "nothing changed, yet the signature moved");
        Assert.True(changed, $"\"{change}\" left the signature as it was");
    }
}
