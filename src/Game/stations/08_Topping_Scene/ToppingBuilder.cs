/*
 * Assembles the topping scene in code: sprites, colliders, masks, hints and buttons, with the
 * components that run them. Build makes the main object first, has three helpers construct the
 * plate, the sauce and the roll, and at the end hands the results to Topping_Scene_Main, through
 * which the collision and drag components find them during play. Names and tags given here are
 * what those components compare on contact, so they must stay in step with the constants they come
 * from. Sprites and masks work together through two mask groups, one for drawing the sauce and one
 * for rolling up the sheet.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// The flat sheet lies on its mat on the right; the plate of eight toppings waits on the left and
/// leaves to the left. The sauce buttons come down from above into the plate's place and leave to
/// the left; the bottles come from the right to stand beside the sheet and leave to the right.
/// Both Next buttons use the bottom right corner, one after the other. The sauce dots sit on the
/// corners of the sauce's zigzag; the 27 roll segments are the sheet's columns.
/// </summary>
public static class ToppingBuilder
{
    public static readonly Vector3 SheetAt = new(0f, -1.45f, 0f);
    public const float SheetWidth = 7.5f, SheetHeight = 5f, SegmentWidth = SheetWidth / Roll_Coll.Segments;
    /// <summary>
    /// The holders mark resting places in the world, and what moves is placed in their local space.
    /// The plate, for example, rests at -3.3 - 3.0 = -6.3.
    /// </summary>
    static readonly Vector3 PlateHolder = new(-3.3f, -1.0f, 0f);
    public static readonly Vector2 PlateRest = new(-3.0f, 0f);
    static readonly Vector3 PanelHolder = new(-6.1f, -0.6f, 0f);
    public static readonly Vector2 PanelStart = new(0f, 8f);
    static readonly Vector3 BottleHolder = new(4.29f, -2.3f, 0f);
    static readonly Vector3 NextHolder = new(6.9f, -3.85f, 0f);
    /// <summary>
    /// Local to NextHolder: the buttons start at world x 10.9 and 16.9, past the screen's right
    /// edge at about 8.9, and both slide to local 0, which is x 6.9.
    /// </summary>
    public const float NextStartX = 4f, FirstNextStartX = 10f;
    static readonly Vector3 RollControlAt = new(-6.1f, -1.2f, 0f);
    /// <summary>
    /// Letting go pauses the roll, so this is time the control is held, not time since the first
    /// press.
    /// </summary>
    public const float RollSeconds = 4.5f;
    /// <summary>The plate and its toppings are drawn a little smaller, so the plate fits beside the sheet.</summary>
    const float PlateScale = 0.8f;

    /// <summary>
    /// Higher numbers are drawn in front. RolledOrder has to stay above the sheet, rice, toppings
    /// and sauce so that the rolled columns cover them.
    /// </summary>
    const int MatOrder = 5, SheetOrder = 10, RiceOrder = 11, PlacedOrder = 14, SauceOrder = 16, GuideOrder = 18, RolledOrder = 19,
        RollFrontOrder = 20, PlateOrder = 25, ToppingOrder = 30, BottleOrder = 40;

    /// <summary>
    /// Each entry serves as sprite name and object name, and its index picks the place on the plate
    /// and on the sheet. The length must equal Add_items_Topping_Scene.Toppings: with fewer entries
    /// the count never gets there and the first Next button stays away.
    /// </summary>
    static readonly string[] ToppingSprites =
        ["topping_tuna", "topping_shrimp", "topping_avocado", "topping_tamago", "topping_crab_stick", "topping_ikura", "topping_cheese", "topping_scallion"];

    /// <summary>The dots: the corners of the sauce's zigzag (its art: nine corners 52.5 px apart, 200 px high), left to right.</summary>
    public static IReadOnlyList<Vector3> DotPlaces { get; } = Enumerable.Range(0, Ketchup_Coll.Dots)
        .Select(k => SheetAt + SceneKit.Px(40f + 52.5f * k - 250f, k % 2 == 0 ? 100f : -100f)).ToList();

    public static void Build(SceneKit kit)
    {
        var mainObject = kit.Empty("Topping_Scene_Main", Vector3.Zero);
        kit.Background("bg_table_bare");
        // Added before the helpers run, because Rolling fetches this component from the main
        // object and ties the roll control to it.
        var main = mainObject.AddComponent<Topping_Scene_Main>();

        kit.Sprite("Rolling_Mat", "rolling_mat", SheetAt, MatOrder);
        var sushi = Masked(kit.Sprite("sushi", "sushi_sheet_flat", SheetAt, SheetOrder));
        // The rice spread over the whole width of the sheet, the bare nori left along the top edge.
        var rice = Masked(kit.Sprite("Rice", "rice_layer", SheetAt + new Vector3(0f, -0.32f, 0f), RiceOrder));
        rice.Transform.LocalScale = new Vector3(SheetWidth / 6.944f, 0.86f, 1f);
        var zone = kit.Empty(Add_items_Topping_Scene.SushiZone, SheetAt);
        zone.AddComponent<BoxCollider>(b =>
        {
            // 7.1 by 4.6, which is 0.2 inside the sheet on every side, so a topping that merely
            // brushes the edge is not yet placed.
            b.Size = new Vector3(SheetWidth - 0.4f, SheetHeight - 0.4f, 1f);
            b.IsTrigger = true;
        });

        var placed = PlateAndToppings(kit, out var plate);
        var sauce = Sauce(kit, mainObject);
        var rolling = Rolling(kit, mainObject);

        var nextHolder = kit.Empty("Next_Btn_Holder", NextHolder);
        var firstNext = kit.Button("Next_Btn_1_", "btn_next", new Vector3(FirstNextStartX, 0f, 0f), mainObject, nameof(Topping_Scene_Main.Next_Btn_1),
            parent: nextHolder.Transform);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // The last step has its hint too: a hand that rides in with the button.
        kit.HintHand("Next_Hint", new Vector3(0.35f, 0.25f, 0f), angle: 160f, parent: next.Transform);
        kit.HintHand("Next_1_Hint", new Vector3(0.35f, 0.25f, 0f), angle: 160f, parent: firstNext.Transform);

        // The plate's resting point in the world, raised by 0.9 to the toppings: (-6.3, -0.1).
        // Adding the local rest directly works because the holder is neither scaled nor turned.
        var platePoint = PlateHolder + new Vector3(PlateRest, 0f) + new Vector3(0f, 0.9f, 0f);
        var handPlate = kit.HintHand("Hand_Plate", platePoint, angle: 180f);
        handPlate.AddComponent<Animator>(a => a.Clip = ToppingClips.ShowTheWay(platePoint, SheetAt + new Vector3(0f, 0.6f, 0f)));
        var handButtons = kit.HintHand("Hand_Ketchup_Btn", PanelHolder + new Vector3(-1.2f, 0.85f, 0f), angle: 180f, active: false);
        // Placed over the spot where a bottle comes to rest, not over AwayX where it starts.
        var handBottle = kit.HintHand("Hand_Ketchup_Drag", BottleHolder + new Vector3(Topping_Scene_Main.InPlaceX, Topping_Scene_Main.BottleY + 1.2f, 0f),
            angle: 180f, active: false);
        // The hint follows the same DotPlaces list that positions the dots, so the two cannot
        // drift apart.
        var handSheet = kit.HintHand("hand_on_Susshi", DotPlaces[0], angle: 180f, active: false);
        handSheet.AddComponent<Animator>(a => a.Clip = ToppingClips.TraceDots(DotPlaces));
        var handRoll = kit.HintHand("Hand_Drag_Roll", RollControlAt + new Vector3(0.1f, 0.55f, 0f), angle: 180f, active: false);

        kit.HomeButton();
        kit.SoundManager(SheetAt + new Vector3(0f, 1.2f, 0f));
        var squeeze = kit.Sound(mainObject, ClipNames.SauceSqueeze);

        // Many uses of these fields are null-conditional, so a forgotten assignment shows up as a
        // step that quietly does not happen, not as an error. Without roll_mask, for instance, the
        // segments would never be switched on.
        main.Hand_Plate = handPlate;
        main.Hand_Ketchup_Btn = handButtons;
        main.Hand_Ketchup_Drag = handBottle;
        main.hand_on_Susshi = handSheet;
        main.Plate_Items = plate;
        main.Ketchup_items_Btn = sauce.Panel;
        main.Yellow_Bottle_Drag = sauce.Yellow;
        main.Green_Bottle_Drag = sauce.Green;
        main.ketchup_on_Sushi_yellow = sauce.YellowLayer;
        main.ketchup_on_Sushi_green = sauce.GreenLayer;
        // Ketchup_Coll.Finish walks this list, plus sushi and Rice, to let the roll masks hide
        // them. A new sprite lying on the sheet must be added here, or it stays visible on top of
        // the flat area already rolled up.
        main.Active_item = [.. placed, sauce.GreenLine, sauce.YellowLine];
        main.sushi = sushi.GameObject;
        main.Rice = rice.GameObject;
        main.roll_mask = rolling.Mask;
        main.Sushi_collider = zone;
        main.Next_Btn_1_ = firstNext.GameObject;
        main.Drag_Roll_Anim = rolling.Anim;
        main.Hand_Drag_Roll = handRoll;
        main.Drag_Roll_Item = rolling.Control;
        main.Next_Btn = next.GameObject;
        main.ketchup_s = squeeze;
        main.Sauce_Dots = sauce.Dots;
    }

    /// <summary>A sprite the roll hides column by column (once the sauce is done it shows only outside the roll's masks).</summary>
    static SpriteRenderer Masked(SpriteRenderer s)
    {
        // Only the group is chosen here. The sprite ignores the masks until Ketchup_Coll.Finish
        // sets its interaction to VisibleOutsideMask.
        s.MaskGroup = Topping_Scene_Main.RollMasks;
        return s;
    }

    /// <summary>Where the eight toppings go on the sheet: two rows of four, clear of the filling in the middle.</summary>
    public static Vector3 PlacedAt(int i) => SheetAt + new Vector3(-2.61f + 1.74f * (i % 4), i < 4 ? 0.98f : -1.02f, 0f);

    /// <summary>
    /// Makes every topping twice: a draggable item on the plate and a hidden copy at its final
    /// place on the sheet. Dropping the item shrinks it to nothing and shows the copy; the returned
    /// list holds the copies in sprite order.
    /// </summary>
    static List<GameObject> PlateAndToppings(SceneKit kit, out GameObject plate)
    {
        var holder = kit.Empty("Plate_Holder", PlateHolder).Transform;
        plate = kit.Empty("Plate_Items", new Vector3(PlateRest, 0f), holder);
        plate.Transform.LocalScale = new Vector3(PlateScale, PlateScale, 1f);
        kit.Sprite("Plate", "plate_large", new Vector3(0f, -1.25f, 0f), PlateOrder, plate.Transform);
        var placed = new List<GameObject>();
        for (int i = 0; i < ToppingSprites.Length; i++)
        {
            string id = ToppingSprites[i];
            var onSheet = Masked(kit.Sprite(id + "_on_sushi", id, PlacedAt(i), PlacedOrder)).GameObject;
            // The size it starts from when shown; Add_items_Topping_Scene then grows it to 1 in
            // half a second while it hops.
            onSheet.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            onSheet.SetActive(false);
            placed.Add(onSheet);

            // Four columns and two rows in the plate's local space: index 5 is column 1 of the
            // lower row, at (-0.7, -0.55).
            var at = new Vector3(-2.1f + 1.4f * (i % 4), i < 4 ? 0.45f : -0.55f, 0f);
            var item = kit.Sprite(id, id, at, ToppingOrder + (i < 4 ? 0 : 1), plate.Transform).GameObject;
            item.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
            // Scaled by the item's 0.75 and the plate's 0.8, the box is 0.9 by 0.69 in the world.
            // Toppings are 1.12 by 0.8 apart, so neighbouring boxes do not overlap.
            item.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 1.15f, 1f));
            item.AddComponent<Drag_Topping>();
            var theOnSheet = onSheet;
            item.AddComponent<Add_items_Topping_Scene>(c =>
            {
                // Must equal the object's own name, since the component ignores contacts when the
                // two differ.
                c._game_object = id;
                c.Active_Item = theOnSheet;
            });
        }
        return placed;
    }

    /// <summary>
    /// All members have the same type, so swapping green and yellow in the constructor call would
    /// still compile.
    /// </summary>
    sealed record SauceParts(GameObject Panel, GameObject Green, GameObject Yellow, GameObject GreenLayer, GameObject YellowLayer,
        GameObject GreenLine, GameObject YellowLine, GameObject Dots);

    static SauceParts Sauce(SceneKit kit, GameObject main)
    {
        // Makes one hidden full-size sauce picture over the sheet; mask interaction and group
        // decide which masks can affect it.
        GameObject Layer(string name, string sprite, MaskInteraction interaction, int group)
        {
            var s = kit.Sprite(name, sprite, SheetAt, SauceOrder);
            s.MaskInteraction = interaction;
            s.MaskGroup = group;
            s.GameObject.SetActive(false);
            return s.GameObject;
        }
        // Shown through the dots while drawing; the finished line, hidden by the roll like the sheet under it.
        var greenLayer = Layer("ketchup_on_Sushi_green", "sauce_layer_green", MaskInteraction.VisibleInsideMask, Topping_Scene_Main.SauceMasks);
        var yellowLayer = Layer("ketchup_on_Sushi_yellow", "sauce_layer_yellow", MaskInteraction.VisibleInsideMask, Topping_Scene_Main.SauceMasks);
        // A second copy of the same art is needed because a sprite belongs to one mask group: the
        // layer answers to the dots, the line to the roll. The line shows whole until Finish
        // switches its interaction.
        var greenLine = Layer("Sauce_Line_Green", "sauce_layer_green", MaskInteraction.None, Topping_Scene_Main.RollMasks);
        var yellowLine = Layer("Sauce_Line_Yellow", "sauce_layer_yellow", MaskInteraction.None, Topping_Scene_Main.RollMasks);

        // Kept at the origin so that the world points in DotPlaces serve as local positions; the
        // roll_mask parent below relies on the same thing.
        var dots = kit.Empty("Sauce_Dots", Vector3.Zero);
        for (int i = 0; i < DotPlaces.Count; i++)
        {
            var dot = kit.Sprite($"Sauce_Dot_{i + 1}", "fx_dot", DotPlaces[i], GuideOrder, dots.Transform);
            dot.Color = Color.White.WithAlpha(0.6f);
            dot.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            dot.GameObject.Tag = Ketchup_Coll.DotTag;
            dot.GameObject.AddComponent<SpriteMask>(m =>
            {
                // The mask lends only its shape, so the green picture opens the yellow layer just
                // as well.
                m.Sprite = "sauce_dot_green";
                m.MaskGroup = Topping_Scene_Main.SauceMasks;
                m.Enabled = false;
            });
            // Grows with the dot's scale to 0.75 across. Ketchup_Coll destroys this collider on
            // contact, which keeps a dot from counting twice.
            dot.GameObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.6f, 1f));
        }
        dots.SetActive(false);

        var panelHolder = kit.Empty("Panel_Holder", PanelHolder).Transform;
        var panel = kit.Empty("Ketchup_items_Btn", new Vector3(PanelStart, 0f), panelHolder);
        // Both buttons name the same handler and are told apart by itemNumber: 1 is green, 2 is
        // yellow.
        kit.Button("Green_Btn", "btn_sauce_green", new Vector3(-1.2f, 0f, 0f), main, nameof(Topping_Scene_Main.ketchup_Btn), itemNumber: 1, parent: panel.Transform);
        kit.Button("Yellow_Btn", "btn_sauce_yellow", new Vector3(1.2f, 0f, 0f), main, nameof(Topping_Scene_Main.ketchup_Btn), itemNumber: 2, parent: panel.Transform);

        var bottles = kit.Empty("Bottles", BottleHolder).Transform;
        GameObject Bottle(string name, string sprite, GameObject line, GameObject layer)
        {
            var bottle = kit.Sprite(name, sprite, new Vector3(Topping_Scene_Main.AwayX, Topping_Scene_Main.BottleY, 0f), BottleOrder, bottles).GameObject;
            // Toppings carry Drag_Topping as well but lack this tag, so they neither tip over nor
            // switch the sauce hints.
            bottle.Tag = Drag_Topping.BottleTag;
            bottle.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(1.5f, 2.9f, 1f);
                b.Center = new Vector3(0f, -0.3f, 0f);
                // Off at first, so the bottle cannot be grabbed before it is in place; the
                // playbook waits for this collider to be enabled.
                b.Enabled = false;
            });
            bottle.AddComponent<Drag_Topping>();
            // A child, so it moves and tips with the bottle. At the pouring angle of 120 degrees
            // it ends up 0.86 below the bottle's origin and 1.49 to its side, and that point has
            // to reach the dots.
            var nozzle = kit.Empty("Nozzle", new Vector3(0f, 1.72f, 0f), bottle.Transform);
            nozzle.Tag = Ketchup_Coll.NozzleTag;
            nozzle.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.4f, 0.4f, 1f);
                b.IsTrigger = true;
            });
            nozzle.AddComponent<Ketchup_Coll>(c =>
            {
                // The nozzle that reaches the ninth dot swaps its own colour: this finished line
                // comes on and the dot-masked layer goes off.
                c.active_layer = line;
                c.deactive_item = layer;
            });
            return bottle;
        }
        var green = Bottle("Green_Bottle_Drag", "sauce_bottle_green", greenLine, greenLayer);
        var yellow = Bottle("Yellow_Bottle_Drag", "sauce_bottle_yellow", yellowLine, yellowLayer);
        return new SauceParts(panel, green, yellow, greenLayer, yellowLayer, greenLine, yellowLine, dots);
    }

    sealed record RollParts(GameObject Mask, GameObject Anim, GameObject Control);

    static RollParts Rolling(SceneKit kit, GameObject main)
    {
        float left = SheetAt.X - SheetWidth / 2f;
        var mask = kit.Empty("roll_mask", Vector3.Zero);
        for (int k = 1; k <= Roll_Coll.Segments; k++)
        {
            // Centre of column k, counted from 1 to match the sprite numbers: k = 1 gives x -3.61
            // and k = 27 gives 3.61, so the columns fill the sheet from -3.75 to 3.75.
            var at = new Vector3(left + SegmentWidth * (k - 0.5f), SheetAt.Y, 0f);
            var segment = kit.Empty($"Roll_Segment_{k:00}", at, mask.Transform);
            segment.Tag = Roll_Coll.SegmentTag;
            segment.AddComponent<SpriteMask>(m =>
            {
                m.Sprite = $"roll_seg_flat_{k:00}";
                m.MaskGroup = Topping_Scene_Main.RollMasks;
                // Roll_Coll enables the mask when the sweep arrives. That one switch hides the
                // flat sprites in this column and reveals the rolled one, as both use the same
                // group.
                m.Enabled = false;
            });
            segment.AddComponent<BoxCollider>(b => b.Size = new Vector3(SegmentWidth, SheetHeight, 1f));
            var rolled = kit.Sprite($"Rolled_{k:00}", $"roll_seg_rolled_{k:00}", Vector3.Zero, RolledOrder, segment.Transform);
            rolled.MaskInteraction = MaskInteraction.VisibleInsideMask;
            rolled.MaskGroup = Topping_Scene_Main.RollMasks;
        }

        // The sweep: a box from the sheet's left edge that the rolling stretches over the sheet.
        var anim = kit.Empty("Drag_Roll_Anim", new Vector3(left - 0.1f, SheetAt.Y, 0f), mask.Transform);
        // ToppingClips.Rolling finds this child and Roll_Front by name, and Roll_Coll checks the
        // name too, so a rename must be made in all of them.
        var sweep = kit.Empty(Roll_Coll.SweepName, Vector3.Zero, anim.Transform);
        sweep.Transform.LocalScale = new Vector3(0.02f, 1f, 1f);
        sweep.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1f, SheetHeight + 0.4f, 1f);
            // Puts the box's left edge on the object's origin, so scaling x stretches it to the
            // right only. Centred on 0 it would grow both ways and cover just half the sheet.
            b.Center = new Vector3(0.5f, 0f, 0f);
            b.IsTrigger = true;
        });
        sweep.AddComponent<Roll_Coll>();
        kit.Sprite("Roll_Front", "fx_sparkle", Vector3.Zero, RollFrontOrder, anim.Transform).Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        anim.AddComponent<Animator>(a =>
        {
            // The sweep starts 0.1 left of the sheet, at -3.85, and the extra 0.2 carries it to
            // 3.85, 0.1 past the right edge, so the last column is reached.
            a.Clip = ToppingClips.Rolling(SheetWidth + 0.2f, RollSeconds);
            // Holds the clip at its start until the roll control runs it.
            a.Enabled = false;
        });
        // Keeps the segments and the sweep out of play until Ketchup_Coll.Finish activates them
        // along with the roll control.
        mask.SetActive(false);

        var control = kit.Sprite("Drag_Roll_Item", "btn_roll", RollControlAt, SceneKit.ButtonOrder).GameObject;
        var button = kit.ButtonOn(control, main, "", sprite: control.GetComponent<SpriteRenderer>());
        var topping = main.GetComponent<Topping_Scene_Main>()!;
        // Down (pressing, or sliding back on) runs the roll; up (letting go, or sliding off) pauses it.
        button.ButtonDownEvent += _ => topping.Drag_Roll_Btn_Play();
        button.ButtonUpEvent += _ => topping.Drag_Roll_Btn_Stop();
        control.SetActive(false);
        return new RollParts(mask, anim, control);
    }
}
