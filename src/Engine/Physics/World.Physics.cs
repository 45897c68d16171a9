namespace MakiKitchen.Engine;

public sealed partial class World
{
    partial void StepPhysics() => Physics.Step();
}
