using System.Numerics;

namespace MakiKitchen.Engine.Presentation;

public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    /// <summary>The colour of the target's SpriteRenderer (or UI graphic when it has no sprite).</summary>
    Color,
    /// <summary>The sprite id of the target's SpriteRenderer (or UI image); stepped.</summary>
    SpriteFrame,
    /// <summary>The target object's active flag; stepped.</summary>
    Active,
}

/// <summary>One property of one object below the animator, keyed over time.</summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>Child path from the animator's object ("" = the object itself, "arm/hand" = a grandchild).</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public abstract float EndTime { get; }

    internal abstract void Apply(in TrackTarget target, float time);

    /// <summary>
    /// Stepped keys count as reached this early: clip time is a float sum of frame deltas, and a
    /// frame at 0.5 s must show the 0.5 s key however that sum rounds.
    /// </summary>
    internal const float StepTolerance = 1e-5f;
}

/// <summary>What a track writes to, found once when the animator binds its clip.</summary>
internal readonly struct TrackTarget(Transform transform)
{
    public readonly Transform Transform = transform;
    public readonly SpriteRenderer? Sprite = transform.GameObject.GetComponent<SpriteRenderer>();
    public readonly UiGraphic? Graphic = transform.GameObject.GetComponent<UiGraphic>();
}

internal sealed class Vector3Track(string path, AnimatedProperty property, KeyframeCurve<Vector3> curve)
    : AnimationTrack(path, property)
{
    public override float EndTime => curve.EndTime;

    internal override void Apply(in TrackTarget target, float time)
    {
        if (Property == AnimatedProperty.LocalPosition)
            target.Transform.LocalPosition = curve.Evaluate(time);
        else
            target.Transform.LocalScale = curve.Evaluate(time);
    }
}

internal sealed class RotationTrack(string path, KeyframeCurve<float> curve)
    : AnimationTrack(path, AnimatedProperty.LocalRotation)
{
    public override float EndTime => curve.EndTime;
    internal override void Apply(in TrackTarget target, float time) => target.Transform.LocalRotation = curve.Evaluate(time);
}

internal sealed class ColorTrack(string path, KeyframeCurve<Color> curve)
    : AnimationTrack(path, AnimatedProperty.Color)
{
    public override float EndTime => curve.EndTime;

    internal override void Apply(in TrackTarget target, float time)
    {
        if (target.Sprite is { } sprite)
            sprite.Color = curve.Evaluate(time);
        else if (target.Graphic is { } graphic)
            graphic.Color = curve.Evaluate(time);
    }
}

internal sealed class SpriteFrameTrack(string path, KeyframeCurve<string> curve)
    : AnimationTrack(path, AnimatedProperty.SpriteFrame)
{
    public override float EndTime => curve.EndTime;

    internal override void Apply(in TrackTarget target, float time)
    {
        string id = curve.Evaluate(time + StepTolerance);
        if (target.Sprite is { } sprite)
            sprite.Sprite = id;
        else if (target.Graphic is UiImage image)
            image.Sprite = id;
    }
}

internal sealed class ActiveTrack(string path, KeyframeCurve<bool> curve)
    : AnimationTrack(path, AnimatedProperty.Active)
{
    public override float EndTime => curve.EndTime;

    internal override void Apply(in TrackTarget target, float time)
    {
        bool active = curve.Evaluate(time + StepTolerance);
        var go = target.Transform.GameObject;
        if (go.ActiveSelf != active)
            go.SetActive(active);
    }
}

/// <summary>
/// Keyframe tracks built in code, e.g.
/// <code>new AnimationClip("Wave", loop: true).Rotation("arm", (0, 0f), (0.25f, 30f), (0.5f, 0f))</code>
/// Position, rotation, scale and colour blend linearly between keys; sprite frames and active
/// flags hold each key until the next. <see cref="Length"/> is the last key time unless set.
/// </summary>
public sealed class AnimationClip(string name, bool loop = false, float? length = null)
{
    readonly List<AnimationTrack> _tracks = [];
    float? _length = length is { } l && float.IsFinite(l) && l >= 0 ? l : null;
    float _lastKey;

    public string Name { get; } = name;
    public bool Loop { get; set; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public float Length
    {
        get => _length ?? _lastKey;
        set => _length = float.IsFinite(value) && value >= 0 ? value : null;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.LocalPosition, new KeyframeCurve<Vector3>(keys, Vector3.Lerp)));

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.LocalScale, new KeyframeCurve<Vector3>(keys, Vector3.Lerp)));

    public AnimationClip Rotation(string path, params (float Time, float Degrees)[] keys) =>
        Add(new RotationTrack(path, new KeyframeCurve<float>(keys, static (a, b, t) => a + (b - a) * t)));

    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) =>
        Add(new ColorTrack(path, new KeyframeCurve<Color>(keys, Engine.Color.Lerp)));

    public AnimationClip Sprite(string path, params (float Time, string SpriteId)[] keys) =>
        Add(new SpriteFrameTrack(path, new KeyframeCurve<string>(keys, null)));

    public AnimationClip Active(string path, params (float Time, bool Active)[] keys) =>
        Add(new ActiveTrack(path, new KeyframeCurve<bool>(keys, null)));

    AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        _lastKey = MathF.Max(_lastKey, track.EndTime);
        return this;
    }
}
