using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.AddRice;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// The counter of the cutting station. The board in view lies left of the middle with its
/// ingredient and, below it, its knife; the cut pieces hop onto the counter to the right of the
/// board. The four boards ride on one track whose units are two world units, so a board sent to
/// the track's x -10 is wholly off the screen and one at x 0 is in place; the boards still to
/// come wait at x 10, past the right edge.
/// </summary>
public static class CuttingBuilder
{
    public sealed record Ingredient(string Board, string Whole, string Mark, string Piece, float[] Cuts);

    /// <summary>
    /// The boards in the order they are worked, each with its cut marks in the order they open: from
    /// the knife's side inwards, so a knife held at one mark never touches the next.
    /// </summary>
    public static readonly Ingredient[] Boards =
    [
        new("Meat_Cutting_Board", "meat_whole", "meat_cut_mark", "meat_piece", [1.75f, 0.6f, -0.6f, -1.75f]),
        new("Carrot_Cutting_Board", "carrot_whole", "carrot_cut_mark", "carrot_piece", [1.6f, 0.4f, -0.8f, -2.0f]),
        new("Cocumber_Cutting_Board", "cucumber_whole", "cucumber_cut_mark", "cucumber_piece", [1.85f, 0.6f, -0.65f, -1.9f]),
        new("Fish_Cutting_Board", "fish_whole", "fish_cut_mark", "fish_piece", [1.75f, 0.6f, -0.6f, -1.75f]),
    ];

    /// <summary>The track the boards ride on: scaled by two, with every board scaled back by a half.</summary>
    public const float TrackScale = 2f;
    public const float WaitingX = 10f;
    static readonly Vector3 BoardCentre = new(-1.7f, -0.85f, 0f);
    static readonly Vector3 IngredientAt = new(-0.1f, 0.35f, 0f);
    public static readonly Vector3 KnifeRest = new(3.9f, 0.3f, 0f);
    /// <summary>The knife lies blade down along the cuts, so it meets one mark at a time.</summary>
    public const float KnifeTurn = 90f;
    /// <summary>
    /// Landing places of the pieces, in the board: two by two on the counter to its right, the rows
    /// far enough apart for the tallest pieces (the fish) to stand clear of each other.
    /// </summary>
    public static readonly Vector3[] Landing = [new(6.3f, 1.2f, 0f), new(8.2f, 1.2f, 0f), new(6.3f, -1.05f, 0f), new(8.2f, -1.05f, 0f)];
    /// <summary>Where the sound manager's stars burst (its confetti and bubbles a unit and two below): over the landed pieces.</summary>
    public static readonly Vector3 BurstAt = BoardCentre + new Vector3(7.45f, 1.75f, 0f);
    /// <summary>The Next button's holder: the button comes in to world x 0 and leaves to local x 10, past the right edge.</summary>
    static readonly Vector3 NextHolder = new(1.0f, -4.1f, 0f);
    public const float NextStartX = 10f;

    const int BoardOrder = 0, WholeOrder = 2, GuideOrder = 3, KnifeOrder = Drag_Cutting_Scene_Knife.RestingOrder, PieceOrder = 10;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Cutting_Scene_Main", Vector3.Zero);
        kit.Background();

        var track = kit.Empty("Boards", BoardCentre);
        track.Transform.LocalScale = new Vector3(TrackScale, TrackScale, 1f);
        var boards = new List<GameObject>();
        for (int i = 0; i < Boards.Length; i++) boards.Add(Board(kit, Boards[i], i, track.Transform));

        var holder = kit.Empty("Next_Btn_Holder", NextHolder);
        var next = kit.Button("Next_Btn_", "btn_next", new Vector3(NextStartX, 0f, 0f), main, nameof(Cutting_Scene_Main.Next_Btn_1), parent: holder.Transform);

        // After a board's first cut: the hint at the next mark, then at Next.
        var later = kit.HintHand("Hand_Cut_Next", BoardCentre);
        var picture = later.Transform.Find("hint_hand")!.GameObject;
        picture.SetActive(false);
        OverBursts(later);
        later.AddComponent<Cutting_Hint>(h =>
        {
            h.Knives = boards.Select(b => b.Transform.Find(Meat_Knife_Coll.ItemName)!.GameObject.GetComponent<Meat_Knife_Coll>()!).ToList();
            h.Picture = picture;
        });

