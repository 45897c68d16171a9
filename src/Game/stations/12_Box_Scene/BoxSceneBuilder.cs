using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;
using MakiKitchen.Game.Stations.OrderScene;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>
/// The open box on the counter, four pieces of the ordered sushi on a plate at its left. The four
/// pieces go in first, in any order (each ends at the same size); the fourth brings the lid down
/// from above the screen to hover over the box, and the lid, dragged onto the box, is the fifth
/// item: it closes the box. The drawn box and pieces are set by the main component from the
/// style lists kept, hidden, under "Styles".
/// </summary>
public static class BoxSceneBuilder
{
    public static readonly Vector3 BoxAt = new(0.8f, -3.35f, 0f);
    public const float LidStartY = 9f, LidOpenY = 3.18f, LidTilt = -5f;
    /// <summary>The pieces' holder is scaled so that the packed size 1.3 shows a piece at 3/4 of its drawing.</summary>
    public const float PieceHolderScale = 0.75f / 1.3f;
    public const float PieceStep = 1.25f;
    public static readonly Vector3 PlateAt = new(-5.55f, -2.75f, 0f);
    public static readonly Vector3 NextAt = new(6.5f, -3.95f, 0f);
    public const float NextStartX = 9f;
    /// <summary>The hint on the Next button, from the button's middle.</summary>
    public const string NextHintName = "Next_Hint";
    public static readonly Vector3 NextHintAt = new(0.35f, 0.25f, 0f);
    public const int Pieces = 4;

    const int PlateOrder = 5, BackOrder = 10, PieceOrder = 20, FrontOrder = 30, LidOrder = 40;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Box_Scene_Main", Vector3.Zero);
        kit.Background("bg_kitchen");
        Decor(kit);

        var styles = DishStyles.Make(kit);
        var (variants, backs, lids1, lids2, fronts) = (styles.Sushi, styles.Backs, styles.Lids1, styles.Lids2, styles.Fronts);

        var box = kit.Empty("Box", BoxAt).Transform;
        var back = kit.Sprite("Box_Back", "box_back_01", Vector3.Zero, BackOrder, box).GameObject;
        var frontWall = kit.Sprite("front", "box_front_01", Vector3.Zero, FrontOrder, box).GameObject;
        // The zone is the box's opening, well clear of the plate and of the lid hovering above.
        kit.Empty(Box_Coll.ZoneName, Vector3.Zero, box).AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(5.2f, 2.2f, 1f);
            b.Center = new Vector3(0f, 1.95f, 0f);
            b.IsTrigger = true;
        });

        kit.Sprite("Plate", "plate_large", PlateAt, PlateOrder);
        var holder = kit.Empty("Pieces", Vector3.Zero);
        holder.Transform.LocalScale = new Vector3(PieceHolderScale, PieceHolderScale, 1f);
        var pieces = new List<GameObject?>();
        var items = new List<GameObject?>();
        for (int i = 0; i < Pieces; i++)
        {
            var rest = PlateAt + new Vector3((i - 1.5f) * 1.4f, 0.78f, 0f);
            var place = kit.Empty($"pos_{i + 1}", new Vector3((i - 1.5f) * PieceStep, 1.62f, 0f), box);
            var piece = Item(kit, $"Sushi_{i + 1}", "sushi_piece_01", rest / PieceHolderScale, holder.Transform, PieceOrder, place,
                new Vector2(1.6f, 1.45f), Vector2.Zero);
            piece.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            pieces.Add(piece);
            items.Add(piece);
        }

        // The lid: lifted off the screen, it hovers over the box once four items are in.
        var lidHolder = kit.Empty("Lid_Holder", Vector3.Zero, box);
        var lidPlace = kit.Empty("pos_lid", Vector3.Zero, box);
        var cap = Item(kit, "Box_Cap", null, new Vector3(0f, LidStartY, 0f), lidHolder.Transform, LidOrder, lidPlace,
            new Vector2(416f, 154f) / 72f, new Vector2(0f, 158f / 72f));
        cap.Transform.LocalRotation = LidTilt;
        var cap1 = kit.Sprite("box_cap_1", "box_lid_1_01", Vector3.Zero, LidOrder, cap.Transform).GameObject;
        var cap2 = kit.Sprite("box_cap_2", "box_lid_2_01", Vector3.Zero, LidOrder + 1, cap.Transform).GameObject;
        items.Add(cap);

        var hand = kit.HintHand("hand", Vector3.Zero, angle: 160f);
        hand.AddComponent<Packing_Hint>(h =>
        {
            h.items = items;
            h.offset = new Vector3(0.15f, 0.35f, 0f);
        });

        var guide = kit.Empty("Place_Guide", Vector3.Zero);
        var sparkle = kit.Sprite("Sparkle", "fx_sparkle", Vector3.Zero, SceneKit.HintOrder, guide.Transform).GameObject;
        sparkle.AddComponent<Animator>(a => a.Clip = new AnimationClip("Twinkle", loop: true)
            .Scale("", (0f, new Vector3(1f, 1f, 1f)), (0.45f, new Vector3(1.6f, 1.6f, 1f)), (0.9f, new Vector3(1f, 1f, 1f)))
            .Rotation("", (0f, 0f), (0.9f, 45f)));
        sparkle.SetActive(false);
        guide.AddComponent<Packing_Guide>(g =>
        {
            g.pieces = pieces;
            g.hand = hand;
            g.sparkle = sparkle;
            g.offset = new Vector3(0.45f, 0.55f, 0f);
        });

        var nextHolder = kit.Empty("Next_Btn_Holder", NextAt);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // Rides in with the button, so the last step is pointed at as soon as it can be taken.
        kit.HintHand(NextHintName, NextHintAt, angle: 160f, parent: next.Transform);
        kit.HomeButton();
        kit.SoundManager(BoxAt + new Vector3(0f, 2.4f, 0f));

        main.AddComponent<Box_Scene_Main>(m =>
        {
            m.Box_Cap = cap;
            m.Next_Btn = next.GameObject;
            m.hand = hand;
            m.sushi = pieces;
            m.sushi_change_sprite = variants;
            m.Box_Back = back;
            m.box_cap_1 = cap1;
            m.box_cap_2 = cap2;
            m.front = frontWall;
            m.Box_Back_ch = backs;
            m.box_cap_1_ch = lids1;
            m.box_cap_2_ch = lids2;
            m.front_ch = fronts;
        });
    }

    /// <summary>An item to pack: its collider, its drag and its <see cref="Box_Coll"/> bound to its place.</summary>
    static GameObject Item(SceneKit kit, string name, string? sprite, Vector3 at, Transform parent, int order, GameObject place,
        Vector2 box, Vector2 centre)
    {
        var item = sprite != null ? kit.Sprite(name, sprite, at, order, parent).GameObject : kit.Empty(name, at, parent);
        item.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(box, 1f);
            b.Center = new Vector3(centre, 0f);
        });
        item.AddComponent<Drag_Box_Scene>();
        item.AddComponent<Box_Coll>(c =>
        {
            c._Game_Object = name;
            c.pos = place;
        });
        return item;
    }

    /// <summary>Ginger and wasabi on a small plate, and the take-away bag waiting at the back.</summary>
    static void Decor(SceneKit kit)
    {
        var plate = kit.Sprite("Side_Plate", "plate", new Vector3(6.3f, -1.75f, 0f), PlateOrder).Transform;
        kit.Sprite("Ginger", "ginger", new Vector3(-0.55f, 0.2f, 0f), PlateOrder + 1, plate);
        kit.Sprite("Wasabi", "wasabi", new Vector3(0.75f, 0.2f, 0f), PlateOrder + 1, plate);
    }
}

