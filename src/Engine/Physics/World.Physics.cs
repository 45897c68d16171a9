namespace MakiKitchen.Engine;

public sealed partial class World
{
    /// <summary>Trigger contacts and ray casts against the box colliders.</summary>
    public Physics Physics { get; private set; } = null!;

    partial void StepPhysics() => Physics.Step();
}
