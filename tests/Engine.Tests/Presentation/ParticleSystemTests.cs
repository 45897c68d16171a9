/*
 * Checks how a ParticleSystem emits, ages and clears its particles. Burst creates a system with
 * chosen settings on a simulated stage; tests call Play, run frames and count the particles alive.
 * A burst appears as soon as Play is called, while ageing, movement and continuous emission happen
 * as frames run. IsEmitting and IsPlaying differ: the second stays true until the last live
 * particle is gone.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Presentation;

public class ParticleSystemTests
{
    static ParticleSystem Burst(Stage stage, int count = 12, float lifetime = 1f, bool looping = false, float rate = 10f) =>
        stage.Object("fx").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            BurstCount = count,
            Lifetime = lifetime,
            Looping = looping,
            Rate = rate,
        });

    [Theory]
    [InlineData(60f, 1f, 60)]
    [InlineData(144f, 0.5f, 72)]
    [InlineData(7f, 1f, 7)]
    [InlineData(60f, 0.25f, 15)]
    public void A_burst_lives_for_exactly_its_lifetime_in_frames(float fps, float lifetime, int frames)
    {
        var stage = new Stage(fps);
        var fx = Burst(stage, lifetime: lifetime);
        stage.Frames(3);

        stage.FrameDoing(fx.Play); // the frame it was played in counts as the first
        Assert.Equal(12, fx.AliveCount);
        Assert.True(fx.IsPlaying);

        // With the frame of the Play call this makes exactly the expected number of frames, and
        // the whole burst must still be alive.
        stage.Frames(frames - 1);
        Assert.Equal(12, fx.AliveCount);

        stage.Frames(1);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
        // Particles can also contain dead entries, so the test looks at Alive rather than at the
        // length.
        Assert.DoesNotContain(fx.Particles.ToArray(), p => p.Alive);
    }

    [Fact]
    public void Playing_again_adds_a_burst_that_keeps_its_own_lifetime()
    {
        var stage = new Stage();
        var fx = Burst(stage, count: 5, lifetime: 1f);

        stage.FrameDoing(fx.Play);
        stage.Frames(29);
        // The second burst starts in frame 31 of the first. Both are alive through frame 60, the
        // first is gone in frame 61, and the second lasts through frame 90.
        stage.FrameDoing(fx.Play);
        Assert.Equal(10, fx.AliveCount);

        stage.Frames(29);
        Assert.Equal(10, fx.AliveCount);
        stage.Frames(1); // the first burst is 60 frames old
        Assert.Equal(5, fx.AliveCount);
        stage.Frames(29);
        Assert.Equal(5, fx.AliveCount);
        stage.Frames(1);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Looping_emits_at_its_rate_until_stopped_then_live_particles_finish()
    {
        var stage = new Stage();
        var fx = Burst(stage, count: 0, lifetime: 0.5f, looping: true, rate: 30f); // one every other frame

        stage.FrameDoing(fx.Play);
        stage.Frames(59);
        Assert.True(fx.IsEmitting);
        // Particles live for 0.5 s at 30 per second, so 0.5 * 30 = 15 exist once old ones expire
        // as fast as new ones appear.
        Assert.Equal(15, fx.AliveCount); // half a second's worth

        fx.Stop();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        stage.Frames(1);
        // With one particle expiring every other frame, this frame may or may not lose one, so
        // both counts are accepted.
        Assert.InRange(fx.AliveCount, 14, 15);
        // Thirty more frames are a full lifetime, enough to outlast even the newest particle.
        stage.Frames(30);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Deactivating_clears_and_inactive_systems_do_not_play()
    {
        var stage = new Stage();
        var fx = Burst(stage);
        fx.Play();
        Assert.Equal(12, fx.AliveCount);

        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        // An inactive system also leaves the list of systems to be presented, and returns to it on
        // activation.
        Assert.Empty(stage.World.Presentation.ParticleSystems.AsSpan().ToArray());

        // Play on an inactive system emits nothing, and nothing is saved up for later.
        fx.Play();
        Assert.Equal(0, fx.AliveCount);

        fx.GameObject.SetActive(true);
        Assert.Same(fx, stage.World.Presentation.ParticleSystems[0]);
    }

    [Fact]
    public void Particles_start_inside_the_emitter_and_fall_with_gravity_on_scaled_time()
    {
        var stage = new Stage();
        var fx = stage.Object("fx").AddComponent<ParticleSystem>(p =>
        {
            p.Transform.Position = new Vector3(2, 1, 0);
            p.Settings = new ParticleSettings
            {
                BurstCount = 50, Lifetime = 2f, EmitterRadius = 0.5f,
                StartSpeedMin = 0, StartSpeedMax = 0, Gravity = 10f, StartSizeMin = 0.2f, StartSizeMax = 0.4f,
                EndSizeFactor = 0f, Colors = [Color.Red, Color.Blue],
            };
        });

        fx.Play();
        foreach (var p in fx.Particles)
        {
            if (!p.Alive) continue;
            // Positions are in world space around the emitter at (2, 1); the extra 0.0001 allows
            // for rounding.
            Assert.InRange(Vector2.Distance(p.Position, new Vector2(2, 1)), 0f, 0.5001f);
            Assert.InRange(p.Size, 0.2f, 0.4f);
            Assert.True(p.Color == Color.Red || p.Color == Color.Blue);
        }
        var startY = fx.Particles[0].Position.Y;

        // With the time scale at 0 neither gravity nor age may advance, so the later checks can
        // count from zero.
        stage.World.TimeScale = 0;
        stage.Frames(10);
        Assert.Equal(startY, fx.Particles[0].Position.Y);

        stage.World.TimeScale = 1;
        stage.Frames(60);
        var p0 = fx.Particles[0];
        // The exact fall is 10 * 1 / 2 = 5. Moving in 60 steps gives about 4.92 or 5.08, depending
        // on whether position or speed is updated first, and the range accepts both.
        Assert.InRange(startY - p0.Position.Y, 4.9f, 5.2f); // about g t^2 / 2 after 1 s
        Assert.Equal(p0.StartSize * 0.5f, p0.Size, 3);      // halfway to an end size of 0
        Assert.Equal(0.5f, p0.Color.A, 3);                  // halfway faded
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_without_touching_the_game_random()
    {
        // Each run builds its own stage and system, so the seed is what makes the two results
        // agree.
        Vector2[] Run()
        {
            var stage = new Stage();
            var fx = Burst(stage);
            fx.Settings.StartSpeedMax = 5;
            fx.RandomSeed = 42;
            fx.Play();
            stage.Frames(5);
            // The stage's random service records the integer ranges asked of it; an empty record
            // shows that the particles drew none from it.
            Assert.Empty(stage.Services.Random.IntRanges);
            return fx.Particles.ToArray().Where(p => p.Alive).Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
