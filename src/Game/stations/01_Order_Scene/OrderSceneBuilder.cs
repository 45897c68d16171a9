using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.OrderScene;

/// <summary>
/// The cafe: one of three backgrounds with its counter, the customer walking in from the doorway
/// on the right, his order bubble, three sushi to choose from on the counter, and the decor
/// pop-up with a picture of each cafe.
/// </summary>
public static class OrderSceneBuilder
{
    /// <summary>The sushi buttons in the order of their numbers: sprite and name.</summary>
    public static readonly (string Sprite, string Label)[] Sushi =
    [
        ("sushi_piece_01", "Salmon maki"),
        ("sushi_piece_02", "Cucumber maki"),
        ("sushi_piece_03", "Tamago roll"),
    ];

    /// <summary>The cafes: background, counter front, the decor pop-up's picture of the room, and its name.</summary>
    public static readonly (string Sprite, string Counter, string Thumbnail, string Label)[] Cafes =
    [
        ("bg_order_1", "counter_front_1", "thumb_order_1", "Warm"),
        ("bg_order_2", "counter_front_2", "thumb_order_2", "Fresh"),
        ("bg_order_3", "counter_front_3", "thumb_order_3", "Evening"),
    ];

    /// <summary>The cafe shown when the scene opens; only its room is made before the scene opens.</summary>
    public const int FirstCafe = 1;

    /// <summary>The sprites of each cafe's room, asked for when the player picks it.</summary>
    public static string[] RoomArt(int cafe) => [Cafes[cafe - 1].Sprite, Cafes[cafe - 1].Counter];

    /// <summary>Sprites made only when the player picks their cafe, not before the scene opens.</summary>
    public static IEnumerable<string> MadeWhenPicked =>
        Enumerable.Range(1, Cafes.Length).Where(c => c != FirstCafe).SelectMany(RoomArt);

    /// <summary>The decor pop-up's panel, made when the pop-up is asked for rather than before the scene opens.</summary>
    public const string DecorPanel = "panel_rate";

    /// <summary>Sprites made only when their pop-up opens.</summary>
    public static IEnumerable<string> MadeWhenOpened => [DecorPanel];

    /// <summary>What each cafe's menu board lists under its pictures: the art's x of each picture and the line under them (art pixels).</summary>
    static readonly (float[] X, float Y, string[] Names)[] Boards =
    [
        ([360f, 470f, 580f], 214f, ["Salmon", "Cucumber", "Tamago"]),
        ([430f, 525f, 620f], 220f, ["Tuna", "Cucumber", "Salmon"]),
        ([410f, 510f, 610f], 250f, ["Tuna", "Tamago", "Cucumber"]),
    ];

    /// <summary>Where the customer starts (past the right edge) and stops, on his local x.</summary>
    public const float CustomerStartX = 11f;

    /// <summary>World width of a cafe's picture in the decor pop-up (16:9, as the room); its sprite is drawn at this size.</summary>
    public const float ThumbnailWidth = 2.1f;
    public const float CustomerFeetY = -3.05f;

    // Drawing layers, back to front.
    const int CustomerOrder = 0, CounterOrder = 50, PlateOrder = 60, PieceOrder = 61, BubbleOrder = 70;
    // The pop-up is drawn in the overlay pass, over the counter's labels; it sits nearer the camera so its panel covers what is behind it.
    const int PopupOrder = 20;
    const float PopupZ = -1f, PopupButtonZ = -1.5f;

