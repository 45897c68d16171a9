using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// Observer of what the engine does, for replay traces and tests. Every hook is optional (no-op by
/// default); callers write <c>World.Trace?.Hook(...)</c> so nothing is built when no sink is set.
/// </summary>
public interface ITraceSink
{
    void SceneOpened(string name) { }
    void ActiveChanged(GameObject o, bool active) { }
    void EnabledChanged(Component c, bool enabled) { }
    /// <param name="axes">Which of x, y, z the tween sets, or null for all.</param>
    void TweenStarted(GameObject o, string kind, bool local, Vector3? to3, float? toScalar, bool[]? axes, float seconds, string ease) { }
    void AudioAction(GameObject o, string? clip, bool play) { }
    /// <summary>An object was made while a scene runs (not by the scene's builder), copies included.</summary>
    void ObjectCreated(GameObject o) { }
    /// <summary>A sprite renderer that is already awake was given another sprite.</summary>
    void SpriteChanged(GameObject o, string? sprite) { }
}
