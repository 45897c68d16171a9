/*
 * Checks which addresses the system opener accepts, how it starts the program for each desktop and
 * how failures come back. The first class replaces the process start with a delegate that only
 * records the start info, so nothing is launched. The second lets real starts happen: one fails at
 * once, the other fails after Open has returned and is reported through the main-thread queue.
 */
using System.Diagnostics;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class UrlOpenerTests
{
    readonly MemoryLog _log = new();
    readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// Returning true stands for a successful start, so Open's result here depends on its own
    /// checks of the address.
    /// </summary>
    SystemUrlOpener Make(DesktopOs os) => new(_log, os, info => { _started.Add(info); return true; });

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open")]
    [InlineData(DesktopOs.MacOs, "open")]
    public void Web_and_mail_addresses_go_to_the_opener_as_one_argument_without_a_shell(DesktopOs os, string program)
    {
        var opener = Make(os);
        // Holds characters a shell would act on; they must arrive inside the one argument.
        string tricky = "http://127.0.0.1/page?a=1&b=$(touch x);c='d'";
        Assert.True(opener.Open(tricky));
        Assert.True(opener.Open("https://127.0.0.1/"));
        Assert.True(opener.Open("mailto:cook@127.0.0.1?subject=Hi"));

        Assert.All(_started, info =>
        {
            Assert.Equal(program, info.FileName);
            Assert.False(info.UseShellExecute);
            Assert.Single(info.ArgumentList);
            Assert.Equal("", info.Arguments);
        });
        // The expected text is the form Uri gives back, not the raw string, since Uri may escape
        // characters.
        Assert.Equal(new Uri(tricky).AbsoluteUri, _started[0].ArgumentList[0]);
    }

    [Fact]
    public void On_windows_the_address_is_handed_to_its_association()
    {
        Assert.True(Make(DesktopOs.Windows).Open("https://127.0.0.1/x"));
        // The address itself is the file name here, which works only with UseShellExecute on.
        Assert.Equal("https://127.0.0.1/x", _started[0].FileName);
        Assert.True(_started[0].UseShellExecute);
        Assert.Empty(_started[0].ArgumentList);
    }

    /// <summary>
    /// An accepted scheme is not enough: the http address with a line break in it is refused too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("market://details?id=com.makikitchen.game")]
    [InlineData("http://127.0.0.1/a\nb")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Other_schemes_and_odd_text_are_refused_and_logged(string url)
    {
        Assert.False(Make(DesktopOs.Linux).Open(url));
        Assert.Empty(_started);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "refused"));
    }
}

/// <summary>The real opener program: a missing one and one that gives up are warnings, and the game hears of both.</summary>
public sealed class UrlOpenerFailureTests : IDisposable
{
    readonly MemoryLog _log = new();
    readonly string _folder = Directory.CreateTempSubdirectory("maki-opener-").FullName;

    [Fact]
    public void A_missing_opener_is_a_warning_and_the_open_fails()
    {
        // The folder was just created and is empty, so the program is sure to be missing.
        var opener = new SystemUrlOpener(_log, DesktopOs.Linux, program: Path.Combine(_folder, "no-such-opener"));
        Assert.False(opener.Open("http://127.0.0.1:9/privacy"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "http://127.0.0.1:9/privacy"));
        Assert.Equal(0, _log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void An_opener_that_ends_with_an_error_is_reported_on_the_main_thread()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string script = Path.Combine(_folder, "opener");
        File.WriteAllText(script, "#!/bin/sh\nexit 3\n");
        // Without the execute right the start itself would fail, and the later exit code could not
        // be tested.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        var queue = new MainThreadQueue(_log);
        var opener = new SystemUrlOpener(_log, DesktopOs.Linux, mainThread: queue, program: script);
        var failed = new List<string>();
        opener.FailedLater += failed.Add;

        // True means only that the program started; its exit code 3 becomes known afterwards.
        Assert.True(opener.Open("http://127.0.0.1:9/more"));
        // Waits for the report without delivering it, so the empty list below shows that the event
        // is not raised from the background.
        Assert.True(queue.WaitForPending(TimeSpan.FromSeconds(20)), "the opener's end was not reported");
        Assert.Empty(failed); // only the main thread's pump raises it
        queue.Pump();
        Assert.Equal(["http://127.0.0.1:9/more"], failed);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "exit code 3"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
