using System.Collections;
using System.Globalization;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.Engagement;

/// <summary>What one share hands to the share sheet.</summary>
public sealed class ShareRequest
{
    public string Text { get; set; } = "";
    public List<string> Files { get; } = new();
    public string Subject { get; set; } = "";
    public string Title { get; set; } = "";
    public bool IsEmpty => Files.Count == 0 && Subject.Length == 0 && Text.Length == 0;
}

/// <summary>
/// The screenshot service: captures the screen as it is drawn, writes it as a PNG in the data
/// folder and hands it with the configured text to the share sheet. Kept across scenes; the first
/// live one serves every share button.
/// </summary>
public sealed class GeneralScript : Component
{
    public const string Folder = "Quillby";
    public const string FilePrefix = "TempImages";

    static readonly GameStatic<GeneralScript?> Registered = new(null);

    public ShareRequest? nativeShare;
    public PixelImage? textureToSave;
    public DateTime currentDateTime;
    public string fileNameByDate = "";
    public string imageFinalPath = "";

    /// <summary>The registered service while it is alive.</summary>
    public static GeneralScript? _instance => Registered.Value is { IsAlive: true } live ? live : null;

    public bool IsSharing { get; private set; }

    protected override void Awake()
    {
        if (_instance is not null) return;
        Registered.Value = this;
        if (GameObject.Transform.Parent == null) World.KeepAcrossScenes(GameObject);
    }

    /// <summary>The local time as year, month, day "_" hour, minute, second, without separators or leading zeros.</summary>
    public static string FileNameByDate(DateTime t) =>
        string.Create(CultureInfo.InvariantCulture, $"{t.Year}{t.Month}{t.Day}_{t.Hour}{t.Minute}{t.Second}");

    public void TakeScreenShot(GameObject? hide = null, GameObject? show = null)
    {
        if (!ReferenceEquals(_instance, this)) return;
        if (IsSharing)
        {
            World.Log.Info("Share: a screenshot is already being taken");
            return;
        }
        currentDateTime = World.Services.Clock.UtcNow.ToLocalTime();
        fileNameByDate = FileNameByDate(currentDateTime);
        StartRoutine(Capture(hide, show));
    }

    IEnumerator Capture(GameObject? hide, GameObject? show)
    {
        IsSharing = true;
        hide?.SetActive(false);
        show?.SetActive(true);
        yield return Wait.EndOfFrame;
        var request = World.Services.Capture.Request();
        yield return Wait.EndOfFrame;
        yield return request;
        // What was hidden for the picture comes back whatever happened to it.
        hide?.SetActive(true);
        show?.SetActive(false);
        IsSharing = false;
        if (request.Image is not { } picture)
        {
            World.Log.Warning($"Share: the screen could not be captured: {request.Error}");
            World.ShowToast("Could not take the picture to share");
            yield break;
        }
        textureToSave = picture;
        SaveAndShare(Folder, FilePrefix + fileNameByDate);
    }

    void SaveAndShare(string folder, string fileName)
    {
        var data = World.Services.Data;
        string name = $"{folder}/{fileName}.png";
        if (!data.Write(name, PngEncoder.Encode(textureToSave!)))
        {
            World.Log.Warning($"Share: '{name}' could not be written");
            World.ShowToast("Could not save the picture to share");
            return;
        }
        imageFinalPath = data.PathOf(name) ?? name;
        // A fresh request for every share: an old one would send every earlier picture again.
        nativeShare = new ShareRequest { Text = AssignAdIds_Vorn.instance?.textToShare ?? "" };
        nativeShare.Files.Add(imageFinalPath);
        if (nativeShare.IsEmpty)
        {
            World.Log.Warning("Share Error: attempting to share nothing!");
            return;
        }
        string? where;
        try
        {
            where = World.Services.Share.Share(nativeShare.Text, imageFinalPath);
        }
        catch (Exception e)
        {
            World.Log.Error("Share: the share sheet failed", e);
            World.ShowToast("Could not share the picture");
            return;
        }
        World.GameTrace()?.Share(nativeShare.Text, name);
        if (where is not null) World.ShowToast(where, longDuration: true);
        KeepOnlyNewest(folder, fileName + ".png");
    }

    /// <summary>After a share only the newest picture stays; older ones are not needed any more.</summary>
    void KeepOnlyNewest(string folder, string newest)
    {
        var data = World.Services.Data;
        foreach (string file in data.List(folder))
            if (file.StartsWith(FilePrefix, StringComparison.Ordinal) && file.EndsWith(".png", StringComparison.Ordinal) && file != newest)
                data.Delete($"{folder}/{file}");
    }
}

/// <summary>The share button's handler: shares a picture of the screen exactly as shown.</summary>
public sealed class ShareScreenScript_Vorn : Component
{
    public void ShareScreenShot()
    {
        if (GeneralScript._instance is { } service) service.TakeScreenShot();
        else World.Log.Warning("Share: no screenshot service in this run");
    }
}
