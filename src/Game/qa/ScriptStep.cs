using MakiKitchen.Engine;

namespace MakiKitchen.Game.Qa;

public enum StepKind
{
    Tap,
    Drag,
    Down,
    Move,
    Up,
    Back,
    WaitScene,
    WaitActive,
    Wait,
    /// <summary>Playbooks only: wait until a condition on the world holds.</summary>
    Until,
}

/// <summary>
/// One step of a scripted or autoplayed run. It waits <see cref="After"/> seconds of game time
/// from the end of the previous step, then does one thing through the real input path.
/// </summary>
public sealed record ScriptStep(StepKind Kind)
{
    public float After { get; init; }
    /// <summary>Tap and waitActive: the object's name (a "Parent/Child" path also works).</summary>
    public string? Object { get; init; }
    public string? From { get; init; }
    public string? To { get; init; }
    /// <summary>Drag: how long the move takes; wait: how long to wait.</summary>
    public float Seconds { get; init; }
    /// <summary>Down, move, up: design-resolution pixels, origin top left.</summary>
    public float X { get; init; }
    public float Y { get; init; }
    /// <summary>WaitScene: the scene's name.</summary>
    public string? Name { get; init; }
    public Func<World, bool>? Condition { get; init; }
    /// <summary>What an Until step waits for, for messages.</summary>
    public string? Description { get; init; }

    public const float DefaultDragSeconds = 0.5f;

    public static ScriptStep Tap(string objectName, float after = 0f) => new(StepKind.Tap) { Object = objectName, After = after };

    public static ScriptStep Drag(string from, string to, float seconds = DefaultDragSeconds, float after = 0f) =>
        new(StepKind.Drag) { From = from, To = to, Seconds = seconds, After = after };

    public static ScriptStep Down(float x, float y, float after = 0f) => new(StepKind.Down) { X = x, Y = y, After = after };
    public static ScriptStep Move(float x, float y, float after = 0f) => new(StepKind.Move) { X = x, Y = y, After = after };
    public static ScriptStep Up(float x, float y, float after = 0f) => new(StepKind.Up) { X = x, Y = y, After = after };
    public static ScriptStep Back(float after = 0f) => new(StepKind.Back) { After = after };
    public static ScriptStep WaitScene(string name, float after = 0f) => new(StepKind.WaitScene) { Name = name, After = after };
    public static ScriptStep WaitActive(string objectName, float after = 0f) => new(StepKind.WaitActive) { Object = objectName, After = after };
    public static ScriptStep Wait(float seconds) => new(StepKind.Wait) { Seconds = seconds };

    public static ScriptStep Until(Func<World, bool> condition, string description, float after = 0f) =>
        new(StepKind.Until) { Condition = condition, Description = description, After = after };

    public override string ToString() => Kind switch
    {
        StepKind.Tap => $"tap \"{Object}\"",
        StepKind.Drag => $"drag \"{From}\" to \"{To}\" over {Seconds} s",
        StepKind.Down or StepKind.Move or StepKind.Up => $"{Kind.ToString().ToLowerInvariant()} ({X}, {Y})",
        StepKind.WaitScene => $"waitScene \"{Name}\"",
        StepKind.WaitActive => $"waitActive \"{Object}\"",
        StepKind.Wait => $"wait {Seconds} s",
        StepKind.Until => $"until {Description}",
        _ => "back",
    };
}

/// <summary>
/// How autoplay plays one scene, the way a player would. The steps are pulled one at a time, each
/// once the one before is done, so a playbook can look at the scene before choosing the next.
/// </summary>
public interface IPlaybook
{
    IEnumerable<ScriptStep> Play(World world);
}

/// <summary>A playbook from a function.</summary>
public sealed class Playbook(Func<World, IEnumerable<ScriptStep>> play) : IPlaybook
{
    public IEnumerable<ScriptStep> Play(World world) => play(world);

    /// <summary>Waits for the object to show, then taps it.</summary>
    public static Playbook TapWhenShown(string objectName, float after = 0.3f) =>
        new(_ => [ScriptStep.WaitActive(objectName), ScriptStep.Tap(objectName, after)]);
}
