using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Sound;
using Raylib_cs;
using MakiKitchen.Engine.Raylib.Window;
using RL = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace MakiKitchen.Engine.Raylib.Audio;

/// <summary>
/// Makes the sound device follow the engine's audio state. The engine decides what is playing
/// (<see cref="AudioSource.IsPlaying"/> is the truth for the game); this only starts and stops
/// voices when sources play and stop, sets their volumes each frame and pauses them all with
/// <see cref="AudioSystem.Paused"/>. One-shot clips play as Raylib sounds (one alias per playing
/// source, sharing the clip's samples); looping clips are streamed and wrap around seamlessly.
/// With no device it does nothing, and says so once.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    // About 0.19 s a half-buffer: a slow frame does not starve the music.
    const int StreamChunk = 8192;
    // A one-shot already this far in when the device opens is not worth starting late.
    const float LateStartSeconds = 0.25f;

    readonly World _world;
    readonly ILog _log;
    readonly Func<AudioClip, PcmClip?> _resolve;
    readonly Dictionary<string, RlSound> _sounds = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _unplayable = new(StringComparer.Ordinal);
    readonly List<AudioSource> _ended = [];
    readonly short[] _chunk = new short[StreamChunk];
    bool _paused;

    /// <param name="resolve">
    /// The samples of a clip; by default the clip's payload when it is a <see cref="PcmClip"/>.
    /// </param>
    public RaylibAudio(World world, ILog log, Func<AudioClip, PcmClip?>? resolve = null)
    {
        _world = world;
        _log = log;
        _resolve = resolve ?? (clip => clip.Payload as PcmClip);
        world.Audio.Played += OnPlayed;
        world.Audio.Stopped += OnStopped;
        world.Audio.PausedChanged += OnPausedChanged;
        _paused = world.Audio.Paused;
    }

    /// <summary>True when a sound device is open and voices are really played.</summary>
    public bool Ready { get; private set; }

    /// <summary>The one line a run without a sound device logs.</summary>
    public const string NoDevice = "no sound device: the game runs silently";

    public bool Opened { get; private set; }

    /// <summary>
    /// Opens the sound device (the window does this after its first frame, so the splash does not
    /// wait for it) and starts what the engine is already playing: loops where they have got to,
    /// one-shots only when they have barely begun.
    /// </summary>
    public void Open()
    {
        if (Opened)
            return;
        Opened = true;
        RL.SetAudioStreamBufferSizeDefault(StreamChunk);
        int complaints = LibraryLog.Hushed(RL.InitAudioDevice, out var first);
        Ready = RL.IsAudioDeviceReady();
        if (!Ready)
        {
            _log.Warning(NoDevice);
            return;
        }
        if (complaints > 0)
            _log.Debug($"Sound: {complaints} messages while opening the device (first: {first}).");
        _log.Info("Sound device ready.");
        foreach (var source in _world.Audio.Playing)
        {
            if (source.Clip is not { } clip || !(source.Loop || source.Time < LateStartSeconds))
                continue;
            Start(source, clip, source.Loop ? source.Time : 0f);
        }
    }

    /// <summary>Voices the device is playing for engine sources now.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Called once a frame after the world's step: volumes, stream refills, finished voices.</summary>
    public void Update()
    {
        if (!Ready)
            return;
        float master = _world.Audio.Volume;
        foreach (var (source, voice) in _voices)
        {
            if (!source.IsAlive || !source.IsPlaying)
            {
                _ended.Add(source);
                continue;
            }
            float volume = source.Volume * master;
            if (voice.Volume != volume)
            {
                voice.SetVolume(volume);
                voice.Volume = volume;
            }
            if (_paused)
                continue;
            if (voice.Streamed)
                Feed(voice);
        }
        foreach (var source in _ended)
            Release(source);
        _ended.Clear();
    }

    void OnPlayed(AudioSource source)
    {
        if (Ready && source.Clip is { } clip)
            Start(source, clip, 0f);
    }

    void Start(AudioSource source, AudioClip clip, float fromSeconds)
    {
        Release(source);
        var pcm = Samples(clip);
        if (pcm is null)
            return;

        Voice voice;
        if (source.Loop || pcm.Loop)
        {
            var stream = RL.LoadAudioStream((uint)pcm.SampleRate, 16, 1);
            voice = new Voice(pcm, stream) { Cursor = (int)((long)(fromSeconds * pcm.SampleRate) % pcm.Samples.Length) };
            voice.SetVolume(source.Volume * _world.Audio.Volume);
            Feed(voice);
            Feed(voice);
            RL.PlayAudioStream(stream);
        }
        else
        {
            if (!_sounds.TryGetValue(clip.Name, out var baseSound))
            {
                baseSound = Load(pcm);
                _sounds[clip.Name] = baseSound;
            }
            voice = new Voice(pcm, RL.LoadSoundAlias(baseSound));
            voice.SetVolume(source.Volume * _world.Audio.Volume);
            RL.PlaySound(voice.Sound);
        }
        voice.Volume = source.Volume * _world.Audio.Volume;
        if (_paused)
            voice.Pause();
        _voices[source] = voice;
        _log.Debug($"Sound: \"{clip.Name}\" on \"{source.Transform.Path}\"{(voice.Streamed ? ", looping" : "")}.");
    }

    void OnStopped(AudioSource source)
    {
        if (Ready)
            Release(source);
    }

    void OnPausedChanged(bool paused)
    {
        _paused = paused;
        if (!Ready)
            return;
        foreach (var voice in _voices.Values)
        {
            if (paused) voice.Pause();
            else voice.Resume();
        }
    }

    PcmClip? Samples(AudioClip clip)
    {
        PcmClip? pcm = null;
        try
        {
            pcm = _resolve(clip);
        }
        catch (Exception e)
        {
            _log.Error($"Sound \"{clip.Name}\" could not be made", e);
        }
        if (pcm is { Samples.Length: > 0 })
            return pcm;
        if (_unplayable.Add(clip.Name))
            _log.Warning($"Sound \"{clip.Name}\" has no samples to play; it stays silent.");
        return null;
    }

    static unsafe RlSound Load(PcmClip pcm)
    {
        fixed (short* samples = pcm.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Samples.Length, // frames: one sample each in mono
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            return RL.LoadSoundFromWave(wave); // copies the samples
        }
    }

    unsafe void Feed(Voice voice)
    {
        if (!RL.IsAudioStreamProcessed(voice.Stream))
            return;
        var samples = voice.Clip.Samples;
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = samples[voice.Cursor];
            if (++voice.Cursor >= samples.Length)
                voice.Cursor = 0;
        }
        fixed (short* data = _chunk)
            RL.UpdateAudioStream(voice.Stream, data, _chunk.Length);
    }

    void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice))
            return;
        voice.Unload();
    }

    public void Dispose()
    {
        _world.Audio.Played -= OnPlayed;
        _world.Audio.Stopped -= OnStopped;
        _world.Audio.PausedChanged -= OnPausedChanged;
        if (!Ready)
            return;
        foreach (var voice in _voices.Values)
            voice.Unload();
        _voices.Clear();
        foreach (var sound in _sounds.Values)
            RL.UnloadSound(sound);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>One playing source on the device: an alias of a loaded sound, or a looping stream.</summary>
    sealed class Voice
    {
        public Voice(PcmClip clip, RlSound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public Voice(PcmClip clip, AudioStream stream)
        {
            Clip = clip;
            Stream = stream;
            Streamed = true;
        }

        public readonly PcmClip Clip;
        public readonly RlSound Sound;
        public readonly AudioStream Stream;
        public readonly bool Streamed;
        public int Cursor;
        public float Volume = -1f;

        public void SetVolume(float v)
        {
            if (Streamed) RL.SetAudioStreamVolume(Stream, v);
            else RL.SetSoundVolume(Sound, v);
        }

        public void Pause()
        {
            if (Streamed) RL.PauseAudioStream(Stream);
            else RL.PauseSound(Sound);
        }

        public void Resume()
        {
            if (Streamed) RL.ResumeAudioStream(Stream);
            else RL.ResumeSound(Sound);
        }

        public void Unload()
        {
            if (Streamed)
            {
                RL.StopAudioStream(Stream);
                RL.UnloadAudioStream(Stream);
            }
            else
            {
                RL.StopSound(Sound);
                RL.UnloadSoundAlias(Sound);
            }
        }
    }
}
