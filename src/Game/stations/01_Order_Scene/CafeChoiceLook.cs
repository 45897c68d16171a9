using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.OrderScene;

/// <summary>
/// The decor pop-up shows which cafe is the one on screen: its picture gets a thick green frame,
/// the others a thin ink one. Only the look changes; the choice itself is the scene's.
/// </summary>
public sealed class CafeChoiceLook : Component
{
    const float Thin = 0.16f, Thick = 0.34f;

    public List<UiImage> Frames = [];
    public List<GameObject> Rooms = [];
    readonly List<Vector2> _pictures = [];

    protected override void Start()
    {
        foreach (var frame in Frames) _pictures.Add(frame.Size - new Vector2(Thin, Thin));
        Show();
    }

    protected override void LateUpdate() => Show();

    void Show()
    {
        for (int i = 0; i < Frames.Count && i < _pictures.Count; i++)
        {
            bool chosen = i < Rooms.Count && Rooms[i].ActiveSelf;
            float border = chosen ? Thick : Thin;
            Frames[i].Color = chosen ? Palette.GreenUi : Palette.Ink;
            Frames[i].Size = _pictures[i] + new Vector2(border, border);
        }
    }
}
