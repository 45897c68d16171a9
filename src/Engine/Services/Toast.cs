namespace MakiKitchen.Engine.Services;

/// <summary>
/// A short message over the game. One toast shows at a time; a new one replaces the current.
/// The window draws <see cref="CurrentText"/> while <see cref="Remaining"/> is above zero.
/// </summary>
public interface IToast
{
    void Show(string text, bool longDuration = false);
    string? CurrentText { get; }
    /// <summary>Seconds of real time the current toast stays up.</summary>
    float Remaining { get; }
}

/// <summary>The toast model the window draws; counts down in real time with each frame.</summary>
public class ToastModel : IToast, IFrameTicked
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    // Frame times summed in floats fall a hair short; without this a 2 s toast outlives frame 120 at 60 fps.
    const float Tolerance = 1e-4f;

    public string? CurrentText { get; private set; }
    public float Remaining { get; private set; }

    public virtual void Show(string text, bool longDuration = false)
    {
        CurrentText = text ?? "";
        Remaining = longDuration ? LongSeconds : ShortSeconds;
    }

    public void Tick(float unscaledDelta)
    {
        if (CurrentText is null) return;
        Remaining -= unscaledDelta;
        if (Remaining <= Tolerance)
        {
            Remaining = 0f;
            CurrentText = null;
        }
    }
}

/// <summary>The same model, also recording every toast asked for.</summary>
public sealed class FakeToast : ToastModel
{
    public List<(string Text, bool Long)> Shown { get; } = [];

    public override void Show(string text, bool longDuration = false)
    {
        Shown.Add((text, longDuration));
        base.Show(text, longDuration);
    }
}
