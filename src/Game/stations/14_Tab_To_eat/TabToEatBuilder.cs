using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.OrderScene;
using MakiKitchen.Game.Stations.StickSelection;
using MakiKitchen.Game.Stations.BoxScene;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>
/// The dish on the placemat: the open box with its lid propped behind it, the four pieces in a row
/// filling the eating area, the chopsticks at its right. One food object over the pieces takes
/// every tap: its <see cref="EatScript"/> bites a hole (a copy of "DepthMask", which hides the
/// pieces under it) and its <see cref="Topping_Collider_R"/> counts, leaves crumbs round the bite
/// and brings the buttons in at the twentieth. The left of the table holds a house-ad card, the
/// top right a share button.
/// </summary>
public static class TabToEatBuilder
{
    public const float PieceY = -0.85f, PieceStep = 1.2f, PieceScale = 0.86f;
    public static readonly Vector3 BoxAt = new(0f, PieceY - 1.95f, 0f);
    public static readonly Vector3 SticksAt = new(4.05f, -1.25f, 0f);
    public const float SticksTilt = -14f;
    public static readonly Vector3 NextAt = new(6.5f, -3.95f, 0f);
    public static readonly Vector3 ReplayAt = new(-6.6f, -3.85f, 0f);
    /// <summary>Where the two buttons wait, below their places and out of view.</summary>
    public static readonly Vector3 ButtonsOut = new(0f, -3.2f, 0f);
    public static readonly Vector3 HouseAdAt = new(-6.55f, 0.8f, 0f);
    /// <summary>Templates wait far below the screen; their copies are moved to the tap.</summary>
    public static readonly Vector3 TemplateAt = new(0f, -40f, 0f);
    public const int Pieces = 4;
    /// <summary>A piece's drawing, in world units.</summary>
    public const float PieceWidth = 1.6667f, PieceHeight = 1.5278f;
    public const int BiteGroup = 14;
    public const float BiteScale = 0.9f;
    public const float FreshFrom = 7.5f;

    const int LidOrder = 5, BackOrder = 10, SticksOrder = 12, PieceOrder = 20, CrumbOrder = 24, FreshOrder = 25, FrontOrder = 30,
        YummyOrder = 60;

    public static Vector3 PiecePlace(int i) => new((i - 1.5f) * PieceStep, PieceY, 0f);

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Tab_To_Eat_Main", Vector3.Zero);
        kit.Background("bg_table");

        var styles = DishStyles.Make(kit);
        var (variants, backs, lids1, lids2, fronts) = (styles.Sushi, styles.Backs, styles.Lids1, styles.Lids2, styles.Fronts);
        var pairs = styles.List("sticks_ch", StickSelectionBuilder.StickCount, StickSelectionBuilder.Pair);

        var box = kit.Empty("Box", BoxAt).Transform;
        var lid = kit.Empty("Lid", new Vector3(0.3f, 1.45f, 0f), box);
        lid.Transform.LocalRotation = 5f;
        var cap1 = kit.Sprite("box_cap_1", "box_lid_1_01", Vector3.Zero, LidOrder, lid.Transform).GameObject;
        var cap2 = kit.Sprite("box_cap_2", "box_lid_2_01", Vector3.Zero, LidOrder + 1, lid.Transform).GameObject;
        var back = kit.Sprite("Box_Back", "box_back_01", Vector3.Zero, BackOrder, box).GameObject;
        var frontWall = kit.Sprite("front", "box_front_01", Vector3.Zero, FrontOrder, box).GameObject;

        var sticks = kit.Sprite("Chopsticks", "chopsticks_01", SticksAt, SticksOrder);
        sticks.Transform.LocalRotation = SticksTilt;

        // The pieces: bites hide them where they land.
        var dish = kit.Empty("Dish", Vector3.Zero);
        var pieces = new List<GameObject?>();
        for (int i = 0; i < Pieces; i++)
        {
            var piece = kit.Sprite($"Sushi_{i + 1}", "sushi_piece_01", PiecePlace(i), PieceOrder + i, dish.Transform);
            piece.Transform.LocalScale = new Vector3(PieceScale, PieceScale, 1f);
            piece.MaskInteraction = MaskInteraction.VisibleOutsideMask;
            piece.MaskGroup = BiteGroup;
            pieces.Add(piece.GameObject);
        }

        var depthMask = kit.Empty(FinalScene.MaskName, TemplateAt);
        depthMask.Transform.LocalScale = new Vector3(BiteScale, BiteScale, 1f);
        depthMask.AddComponent<SpriteMask>(m =>
        {
            m.Sprite = "fx_bite_mask";
            m.MaskGroup = BiteGroup;
        });
        var crumbs = kit.Sprite("Bite", "fx_bite_crumbs", TemplateAt, CrumbOrder).GameObject;
        crumbs.Transform.LocalScale = new Vector3(BiteScale, BiteScale, 1f);

        var eating = kit.Empty(FinalScene.SoundName, Vector3.Zero);
        var eatSound = kit.Sound(eating, ClipNames.BiteCrunch);

