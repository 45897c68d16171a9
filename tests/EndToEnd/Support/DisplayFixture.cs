using System.Runtime.CompilerServices;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>
/// Shared by every window test: one Xvfb display, and (made on first use) one GL thread on it for
/// the off-screen drawing tests. Xvfb is started only when some test of the collection runs.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    readonly Lazy<VirtualDisplay> _display = new(() =>
    {
        var d = new VirtualDisplay();
        d.Start();
        return d;
    });
    readonly Lazy<GlThread> _gl;

    public DisplayFixture()
    {
        _gl = new Lazy<GlThread>(() => new GlThread(Display, Log));
    }

    public MemoryLog Log { get; } = new();

    /// <summary>The display's name (":N"), starting Xvfb if it is not running yet.</summary>
    public string Display => _display.Value.Name;

    public GlThread Gl => _gl.Value;

    /// <summary>The repository's root, found from this source file's place in it.</summary>
    public static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    public static string AssetsFolder => Path.Combine(RepoRoot(), "assets");

    /// <summary>Where tests keep their pictures: MAKI_TEST_OUTPUT, else TestResults beside the test assembly.</summary>
    public static string OutputFolder(string sub)
    {
        var root = Environment.GetEnvironmentVariable("MAKI_TEST_OUTPUT") is { Length: > 0 } forced
            ? forced
            : Path.Combine(AppContext.BaseDirectory, "TestResults");
        var folder = Path.Combine(root, sub);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public void Dispose()
    {
        if (_gl.IsValueCreated)
            _gl.Value.Dispose();
        if (_display.IsValueCreated)
            _display.Value.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Virtual display";
}

/// <summary>A fact that needs the virtual display; skipped, saying why, where Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.MissingReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A theory that needs the virtual display; skipped, saying why, where Xvfb is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.MissingReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A fact that drives the real window with xdotool; skipped, saying why, where Xvfb or xdotool is missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (Xdotool.MissingReason is { } reason)
            Skip = reason;
    }
}
