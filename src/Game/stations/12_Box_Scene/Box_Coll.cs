using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>
/// On each item to pack: dropped on the box's zone it jumps into its place. The first three
/// pulse in, the fourth brings the lid, the fifth closes the packing and brings Next in. Each
/// item keeps the number it was accepted with for its whole sequence, so items dropped close
/// together still play their own steps.
/// </summary>
public sealed class Box_Coll : Component
{
    public const string ZoneName = "Box_Coll";
    public const int Items = 5;

    static readonly GameStatic<int> Count = new(0);

    /// <summary>Items accepted so far in this visit of the scene.</summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    public string _Game_Object = "";
    public GameObject? pos;

    protected override void Start() => count = 0;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Pack(other));

    IEnumerator Pack(Collider other)
    {
        if (Name != _Game_Object || other.Name != ZoneName)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }

        var main = Box_Scene_Main._inst;
        main?.hand?.SetActive(false);
        if (GetComponent<Drag_Box_Scene>() is { } drag) World.Destroy(drag);
        if (GetComponent<BoxCollider>() is { } own) own.Enabled = false;
        count++;
        int n = count;
        var place = pos != null ? pos.Transform.Position : Transform.Position;
        Transform.DoJump(place, 2f, 1, 1.5f);
        yield return Wait.Seconds(1.5f);

        // Exactly on its place, wherever the item's parent stands.
        Transform.Position = place;
        if (n <= 3) KeyTween.ScaleTo(GameObject, TweenArgs.Of("x", 1.5f, "y", 1.5f, "time", 1f));
        if (n == Items)
        {
            if (main?.Box_Cap?.GetComponent<BoxCollider>() is { } lid) lid.Enabled = false;
            Transform.LocalRotation = 0f;
            Celebrate();
            main?.hand?.SetActive(false);
        }
        yield return Wait.Seconds(1f);

        if (n <= 3) KeyTween.ScaleTo(GameObject, TweenArgs.Of("x", 1.3f, "y", 1.3f, "time", 1f));
        if (n == 4)
        {
            Celebrate();
            main?.Box_Cap?.Transform.DoLocalMoveY(3.18f, 1f).SetEase(EaseType.InOutBounce);
            yield return Wait.Seconds(1.5f);
            // Back at the lid, unless the packing has been finished meanwhile.
            if (count < Items) main?.hand?.SetActive(true);
        }

        if (n == Items)
        {
            main?.Next_Btn?.Transform.DoLocalMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
            other.Enabled = false;
        }
        yield return Wait.Seconds(0.1f);
    }

    static void Celebrate()
    {
        var sound = SoundManager_Own.Instance;
        sound?.Part_s();
        sound?.superb_part();
        sound?.Celebration_s();
    }
}
