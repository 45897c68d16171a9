using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>
/// The finished roll on a long board, the knife standing upright at its right. The roll is cut
/// from right to left: nine lines, one per slice, 60 px apart (wider than the knife's edge, so a
/// touch cuts one line); only the line to cut has its collider on and shows a dashed guide. Each
/// line carries a mask that opens a gap in the roll once it is cut. The Next button waits past
/// the right edge and comes in on world x.
/// </summary>
public static class RollCuttingBuilder
{
    public const float SliceStep = 60f / 72f;
    /// <summary>The roll's holder stands off the origin: the slices hop where they are.</summary>
    public static readonly Vector3 RollAt = new(-0.9f, -0.65f, 0f);
    public static readonly Vector3 KnifeAt = new(6.4f, 0.75f, 0f);
    public static readonly Vector3 NextStart = new(13f, -3.85f, 0f);
    /// <summary>The hint that takes over from the knife's own once the first cut is made.</summary>
    public const string LaterHintName = "Hand_Cut_Next";
    const float RollHalf = 7.5f / 2f;
    const int RollMaskGroup = 9;

    const int BoardOrder = 0, RollOrder = 10, SliceOrder = 12, GuideOrder = 14;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Cutting_Scene_Sushi_Main", Vector3.Zero);
        kit.Background("bg_kitchen");
        kit.Sprite("Board", "cutting_board_long", new Vector3(0f, -0.75f, 0f), BoardOrder);

        var roll = kit.Empty("Roll", RollAt).Transform;
        var whole = kit.Sprite("Roll_Whole", "roll_whole", Vector3.Zero, RollOrder, roll);
        whole.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        whole.MaskGroup = RollMaskGroup;

        var lines = new List<GameObject?>();
        var slices = new List<GameObject?>();
        for (int j = 0; j < Sushi_Knife_Cutting.Slices; j++)
        {
            // Cut j frees slice 9 - j (1-based), the one right of its line.
            int slice = Sushi_Knife_Cutting.Slices - j;
            lines.Add(CutLine(kit, roll, j, -RollHalf + (slice - 1) * SliceStep, cuttable: j == 0));
            var piece = kit.Sprite($"Pos_Piece_{j + 1}", $"roll_slice_{slice}", new Vector3(-RollHalf + (slice - 0.5f) * SliceStep, 0f, 0f), SliceOrder, roll);
            piece.Enabled = false;
            slices.Add(piece.GameObject);
        }

        var knife = kit.Sprite(Sushi_Knife_Cutting.KnifeName, "knife", KnifeAt, Drag_Cutting_Scene_Knife.RestingOrder);
        var k = knife.GameObject;
        // Upright, blade down; the collider is the blade's edge, narrower than the lines' spacing.
        k.Transform.LocalRotation = 90f;
        k.AddComponent<BoxCollider>(b =>
        {
            b.Center = new Vector3(-0.95f, 0f, 0f);
            b.Size = new Vector3(2.7f, 0.45f, 1f);
        });
        k.AddComponent<Drag_Cutting_Scene_Knife>();
        var chop = k.AddComponent<AudioSource>(a => a.Clip = kit.Clip(ClipNames.KnifeChop));

        var hand = kit.HintHand("hand", KnifeAt + new Vector3(0.35f, 1.2f, 0f), angle: 160f);
        var next = kit.NextButton(NextStart);
        // After the first cut: the hint at the next line, then at Next.
        var later = kit.HintHand(LaterHintName, KnifeAt + Roll_Cutting_Hint.Offset, angle: 160f);
        var picture = later.Transform.Find("hint_hand")!.GameObject;
        picture.SetActive(false);
        kit.HomeButton();
        var sounds = kit.SoundManager(RollAt + new Vector3(0f, 1.3f, 0f));
        var bursts = sounds.GameObject.AddComponent<BurstsAtAction>(b => b.Lift = new Vector3(0f, 1.3f, 0f));

        k.AddComponent<Sushi_Knife_Cutting>(c =>
        {
            c.Piece_Boxcollider = lines;
            c.Pos_Piece = slices;
            c.hand = hand;
            c.Next_Btn = next.GameObject;
            c.knife_s = chop;
            c.bursts = bursts;
        });
        later.AddComponent<Roll_Cutting_Hint>(h =>
        {
            h.Knife = k.GetComponent<Sushi_Knife_Cutting>();
            h.Picture = picture;
        });
        main.AddComponent<Cutting_Scene_Sushi_Main>();
    }

    static GameObject CutLine(SceneKit kit, Transform roll, int index, float x, bool cuttable)
    {
        var line = kit.Empty($"Cut_Line_{index + 1}", new Vector3(x, 0f, 0f), roll);
        line.Tag = Sushi_Knife_Cutting.CutTag;
        var box = line.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(0.2f, 2.1f, 1f);
            b.IsTrigger = true;
            b.Enabled = cuttable;
        });
        line.AddComponent<SpriteMask>(m =>
        {
            m.Sprite = "roll_cut_line";
            m.MaskGroup = RollMaskGroup;
            m.Enabled = false;
        });
        var guide = kit.Sprite("Cut_Guide", "cut_guide", Vector3.Zero, GuideOrder, line.Transform).GameObject;
        guide.Transform.LocalScale = new Vector3(1f, 2.4f / 2.778f, 1f);
        guide.SetActive(cuttable);
        line.AddComponent<Cut_Line_Guide>(g =>
        {
            g.line = box;
            g.guide = guide;
        });
        return line;
    }
}
