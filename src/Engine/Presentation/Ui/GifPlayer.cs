using System.Collections;
using MakiKitchen.Engine.Imaging;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Plays an animated picture from the data folder on a <see cref="UiImage"/>, frame by frame in
/// game time (so it stands still while the game is paused). Loading decodes off the main thread;
/// hiding the player frees what the backend made of the picture.
/// </summary>
public sealed class GifPlayer : Component
{
    /// <summary>Where the frames are shown; the image on this object when not set.</summary>
    public UiImage? Target;

    double _clock;

    public RuntimeImage? Image { get; private set; }
    public bool IsLoaded => Image is not null;
    public bool IsPlaying { get; private set; }
    /// <summary>Why the last load failed, or null.</summary>
    public string? LoadError { get; private set; }

    protected internal override void Awake()
    {
        Target ??= GameObject.GetComponent<UiImage>();
    }

    /// <summary>
    /// Loads the picture kept in the data folder under <paramref name="dataFile"/>, as a routine to wait
    /// for; with <paramref name="autoPlay"/> it starts playing once loaded. A failed load shows nothing.
    /// </summary>
    public IEnumerator Load(string dataFile, bool autoPlay, ImageLimits? limits = null)
    {
        Unload();
        LoadError = null;
        var bytes = World.Services.Data.ReadAllBytes(dataFile);
        if (bytes is null)
        {
            LoadError = $"'{dataFile}' is not in the data folder";
            yield break;
        }
        var request = World.Services.Images.Decode(bytes, limits);
        yield return request;
        if (!request.Succeeded)
        {
            LoadError = request.Error;
            yield break;
        }
        Image = new RuntimeImage(request.Image!);
        _clock = 0;
        Target ??= GameObject.GetComponent<UiImage>();
        if (Target is not null) Target.Image = Image;
        IsPlaying = autoPlay;
    }

    public void Play() => IsPlaying = Image is not null;
    public void Pause() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || Image is not { Source.IsAnimated: true } image) return;
        double length = image.Source.Duration;
        if (length <= 0) return;
        _clock = (_clock + World.Time.Delta) % length;
        double t = _clock;
        int frame = 0;
        var frames = image.Source.Frames;
        while (frame < frames.Count - 1 && t >= frames[frame].Seconds)
        {
            t -= frames[frame].Seconds;
            frame++;
        }
        image.Frame = frame;
    }

    protected internal override void OnEnable()
    {
        if (Image is not null && Target is not null) Target.Image = Image;
    }

    protected internal override void OnDisable() => Unload();

    protected internal override void OnDestroy() => Unload();

    void Unload()
    {
        if (Image is null) return;
        if (Target is not null && ReferenceEquals(Target.Image, Image)) Target.Image = null;
        Image.Release();
        Image = null;
        IsPlaying = false;
    }
}
