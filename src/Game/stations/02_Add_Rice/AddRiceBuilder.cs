using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>
/// The kitchen counter of the rice pot station. The pot waits on the left, the stove with its
/// knob and lamp on the right; the items come to rest one after another in the middle of the
/// counter, where the hint hand shows the way into the pot. The nori plate waits past the right
/// edge and the salt above the top until their turn. The whole kitchen hangs under
/// <c>Full_Bg</c>, placed where the pot cooks, so the closing zoom closes in on the pot.
/// </summary>
public static class AddRiceBuilder
{
    // World positions (the screen is 17.78 x 10 units, origin at its centre).
    // Low on the counter, so the lid's hops off the pot stay mostly in view.
    static readonly Vector3 StovePivot = new(4.6f, -4.2f, 0f);
    static readonly Vector3 Burner = StovePivot + SceneKit.Px(0f, 128f);
    /// <summary>Where the pot cooks: on the burner. <c>Full_Bg</c> sits here, so the pot's cooking place is its local (0, 0).</summary>
    public static readonly Vector3 CookingPlace = Burner + SceneKit.Px(0f, 152f);
    static readonly Vector3 Knob = StovePivot + SceneKit.Px(116f, 58f);
    /// <summary>The pot's starting place, on the counter to the left.</summary>
    public static readonly Vector3 PotStart = new(-5.5f, -0.95f, 0f);
    static readonly Vector3 ItemsHolder = new(0f, -3.65f, 0f);
    static readonly Vector3 Lamp = new(7.95f, 0.3f, 0f);
    static readonly Vector3 HintAtItem = new(-1.45f, -1.45f, 0f);
    static readonly Vector3 HintAtPot = PotStart + new Vector3(0.2f, 1.0f, 0f);

    /// <summary>Rest places of the items in the holder (the rice plate starts on one, the others are brought to them).</summary>
    public static readonly Vector2 PlateRest = new(-1.73f, 0.75f), SaltRest = new(-1.8f, 1.12f);
    public static readonly Vector2 NoriPlateStart = new(12f, 0.75f), SaltStart = new(-1.8f, 9.5f);
    /// <summary>Where the emptied nori plate goes, past the left edge, in the holder.</summary>
    public static readonly Vector2 NoriPlateAway = new(-10.8f, 1.12f);
    /// <summary>The pot's place while it cooks, under <c>Full_Bg</c> (which sits at <see cref="CookingPlace"/>).</summary>
    public static readonly Vector2 PotCooking = Vector2.Zero;
    /// <summary>The Next button's rest place on its holder's x, once cooked.</summary>
    public const float NextRestX = 0f;
    /// <summary>
    /// Where the Next button comes to rest: low at the left, on the counter under the waiting bowl, the one
    /// corner clear of the pot, the stove and the lamp both before the closing zoom and after it.
    /// </summary>
    public static readonly Vector3 NextRest = new(-6.3f, -4.05f, 0f);
    /// <summary>Where it waits on its holder's x: past the left edge, so it slides in over the empty counter.</summary>
    public const float NextStartX = -6f;
    /// <summary>Where <c>Full_Bg</c> is once zoomed in: the pot left of the middle, whole, with the lamp and knob on screen and the kitchen still covering the screen.</summary>
    static readonly Vector3 ZoomedPlace = new(2.5f, 0.6f, 0f);

    // Drawing layers, back to front.
    const int StoveOrder = 10, FlameOrder = 12, KnobOrder = 15, PotBodyOrder = 20, RiceOrder = 21, NoriBitsOrder = 22,
        InsidePotOrder = 23, PotFrontOrder = 24, LidOrder = 26, ItemOrder = 30, PouringOrder = 36, SteamOrder = 40;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Add_Rice_Main", Vector3.Zero);
        var fullBg = kit.Empty("Full_Bg", CookingPlace);
        fullBg.AddComponent<ZoomPivot>(z =>
        {
            z.Rest = CookingPlace;
            z.Zoomed = ZoomedPlace;
        });
        var room = fullBg.Transform;
        kit.Sprite("Background", "bg_kitchen", Local(Vector3.Zero), SceneKit.BackgroundOrder, room);

