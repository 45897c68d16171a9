/*
 * Launches the built program under the dotnet host and lets a test follow it through its console.
 * Handlers on the process's two redirected streams put lines into a concurrent queue; the test's
 * own calls move them into a list, which is searched or joined for messages. Waits share one
 * position in that list, so they must be made in the order the lines are expected. Disposing kills
 * a program that is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>
/// The real program, started from the test's output folder on the virtual display, with its
/// console lines collected so a test can wait for what it logs.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly ConcurrentQueue<string> _lines = new();
    readonly List<string> _all = [];
    /// <summary>
    /// Index in _all of the first line no wait has examined yet. It only grows, and a wait that
    /// fails has used up the lines it looked at.
    /// </summary>
    int _cursor;

    public GameProcess(string display, string dataDir, params string[] args)
        : this(display, dataDir, new Dictionary<string, string>(), args)
    {
    }

    public GameProcess(string display, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "MakiKitchen.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["MAKI_ASSETS"] = DisplayFixture.AssetsFolder;
        // Applied last, so a caller's entry replaces DISPLAY or MAKI_ASSETS set above.
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Every line so far, for failure messages.</summary>
    public string Output
    {
        get
        {
            // Draining leaves _cursor alone, so reading the output does not hide lines from a
            // later wait.
            Drain();
            lock (_all) return string.Join('\n', _all);
        }
    }

    /// <summary>
    /// Waits until a line matching <paramref name="pattern"/> is printed after the line the last
    /// wait matched (waits follow the run in order); fails with the output so far.
    /// </summary>
    public string WaitForLine(string pattern, TimeSpan timeout)
    {
        var regex = new Regex(pattern);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            Drain();
            lock (_all)
            {
                // The match itself is stepped over: if it is at index 4, _cursor becomes 5 and the
                // same line cannot satisfy the next wait.
                for (; _cursor < _all.Count; _cursor++)
                    if (regex.IsMatch(_all[_cursor]))
                        return _all[_cursor++];
            }
            if (_process.HasExited && _lines.IsEmpty)
                break;
            Thread.Sleep(20);
        }
        Assert.Fail($"The program did not print /{pattern}/ within {timeout.TotalSeconds:0} s " +
            $"({(_process.HasExited ? $"it exited with {_process.ExitCode}" : "still running")}). Output:\n{Output}");
        // Assert.Fail throws, so this is not reached; the compiler still needs a return.
        return "";
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            Assert.Fail($"The program did not end within {timeout.TotalSeconds:0} s. Output:\n{Output}");
        // The overload with a timeout can return before the redirected output is fully handled;
        // this one also waits for the streams to end, so Output then holds the last lines.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    void Drain()
    {
        while (_lines.TryDequeue(out var line))
            lock (_all) _all.Add(line);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
