using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// Autoplay of the rice spread: the nori onto the tray, then each spoon held down and moved to
/// and fro over its half until the half is covered (the rice grows with every held frame, so the
/// strokes last as long as the frame rate needs), then Next.
/// </summary>
public static class SpreadPlaybook
{
    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("Hand");
        yield return ScriptStep.Drag("Nori_Sheet", Trey_Coll_Spread_Scene.TrayZone, 0.8f, after: 1.0f);

        foreach (var name in new[] { "Spoon", "Spoon_2" })
        {
            yield return ScriptStep.Until(w => w.Find(name)?.GetComponent<BoxCollider>() is { Enabled: true }, $"{name} within reach", after: 0.4f);
            var tool = world.Find(name)!.GetComponent<Drag_Generic>()!;
            foreach (var step in Spread(world, tool)) yield return step;
        }

        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && MathF.Abs(n.Transform.LocalPosition.X - SpreadBuilder.NextRestX) < 0.01f,
            "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.8f);
    }

    /// <summary>Presses on the spoon and strokes its half up and down until it is covered.</summary>
    static IEnumerable<ScriptStep> Spread(World world, Drag_Generic tool)
    {
        var start = tool.Transform.Position;
        var at = Screen(world, start);
        yield return ScriptStep.Down(at.X, at.Y, after: 0.2f);
        for (int i = 0; !tool.drag && i < 600; i++)
        {
            float phase = i * 0.35f;
            var p = start + new Vector3(MathF.Sin(phase) * 0.9f, MathF.Sin(phase * 0.5f) * -1.3f - 0.6f, 0f);
            var s = Screen(world, p);
            yield return ScriptStep.Move(s.X, s.Y, after: 0.05f);
        }
        var end = Screen(world, tool.Transform.Position);
        yield return ScriptStep.Up(end.X, end.Y, after: 0.1f);
    }

    static Vector2 Screen(World world, Vector3 p)
    {
        var s = world.Camera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }
}
