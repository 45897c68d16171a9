/*
 * Runs animation, particles and looping audio together in one world and checks that a warmed-up
 * frame allocates nothing. The scene is built and started first, then stepped for two seconds to
 * fill pools, and only then measured for two more.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Presentation;

public class SteadyStateTests
{
    [Fact]
    public void Animators_particles_and_audio_allocate_nothing_per_frame_once_running()
    {
        var stage = new Stage();
        var chef = stage.Object("chef");
        var arm = stage.Object("arm", chef);
        arm.AddComponent<SpriteRenderer>(s => s.Sprite = "arm_a");
        // The one-second clip mixes five track kinds, so the measured frames include interpolated
        // values, sprite swaps, activity switches and loop restarts.
        var walk = new AnimationClip("walk", loop: true)
            .Position("", (0f, Vector3.Zero), (0.5f, Vector3.UnitX), (1f, Vector3.Zero))
            .Rotation("arm", (0f, -10f), (0.5f, 10f), (1f, -10f))
            .Color("arm", (0f, Color.White), (1f, Color.Red))
            .Sprite("arm", (0f, "arm_a"), (0.25f, "arm_b"), (0.5f, "arm_c"))
            .Active("arm", (0f, true), (0.9f, false));
        chef.AddComponent<Animator>(a => a.Clip = walk);
        var fx = stage.Object("steam").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            BurstCount = 20, Lifetime = 1f, Looping = true, Rate = 40f, Gravity = -1f, SpinSpeed = 90f,
        });
        fx.Play();
        var music = stage.Object("music").AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("tune", 0.7f);
            s.Loop = true;
        });
        music.Play();
        stage.Frames(120); // pools and caches reach their steady size

        Assert.Equal(0, stage.AllocatedOver(120));
        // A rate of 40 per second with a lifetime of 1 s settles near 40 alive. The range allows
        // for rounding at the edges, but not for another 20 from a burst.
        Assert.InRange(fx.AliveCount, 38, 41);
        Assert.True(music.IsPlaying);
    }
}