    public static void Build(SceneKit kit)
    {
        var mainObject = kit.Empty("Order_Scene_Main", Vector3.Zero);
        var backgrounds = new List<GameObject>();
        for (int i = 0; i < Cafes.Length; i++)
        {
            var bg = kit.Sprite($"Bg_{i + 1}", Cafes[i].Sprite, Vector3.Zero, SceneKit.BackgroundOrder).GameObject;
            kit.Sprite("Counter_Front", Cafes[i].Counter, new Vector3(0f, -5f, 0f), CounterOrder, bg.Transform);
            MenuBoard(kit, bg.Transform, Boards[i]);
            if (i + 1 != FirstCafe) bg.SetActive(false);
            backgrounds.Add(bg);
        }

        var boy = Customer(kit);
        var walk = kit.Sound(boy, ClipNames.Footstep1, loop: true);

        var bubble = OrderBubble(kit);
        for (int i = 0; i < Sushi.Length; i++) SushiButton(kit, mainObject, i + 1);

        var popup = DecorPopup(kit, mainObject, backgrounds);
        kit.Button("Bg_Pop_Up_Btn", "btn_decor", new Vector3(7.85f, 4.0f, 0f), mainObject, nameof(Order_Scene_Main.Bg_pop_Up_Active));
        // The label sits on a small ink plate of its own, readable over any of the cafes.
        var plate = kit.Sprite("Decor_Plate", "toast_bg", new Vector3(7.85f, 2.95f, 0f), SceneKit.ButtonOrder);
        plate.Transform.LocalScale = new Vector3(0.13f, 0.3f, 1f);
        kit.Caption("Decor_Label", "Decor", new Vector3(7.85f, 2.95f, 0f), 0.34f, outline: 0.04f);
        kit.HomeButton();
        kit.SoundManager(new Vector3(0f, 0.5f, 0f));

        mainObject.AddComponent<Order_Scene_Main>(m =>
        {
            m.Boy_Ch = boy;
            m.walk_s = walk;
            m.Sushi_Order = [bubble];
            m.Bg_Pop_up = popup;
            m.Bg_Active = backgrounds;
            m.RoomArt = [.. Enumerable.Range(1, Cafes.Length).Select(RoomArt)];
            m.PopUpArt = new PanelArt(DecorPanel);
        });
    }

    /// <summary>The names on a menu board, chalk-white under its pictures.</summary>
    static void MenuBoard(SceneKit kit, Transform room, (float[] X, float Y, string[] Names) board)
    {
        for (int i = 0; i < board.X.Length; i++)
        {
            var at = new Vector3((board.X[i] - 640f) / SvgManifest.PixelsPerUnit, (360f - board.Y) / SvgManifest.PixelsPerUnit, 0f);
            kit.Label($"Board_{i + 1}", board.Names[i], at, 0.24f, Palette.Paper, room, new Vector2(1.4f, 0.4f));
        }
    }

    static GameObject Customer(SceneKit kit)
    {
        var boy = kit.Empty("Boy_Ch", new Vector3(CustomerStartX, CustomerFeetY, 0f));
        kit.Sprite("Body", "customer_idle", Vector3.Zero, CustomerOrder, boy.Transform);
        var animator = boy.AddComponent<Animator>(a => a.Clip = CustomerClips.WalkIn());
        boy.AddComponent<Customer_Look>(c =>
        {
            c.Animator = animator;
            c.Idle = CustomerClips.Idle();
        });
        return boy;
    }

