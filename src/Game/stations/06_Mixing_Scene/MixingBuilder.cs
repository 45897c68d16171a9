/*
 * Builds the mixing station's object tree and wires its components, which then run the steps on
 * their own. Bowl prepares each effect and layer under the bowl, mostly switched off, and returns
 * them in a BowlParts. Egg, Milk and Machine each make a draggable item and give its trigger
 * component the bowl parts it controls, along with the hint hand and whatever follows it. That
 * forms a chain from egg to milk to mixer to Next button, so Build has to create it from the far
 * end backwards.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>
/// The counter of the mixing station: the bowl on the right, one rest place on the left where the
/// egg waits on its plate and where the milk and then the mixer come down to from above the
/// screen, each once the one before is in. The hint hand always points at that rest place, so it
/// always shows the next step. The Next button waits past the right edge.
/// </summary>
public static class MixingBuilder
{
    public static readonly Vector3 BowlAt = new(3.0f, -1.55f, 0f);
    /// <summary>
    /// Items under this holder use local positions, so the milk's start at local y 9 is world y 6
    /// and the mixer's at 12.5 is world y 9.5.
    /// </summary>
    static readonly Vector3 ItemsHolder = new(-2.0f, -3.0f, 0f);
    /// <summary>Where every item rests, in world units (the holder's local rest place).</summary>
    public static readonly Vector3 RestPlace = ItemsHolder + new Vector3(Collider_Item_Mixing_Scene.RestX, Collider_Item_Mixing_Scene.RestY, 0f);
    /// <summary>Above the screen: where the milk and the mixer wait, under the items' holder.</summary>
    public static readonly Vector2 MilkStart = new(Collider_Item_Mixing_Scene.RestX, 9.0f), MachineStart = new(Collider_Item_Mixing_Scene.RestX, 12.5f);
    /// <summary>
    /// The Next button is a child of this holder and ends at local zero, so this is its final
    /// place. It starts NextStartX further right, at world x 10.9.
    /// </summary>
    static readonly Vector3 NextHolder = new(6.9f, -3.85f, 0f);
    public const float NextStartX = 4f;
    /// <summary>A tea towel on the empty front left of the worktop, out of every item's way.</summary>
    public static readonly Vector3 TowelAt = new(-6.85f, -4.1f, 0f);

    /// <summary>
    /// The bowl is a sandwich: body at 20, contents from 21 to 24, mixer at 25 and front wall at
    /// 26, so whatever is in the bowl shows behind its front. Items at 30 pass in front of the
    /// whole bowl while dragged, and the tipping shell and carton at 36 are drawn above those. A
    /// new layer inside the bowl must stay between 20 and 26.
    /// </summary>
    const int DecorOrder = 5, BowlOrder = 20, EggLayerOrder = 21, MilkLayerOrder = 22, CreamOrder = 23, PeaksOrder = 24, StreamOrder = 24,
        MixerOrder = 25, BowlFrontOrder = 26, ItemOrder = 30, PouringOrder = 36, ShineOrder = 40;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Mixing_Main", Vector3.Zero);
        main.AddComponent<Mixing_Main>();
        kit.Background();
        kit.Sprite("Tea_Towel", "tea_towel", TowelAt, DecorOrder).Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);

        var bowl = Bowl(kit);
        var hand = kit.HintHand("hand", RestPlace + new Vector3(0f, 1.3f, 0f), angle: 180f);
        // The clip's first key repeats the hand's own position. Change the 1.3 offset in both
        // places, or the hand jumps when the clip starts.
        hand.AddComponent<Animator>(a => a.Clip = MixingClips.ShowTheWay(RestPlace + new Vector3(0f, 1.3f, 0f), BowlAt + new Vector3(0f, 0.9f, 0f)));

        var nextHolder = kit.Empty("Next_Btn_Holder", NextHolder);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // The last step has its hint too: a hand that rides in with the button.
        kit.HintHand("Next_Hint", new Vector3(0.35f, 0.25f, 0f), angle: 160f, parent: next.Transform);

        var holder = kit.Empty("Items", ItemsHolder).Transform;
        // Each call needs the object that the one before it returned: the mixer reveals the Next
        // button, the milk refers to the mixer and the egg to the milk.
        var machine = Machine(kit, holder, bowl, hand, next.GameObject);
        var milk = Milk(kit, holder, bowl, hand, machine);
        Egg(kit, holder, bowl, hand, milk);

        kit.HomeButton();
        kit.SoundManager(BowlAt + new Vector3(0f, 1.2f, 0f));
    }

    /// <summary>
    /// Carries the bowl's switchable parts to the item builders, so the trigger components get
    /// direct references and need no lookup by name.
    /// </summary>
    sealed record BowlParts(Transform Root, GameObject EggCrack, GameObject EggLayer, GameObject MilkPour, GameObject MilkLayer,
        GameObject Whisking, GameObject Cream, GameObject Peaks, GameObject Shine);

    static BowlParts Bowl(SceneKit kit)
    {
        var bowl = kit.Empty("Mixing_Bowl", BowlAt).Transform;
        kit.Sprite("Bowl_Body", "mixing_bowl", Vector3.Zero, BowlOrder, bowl);
        var inside = new Vector3(0f, -0.28f, 0f);
        var eggLayer = kit.Sprite("Egg_In_Bowl", "bowl_layer_egg", inside, EggLayerOrder, bowl).GameObject;
        eggLayer.SetActive(false);
        var milkLayer = kit.Sprite("Milk_In_Bowl", "bowl_layer_milk", inside + new Vector3(0f, 0.04f, 0f), MilkLayerOrder, bowl).GameObject;
        // The layer starts at a quarter of its size, so there is room for it to spread once shown.
        milkLayer.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        milkLayer.SetActive(false);
        var cream = kit.Sprite("Cream_Mix", "bowl_layer_cream", inside + new Vector3(0f, 0.08f, 0f), CreamOrder, bowl).GameObject;
        // Mixing_Machine_Coll shows the cream 1.1 s after the mixer goes in and grows it from 0.3
        // to full size over 3 s.
        cream.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        cream.SetActive(false);
        // Both dollops hang under one empty parent, so a single SetActive shows them together when
        // whisking ends.
        var peaks = kit.Empty("Cream_Peaks", new Vector3(0f, 0.05f, 0f), bowl);
        kit.Sprite("Peak_1", "cream_dollop", new Vector3(-0.7f, -0.25f, 0f), PeaksOrder, peaks.Transform).Transform.LocalScale = new Vector3(0.7f, 0.6f, 1f);
        kit.Sprite("Peak_2", "cream_dollop", new Vector3(0.65f, -0.2f, 0f), PeaksOrder, peaks.Transform).Transform.LocalScale = new Vector3(0.6f, 0.55f, 1f);
        peaks.SetActive(false);
        kit.Sprite("Bowl_Front", "mixing_bowl_front", Vector3.Zero, BowlFrontOrder, bowl);

        // The zone reaches above the opening: an item held over the bowl counts.
        kit.Empty(Collider_Item_Mixing_Scene.BowlZone, Vector3.Zero, bowl).AddComponent<BoxCollider>(b =>
        {
            // Relative to the bowl the zone spans x -1.8 to 1.8 and y -0.7 to 2.1, which is world
            // x 1.2 to 4.8 and y -2.25 to 0.55. The items' trigger components recognise it by its
            // object name.
            b.Size = new Vector3(3.6f, 2.8f, 1f);
            b.Center = new Vector3(0f, 0.7f, 0f);
            b.IsTrigger = true;
        });

        // CrackEgg finds "Shell" and "Yolk" by name, so renaming either child cuts it off from its
        // keys. The clip also switches this parent off at 3.15 s.
        var crack = kit.Empty("Egg_Crack", Vector3.Zero, bowl);
        kit.Sprite("Shell", "egg_cracked", new Vector3(0f, 2.2f, 0f), PouringOrder, crack.Transform);
        // Order 23 puts the falling yolk above the egg and milk layers but behind the bowl's
        // front, so it seems to drop inside.
        kit.Sprite("Yolk", "egg_yolk", new Vector3(0f, 1.7f, 0f), EggLayerOrder + 2, crack.Transform);
        crack.AddComponent<Animator>(a => a.Clip = MixingClips.CrackEgg());
        crack.SetActive(false);

        var pour = kit.Empty("Milk_Pour", Vector3.Zero, bowl);
        kit.Sprite("Stream", "milk_stream", new Vector3(0.05f, 2.05f, 0f), StreamOrder, pour.Transform);
        // This is the carton's position in the first and last keys of PourMilk, so it neither
        // jumps as the pour begins nor drifts as it fades.
        kit.Sprite("Carton", "milk_carton", new Vector3(-3.2f, 2.6f, 0f), PouringOrder, pour.Transform);
        pour.AddComponent<Animator>(a => a.Clip = MixingClips.PourMilk());
        pour.SetActive(false);

        // The clip shakes only the child "Mixer", around zero. The parent's position stays free
        // for Mixing_Machine_Coll, which lifts it out at the end while the child stays frozen in
        // its last pose.
        var whisking = kit.Empty("Machine_In_Bowl", new Vector3(0.15f, 1.75f, 0f), bowl);
        kit.Sprite("Mixer", "mixing_machine_spin", Vector3.Zero, MixerOrder, whisking.Transform);
        whisking.AddComponent<Animator>(a => a.Clip = MixingClips.Whisk());
        whisking.SetActive(false);

        var shine = kit.Empty("Bowl_Shine", Vector3.Zero, bowl);
        kit.Sprite("Sparkle_1", "fx_sparkle", new Vector3(-2.3f, 0.9f, 0f), ShineOrder, shine.Transform);
        kit.Sprite("Sparkle_2", "fx_sparkle", new Vector3(2.25f, 0.5f, 0f), ShineOrder, shine.Transform).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        kit.Sprite("Sparkle_3", "fx_sparkle", new Vector3(1.5f, 1.5f, 0f), ShineOrder, shine.Transform).Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        shine.SetActive(false);

        return new BowlParts(bowl, crack, eggLayer, pour, milkLayer, whisking, cream, peaks, shine);
    }

    /// <summary>
    /// Makes what the three items share: a sprite, a box to grab and drag behaviour. The caller
    /// adds the trigger component that decides what happens at the bowl. boxCentreY shifts the box
    /// to suit the sprite: the milk's 3.4 high box centred at 1.7 covers y 0 to 3.4, while the
    /// mixer's is centred on its origin.
    /// </summary>
    static GameObject Item(SceneKit kit, string name, string sprite, Vector3 at, Transform parent, Vector2 box, float boxCentreY, bool reachable)
    {
        var item = kit.Sprite(name, sprite, at, ItemOrder, parent).GameObject;
        item.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(box, 1f);
            b.Center = new Vector3(0f, boxCentreY, 0f);
            // The milk and mixer start with the box off because they wait above the screen.
            // Autoplay reads this same flag to tell when an item may be dragged.
            b.Enabled = reachable;
        });
        item.AddComponent<Drag_Mixing>();
        return item;
    }

    /// <summary>The egg on its plate, at the rest place from the start.</summary>
    static void Egg(SceneKit kit, Transform holder, BowlParts bowl, GameObject hand, GameObject milk)
    {
        var plate = kit.Sprite("Egg_Plate", "plate", new Vector3(Collider_Item_Mixing_Scene.RestX, Collider_Item_Mixing_Scene.RestY, 0f), ItemOrder - 2, holder);
        // The egg is a child of the plate, so its position is measured from the plate and it moves
        // along with it.
        var egg = Item(kit, "Egg", "egg", new Vector3(0f, 0.3f, 0f), plate.Transform, new Vector2(1.4f, 1.7f), 0.75f, reachable: true);
        egg.AddComponent<Collider_Item_Mixing_Scene>(c =>
        {
            c._Game_Object = "Egg";
            c.Active_Anim = bowl.EggCrack;
            c.Active_Items = bowl.EggLayer;
            c.Egg_Plate = plate.GameObject;
            c.Next_item = milk;
            c.hand = hand;
        });
    }

    static GameObject Milk(SceneKit kit, Transform holder, BowlParts bowl, GameObject hand, GameObject machine)
    {
        var milk = Item(kit, "Milk", "milk_carton", new Vector3(MilkStart, 0f), holder, new Vector2(2.0f, 3.4f), 1.7f, reachable: false);
        var pouring = kit.Sound(milk, ClipNames.PourMilk, loop: true);
        milk.AddComponent<Milk_Collider>(c =>
        {
            c._Game_Object = "Milk";
            c.Active_Anim = bowl.MilkPour;
            c.Active_Items = bowl.MilkLayer;
            c.Next_item = machine;
            c.hand = hand;
            c.pour_s = pouring;
        });
        return milk;
    }

    static GameObject Machine(SceneKit kit, Transform holder, BowlParts bowl, GameObject hand, GameObject next)
    {
        // The name has to be MachineName: Mixing_Machine_Coll compares its own object's name with
        // it and does nothing on a mismatch.
        var machine = Item(kit, Mixing_Machine_Coll.MachineName, "mixing_machine", new Vector3(MachineStart, 0f), holder,
            new Vector2(2.6f, 4.4f), 0f, reachable: false);
        // The sound loops, so it runs until Mixing_Machine_Coll stops it, 8.7 s after the mixer
        // goes in.
        var whirr = kit.Sound(machine, ClipNames.MixerWhirr, loop: true);
        machine.AddComponent<Mixing_Machine_Coll>(c =>
        {
            c.hand = hand;
            c.Active_Anim_Machine = bowl.Whisking;
            c.Scale_Item = bowl.Cream;
            c.Active_Cream_Layer = bowl.Peaks;
            c.Next_Item = next;
            c.Active_Layer = bowl.Shine;
            c.mixing_s = whirr;
        });
        return machine;
    }
}
