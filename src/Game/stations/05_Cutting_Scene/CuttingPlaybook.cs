using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// Autoplay of the cutting station: on each board, the knife across its four cut marks in turn,
/// then Next once it has come in and the board has settled. Four boards share the names
/// "knife_coll" and "Cut_Mark_N", so every step names its board in the path.
/// </summary>
public static class CuttingPlaybook
{
    public static IEnumerable<ScriptStep> Play(World world)
    {
        foreach (var board in CuttingBuilder.Boards)
        {
            string b = board.Board;
            yield return ScriptStep.Until(w => w.Find(b) is { } o && MathF.Abs(o.Transform.LocalPosition.X) < 0.001f, $"{b} in place", after: 0.3f);
            for (int c = 1; c <= Meat_Knife_Coll.Cuts; c++)
            {
                string mark = $"{b}/Cut_Mark_{c}";
                yield return ScriptStep.Until(w => StepPlayer.FindObject(w, mark)?.GetComponent<BoxCollider>() is { Enabled: true }, $"{mark} open", after: 0.2f);
                yield return ScriptStep.Drag($"{b}/{Meat_Knife_Coll.ItemName}", mark, 0.5f, after: 0.3f);
            }
            yield return ScriptStep.Until(w => w.Find("Next_Btn_") is { } n && MathF.Abs(n.Transform.Position.X) < 0.01f, "the Next button has come in");
            yield return ScriptStep.Tap("Next_Btn_", after: 0.5f);
        }
    }
}
