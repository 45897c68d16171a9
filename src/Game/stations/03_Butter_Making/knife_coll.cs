/*
 * Cuts the butter through trigger contacts, with one coroutine per contact. Each cut switches off
 * the slice's collider, plays a half-second hop and then adds to the shared count; the coroutine
 * that reaches six retires the knife and makes the slices draggable for Butter_Add_Coll.
 */
using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>On the knife: every butter-tagged piece it crosses is cut once; the sixth cut sends the knife away and frees the pieces.</summary>
public sealed class knife_coll : Component
{
    public const string ItemName = "knife_coll";
    public const int Cuts = 6;

    /// <summary>Cuts made with this knife during this visit.</summary>
    public int count;

    protected override void Start() => count = 0;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Cut(other));

    IEnumerator Cut(Collider other)
    {
        if (Name != ItemName || !other.CompareTag(ButterItems.ButterTag)) yield break;
        var main = Butter_Scene_MAin._inst;
        // One chop per cut, heard every time.
        main?.knife_s?.Play();
        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        main?.hand_knife?.SetActive(false);
        // Butter_Cut_Hint also reads this: a slice whose first collider is off counts as cut.
        other.Enabled = false;
        var piece = other.GameObject;
        piece.Transform.DoJump(piece.Transform.Position, 0.5f, 1, 0.5f);
        ItemTweens.RotateLocalZ(piece, 45f, 0.5f);
        yield return Wait.Seconds(0.5f);

        // One stroke can leave several cuts waiting at once. The first five to resume make the
        // count 1 to 5 and stop; the sixth makes it 6 and goes on.
        count++;
        if (count != Cuts) yield break;

        sound = SoundManager_Own.Instance;
        sound?.Celebration_s();
        sound?.end_part();
        sound?.Part_s();
        if (GetComponent<Drag_Butter_Scene>() is { } drag) World.Destroy(drag);
        // Must be off before the slices get new colliders: they still carry the butter tag, so the
        // knife could cut them again.
        if (GetComponent<BoxCollider>() is { } own) own.Enabled = false;
        main?.knife?.Transform.DoLocalMoveX(10f, 0.5f).SetEase(EaseType.InOutBounce);
        yield return Wait.Seconds(0.5f);

        if (main == null) yield break;
        foreach (var p in main.Butter_Piece)
        {
            if (p == null) continue;
            p.AddComponent<Drag_Butter_Scene>();
            var added = p.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.25f, 0.7f, 2f);
                b.Center = Vector3.Zero;
            });
            // Lets Butter_Add_Coll switch off this new box, not the disabled one from the cut,
            // once the slice is in the pan.
            if (p.GetComponent<Butter_Add_Coll>() is { } coll) coll.dragCollider = added;
        }
        main.hand_butter?.SetActive(true);
    }
}