    /// <summary>The order: "Sushi, please!" with the three sushi drawn small, and a hint at the counter.</summary>
    static GameObject OrderBubble(SceneKit kit)
    {
        // The tail's tip sits by the customer's mouth once he has stopped.
        // Right of the menu boards' pictures, so the bubble covers none of them.
        var bubble = kit.Sprite("Sushi_Order", "order_bubble", new Vector3(0.45f, 1.25f, 0f), BubbleOrder).GameObject;
        var centre = new Vector3(1.39f, 1.55f, 0f);
        for (int i = 0; i < Sushi.Length; i++)
        {
            var icon = kit.Sprite($"Icon_{i + 1}", Sushi[i].Sprite, centre + new Vector3((i - 1) * 0.95f, -0.3f, 0f), BubbleOrder + 1, bubble.Transform);
            icon.Transform.LocalScale = new Vector3(0.52f, 0.52f, 1f);
        }
        kit.Label("Order_Text", "Sushi, please!", centre + new Vector3(0f, 0.62f, 0f), 0.4f, Palette.Ink, bubble.Transform, new Vector2(3.2f, 0.6f));
        // The fingertip rests on the middle sushi's shoulder, under the customer's eyes.
        kit.HintHand("Order_Hint", new Vector3(-0.05f, -2.85f, 0f), angle: 150f, parent: bubble.Transform);
        bubble.AddComponent<Animator>(a => a.Clip = new AnimationClip("Pop")
            .Scale("", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.18f, new Vector3(1.08f, 1.08f, 1f)), (0.3f, Vector3.One)));
        bubble.SetActive(false);
        return bubble;
    }

    static void SushiButton(SceneKit kit, GameObject mainObject, int number)
    {
        var (sprite, label) = Sushi[number - 1];
        var at = new Vector3((number - 2) * 4.3f, -2.95f, 0f);
        var button = kit.Button($"Sushi_Btn_{number}", "plate", at, mainObject, nameof(Order_Scene_Main.Sushi_Btn), number, order: PlateOrder);
        // The press area covers the plate and the piece standing on it.
        button.GameObject.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(3.3f, 2.5f, 0.2f);
            b.Center = new Vector3(0f, 1.05f, 0f);
        });
        kit.Sprite("Piece", sprite, new Vector3(0f, 1.05f, 0f), PieceOrder, button.Transform);
        kit.Caption("Name", label, new Vector3(0f, -0.75f, 0f), 0.42f, button.Transform);
    }

    static GameObject DecorPopup(SceneKit kit, GameObject mainObject, List<GameObject> rooms)
    {
        var popup = kit.Empty("Bg_Pop_up", new Vector3(0f, 0f, PopupZ));
        // A dimmed screen under the panel; it takes every press, so only the panel's own buttons work.
        popup.AddComponent<UiImage>(i =>
        {
            i.Size = new Vector2(17.8f, 10f);
            i.Color = SceneKit.ModalDim;
            i.SortingOrder = PopupOrder - 1;
        });
        popup.AddComponent<BoxCollider>(b => b.Size = new Vector3(17.8f, 10f, 0.2f));
        var panel = kit.Empty("Panel", new Vector3(0f, 0.3f, 0f), popup.Transform);
        panel.AddComponent<UiImage>(i =>
        {
            i.Sprite = DecorPanel;
            i.Size = new Vector2(10.56f, 7.5f) * 0.82f;
            i.SortingOrder = PopupOrder;
        });
        kit.Label("Title", "Choose your cafe", new Vector3(0f, 1.75f, 0f), 0.55f, Palette.Ink, popup.Transform, new Vector2(7f, 0.8f), PopupOrder + 1);

        // Three pictures a little apart, the outer ones' thick frames still clear of the panel's inner edge.
        var thumbSize = new Vector2(ThumbnailWidth, ThumbnailWidth * 9f / 16f);
        var frames = new List<UiImage>();
        for (int i = 0; i < Cafes.Length; i++)
        {
            var thumb = kit.Empty($"Bg_Btn_{i + 1}", new Vector3((i - 1) * 2.45f, -0.15f, PopupButtonZ - PopupZ), popup.Transform);
            thumb.AddComponent<UiImage>(img =>
            {
                // A small picture of the room made at this size, not the room's own full-screen background.
                img.Sprite = Cafes[i].Thumbnail;
                img.Size = thumbSize;
                img.SortingOrder = PopupOrder + 2;
            });
            // An ink frame, so each picture reads as a card to press.
            kit.Empty("Frame", Vector3.Zero, thumb.Transform).AddComponent<UiImage>(img =>
            {
                img.Size = thumbSize + new Vector2(0.16f, 0.16f);
                img.Color = Palette.Ink;
                img.SortingOrder = PopupOrder + 1;
            });
            OverlayButton(kit, thumb, thumbSize, mainObject, nameof(Order_Scene_Main.Bg_Active_Btn), i + 1);
            frames.Add(thumb.Transform.Find("Frame")!.GameObject.GetComponent<UiImage>()!);
            kit.Label("Name", Cafes[i].Label, new Vector3(0f, -1.05f, 0f), 0.4f, Palette.Ink, thumb.Transform, new Vector2(2.4f, 0.6f), PopupOrder + 3);
        }

        var close = kit.Empty("Bg_Close_Btn", new Vector3(3.96f, 3.0f, PopupButtonZ - PopupZ), popup.Transform);
        close.AddComponent<UiImage>(img =>
        {
            img.Sprite = "btn_close";
            img.SortingOrder = PopupOrder + 2;
        });
        OverlayButton(kit, close, new Vector2(1.06f, 1.12f), mainObject, nameof(Order_Scene_Main.Bg_pop_Up_Close), 0);
        popup.AddComponent<CafeChoiceLook>(c =>
        {
            c.Frames = frames;
            c.Rooms = rooms;
        });
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A scene button drawn in the overlay pass: a press area of the picture's size, clicking as usual.</summary>
    static void OverlayButton(SceneKit kit, GameObject o, Vector2 size, GameObject target, string actionUp, int itemNumber)
    {
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 0.2f));
        kit.ButtonOn(o, target, actionUp, itemNumber);
    }
}
