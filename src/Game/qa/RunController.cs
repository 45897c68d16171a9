using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Qa;

/// <summary>
/// Rides along a run's frames (headless or in the window): plays the script, then autoplay, writes
/// the trace, opens a start scene, and decides when the run is over. Make it before the first scene
/// opens so the trace sees it; call <see cref="BeforeFrame"/> after the window's input and before the
/// world's step, <see cref="AfterFrame"/> after the frame's end.
/// <para>Exit codes: 0 the run ended as asked (the scene opened, the script ended, the game quit,
/// or the time given ran out with nothing else asked), 1 the time ran out first, 2 a bad argument or
/// script (<see cref="Message"/> says what, naming the step's index), 4 the run went as asked but the
/// trace it was asked to write could not be written; a stop asked from outside (<see cref="RequestStop"/>)
/// ends with the code given.</para>
/// </summary>
public sealed class RunController : IDisposable
{
    /// <summary>Exit code of a run that did what it was asked but could not write the file it was asked for.</summary>
    public const int OutputNotWritten = 4;

    const double TimeSlack = 1e-4;

    readonly World _world;
    readonly RunOptions _options;
    readonly Func<string, IPlaybook?> _playbookOf;
    readonly TraceWriter? _trace;
    readonly Action<string, object?>? _prefsHook;
    readonly Action<Engine.Services.Ads.AdTrace>? _adHook;
    readonly Action<string, bool>? _audioPauseHook;
    readonly Action<NetTrace>? _netHook;
    StepPlayer? _script;
    StepPlayer? _autoplay;
    string? _autoplayScene;
    string? _sceneToPlay;
    bool _startScenePending;
    bool _releaseHeldPointer;
    int _stopCode = -1;
    string? _stopReason;

    /// <param name="playbookOf">How autoplay plays a scene; the shell's playbooks when not given.</param>
    public RunController(World world, RunOptions options, Func<string, IPlaybook?>? playbookOf = null)
    {
        _world = world;
        _options = options;
        _playbookOf = playbookOf ?? ShellPlaybooks.For;

        if (options.Fps <= 0) Fail($"--fps must be a positive whole number, not {options.Fps}.");
        if (options.MaxSeconds is { } max && !(max > 0)) Fail($"--max-seconds must be above 0, not {max}.");
        if (options.StartScene is { } start && !world.Scenes.Has(start)) Fail($"--scene: there is no scene called \"{start}\".");
        if (options.UntilScene is { } until && !world.Scenes.Has(until)) Fail($"--until-scene: there is no scene called \"{until}\".");
        if (Finished) return;

        var output = options.TraceWriter;
        bool owns = false;
        if (output == null && options.TracePath is { } path)
        {
            try
            {
                // Its folder is made, as --capture makes its own.
                if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder)
                    Directory.CreateDirectory(folder);
                output = WholeLineWriter.Create(path);
                owns = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail($"--trace: cannot write \"{path}\": {e.Message}");
                return;
            }
        }
        if (output != null)
        {
            _trace = new TraceWriter(world, output, options.TraceFull, owns);
            world.Trace = _trace;
            _prefsHook = _trace.Preference;
            world.Services.Preferences.Changed += _prefsHook;
            _adHook = _trace.Ad;
            world.Services.Ads.Traced += _adHook;
            _audioPauseHook = _trace.AudioPause;
            world.Audio.HolderChanged += _audioPauseHook;
            if (world.Services.Network is ITracedNetwork net)
            {
                _netHook = _trace.Net;
                net.Traced += _netHook;
            }
        }

        IReadOnlyList<ScriptStep>? steps = options.Script;
        if (steps == null && options.ScriptPath is { } scriptPath)
        {
            try
            {
                steps = ScriptParser.ParseFile(scriptPath);
            }
            catch (ScriptException e)
            {
                Fail(e.Message);
                return;
            }
        }
        if (steps != null) _script = new StepPlayer(world, steps, "Script step");

