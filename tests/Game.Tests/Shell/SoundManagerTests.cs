/*
 * Checks SoundManager_Own in a bare World with fake services, without starting the game. The
 * constructor registers small scenes that build one or two managers, Open loads one of them and
 * returns the current Instance, and the tests then call the manager and look at its single audio
 * source and its particle bursts. Clip names carry the tag of their manager, so a clip also tells
 * which manager played it.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Tests.Shell;

public sealed class SoundManagerTests : IDisposable
{
    readonly FakeEngineServices services = EngineServices.CreateFakes();
    readonly World world;

    public SoundManagerTests()
    {
        // Static state outlives a test, so it is reset before the world is built and again in
        // Dispose for whichever test runs next.
        GameStatics.ResetForTests();
        world = new World(services) { RethrowExceptions = true };
        world.Scenes.Register("A", w => Manager(w, "a"));
        world.Scenes.Register("B", w => Manager(w, "b"));
        world.Scenes.Register("Two", w =>
        {
            Manager(w, "first");
            Manager(w, "second");
        });
    }

    public void Dispose() => GameStatics.ResetForTests();

    static AudioClip Clip(string name) => new(name, 1f);

    static void Manager(World w, string tag)
    {
        var o = w.CreateObject($"SoundManager_{tag}");
        o.AddComponent<AudioSource>();
        // With a burst of 5, a system that was fired reads 5 alive particles and an untouched one
        // reads 0.
        ParticleSystem Burst(string name) => w.CreateObject(name, o.Transform).AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings { BurstCount = 5 });
        o.AddComponent<SoundManager_Own>(m =>
        {
            m.clickSound = [Clip($"{tag}_click")];
            m.particleSounds = [Clip($"{tag}_pop_1"), Clip($"{tag}_pop_2"), Clip($"{tag}_pop_3")];
            m.celebrationSounds = [Clip($"{tag}_cheer")];
            m.superb_partticle = Burst("superb");
            m.ending_particles = Burst("ending");
            m.Bubble_Particles = Burst("bubbles");
            m.Spark_Particles = Burst("sparks");
            m.Snow_Particles = Burst("snow");
        });
    }

    SoundManager_Own Open(string scene)
    {
        world.Scenes.Load(scene);
        // Load leaves the scene pending until EndFrame; the frame after it lets the new components
        // run before the test uses them.
        world.EndFrame();
        world.Frame(1f / 60f);
        return SoundManager_Own.Instance!;
    }

    [Fact]
    public void Clips_are_drawn_uniformly_from_their_list_and_a_one_clip_list_always_plays_that_clip()
    {
        var m = Open("A");
        // The queued numbers are used as indexes: 2 picks the third clip and 0 the first. The
        // recorded range (0, 3) shows that the whole list was open to the draw.
        services.Random.QueueInts(2, 0);
        m.Part_s();
        Assert.Equal("a_pop_3", m.Controller!.Clip!.Name);
        m.Part_s();
        Assert.Equal("a_pop_1", m.Controller.Clip!.Name);
        Assert.Equal([(0, 3), (0, 3)], services.Random.IntRanges);
        for (int i = 0; i < 5; i++)
        {
            m.Click_s();
            Assert.Equal("a_click", m.Controller.Clip!.Name);
        }
    }

    [Fact]
    public void One_channel_plays_the_last_request_of_a_step_and_stopping_it_leaves_bursts_alone()
    {
        var m = Open("A");
        // Both calls fall in the same step, so the second replaces the clip of the first and one
        // source is left playing.
        m.Part_s();
        m.Celebration_s();
        world.Frame(1f / 60f);
        Assert.Equal("a_cheer", m.Controller!.Clip!.Name);
        Assert.Equal([m.Controller], world.Audio.Playing.AsSpan().ToArray());

        m.StopSound();
        m.spark_part();
        m.snow_part();
        world.Frame(1f / 60f);
        Assert.False(m.Controller.IsPlaying);
        Assert.Null(m.Controller.Clip);
        Assert.Equal(5, m.Spark_Particles!.AliveCount);
        Assert.Equal(5, m.Snow_Particles!.AliveCount);
        // The bubbles were not asked for, so they show that the other two calls fire their own
        // system and no more.
        Assert.Equal(0, m.Bubble_Particles!.AliveCount);
    }

    [Fact]
    public void Each_scene_s_manager_takes_over_when_it_opens_and_a_second_one_in_a_scene_leaves_the_first()
    {
        var a = Open("A");
        Assert.Equal("SoundManager_a", a.Name);
        var b = Open("B");
        Assert.NotSame(a, b);
        // Opening B destroys the objects of A, so Instance must point to the new manager by then.
        Assert.False(a.IsAlive);
        b.Click_s();
        Assert.Equal("b_click", b.Controller!.Clip!.Name);

        // Two creates "first" before "second", and the later one must not take over Instance.
        Assert.Equal("SoundManager_first", Open("Two").Name);
    }
}
