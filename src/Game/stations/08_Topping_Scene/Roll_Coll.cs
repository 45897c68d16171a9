using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// On the object that sweeps the sheet while it rolls: every segment it reaches turns from flat to
/// rolled, and the 27th brings the Next button. Its box reaches back over everything already swept,
/// so a long frame cannot step over a segment; any segment still flat when the rolling ends is
/// rolled then, so the Next button always comes.
/// </summary>
public sealed class Roll_Coll : Component
{
    public const string SweepName = "Drag_Roll_Coll", SegmentTag = "roll";
    public const int Segments = 27;

    /// <summary>Segments reached in this visit.</summary>
    public int count;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Segment(other));

    protected override void Update()
    {
        if (count >= Segments || Topping_Scene_Main._inst is not { } main) return;
        if (main.Drag_Roll_Anim?.GetComponent<Animator>() is not { IsDone: true }) return;
        if (main.roll_mask == null) return;
        foreach (var box in main.roll_mask.GetComponentsInChildren<BoxCollider>())
            if (box.Enabled && box.GameObject.CompareTag(SegmentTag)) StartRoutine(Segment(box));
    }

    IEnumerator Segment(Collider other)
    {
        if (Name != SweepName || !other.GameObject.CompareTag(SegmentTag) || !other.Enabled)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        if (other.GameObject.GetComponent<SpriteMask>() is { } mask) mask.Enabled = true;
        other.Enabled = false;

        count++;
        if (count == Segments)
        {
            var main = Topping_Scene_Main._inst;
            main?.Next_Btn?.Transform.DoLocalMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
            main?.Rolled();
            var sound = SoundManager_Own.Instance;
            sound?.bubble_part();
            sound?.Celebration_s();
            sound?.end_part();
            sound?.Part_s();
        }
        yield return Wait.Seconds(0.1f);
    }
}
