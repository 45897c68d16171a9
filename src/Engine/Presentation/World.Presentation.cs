using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine;

public sealed partial class World
{
    /// <summary>Live renderers, masks, UI, particle systems and animators, for the drawing backend.</summary>
    public PresentationRegistry Presentation { get; private set; } = null!;

    public AudioSystem Audio { get; private set; } = null!;

    /// <summary>Sprites the scene on screen asks for beyond its own art, and whether they are ready to draw.</summary>
    public ArtRequests Art { get; private set; } = null!;

    partial void InitPresentation()
    {
        Presentation = new PresentationRegistry(this);
        Audio = new AudioSystem(this);
        Art = new ArtRequests(this);
    }

    partial void OnSceneUnloading() => Art.SceneLeaving();

    partial void StepAnimators() => Presentation.StepAnimators(Time.Delta);

    partial void StepParticles() => Presentation.StepParticles(Time.Delta, Time.Frame);

    partial void StepAudio() => Audio.Step(Time.UnscaledDelta, Time.Frame);
}
