using System.Diagnostics;
using System.Runtime.InteropServices;
using MakiKitchen.EndToEnd.Support;

namespace MakiKitchen.EndToEnd;

/// <summary>Runs only where the Linux build can be made and started.</summary>
public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the published Linux build runs on x64 Linux only";
    }
}

/// <summary>
/// What a player downloads: the Linux publish profile makes one folder with the program, the .NET
/// runtime, the art and the menu entry, and that folder alone plays a whole round and opens its window.
/// </summary>
public sealed class PublishTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-publish-").FullName;

    [LinuxX64Fact]
    public void The_published_linux_build_plays_a_round_on_its_own_and_draws_its_art_in_a_window()
    {
        string output = Path.Combine(_folder, "game");
        // Its own artifacts folder: nothing of the working tree's builds is touched.
        var (publishCode, publishLog) = Run("dotnet", Path.GetDirectoryName(DisplayFixture.AssetsFolder)!, TimeSpan.FromMinutes(10), display: null,
            "publish", Path.Combine("src", "MakiKitchen"), "-p:PublishProfile=linux-x64", $"-p:PublishDir={output}/",
            "--artifacts-path", Path.Combine(_folder, "artifacts"), "-nologo");
        Assert.True(publishCode == 0, publishLog);

        foreach (var file in new[] { "MakiKitchen", "libraylib.so", "libSkiaSharp.so", "libcoreclr.so", "maki-kitchen.desktop",
                     "maki-kitchen.svg", "install-desktop-entry.sh", Path.Combine("assets", "art", "ui", "logo_maki_kitchen.svg") })
            Assert.True(File.Exists(Path.Combine(output, file)), $"{file} is missing from the published folder");
        Assert.Contains("Exec=MakiKitchen", File.ReadAllText(Path.Combine(output, "maki-kitchen.desktop")));

        // Started from another folder, with no .NET on the path and no way back to the sources.
        // The framework is trimmed in this build, so it plays a whole round to the meal...
        string game = Path.Combine(output, "MakiKitchen");
        var (code, log) = Run(game, _folder, TimeSpan.FromMinutes(2), display: null,
            "--headless", "--autoplay", "--until-scene", "14_Tab_To_eat", "--max-seconds", "400",
            "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, $"exit code {code}:\n{log}");
        Assert.DoesNotContain("[ERROR]", log);

        // ...and a first start in a window draws its art from the SVG files, through the menu.
        if (VirtualDisplay.MissingReason is not null)
            return;
        using var display = new VirtualDisplay();
        display.Start();
        string fresh = Path.Combine(_folder, "window-data"), shot = Path.Combine(_folder, "first-start.png");
        (code, log) = Run(game, _folder, TimeSpan.FromMinutes(2), display.Name,
            "--autoplay", "--until-scene", "LoadingScene", "--max-seconds", "30", "--capture", shot,
            "--data-dir", fresh, "--log-level", "debug");
        Assert.True(code == 0, $"exit code {code}:\n{log}");
        Assert.DoesNotContain("[ERROR]", log);
        Assert.DoesNotContain("could not be rasterised", log);
        Assert.Matches(@"Art: scene ""0_0_Main_Scene"" opened with all \d+ sprites ready", log);
        Assert.True(new FileInfo(shot).Length > 0, "no picture of the window");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(fresh, "cache", "art"), "*.mkrc"));
    }

    static (int Code, string Output) Run(string program, string folder, TimeSpan timeout, string? display = null, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (program != "dotnet")
        {
            start.Environment["PATH"] = "/usr/bin:/bin";
            start.Environment.Remove("DOTNET_ROOT");
            start.Environment.Remove("MAKI_ASSETS");
        }
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout}\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
