using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Raylib.Window;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>
/// A GL context lives on the thread that made it, and tests run on any thread: this owns one
/// thread with a hidden Raylib window on the virtual display and runs work there.
/// </summary>
public sealed class GlThread : IDisposable
{
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    RaylibHost? _host;

    public GlThread(string display, ILog log)
    {
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                // GLFW reads the process environment, which .NET's own copy does not reach.
                Environment.SetEnvironmentVariable("DISPLAY", display);
                _ = setenv("DISPLAY", display, 1);
                _host = new RaylibHost(new WindowOptions { Title = "Maki Kitchen drawing tests", Width = 320, Height = 180, Hidden = true, TargetFps = 0, VSync = false }, log);
                ready.SetResult();
            }
            catch (Exception e)
            {
                ready.SetException(e);
                return;
            }
            foreach (var action in _work.GetConsumingEnumerable())
                action();
            _host.Dispose();
        })
        { IsBackground = true, Name = "GL" };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    public T Invoke<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Invoke(Action work) => Invoke(() => { work(); return 0; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}
