using System.Runtime.InteropServices;

namespace MakiKitchen.Engine.Services;

public interface IQuit
{
    /// <summary>Asks the program to end after the current frame.</summary>
    void Quit();
    bool Requested { get; }
}

/// <summary>The program's main loop reads <see cref="Requested"/> after each frame.</summary>
public sealed class QuitFlag : IQuit
{
    public bool Requested { get; private set; }
    public void Quit() => Requested = true;
}

public sealed class FakeQuit : IQuit
{
    public int Calls { get; private set; }
    public bool Requested => Calls > 0;
    public void Quit() => Calls++;
}

public interface IAppInfo
{
    /// <summary>The package identifier, "com.makikitchen.game".</summary>
    string Identifier { get; }
    /// <summary>"Desktop".</summary>
    string Platform { get; }
    /// <summary>"Linux", "Windows" or "macOS".</summary>
    string OperatingSystem { get; }
    string Version { get; }
}

public sealed record AppInfo(string Identifier, string Platform, string OperatingSystem, string Version) : IAppInfo
{
    public const string GameIdentifier = "com.makikitchen.game";

    /// <summary>This machine's values.</summary>
    public static AppInfo Current(string version = "1.0") =>
        new(GameIdentifier, "Desktop", OsName(DataFolder.CurrentOs), version);

    /// <summary>Fixed values, the same on every machine, for tests.</summary>
    public static AppInfo Fake() => new(GameIdentifier, "Desktop", "Linux", "1.0");

    public static string OsName(DesktopOs os) => os switch
    {
        DesktopOs.Windows => "Windows",
        DesktopOs.MacOs => "macOS",
        _ => RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : RuntimeInformation.OSDescription,
    };
}