        kit.HomeButton();
        CuttingBursts.Apply(kit.SoundManager(BurstAt));
        var chop = kit.Sound(main, ClipNames.KnifeChop);
        main.AddComponent<Cutting_Scene_Main>(m =>
        {
            m.Meat_Cutting_Board = boards[0];
            m.Carrot_Cutting_Board = boards[1];
            m.Cocumber_Cutting_Board = boards[2];
            m.Fish_Cutting_Board = boards[3];
            m.Next_Btn_ = next.GameObject;
            m.knife_s = chop;
        });
    }

    static GameObject Board(SceneKit kit, Ingredient what, int index, Transform track)
    {
        var board = kit.Sprite(what.Board, "cutting_board", new Vector3(index == 0 ? 0f : WaitingX, 0f, 0f), BoardOrder, track).GameObject;
        board.Transform.LocalScale = new Vector3(1f / TrackScale, 1f / TrackScale, 1f);
        var t = board.Transform;
        int group = 50 + index;

        var whole = kit.Sprite("Whole", what.Whole, IngredientAt, WholeOrder, t);
        whole.Transform.LocalPosition = IngredientAt - new Vector3((whole.LocalMin + whole.LocalMax) * 0.5f, 0f);
        whole.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        whole.MaskGroup = group;

        var marks = new List<GameObject>();
        for (int c = 0; c < what.Cuts.Length; c++)
        {
            var mark = kit.Empty($"Cut_Mark_{c + 1}", IngredientAt + new Vector3(what.Cuts[c], 0f, 0f), t);
            mark.Tag = Meat_Knife_Coll.CutTag;
            var info = kit.Content.Atlas.Resolve(what.Mark);
            int first = c;
            mark.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.3f, info.Size.Y, 1f);
                b.Enabled = first == 0;
            });
            mark.AddComponent<SpriteMask>(m =>
            {
                m.Sprite = what.Mark;
                m.MaskGroup = group;
                m.Enabled = false;
            });
            var guide = kit.Sprite("Guide", "cut_guide", Vector3.Zero, GuideOrder, mark.Transform).GameObject;
            guide.Transform.LocalScale = new Vector3(1f, (info.Size.Y + 0.5f) / 2.778f, 1f);
            guide.SetActive(first == 0);
            mark.AddComponent<Cut_Mark_Guide>(g => g.Guide = guide);
            marks.Add(mark);
        }

        var pieces = new List<GameObject>();
        var places = new List<GameObject>();
        for (int p = 0; p < Meat_Knife_Coll.Cuts; p++)
        {
            var from = IngredientAt + new Vector3(what.Cuts[p], 0f, 0f);
            // The lower row in front, so a piece hopping up from it passes before the one above.
            var piece = kit.Sprite($"Piece_{p + 1}", $"{what.Piece}_{p + 1}", from, PieceOrder + p, t).GameObject;
            piece.SetActive(false);
            pieces.Add(piece);
            places.Add(kit.Empty($"Pos_Piece_{p + 1}", Landing[p], t));
        }

        var knife = kit.Sprite(Meat_Knife_Coll.ItemName, "knife", KnifeRest, KnifeOrder, t).GameObject;
        knife.Transform.LocalRotation = KnifeTurn;
        knife.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(4.5f, 0.8f, 2f);
            b.Enabled = index == 0;
        });
        knife.AddComponent<Knife_Reach>(r => r.Board = board);
        knife.AddComponent<Drag_Cutting_Scene_Knife>();
        var hintAt = KnifeRest + new Vector3(0.1f, 1.9f, 0f);
        var hand = kit.HintHand("hand", hintAt, angle: 180f, parent: t);
        hand.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        OverBursts(hand);
        hand.AddComponent<Animator>(a => a.Clip = AddRiceClips.ShowTheWay(hintAt, IngredientAt + new Vector3(what.Cuts[0], 1.4f, 0f)));
        knife.AddComponent<Meat_Knife_Coll>(k =>
        {
            k.Piece = pieces;
            k.Piece_Boxcollider = marks;
            k.Pos_Piece = places;
            k.hand = hand;
        });
        return board;
    }

    /// <summary>A cut's cheer never hides the way to the next step.</summary>
    static void OverBursts(GameObject hint)
    {
        foreach (var picture in hint.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            picture.SortingOrder = Celebrations.SortingOrder + 1;
    }
}
