using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// The scene's one hint hand shows the next thing to do: the nori onto the tray while it waits,
/// then the first spreading spoon not yet done, moving over its half of the sheet. It rests on the
/// thing, glides to where it goes and starts again.
/// </summary>
public sealed class Spread_Hint : Component
{
    public const float Period = GlideHint.Period;

    public GameObject? Item;
    public GameObject? Tray;
    public List<Drag_Generic> Tools = new();

    float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time = (_time + World.Time.Delta) % Period;
        if (Path() is not var (from, to, lift)) return;
        // Rest, glide, rest, jump back.
        Transform.Position = Vector3.Lerp(from, to, GlideHint.Glide(_time)) + new Vector3(0f, lift, 0f);
    }

    /// <summary>From the thing to use to where it goes, and how far above that line the fingertip rests (a spoon is held by its paddle).</summary>
    (Vector3 From, Vector3 To, float Lift)? Path()
    {
        if (Item != null && Item.GetComponent<BoxCollider>() is { Enabled: true } && Tray != null)
            return (Item.Transform.Position, Tray.Transform.Position, 0.6f);
        foreach (var tool in Tools)
        {
            if (tool.drag || tool.sacle_item == null) continue;
            var layer = tool.sacle_item.Transform.Position;
            return (tool.Transform.Position, layer + new Vector3(tool.Transform.Position.X < layer.X ? 1.2f : -1.2f, -0.6f, 0f), -0.5f);
        }
        return null;
    }
}