/// <summary>
/// The hidden objects whose sprites the packing and eating scenes copy onto the dish: one per sushi
/// and one per part of each box, under an inactive "Styles" holder.
/// </summary>
public sealed class DishStyles
{
    readonly SceneKit _kit;

    DishStyles(SceneKit kit)
    {
        _kit = kit;
        Holder = kit.Empty("Styles", Vector3.Zero);
        Holder.SetActive(false);
        Sushi = List("sushi_change_sprite", GameManager.SushiCount, i => OrderSceneBuilder.Sushi[i - 1].Sprite);
        Backs = List("Box_Back_ch", GameManager.BoxCount, BoxBack);
        Lids1 = List("box_cap_1_ch", GameManager.BoxCount, BoxLid1);
        Lids2 = List("box_cap_2_ch", GameManager.BoxCount, BoxLid2);
        Fronts = List("front_ch", GameManager.BoxCount, BoxFront);
    }

    public static DishStyles Make(SceneKit kit) => new(kit);

    static string BoxBack(int i) => $"box_back_{i:00}";
    static string BoxLid1(int i) => $"box_lid_1_{i:00}";
    static string BoxLid2(int i) => $"box_lid_2_{i:00}";
    static string BoxFront(int i) => $"box_front_{i:00}";

    public GameObject Holder { get; }
    public List<GameObject?> Sushi { get; }
    public List<GameObject?> Backs { get; }
    public List<GameObject?> Lids1 { get; }
    public List<GameObject?> Lids2 { get; }
    public List<GameObject?> Fronts { get; }

    /// <summary>One hidden style object per number, 1 to <paramref name="count"/>, named "part_N".</summary>
    public List<GameObject?> List(string part, int count, Func<int, string> sprite)
    {
        var list = new List<GameObject?>();
        for (int i = 1; i <= count; i++) list.Add(_kit.Sprite($"{part}_{i}", sprite(i), Vector3.Zero, 0, Holder.Transform).GameObject);
        return list;
    }

    /// <summary>Gives each part the sprite of style <paramref name="number"/> (1-based); a number without a style leaves them as they are.</summary>
    public static void Draw(List<GameObject?> styles, int number, params ReadOnlySpan<GameObject?> parts)
    {
        if (SpriteOf(styles, number) is not { } sprite) return;
        foreach (var part in parts)
            if (part?.GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprite;
    }

    /// <summary>
    /// The box sprites of every box but the one the dish is in: <see cref="Draw"/> puts only that
    /// one's on the dish (the first box's, the parts' own, when none was chosen).
    /// </summary>
    public static IReadOnlyCollection<string> OtherBoxes(int chosen) =>
        Others(GameManager.BoxCount, chosen, i => [BoxBack(i), BoxLid1(i), BoxLid2(i), BoxFront(i)]);

    /// <summary>The sprites of every style 1 to <paramref name="count"/> but the one drawn (the first when <paramref name="chosen"/> is none of them).</summary>
    public static IReadOnlyCollection<string> Others(int count, int chosen, Func<int, IEnumerable<string>> sprites)
    {
        int drawn = chosen >= 1 && chosen <= count ? chosen : 1;
        var others = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i <= count; i++)
            if (i != drawn)
                others.UnionWith(sprites(i));
        return others;
    }

    /// <summary>The sprite of entry <paramref name="number"/> - 1, or null when there is no such entry.</summary>
    static string? SpriteOf(List<GameObject?> list, int number) =>
        number >= 1 && number <= list.Count ? list[number - 1]?.GetComponent<SpriteRenderer>()?.Sprite : null;
}
