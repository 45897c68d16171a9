using System.Globalization;

namespace MakiKitchen.Engine.Services;

public interface IShareSheet
{
    /// <summary>Offers a text and a file (usually a screenshot) to the player to pass on.</summary>
    void Share(string text, string filePath);
}

/// <summary>
/// Desktops have no share sheet, so the picture is copied to &lt;data&gt;/shared/ under a
/// timestamped name with the text in a .txt beside it, and the log says where.
/// A relative <c>filePath</c> is read from the data folder.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string Folder = "shared";

    readonly IDataFolder _data;
    readonly IClock _clock;
    readonly ILog _log;

    public DesktopShareSheet(IDataFolder data, IClock clock, ILog log)
    {
        _data = data;
        _clock = clock;
        _log = log;
    }

    /// <summary>Data-folder names of the last picture and text saved, if any.</summary>
    public string? LastFile { get; private set; }
    public string? LastText { get; private set; }

    public void Share(string text, string filePath)
    {
        byte[]? picture = ReadSource(filePath);
        string stamp = _clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string baseName = $"{Folder}/share-{stamp}";
        for (int n = 2; _data.Exists(baseName + ".txt"); n++)
            baseName = $"{Folder}/share-{stamp}-{n}";

        string extension = Path.GetExtension(filePath);
        if (picture is not null && _data.Write(baseName + (extension.Length > 0 ? extension : ".bin"), picture))
            LastFile = baseName + (extension.Length > 0 ? extension : ".bin");
        else
            LastFile = null;

        LastText = _data.Write(baseName + ".txt", text ?? "") ? baseName + ".txt" : null;
        if (LastFile is not null)
            _log.Info($"Share: saved {_data.PathOf(LastFile)} with its text in {_data.PathOf(baseName + ".txt")}");
        else
            _log.Warning($"Share: nothing to attach from '{filePath}'; saved the text in {_data.PathOf(baseName + ".txt")}");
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

    public void Share(string text, string filePath) => Shared.Add((text, filePath));
}
