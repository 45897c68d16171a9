/*
 * Checks the data folder that holds the game's files, in its disk and in-memory versions, against
 * the same expectations. Shared cases get their folder from one helper, so both versions must
 * agree on round trips, refusals and logging. The choice of root is tested apart, as a plain
 * function of desktop, environment and home path. xUnit builds a new instance for a test case, so
 * the log and temporary folder are not shared between cases.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class DataFolderTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Both versions are rooted one level inside the temporary folder, so a name that climbs out by
    /// one level would land where the test can look. Any kind but "disk" gives the in-memory
    /// version.
    /// </summary>
    IDataFolder Make(string kind) => kind == "disk"
        ? new DataFolder(Path.Combine(_dir.Path, "data"), _log)
        : new MemoryDataFolder(_log, Path.Combine(_dir.Path, "data"));

    [Theory]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "/xdg/data", "/xdg/data/maki-kitchen")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "relative/data", "/home/cook/.local/share/maki-kitchen")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "", "/home/cook/.local/share/maki-kitchen")]
    [InlineData(DesktopOs.Linux, null, null, "/home/cook/.local/share/maki-kitchen")]
    [InlineData(DesktopOs.Windows, "APPDATA", "/roaming", "/roaming/maki-kitchen")]
    [InlineData(DesktopOs.Windows, null, null, "/home/cook/AppData/Roaming/maki-kitchen")]
    [InlineData(DesktopOs.MacOs, "XDG_DATA_HOME", "/xdg/data", "/home/cook/Library/Application Support/maki-kitchen")]
    public void Default_root_follows_each_desktops_convention(DesktopOs os, string? variable, string? value, string expected)
    {
        // Answers for the row's variable and gives null for other names, so a row with a null
        // variable must fall back to the home path.
        string? Env(string name) => name == variable ? value : null;
        Assert.Equal(expected, DataFolder.DefaultRoot(os, Env, "/home/cook").Replace('\\', '/'));
    }

    [Theory]
    [InlineData("disk")]
    [InlineData("memory")]
    public void Files_round_trip_in_sub_folders(string kind)
    {
        var data = Make(kind);
        Assert.False(data.Exists("shared/pic.png"));
        Assert.Null(data.ReadAllBytes("shared/pic.png"));

        Assert.True(data.Write("shared/pic.png", [1, 2, 3]));
        Assert.True(data.Write("notes.txt", "\uFEFFfirst"));
        Assert.True(data.AppendText("notes.txt", " second"));

        Assert.True(data.Exists("shared/pic.png"));
        Assert.Equal([1, 2, 3], data.ReadAllBytes("shared/pic.png"));
        // The byte order mark written above must not come back as text.
        Assert.Equal("first second", data.ReadAllText("notes.txt"));
        Assert.Equal(Path.Combine(data.Root, "shared", "pic.png"), data.PathOf("shared/pic.png"));
        Assert.True(data.Delete("shared/pic.png"));
        Assert.False(data.Delete("shared/pic.png"));
        Assert.False(data.Exists("shared/pic.png"));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("shared/../../outside.txt")]
    [InlineData("..")]
    [InlineData("/tmp/outside.txt")]
    [InlineData("\\outside.txt")]
    [InlineData("a\\..\\..\\outside.txt")]
    [InlineData("")]
    [InlineData("  ")]
    public void Names_that_leave_the_folder_are_refused_and_logged(string name)
    {
        foreach (var kind in new[] { "disk", "memory" })
        {
            _log.Clear();
            var data = Make(kind);
            Assert.False(data.Write(name, [1]));
            Assert.False(data.AppendText(name, "x"));
            Assert.Null(data.ReadAllBytes(name));
            Assert.False(data.Exists(name));
            Assert.False(data.Delete(name));
            Assert.Null(data.PathOf(name));
            // Six calls used the bad name since the log was cleared for this kind, so 6 means one
            // refusal logged per call.
            Assert.Equal(6, _log.Count(LogLevel.Error, "refused"));
        }
        // From "data", both "../outside.txt" and "shared/../../outside.txt" lead here, so a file
        // at this path would mean a write got out.
        Assert.False(File.Exists(Path.Combine(_dir.Path, "outside.txt")));
    }

    [Fact]
    public void Writes_replace_whole_files_and_leave_no_temporaries()
    {
        var data = new DataFolder(_dir.Path, _log);
        data.Write("a.json", "a long first version of the file");
        data.Write("a.json", "short");
        Assert.Equal("short", data.ReadAllText("a.json"));
        // Comparing the full listing makes a leftover temporary file fail the test.
        Assert.Equal([_dir.File("a.json")], Directory.GetFiles(_dir.Path));
    }
}
