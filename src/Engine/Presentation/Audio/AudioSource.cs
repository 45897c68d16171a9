using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Plays one clip. <see cref="IsPlaying"/> is the engine's own state, not the sound device's: it
/// turns true on <see cref="Play"/> and false once <see cref="AudioClip.Length"/> seconds of
/// unscaled time have passed (never, when looping), on <see cref="Stop"/>, or when the source is
/// disabled, deactivated or destroyed. Played during frame f, a 1 s clip at 60 fps still reads as
/// playing after frame f+59 and stopped after frame f+60. While <see cref="AudioSystem.Paused"/>
/// the position does not move.
/// </summary>
public sealed class AudioSource : Component
{
    // Float sums of frame deltas drift by far less than this; a frame is never this short.
    const float TimeTolerance = 1e-4f;

    float _volume = 1f;
    long _playFrame = -1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Play each time the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// A small feedback sound of the interface (a pick-up): played like any other, but not part of
    /// the game's timeline, so traces leave it out.
    /// </summary>
    public bool Feedback { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (unscaled time, paused with the audio system).</summary>
    public float Time { get; private set; }

    /// <summary>The copy is silent until played (or its play-on-awake plays it).</summary>
    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (AudioSource)source;
        Clip = s.Clip;
        Loop = s.Loop;
        Volume = s.Volume;
        PlayOnAwake = s.PlayOnAwake;
        Feedback = s.Feedback;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Halt(asked: false);

    /// <summary>Plays the clip from its start (restarting it when already playing).</summary>
    public void Play()
    {
        if (!IsAlive || !Enabled || !GameObject.ActiveInHierarchy)
        {
            World.Log.Warning($"AudioSource on \"{Transform.Path}\" cannot play while disabled or inactive.");
            return;
        }
        if (Clip is null)
        {
            World.Log.Warning($"AudioSource on \"{Transform.Path}\" has no clip to play.");
            return;
        }
        Time = 0;
        IsPlaying = true;
        // Playing starts "now": the clip's time starts counting from the next frame's step.
        _playFrame = World.Time.Frame;
        World.Audio.OnPlayed(this);
    }

    public void Stop() => Halt(asked: true);

    void Halt(bool asked)
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        Time = 0;
        World.Audio.OnStopped(this, asked);
    }

    /// <summary>Called by the audio step with unscaled delta while not paused.</summary>
    internal void Advance(float unscaledDt, long frame)
    {
        if (frame == _playFrame)
            return;
        var clip = Clip;
        if (clip is null)
        {
            Halt(asked: false);
            return;
        }
        Time += unscaledDt;
        float length = clip.Length;
        if (Time + TimeTolerance < length)
            return;
        if (Loop && length > 0)
        {
            Time %= length;
            if (Time + TimeTolerance >= length)
                Time = 0;
        }
        else
            Halt(asked: false);
    }
}
