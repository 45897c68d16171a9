using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// On a board's knife: a cut across the open cut mark opens the gap, opens the next mark and
/// reveals one cut piece, which hops into its place; every cut brings the Next button in.
/// </summary>
public sealed class Meat_Knife_Coll : Component
{
    public const string ItemName = "knife_coll";
    public const string CutTag = "cut";
    public const int Cuts = 4;

    public List<GameObject> Piece = new();
    public List<GameObject> Piece_Boxcollider = new();
    public List<GameObject> Pos_Piece = new();
    public GameObject? hand;

    /// <summary>Cuts made with this knife during this visit.</summary>
    public int count;

    protected override void Start() => count = 0;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Cut(other));

    IEnumerator Cut(Collider other)
    {
        if (Name == ItemName && other.CompareTag(CutTag)) Accept(other);
        yield return Wait.Seconds(0.1f);
    }

    void Accept(Collider mark)
    {
        var main = Cutting_Scene_Main._inst;
        hand?.SetActive(false);
        mark.Enabled = false;
        if (mark.GetComponent<SpriteMask>() is { } gap) gap.Enabled = true;
        count++;
        // A chop for every cut.
        main?.knife_s?.Play();
        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.superb_part();
        sound?.Part_s();

        if (count < Cuts && count < Piece_Boxcollider.Count && Piece_Boxcollider[count]?.GetComponent<BoxCollider>() is { } next)
            next.Enabled = true;

        if (count > Cuts) return;
        sound?.bubble_part();
        sound?.Celebration_s();
        sound?.end_part();
        int k = count - 1;
        if (k < Piece.Count && k < Pos_Piece.Count && Piece[k] is { } piece && Pos_Piece[k] is { } place)
        {
            piece.SetActive(true);
            // Placed at the landing place in the world, wherever the board itself stands; the hop is
            // made on the board, so a board sent away mid-hop takes its piece along.
            piece.Transform.DoMove(place.Transform.Position, 0f);
            piece.Transform.DoLocalJump(place.Transform.LocalPosition, 1f, 1, 1f);
        }
        main?.Next_Btn_?.Transform.DoMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
    }
}