        var food = kit.Empty("Food", new Vector3(0f, PieceY, 0f));
        food.Tag = Topping_Collider_R.EatTag;
        food.AddComponent<BoxCollider>(b => b.Size = new Vector3(PieceStep * (Pieces - 1) + PieceWidth * PieceScale, PieceHeight * PieceScale, 1f));
        var tapSound = kit.Sound(food, ClipNames.Tap);
        var eat = food.AddComponent<EatScript>();
        var counter = food.AddComponent<Topping_Collider_R>(t =>
        {
            t.tab_s = tapSound;
            t.eat_s = eatSound;
            t.bite_template = crumbs;
        });

        var hand = kit.HintHand("hand", PiecePlace(1) + new Vector3(0.2f, 0.25f, 0f), angle: 160f);

        // High on the wall, above the potted plant's leaves.
        var yummy = kit.Caption("Yummy", "Yummy!", new Vector3(0f, 4.4f, 0f), 0.9f, order: YummyOrder).GameObject;
        yummy.SetActive(false);
        var gameEnd = kit.Empty("GameEnd", Vector3.Zero);
        // The end-of-game interstitial, asked once the cheer and the "Yummy!" have played.
        gameEnd.AddComponent<Ads.AdsCaller_Vorn>(a =>
        {
            a.AdsType = Ads.Adspref.GameEnd;
            a.askAfter = 1.5f;
        });
        gameEnd.SetActive(false);
        // A house ad on the free left of the table while the player eats (its 10 s rotation has time here).
        kit.NativeCard(HouseAdAt, 0.62f);

        // Eat again: a fresh dish drops into the box, one piece after another.
        var again = kit.Empty("Tab_to_Eat_Again", Vector3.Zero);
        var fresh = new List<GameObject?>();
        var drop = new AnimationClip("Fresh_Dish");
        for (int i = 0; i < Pieces; i++)
        {
            var place = PiecePlace(i);
            var piece = kit.Sprite($"Fresh_{i + 1}", "sushi_piece_01", place + new Vector3(0f, FreshFrom, 0f), FreshOrder + i, again.Transform);
            piece.Transform.LocalScale = new Vector3(PieceScale, PieceScale, 1f);
            fresh.Add(piece.GameObject);
            float t0 = 0.2f + i * 0.3f;
            drop.Position(piece.GameObject.Name, (0f, piece.Transform.LocalPosition), (t0, piece.Transform.LocalPosition), (t0 + 0.45f, place),
                (t0 + 0.55f, place + new Vector3(0f, 0.12f, 0f)), (t0 + 0.65f, place));
        }
        var shine = kit.Sprite("Again_Sparkle", "fx_sparkle", new Vector3(0f, 0.2f, 0f), YummyOrder, again.Transform);
        shine.Transform.LocalScale = Vector3.Zero;
        drop.Scale(shine.GameObject.Name, (0f, Vector3.Zero), (2.0f, Vector3.Zero), (2.4f, new Vector3(3f, 3f, 1f)), (3.0f, new Vector3(2.2f, 2.2f, 1f)))
            .Rotation(shine.GameObject.Name, (2.0f, 0f), (3.0f, 90f));
        again.AddComponent<Animator>(a =>
        {
            a.Clip = drop;
            a.Enabled = false;
        });
        kit.Sound(again, ClipNames.JingleEatAgain);
        again.SetActive(false);

        var nextAnchor = kit.Empty("Next_Anchor", NextAt);
        var nextGroup = kit.Empty(Topping_Collider_R.NextName, ButtonsOut, nextAnchor.Transform);
        var next = kit.NextButton(Vector3.Zero, nextGroup.Transform).GetComponent<TappoButton>();
        var replayAnchor = kit.Empty("Replay_Anchor", ReplayAt);
        var replay = kit.Button(Topping_Collider_R.ReplayName, "btn_replay", ButtonsOut, main, nameof(Tab_To_Eat_Main.Replay_Btn), parent: replayAnchor.Transform);

        kit.HomeButton();
        kit.ShareButton(new Vector3(7.9f, 3.95f, 0f));
        kit.SoundManager(new Vector3(0f, 0.6f, 0f));

        main.AddComponent<Tab_To_Eat_Main>(m =>
        {
            m.sushi = [.. pieces, .. fresh];
            m.sushi_change_sprite = variants;
            m.Box_Back = back;
            m.box_cap_1 = cap1;
            m.box_cap_2 = cap2;
            m.front = frontWall;
            m.Box_Back_ch = backs;
            m.box_cap_1_ch = lids1;
            m.box_cap_2_ch = lids2;
            m.front_ch = fronts;
            m.Tab_to_Eat_Again = again;
            m.sticks = sticks.GameObject;
            m.sticks_ch = pairs;
            m.food = eat;
            m.counter = counter;
            m.hand = hand;
            m.Yummy = yummy;
            m.leftovers = pieces;
            m.GameEnd = gameEnd;
            m.nextButton = next;
            m.replayButton = replay;
        });
    }
}
