using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Interaction;

/// <summary>The scene's soft pick-up sound for held items: a feedback source of its own, which traces leave out.</summary>
public sealed class PickUpSound : Component
{
    public AudioSource? Source;

    public void Play() => Source?.Play();
}
