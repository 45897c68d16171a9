/*
 * Checks how long sounds last, how pausing works and who is told about starts and stops. Sources
 * run on a simulated stage, where playback advances by whole frames and a clip's length is its
 * only timing data. The world's audio object lists the playing sources, raises Played and Stopped
 * for a backend, and can be paused through its Paused property or by named holders. The trace is a
 * separate channel that reports less than those events.
 */
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Presentation;

public class AudioTests
{
    sealed class AudioTrace : ITraceSink
    {
        public readonly List<string> Lines = [];
        public void AudioAction(GameObject o, string? clip, bool play) => Lines.Add($"{o.Name} {clip} {(play ? "play" : "stop")}");
    }

    static AudioSource Source(Stage stage, float length, bool loop = false) =>
        stage.Object("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("chime", length);
            s.Loop = loop;
        });

    /// <summary>
    /// The frame count is fps * length, for example 144 * 0.5 = 72.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 60)]
    [InlineData(144f, 0.5f, 72)]
    [InlineData(7f, 1f, 7)]
    public void Plays_for_its_length_of_unscaled_time_counted_in_frames(float fps, float length, int frames)
    {
        var stage = new Stage(fps);
        var source = Source(stage, length);
        stage.World.TimeScale = 0.25f; // slow motion does not stretch sounds

        // Starting inside a frame makes that frame the first, so frames - 1 more complete the
        // length and the following one ends it.
        stage.FrameDoing(source.Play);
        stage.Frames(frames - 1);
        Assert.True(source.IsPlaying);

        stage.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_keeps_playing_and_wraps_its_position()
    {
        var stage = new Stage(fps: 10);
        var source = Source(stage, 0.5f, loop: true);

        source.Play();
        // Twelve frames are 1.2 s, which is two full loops of 0.5 s and 0.2 s into the third.
        stage.Frames(12);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
    }

    [Fact]
    public void Pause_freezes_every_source_where_it_is()
    {
        var stage = new Stage(fps: 10);
        var source = Source(stage, 1f);
        source.Play();
        stage.Frames(3);

        stage.World.Audio.Paused = true;
        // A paused source still counts as playing; only its position stands still.
        stage.Frames(50);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        stage.World.Audio.Paused = false;
        // 0.7 s remain, so six frames leave it playing and the seventh ends it.
        stage.Frames(6);
        Assert.True(source.IsPlaying);
        stage.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Backend_hears_every_start_and_stop_and_the_trace_only_plays_and_asked_stops()
    {
        var stage = new Stage(fps: 10);
        var trace = new AudioTrace();
        stage.World.Trace = trace;
        var audio = stage.World.Audio;
        var events = new List<string>();
        audio.Played += s => events.Add("played " + s.Clip!.Name);
        audio.Stopped += s => events.Add("stopped " + s.Clip!.Name);
        var source = Source(stage, 0.2f);

        source.Play();
        Assert.Same(source, audio.Playing[0]);
        stage.Frames(2); // finishes
        source.Play();
        source.Stop();
        source.Stop(); // already stopped: nothing more
        source.Play();
        // Disabling stops the sound and raises Stopped, but like the natural finish above it
        // writes no stop line to the trace. Only the explicit Stop does, and only while the source
        // was playing.
        source.Enabled = false;

        Assert.Equal(["played chime", "stopped chime", "played chime", "stopped chime", "played chime", "stopped chime"], events);
        Assert.Equal(["speaker chime play", "speaker chime play", "speaker chime stop", "speaker chime play"], trace.Lines);
        Assert.Equal(0, audio.Playing.Count);
    }

    [Fact]
    public void Play_on_awake_starts_with_each_activation_and_disabled_sources_refuse_to_play()
    {
        var stage = new Stage();
        var go = stage.Object("music");
        // Deactivated first, so that adding a source with PlayOnAwake does not start it at once.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("tune", 30f);
            s.PlayOnAwake = true;
        });
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Assert.True(source.IsPlaying);

        go.SetActive(false);
        Assert.False(source.IsPlaying);
        // Playing on an inactive object is refused with a warning rather than an exception.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, stage.Log.Count(LogLevel.Warning, "cannot play"));
    }

    [Fact]
    public void Library_gives_a_silent_clip_for_unknown_names_and_warns_once()
    {
        var log = new MemoryLog();
        var library = new ClipLibrary(log).Add(new AudioClip("pop", 0.1f, Payload: "samples"));

        Assert.Equal("samples", library.Get("pop").Payload);
        // An unknown name yields a clip of length 0, so callers need no null check.
        Assert.Equal(0f, library.Get("boom").Length);
        library.Get("boom");
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"boom\""));
    }
}

/// <summary>
/// Covers pausing by several independent holders: sound resumes only once none is left, and
/// HolderChanged fires only when a holder's state really changes.
/// </summary>
public class AudioPauseHolderTests
{
    [Fact]
    public void Sound_plays_again_only_when_every_holder_has_let_go()
    {
        var world = new World(EngineServices.CreateFakes());
        var audio = world.Audio;
        var seen = new List<string>();
        audio.HolderChanged += (h, p) => seen.Add($"{h}:{p}");

        audio.Hold("focus");
        audio.Hold("ad");
        // Holding twice under one name counts once: a single Release ends it and no second event
        // is raised.
        audio.Hold("ad");
        Assert.True(audio.Paused);
        audio.Release("focus"); // the window comes back while the ad is up
        Assert.True(audio.Paused);
        audio.Paused = false; // the game's own resume is its own holder: it cannot end the ad's pause
        Assert.True(audio.Paused);
        audio.Release("ad");
        Assert.False(audio.Paused);
        // Releasing a holder that no longer holds does nothing, so the list below gains no entry.
        audio.Release("ad");
        Assert.Equal(["focus:True", "ad:True", "focus:False", "ad:False"], seen);
    }
}