        var stove = kit.Sprite("Stove", "stove", Local(StovePivot), StoveOrder, room).GameObject;
        var click = kit.Sound(stove, ClipNames.StoveClick);
        var cooker = kit.Sound(stove, ClipNames.CookerBubble, loop: true);
        var centreLight = StoveButton(kit, main, room);
        var lightOff = kit.Sprite("Light_off", "lamp_off", Local(Lamp), StoveOrder, room).GameObject;
        var lightOn = kit.Sprite("Light_on", "lamp_on", Local(Lamp), StoveOrder, room).GameObject;
        lightOn.SetActive(false);

        var pot = Pot(kit, room);
        WaitingBowl(kit, room, pot.Root.Transform);
        var holder = kit.Empty("Items", Local(ItemsHolder), room).Transform;
        var noriPlate = NoriPlate(kit, holder, pot, out var nori);
        var rice = RicePlate(kit, holder, pot, noriPlate.GameObject);
        var saltBottle = SaltBottle(kit, holder, pot, out var salt);

        var hand1 = kit.HintHand("hand_1", Local(HintAtItem), angle: 180f, parent: room);
        rice.Hint = nori.Hint = salt.Hint = hand1;
        hand1.AddComponent<Animator>(a => a.Clip = AddRiceClips.ShowTheWay(Local(HintAtItem), Local(HintAtPot)));
        // From the right of the knob, clear of the pot above it and of the screen's bottom edge.
        var stoveHint = kit.HintHand("hand_hot_pot_btn", Local(Knob + new Vector3(0.26f, 0.05f, 0f)), angle: 90f, parent: room, active: false);

        var nextHolder = kit.Empty("Next_Btn_Holder", NextRest);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        kit.HomeButton();
        var sounds = kit.SoundManager(new Vector3(-2.2f, 0.6f, 0f));
        sounds.GameObject.AddComponent<BurstsAtAction>(b => b.Target = pot.Root.Transform);

