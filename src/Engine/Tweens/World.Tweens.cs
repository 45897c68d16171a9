namespace MakiKitchen.Engine;

public sealed partial class World
{
    /// <summary>Runs the tweens of both styles; stepped once per frame after routines.</summary>
    public TweenRunner Tweens { get; private set; } = null!;

    partial void InitMotion()
    {
        Tweens = new TweenRunner(this);
        Physics = new Physics(this);
        Pointers = new PointerRouter(this);
    }

    partial void StepTweens() => Tweens.Step(Time.Delta);
}
