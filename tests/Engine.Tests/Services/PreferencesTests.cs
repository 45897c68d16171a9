/*
 * Puts the file-backed and in-memory preference stores through saving, merging, crashes, links and
 * damaged files. Each file test works on one preferences.json in a scratch folder, and calling
 * Open again on that path plays the part of a restart, showing what really reached the disk. The
 * stores of a test share one log, so a count of entries covers each instance opened so far. xUnit
 * builds a new object of the class for each case, which gives every case its own folder, log and
 * clock.
 */
using System.Text;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class PreferencesTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MemoryLog _log = new();
    /// <summary>
    /// No test here moves this clock, so the time in a corrupt backup's name can be asserted
    /// exactly and two starts can fall in the same second.
    /// </summary>
    readonly FakeClock _clock = new();

    string PrefsPath => _dir.File("preferences.json");

    /// <summary>
    /// Passing a file system lets a test cut a write short; null leaves the choice to the store.
    /// </summary>
    FilePreferences Open(IFileSystem? fs = null) => new(PrefsPath, _log, _clock, fs);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_into_a_new_instance_without_any_explicit_save()
    {
        var first = Open();
        first.SetInt("coins", 42);
        first.SetInt("negative", int.MinValue);
        first.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these two need a form of their
        // own in the file.
        first.SetFloat("odd", float.NaN);
        first.SetFloat("far", float.NegativeInfinity);
        first.SetString("name", "Ümit \"quoted\" \n line");
        first.SetString("blank", "");
        // The key changes kind from int to string. Reading it back as an int must give the default
        // -1, because a 1 there would mean the old entry was still stored beside the new one.
        first.SetInt("kind", 1);
        first.SetString("kind", "now a string");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        var second = Open();
        Assert.Equal(42, second.GetInt("coins"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("far"));
        Assert.Equal("Ümit \"quoted\" \n line", second.GetString("name"));
        // HasKey is asked because GetString gives "" for a missing key as well, so the value alone
        // would not prove the entry was stored.
        Assert.True(second.HasKey("blank"));
        Assert.Equal("now a string", second.GetString("kind"));
        Assert.Equal(-1, second.GetInt("kind", -1));
        Assert.False(second.HasKey("gone"));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);

        second.DeleteAll();
        Assert.Empty(Open().Snapshot);
    }

    [Fact]
    public void Reads_give_the_default_for_missing_keys_and_other_kinds()
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("f", 2.5f);
        prefs.SetString("s", "x");
        Assert.Equal(7, prefs.GetInt("missing", 7));
        // The stored 2.5 is not rounded to 2: a key of another kind reads as if it were missing.
        Assert.Equal(7, prefs.GetInt("f", 7));
        Assert.Equal(1.5f, prefs.GetFloat("s", 1.5f));
        Assert.Equal("d", prefs.GetString("f", "d"));
        Assert.Equal("", prefs.GetString("missing"));
    }

    [Fact]
    public void Every_change_is_reported_and_saved_only_when_something_changed()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("a", 1);
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.DeleteKey("a");
        prefs.DeleteKey("a");
        prefs.DeleteAll();

        // Setting "a" to 1 a second time is reported but not saved, while deleting it a second
        // time is neither. DeleteAll reports each key it removes, here just "b", and saves once.
        // That makes five reports but four saves: the first "a", "b", the first delete and
        // DeleteAll.
        Assert.Equal([("a", (object?)1), ("a", 1), ("b", "x"), ("a", null), ("b", null)], prefs.History);
        Assert.Equal(4, prefs.SaveCount);
    }

    [Theory]
    [InlineData(0)]     // killed before anything reached the temporary file
    [InlineData(0.5)]   // killed half-way through it
    [InlineData(0.999)] // killed just before the rename
    public void A_crash_while_saving_leaves_the_stored_values_intact(double fractionWritten)
    {
        var before = Open();
        before.SetInt("level", 3);
        before.SetString("name", "rice");
        byte[] stored = File.ReadAllBytes(PrefsPath);

        var fs = new CrashingFileSystem();
        var dying = Open(fs);
        // The limit is set after opening, so it hits the save made by SetInt. Changing 3 to 4
        // keeps the length of the content, so any fraction below 1 cuts it short: with 100 stored
        // bytes, 0.5 allows 50 and 0.999 allows 99.
        fs.CrashAfterBytes = (int)(stored.Length * fractionWritten);
        dying.SetInt("level", 4);

        // Without this check the test could pass on a save that was never interrupted.
        Assert.True(fs.Crashed);
        Assert.Equal(stored, File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, _log.Count(LogLevel.Error, "could not save"));

        var restarted = Open();
        Assert.Equal(3, restarted.GetInt("level"));
        Assert.Equal("rice", restarted.GetString("name"));
        Assert.Equal([PrefsPath], Directory.GetFiles(_dir.Path)); // the torn temporary is cleared at start
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"strings\":{\"s\":3}}")]
    [InlineData("{\"floats\":[]}")]
    [InlineData("{\"surprise\":{}}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"strings\":{\"\\ud800\":\"lone surrogate as a key\"}}")]
    [InlineData("{\"strings\":{\"s\":\"\\udc00\"}}")]
    [InlineData("{\"version\":1,\"ints\":7}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_from_defaults(string content)
    {
        // The lone surrogates in the cases are JSON escapes, so those files are plain ASCII on
        // disk and the trouble shows only when the string is decoded.
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes(content));

        var prefs = Open();

        // Nothing is salvaged in these cases, not even the complete "a":1 in the text that lacks
        // its last brace.
        Assert.Empty(prefs.Snapshot);
        Assert.Equal(1, _log.Count(LogLevel.Error, "corrupt"));
        Assert.Equal(PrefsPath + ".corrupt-20250101-120000", prefs.CorruptBackupPath);
        Assert.Equal(content, File.ReadAllText(prefs.CorruptBackupPath!));
        // With nothing to keep, no new file is written at start; the first one comes from the
        // SetInt below.
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("fresh", 1);
        Assert.Equal(1, Open().GetInt("fresh"));
        Assert.Equal(content, File.ReadAllText(prefs.CorruptBackupPath!));
    }

    [Fact]
    public void Two_corrupt_starts_in_the_same_second_keep_both_backups()
    {
        File.WriteAllText(PrefsPath, "first");
        var a = Open();
        File.WriteAllText(PrefsPath, "second");
        // The clock has not moved, so both backups would get the same timestamped name unless the
        // second start picks another.
        var b = Open();
        Assert.NotEqual(a.CorruptBackupPath, b.CorruptBackupPath);
        Assert.Equal("first", File.ReadAllText(a.CorruptBackupPath!));
        Assert.Equal("second", File.ReadAllText(b.CorruptBackupPath!));
    }

    /// <summary>Bytes from a template: "&lt;FF&gt;" stands for the raw byte 0xFF, which is never valid UTF-8.</summary>
    static byte[] Raw(string template) =>
        Encoding.UTF8.GetBytes(template.Replace("<FF>", "\u0001")).Select(b => b == 1 ? (byte)0xFF : b).ToArray();

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"PrivacyPolicy\":1},\"strings\":{\"s\":\"\\ud800\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"PrivacyPolicy\":1},\"strings\":{\"s\":\"bad <FF> byte\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"PrivacyPolicy\":1,\"k<FF>\":2}}")]
    [InlineData("{\"version\":1,\"ints\":{\"PrivacyPolicy\":1,\"half\":0.5},\"floats\":{\"f\":true}}")]
    [InlineData("{\"version\":\"one\",\"ints\":{\"PrivacyPolicy\":1},\"extra\":{}}")]
    public void Unreadable_entries_are_dropped_the_rest_kept_and_the_file_kept_aside(string template)
    {
        // Raw passes through U+0001 because it encodes to exactly one byte, which is then swapped
        // for 0xFF. A template must therefore not contain that character itself.
        byte[] content = Raw(template);
        File.WriteAllBytes(PrefsPath, content);

        var prefs = Open();

        // The whole snapshot is compared, so a dropped entry may not come back as a zero or an
        // empty string either.
        Assert.Equal(new Dictionary<string, object> { ["PrivacyPolicy"] = 1 }, prefs.Snapshot);
        // One report covers the whole file, even where two entries are bad, as with "half":0.5 and
        // "f":true.
        Assert.Equal(1, _log.Count(LogLevel.Error, "corrupt"));
        Assert.Equal(content, File.ReadAllBytes(prefs.CorruptBackupPath!));
        // What read is stored again straight away, so the next start has it even if nothing changes.
        Assert.Equal(1, Open().GetInt("PrivacyPolicy"));
    }

    [Theory]
    [InlineData("\uFEFF{\"version\":1,\"ints\":{\"PrivacyPolicy\":1}}")]
    [InlineData("{\"version\":1, // the consent\n\"ints\":{\"PrivacyPolicy\":1}}")]
    [InlineData("/* edited by hand */ {\"version\":1,\"ints\":{\"PrivacyPolicy\":1,},}")]
    public void What_a_person_editing_the_file_could_leave_reads_as_it_is(string content)
    {
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var prefs = Open();

        Assert.Equal(1, prefs.GetInt("PrivacyPolicy"));
        Assert.Null(prefs.CorruptBackupPath);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_link_to_a_file_not_yet_there_is_followed_and_saves_go_where_it_points()
    {
        string target = _dir.File(Path.Combine("synced", "prefs.json"));
        // Neither the target nor its folder "synced" exists yet, so the save has to create both.
        File.CreateSymbolicLink(PrefsPath, target);

        var prefs = Open();
        prefs.SetInt("PrivacyPolicy", 1);

        Assert.Equal(1, _log.Count(LogLevel.Warning, "does not exist yet"));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        // A rename onto the link's own path would have put a plain file in its place; a link
        // target that is still there shows the save went through it.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("PrivacyPolicy", File.ReadAllText(target));
        Assert.Equal(1, Open().GetInt("PrivacyPolicy"));
    }

    [Fact]
    public void A_save_that_cannot_happen_says_so_in_the_log()
    {
        // A plain file stands where the folder should be, so the folder cannot be created and
        // every save fails.
        File.WriteAllText(_dir.File("not-a-folder"), "");
        var prefs = new FilePreferences(_dir.File(Path.Combine("not-a-folder", "preferences.json")), _log, _clock);
        prefs.SetInt("PrivacyPolicy", 1);

        Assert.Equal(1, _log.Count(LogLevel.Error, "could not save"));
        Assert.Equal(1, _log.Count(LogLevel.Error, "only until the game closes"));
        Assert.Equal(1, prefs.GetInt("PrivacyPolicy"));
    }

    [Fact]
    public void Two_runs_sharing_the_file_keep_each_others_changes()
    {
        // Both stores open before either saves, so neither sees the other's values at first and
        // each must pick them up when it saves.
        var first = Open();
        var second = Open();
        first.SetInt("PrivacyPolicy", 1);
        second.SetInt("coins", 5);          // saved on top of the consent, not over it
        first.SetString("name", "rice");
        second.SetInt("coins", 6);          // brings "name" in
        second.DeleteKey("name");           // and a delete is a change too
        // This store set "name" itself and has not saved since the other one deleted it, so the
        // save must take over that delete instead of writing "rice" back.
        first.SetFloat("volume", 0.5f);

        var third = Open();
        Assert.Equal(1, third.GetInt("PrivacyPolicy"));
        Assert.Equal(6, third.GetInt("coins"));
        Assert.Equal(0.5f, third.GetFloat("volume"));
        Assert.False(third.HasKey("name"));
        Assert.Equal(1, second.GetInt("PrivacyPolicy")); // brought in by the merge
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
