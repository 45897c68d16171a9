using System.Globalization;

namespace MakiKitchen.Engine.Services;

public interface IShareSheet
{
    /// <summary>
    /// Offers a text and a file (usually a screenshot) to the player to pass on. Returns a sentence
    /// for the player saying where it went, or null when there is nothing to say.
    /// </summary>
    string? Share(string text, string filePath);
}

/// <summary>
/// Desktops have no share sheet, so the picture is saved where a player finds it: the user's
/// Pictures folder, or &lt;data&gt;/screenshots when there is none, under a timestamped name with
/// the text in a .txt beside it; the text also goes to the clipboard when the window offers one.
/// A relative <c>filePath</c> is read from the data folder.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string Folder = "screenshots";

    readonly IDataFolder _data;
    readonly IClock _clock;
    readonly ILog _log;
    readonly string? _pictures;

    public DesktopShareSheet(IDataFolder data, IClock clock, ILog log, string? picturesFolder = null)
    {
        _data = data;
        _clock = clock;
        _log = log;
        _pictures = picturesFolder;
    }

    /// <summary>Puts text on the system clipboard; the window sets it, headless runs have none.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>Full paths of the last picture and text saved, if any.</summary>
    public string? LastFile { get; private set; }
    public string? LastText { get; private set; }

    /// <summary>The user's Pictures folder when it exists, else null.</summary>
    public static string? DefaultPicturesFolder()
    {
        try
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string? folder = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)
                : OperatingSystem.IsLinux() ? XdgPictures(home) ?? Path.Combine(home, "Pictures")
                : Path.Combine(home, "Pictures");
            return !string.IsNullOrEmpty(folder) && Directory.Exists(folder) ? folder : null;
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            return null;
        }
    }

    // XDG_PICTURES_DIR="$HOME/Bilder" in ~/.config/user-dirs.dirs names a translated folder.
    static string? XdgPictures(string home)
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
        foreach (string line in File.ReadLines(file))
        {
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }

    public string? Share(string text, string filePath)
    {
        byte[]? picture = ReadSource(filePath);
        string stamp = _clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string extension = Path.GetExtension(filePath) is { Length: > 0 } e ? e : ".bin";
        string? saved = null, textFile = null;
        if (_pictures is not null)
            (saved, textFile) = SaveInFolder(_pictures, stamp, extension, picture, text);
        if (saved is null)
            (saved, textFile) = SaveInData(stamp, extension, picture, text);
        LastFile = saved;
        LastText = textFile;

        bool clipped = false;
        if (Clipboard is { } clip && !string.IsNullOrEmpty(text))
        {
            try
            {
                clip(text);
                clipped = true;
            }
            catch (Exception ex)
            {
                _log.Warning($"Share: the text could not go to the clipboard: {ex.Message}");
            }
        }
        if (saved is null)
        {
            _log.Warning($"Share: nothing to attach from '{filePath}'" + (textFile is null ? "" : $"; saved the text in {textFile}"));
            return clipped ? "The text to share is on the clipboard" : null;
        }
        _log.Info($"Share: saved {saved}" + (textFile is null ? "" : $" with its text in {textFile}"));
        return $"Picture saved to {saved}" + (clipped ? "; the text is on the clipboard" : "");
    }

    (string? Picture, string? Text) SaveInFolder(string folder, string stamp, string extension, byte[]? picture, string text)
    {
        try
        {
            string baseName = Path.Combine(folder, $"maki-kitchen-{stamp}");
            for (int n = 2; File.Exists(baseName + extension) || File.Exists(baseName + ".txt"); n++)
                baseName = Path.Combine(folder, $"maki-kitchen-{stamp}-{n}");
            string? saved = null;
            if (picture is not null)
            {
                File.WriteAllBytes(baseName + extension, picture);
                saved = baseName + extension;
            }
            File.WriteAllText(baseName + ".txt", text ?? "");
            return (saved, baseName + ".txt");
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            _log.Warning($"Share: could not save in '{folder}' ({e.Message}); using the data folder");
            return (null, null);
        }
    }

    (string? Picture, string? Text) SaveInData(string stamp, string extension, byte[]? picture, string text)
    {
        string baseName = $"{Folder}/share-{stamp}";
        for (int n = 2; _data.Exists(baseName + ".txt"); n++)
            baseName = $"{Folder}/share-{stamp}-{n}";
        string? saved = picture is not null && _data.Write(baseName + extension, picture) ? _data.PathOf(baseName + extension) : null;
        string? textFile = _data.Write(baseName + ".txt", text ?? "") ? _data.PathOf(baseName + ".txt") : null;
        return (saved, textFile);
    }

    byte[]? ReadSource(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        if (!Path.IsPathRooted(filePath)) return _data.ReadAllBytes(filePath);
        try
        {
            return RegularFile.ReadAll(filePath, PhysicalFileSystem.MaxReadBytes);
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            _log.Error($"Share: could not read '{filePath}'", e);
            return null;
        }
    }
}

public sealed class FakeShareSheet : IShareSheet
{
    public List<(string Text, string FilePath)> Shared { get; } = [];

    /// <summary>What <see cref="Share"/> answers; null by default.</summary>
    public string? Answer { get; set; }

    /// <summary>When set, sharing throws this (a share sheet that failed).</summary>
    public Exception? Throw { get; set; }

    public string? Share(string text, string filePath)
    {
        if (Throw is { } e) throw e;
        Shared.Add((text, filePath));
        return Answer;
    }
}