        main.AddComponent<Add_Rice_Main>(m =>
        {
            m.hand_1 = hand1;
            m.Norri_Plate = noriPlate.GameObject;
            m.Salt_Bottle = saltBottle;
            m.Hot_Pot = pot.Root;
            m.hand_hot_pot_btn = stoveHint;
            m.Light_off = lightOff;
            m.Light_on = lightOn;
            m.Center_Light = centreLight;
            m.Cap_Hot_Pot = pot.Cap;
            m.Full_Bg = fullBg;
            m.Smoke_P = pot.Smoke;
            m.Next_Btn = next.GameObject;
            m.Next_Btn_Rest_X = NextRestX;
            m.click_s = click;
            m.cooker_s = cooker;
        });
    }

    /// <summary>
    /// Once the pot has gone to the stove, a bowl with chopsticks across it fades in where it stood,
    /// waiting for the rice: the counter is not left bare.
    /// </summary>
    static void WaitingBowl(SceneKit kit, Transform room, Transform pot)
    {
        var props = kit.Empty("Waiting_Bowl", Local(new Vector3(-4.9f, -1.65f, 0f)), room);
        var bowl = kit.Sprite("Bowl", "bowl_small", Vector3.Zero, ItemOrder - 2, props.Transform);
        var sticks = kit.Sprite("Sticks", "chopsticks_01", new Vector3(0.15f, 0.12f, 0f), ItemOrder - 1, props.Transform);
        sticks.Transform.LocalRotation = 78f;
        sticks.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        props.AddComponent<FadeInAway>(f =>
        {
            f.Watched = pot;
            f.From = Local(PotStart).X;
            f.To = PotCooking.X;
            f.Sprites = [bowl, sticks];
        });
    }

    /// <summary>A world position as a position under <c>Full_Bg</c>.</summary>
    static Vector3 Local(Vector3 world) => world - CookingPlace;

    /// <summary>The knob: a scene button, locked until the salt is in; its animator turns it and lights the burner.</summary>
    static GameObject StoveButton(SceneKit kit, GameObject main, Transform room)
    {
        var light = kit.Empty("Center_Light", Local(Knob), room);
        var knob = kit.Sprite("Knob", "stove_knob", Vector3.Zero, KnobOrder, light.Transform);
        var flame = kit.Sprite("Flame", "stove_flame", Burner - Knob, FlameOrder, light.Transform).GameObject;
        flame.SetActive(false);
        light.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.1f, 1.1f, 0.2f));
        kit.ButtonOn(light, main, nameof(Add_Rice_Main.Click_Btn)).Enabled = false;
        light.AddComponent<KnobLook>(k =>
        {
            k.Knob = knob;
            k.Flame = flame;
        });
        light.AddComponent<Animator>(a =>
        {
            a.Clip = AddRiceClips.Burner();
            a.Enabled = false;
        });
        return light;
    }

    sealed record PotParts(GameObject Root, GameObject RiceLayer, GameObject NoriBits, GameObject Cap, ParticleSystem Smoke,
        GameObject RicePour, GameObject NoriDrop, GameObject SaltShake);

    static PotParts Pot(SceneKit kit, Transform room)
    {
        var pot = kit.Empty("Hot_Pot", Local(PotStart), room);
        var t = pot.Transform;
        kit.Sprite("Pot_Body", "pot_body", Vector3.Zero, PotBodyOrder, t);
        var rice = kit.Sprite("Rice_In_Pot", "pot_rice_layer", Vector3.Zero, RiceOrder, t).GameObject;
        rice.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var nori = kit.Sprite("Nori_In_Pot", "pot_nori_bits", new Vector3(0f, 0.04f, 0f), NoriBitsOrder, t).GameObject;
        nori.SetActive(false);
        kit.Sprite("Pot_Front", "pot_front", Vector3.Zero, PotFrontOrder, t);
        var cap = kit.Sprite("Cap_Hot_Pot", "pot_lid", Vector3.Zero, LidOrder, t).GameObject;
        cap.SetActive(false);

        // The zone reaches above the opening: an item held over the pot counts.
        kit.Empty(Hot_Pot_Coll.PotZone, Vector3.Zero, t).AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(3.4f, 2.6f, 1f);
            b.Center = new Vector3(0f, 0.75f, 0f);
            b.IsTrigger = true;
        });

        var smoke = kit.Empty("Smoke_P", new Vector3(0f, 1.55f, 0f), t).AddComponent<ParticleSystem>(p => p.Settings = KitchenEffects.Steam(SteamOrder, bigPot: true));

        var pour = kit.Empty("Rice_Pour", Vector3.Zero, t);
        kit.Sprite("Stream", "rice_stream", new Vector3(0.12f, 2.25f, 0f), InsidePotOrder, pour.Transform);
        kit.Sprite("Plate", "plate_rice", new Vector3(1.3f, 1.9f, 0f), PouringOrder, pour.Transform);
        pour.AddComponent<Animator>(a => a.Clip = AddRiceClips.PourRice());
        pour.SetActive(false);

        var drop = kit.Empty("Nori_Drop", Vector3.Zero, t);
        for (int i = 0; i < 3; i++)
            kit.Sprite($"Nori_{i + 1}", "nori_piece", new Vector3(0f, 3f, 0f), InsidePotOrder, drop.Transform).Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        drop.AddComponent<Animator>(a => a.Clip = AddRiceClips.DropNori());
        drop.SetActive(false);

        var shake = kit.Empty("Salt_Shake", Vector3.Zero, t);
        kit.Sprite("Sprinkle", "salt_sprinkle", new Vector3(-0.1f, 1.55f, 0f), InsidePotOrder, shake.Transform);
        kit.Sprite("Bottle", "salt_bottle", new Vector3(0.9f, 3.9f, 0f), PouringOrder, shake.Transform);
        shake.AddComponent<Animator>(a => a.Clip = AddRiceClips.ShakeSalt());
        shake.SetActive(false);

        pot.AddComponent<Animator>(a =>
        {
            a.Clip = AddRiceClips.Cooking();
            a.Enabled = false;
        });
        return new PotParts(pot, rice, nori, cap, smoke, pour, drop, shake);
    }

    static GameObject Item(SceneKit kit, string name, string sprite, Vector2 at, Transform holder, Vector2 box, float boxCentreY)
    {
        var item = kit.Sprite(name, sprite, new Vector3(at, 0f), ItemOrder, holder).GameObject;
        item.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(box, 1f);
            b.Center = new Vector3(0f, boxCentreY, 0f);
        });
        item.AddComponent<Drag_Add_Rice_Scene>();
        return item;
    }

    static Hot_Pot_Coll RicePlate(SceneKit kit, Transform holder, PotParts pot, GameObject noriPlate)
    {
        var plate = Item(kit, Hot_Pot_Coll.ItemName, "plate_rice", PlateRest, holder, new Vector2(3.2f, 1.8f), 0.85f);
        var pouring = kit.Sound(plate, ClipNames.PourRice, loop: true);
        return plate.AddComponent<Hot_Pot_Coll>(c =>
        {
            c.Zone = Hot_Pot_Coll.PotZone;
            c.Animation = pot.RicePour;
            c.Scale_item = pot.RiceLayer;
            c.Next_item = noriPlate;
            c.Next_Rest = PlateRest;
            c.rice_dripping_s = pouring;
        });
    }

    /// <summary>The nori plate: an empty plate carrying the nori stack, the item tagged "add_item".</summary>
    static Transform NoriPlate(SceneKit kit, Transform holder, PotParts pot, out Noori_Coll trigger)
    {
        var plate = kit.Sprite("Norri_Plate", "plate", new Vector3(NoriPlateStart, 0f), ItemOrder, holder).Transform;
        var nori = Item(kit, "Noori_Items", "nori_piece", new Vector2(0f, 0.62f), plate, new Vector2(2.3f, 1.5f), 0.1f);
        nori.Tag = Noori_Coll.ItemTag;
        nori.GetComponent<SpriteRenderer>()!.SortingOrder = ItemOrder + 2;
        kit.Sprite("Nori_Under", "nori_piece", new Vector3(0.1f, -0.12f, 0f), ItemOrder + 1, nori.Transform);
        trigger = nori.AddComponent<Noori_Coll>(c =>
        {
            c.Zone = Hot_Pot_Coll.PotZone;
            c.Animation = pot.NoriDrop;
            c.Active_items = pot.NoriBits;
            c.Plate_Away = NoriPlateAway;
            c.Salt_Rest = SaltRest;
        });
        return plate;
    }

    static GameObject SaltBottle(SceneKit kit, Transform holder, PotParts pot, out Salt_Coll trigger)
    {
        var bottle = kit.Empty("Salt_Bottle", new Vector3(SaltStart, 0f), holder);
        var salt = Item(kit, Salt_Coll.ItemName, "salt_bottle", Vector2.Zero, bottle.Transform, new Vector2(1.5f, 2.5f), 1.25f);
        var shaking = kit.Sound(salt, ClipNames.SaltShake, loop: true);
        trigger = salt.AddComponent<Salt_Coll>(c =>
        {
            c.Zone = Hot_Pot_Coll.PotZone;
            c.Animation = pot.SaltShake;
            c.salt_s = shaking;
            c.Pot_Rest = PotCooking;
        });
        return bottle;
    }
}
