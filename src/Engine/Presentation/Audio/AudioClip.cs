namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// A named sound of a known length in seconds. <see cref="Payload"/> is whatever the sound backend
/// needs to play it (samples, a device handle); the engine never looks inside.
/// </summary>
public sealed record AudioClip(string Name, float Length, object? Payload = null)
{
    public float Length { get; init; } = float.IsFinite(Length) && Length > 0 ? Length : 0f;
}

/// <summary>Where scene code gets its clips by name.</summary>
public interface IClipLibrary
{
    /// <summary>The clip with that name; an unknown name gives a silent clip of length 0 (and a log line).</summary>
    AudioClip Get(string name);
}