        if (options.Sushi is { } sushi) GameManager.Instance.sushi = sushi;
        if (options.Box is { } box) GameManager.Instance.Box = box;
        _startScenePending = options.StartScene != null;
        world.Scenes.Opened += OnSceneOpened;
    }

    /// <summary>True once the run should end; the loop stops before the next frame.</summary>
    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Why a run failed (exit code 2), for the console.</summary>
    public string? Message { get; private set; }

    /// <summary>
    /// Ends the run before its next frame with <paramref name="exitCode"/> (a stop signal): the
    /// trace is closed on a whole line. Safe to call from any thread.
    /// </summary>
    public void RequestStop(int exitCode, string reason)
    {
        Volatile.Write(ref _stopReason, reason);
        Interlocked.CompareExchange(ref _stopCode, exitCode, -1);
    }

    bool StopRequested()
    {
        int code = Volatile.Read(ref _stopCode);
        if (code < 0) return false;
        _world.Log.Info($"{Volatile.Read(ref _stopReason)}: the run ends here.");
        End(code);
        return true;
    }

    public void BeforeFrame()
    {
        if (Finished || StopRequested()) return;
        if (_startScenePending && _world.Scenes.ActiveName == SceneTable.Splash)
        {
            // One frame of the first scene has run its starts; its survivors are made.
            _startScenePending = false;
            _world.Scenes.Load(_options.StartScene!);
        }

        if (_script is { Done: false })
        {
            _script.BeforeFrame();
            if (Check(_script)) return;
            if (!_script.Done) return;
        }
        if (!_options.Autoplay) return;

        if (_sceneToPlay != null)
        {
            bool wasPressing = _autoplay?.Pressing == true;
            _autoplayScene = _sceneToPlay;
            _sceneToPlay = null;
            var playbook = _playbookOf(_autoplayScene);
            if (playbook == null) _world.Log.Warning($"Autoplay: no playbook for \"{_autoplayScene}\"; waiting.");
            _autoplay = playbook == null ? null : new StepPlayer(_world, playbook.Play(_world), $"Autoplay of \"{_autoplayScene}\", step");
            _releaseHeldPointer = wasPressing || _world.Input.MouseHeld;
        }
        if (_releaseHeldPointer)
        {
            // A press cut short by the scene change is let go before the new scene is played.
            _releaseHeldPointer = false;
            if (_world.Input.MouseHeld)
            {
                _world.Input.PointerUp();
                return;
            }
        }
        if (WaitOutAd()) return;
        _autoplay?.BeforeFrame();
        Check(_autoplay);
    }

    int _adPress;

    /// <summary>
    /// Autoplay under a full-screen ad: it waits, and taps the ad's close button once it is there
    /// (a video plays to its end), through the same input path as a player.
    /// </summary>
    bool WaitOutAd()
    {
        if (_adPress == 1)
        {
            _adPress = 0;
            _world.Input.PointerUp();
            return true;
        }
        if (_world.Services.Ads.FullScreen is not { } ad) return false;
        if (ad.CanClose && !_world.Input.MouseHeld && _world.Find(Engine.Presentation.Ads.AdOverlayPresenter.CloseButtonName) is { } close)
        {
            _world.Input.PointerDown(StepPlayer.ScreenPointOf(close));
            _adPress = 1;
        }
        return true;
    }

    public void AfterFrame()
    {
        if (Finished || StopRequested()) return;
        _script?.AfterFrame();
        _autoplay?.AfterFrame();
        if (Finished) return;

        if (_script is { Done: true } && _options.UntilScene == null && !_options.Autoplay)
        {
            End(0);
            return;
        }
        if (_world.Services.Quit.Requested)
        {
            End(0);
            return;
        }
        // Real game progress: an ad that stops the world's clock does not stop this one.
        if (_options.MaxSeconds is { } max && _world.Time.UnscaledElapsed + TimeSlack >= max)
        {
            bool askedForMore = _options.UntilScene != null || _script is { Done: false };
            End(askedForMore ? 1 : 0);
        }
    }

    void OnSceneOpened(string name)
    {
        if (Finished) return;
        _sceneToPlay = name;
        if (name == _options.UntilScene) End(0);
    }

    bool Check(StepPlayer? player)
    {
        if (player?.Error is not { } error) return false;
        Fail(error);
        return true;
    }

    void Fail(string message)
    {
        Message = message;
        _world.Log.Error(message);
        End(2);
    }

    void End(int code)
    {
        if (Finished) return;
        Finished = true;
        _trace?.Flush();
        if (_trace?.Failure is { } failure && code == 0)
        {
            Message = $"--trace: the trace{(_options.TracePath is { } path ? $" \"{path}\"" : "")} could not be written ({failure}).";
            _world.Log.Error(Message);
            code = OutputNotWritten;
        }
        ExitCode = code;
    }

    public void Dispose()
    {
        _world.Scenes.Opened -= OnSceneOpened;
        if (_prefsHook != null) _world.Services.Preferences.Changed -= _prefsHook;
        if (_adHook != null) _world.Services.Ads.Traced -= _adHook;
        if (_audioPauseHook != null) _world.Audio.HolderChanged -= _audioPauseHook;
        if (_netHook != null && _world.Services.Network is ITracedNetwork net) net.Traced -= _netHook;
        if (_trace != null)
        {
            if (ReferenceEquals(_world.Trace, _trace)) _world.Trace = null;
            _trace.Dispose();
        }
    }
}
