/*
 * Assembles the butter scene's objects, colliders, sounds, clips and trigger components and hands
 * them to one another by reference; the play itself runs in those components. Build is the entry
 * and calls one helper per item in dependency order: the pan comes first, since the butter, the
 * spoon and the jug refer to parts of it, and the pot comes before the spoon. The helpers return
 * objects or small records so that later ones can be wired. Placement rests on the constants at
 * the top, with holders in world space and starts and rests in their holder's space. ButterClips
 * finds children by the names given here, so both must change together.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.AddRice;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>
/// The counter of the butter station. The stove with the frying pan stands in the middle; the
/// water jug waits on the right, where the knife, the spoon and at last the pot come in one after
/// another; the butter on its paper comes in on the left. Everything that arrives later waits
/// past an edge of the screen, and each item's collider is on only while it can be used.
/// </summary>
public static class ButterBuilder
{
    /// <summary>
    /// Pixel offsets are divided by 72 to give units: the burner sits 128 / 72 = 1.78 above this
    /// pivot, at y -2.52. Burner, knob and pan centre all derive from it, so moving the pivot
    /// carries the flame, the pan and their hints along, while the jug and the holders stay put.
    /// </summary>
    static readonly Vector3 StovePivot = new(-0.6f, -4.3f, 0f);
    static readonly Vector3 Burner = StovePivot + new Vector3(0f, 128f / 72f, 0f);
    static readonly Vector3 Knob = StovePivot + new Vector3(116f / 72f, 58f / 72f, 0f);
    /// <summary>The pan's centre, where its layers and the stirring spoon sit.</summary>
    public static readonly Vector3 PanCentre = Burner + new Vector3(0f, 0.92f, 0f);
    public static readonly Vector3 JugRest = new(5.6f, -3.45f, 0f);

    // Each sliding item's parent is placed so the slide's end (a local position the sequences give)
    // lands where it should and its way out leaves the screen.
    static readonly Vector3 ButterHolder = new(-4.1f, -4.45f, 0f);
    /// <summary>
    /// With the holder at (-4.1, -4.45), the paper waits at world x -13.6 and stops at -5.6, with y
    /// at -2.75 for both. Start and rest share their y, so the slide is purely sideways.
    /// </summary>
    public static readonly Vector2 ButterStart = new(-9.5f, 1.7f), ButterRest = new(-1.5f, 1.7f);
    static readonly Vector3 KnifeHolder = new(3.7f, -5.3f, 0f);
    /// <summary>
    /// Here x is shared instead, so the knife drops in from above: world y goes from -5.3 + 14 =
    /// 8.7 to -5.3 + 3.02 = -2.28, at x 6.3.
    /// </summary>
    public static readonly Vector2 KnifeStart = new(2.6f, 14f), KnifeRest = new(2.6f, 3.02f);
    static readonly Vector3 SpoonHolder = new(5.3f, -2.35f, 0f);
    /// <summary>
    /// Only x is given because y stays at the holder's height. In world space the spoon goes from
    /// 5.3 + 6.5 = 11.8 to 5.3 - 1.25 = 4.05.
    /// </summary>
    public const float SpoonStartX = 6.5f, SpoonRestX = -1.25f;
    static readonly Vector3 PotHolder = new(7.4f, -1.05f, 0f);
    /// <summary>
    /// In world space the pot goes from x 15.4 to 5.64. The rest value is also given to
    /// Butter_Action_Point and used for the pot's hint, so all three follow this constant.
    /// </summary>
    public const float PotStartX = 8f, PotRestX = -1.76f;
    static readonly Vector3 NextHolder = new(-5.4f, -1.6f, 0f);
    public const float NextStartX = 17f;
    public const string NextHintName = "Next_Hint";
    /// <summary>The hint on the Next button, from the button's middle.</summary>
    public static readonly Vector3 NextHintAt = new(0.35f, 0.25f, 0f);

    /// <summary>Butter slices sit this far apart (36 design px) and rebuild the block.</summary>
    public const float PieceSpacing = 0.5f;
    /// <summary>The knife stands blade down, so a sweep across the block cuts slice after slice.</summary>
    public const float KnifeTurn = 90f;
    /// <summary>
    /// Used both as the piece's scale in the pan and as the base size of its melt clip. The clip's
    /// first key is this same size, so the piece does not jump when melting begins.
    /// </summary>
    const float InPanSize = 0.7f;

    /// <summary>
    /// Higher orders draw over lower ones. The gaps matter, because some sprites take a base order
    /// plus one or two: the stove button is at 16 and the lit knob at 17, still below the pan at
    /// 20. Held items (30 and 34) stay above the pan's contents, and the pouring copies at 36 go
    /// above those.
    /// </summary>
    const int StoveOrder = 10, FlameOrder = 12, KnobOrder = 15, PanOrder = 20, WaterOrder = 21, ButterReadyOrder = 22,
        MeltOrder = 23, StirOrder = 26, PotBodyOrder = 20, PotRiceOrder = 21, PotButterOrder = 22, PotFrontOrder = 24,
        PaperOrder = 28, ItemOrder = 30, KnifeOrder = 34, PouringOrder = 36, SteamOrder = 40;

    public static void Build(SceneKit kit)
    {
        // Created first because the stove button takes this object as an argument; its component
        // is added at the very end, when everything its fields refer to exists.
        var main = kit.Empty("Butter_Scene_MAin", Vector3.Zero);
        kit.Background();

        var stove = kit.Sprite("Stove", "stove", StovePivot, StoveOrder).GameObject;
        var stoveSound = stove.AddComponent<AudioSource>(a => a.Clip = kit.Clip(ClipNames.GasWhoosh));
        var fireSound = stove.AddComponent<AudioSource>(a =>
        {
            a.Clip = kit.Clip(ClipNames.FireCrackle);
            a.Loop = true;
        });
        kit.Sprite("Stove_Knob", "stove_knob", Knob, KnobOrder);
        // Flame and turned knob are children of one object, so a single SetActive on it switches
        // both. The knob picture is placed at Knob - Burner because its parent already stands on
        // the burner, and its order of 17 covers the stove's own knob (15) and the button (16).
        var fire = kit.Empty("fire", Burner);
        kit.Sprite("Flame", "stove_flame", Vector3.Zero, FlameOrder, fire.Transform);
        kit.Sprite("Knob_On", "stove_knob", Knob - Burner, KnobOrder + 2, fire.Transform).Transform.LocalRotation = -90f;
        fire.AddComponent<Animator>(a => a.Clip = ButterClips.Flame());
        fire.SetActive(false);
        var stoveBtn = StoveButton(kit, main);

        var pan = Pan(kit);
        var pot = Pot(kit);
        var butter = Butter(kit, pan);
        var knife = Knife(kit);
        var spoon = Spoon(kit, pan, pot);
        Jug(kit, pan, butter.Paper, knife);

        // The only gliding hint that starts active, since the jug is the first item to use. The
        // others are created inactive and passed to the main component below.
        var hand1 = Hint(kit, "hand_1", JugRest + new Vector3(-0.2f, 2.1f, 0f), PanCentre + new Vector3(0.3f, 0.9f, 0f));
        var handKnife = Hint(kit, "hand_knife", KnifeHolder + new Vector3(KnifeRest, 0f) + new Vector3(0f, 2.5f, 0f),
            Local(ButterHolder, ButterRest) + new Vector3(0f, 1.9f, 0f), active: false);
        var handButter = Hint(kit, "hand_butter", Local(ButterHolder, ButterRest) + new Vector3(0.2f, 1.2f, 0f),
            PanCentre + new Vector3(-0.4f, 0.9f, 0f), active: false);
        // Between the first cut and the sixth: the knife to the next slice.
        var cutHint = kit.HintHand("Hand_Cut_More", Local(ButterHolder, ButterRest));
        // Only the picture child is hidden; the object carrying Butter_Cut_Hint stays active and
        // gets the picture to show. The lookup needs a child named "hint_hand", otherwise this
        // line throws.
        var cutPicture = cutHint.Transform.Find("hint_hand")!.GameObject;
        cutPicture.SetActive(false);
        cutHint.AddComponent<Butter_Cut_Hint>(h => h.Picture = cutPicture);
        var handStove = kit.HintHand("Hand_Stove", Knob + new Vector3(0.26f, 0.05f, 0f), angle: 90f, active: false);
        var handSpoon = Hint(kit, "Hand_Spoon", SpoonHolder + new Vector3(SpoonRestX, 0f, 0f) + new Vector3(0f, 2.3f, 0f),
            PanCentre + new Vector3(0.3f, 1.0f, 0f), active: false);
        var handPot = Hint(kit, "hand_spoon_hot_pot", PanCentre + new Vector3(0.3f, 2.0f, 0f),
            PotHolder + new Vector3(PotRestX, 0.9f, 0f), active: false);

        // The button's x of 17 is local to this holder, so it waits at world x 11.6.
        var nextHolder = kit.Empty("Next_Btn_Holder", NextHolder);
        var next = kit.NextButton(SceneTable.NumberOf(SceneTable.SushiRiceSpread), new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // The last step is pointed at too: the hint rides in with the button.
        kit.HintHand(NextHintName, NextHintAt, angle: 160f, parent: next.Transform);
        kit.HomeButton();
        var sounds = kit.SoundManager(PanCentre + new Vector3(0f, 1.6f, 0f));
        var action = kit.Empty("Action_Point", PanCentre).AddComponent<Butter_Action_Point>(a =>
        {
            a.Pan = pan.Root.Transform;
            a.Pot = pot.Root.Transform;
            a.Pot_Rest_X = PotRestX;
        });
        // The lift of 1.6 equals the sound manager's offset from the pan centre above, so the
        // bursts begin where the manager was placed and then follow the action point.
        sounds.GameObject.AddComponent<BurstsAtAction>(b =>
        {
            b.Target = action.Transform;
            b.Lift = new Vector3(0f, 1.6f, 0f);
        });

        // The knife's sound is fetched from the knife object because Knife returns only that
        // object; without the AudioSource added there, knife_s would be null.
        main.AddComponent<Butter_Scene_MAin>(m =>
        {
            m.hand_1 = hand1;
            m.hand_knife = handKnife;
            m.hand_butter = handButter;
            m.knife = knife;
            m.Butter_Item = butter.Paper;
            m.Butter_Piece = butter.Pieces;
            m.Hand_Stove = handStove;
            m.Hand_Spoon = handSpoon;
            m.stove_Btn = stoveBtn;
            m.fire = fire;
            m.spoon = spoon;
            m.hand_spoon_hot_pot = handPot;
            m.Next_Btn = next.GameObject;
            m.stove_s = stoveSound;
            m.fire_s = fireSound;
            m.knife_s = knife.GetComponent<AudioSource>();
        });
    }

    /// <summary>
    /// Plain addition gives the world position only because the holders are neither turned nor
    /// scaled. The butter's rest becomes (-4.1 - 1.5, -4.45 + 1.7) = (-5.6, -2.75).
    /// </summary>
    static Vector3 Local(Vector3 holder, Vector2 local) => holder + new Vector3(local, 0f);

    /// <summary>A hint hand that rests on the item, glides to the target and starts again.</summary>
    static GameObject Hint(SceneKit kit, string name, Vector3 item, Vector3 target, bool active = true)
    {
        // Item and target are both world points and the hand gets no parent, so the clip can use
        // them directly as positions. Under a moved parent the hand would glide in the wrong
        // place.
        var hand = kit.HintHand(name, item, angle: 180f, active: active);
        hand.AddComponent<Animator>(a => a.Clip = AddRiceClips.ShowTheWay(item, target));
        return hand;
    }

    /// <summary>The stove button: a knob over the stove's own, shown once the butter is in, locked once pressed.</summary>
    static GameObject StoveButton(SceneKit kit, GameObject main)
    {
        var button = kit.Button("stove_Btn", "stove_knob", Knob, main, "Stove_Btn", order: KnobOrder + 1);
        button.GameObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.1f, 1.1f, 0.2f));
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>
    /// Carries the pan's parts to the items that act on them: the water to the jug, the melting
    /// pieces to both the butter slices and the spoon, and the rest to the spoon.
    /// </summary>
    sealed record PanParts(GameObject Root, GameObject Water, GameObject Ready, GameObject Stirring, ParticleSystem Steam, List<GameObject> Melting);

    static PanParts Pan(SceneKit kit)
    {
        var pan = kit.Sprite("Fry_Pan", "frying_pan", PanCentre, PanOrder).GameObject;
        var t = pan.Transform;
        var water = kit.Sprite("Water_In_Pan", "pan_water_layer", new Vector3(0f, 0.05f, 0f), WaterOrder, t).GameObject;
        // Starts as a small puddle, which Water_Jug_Coll receives as its Scale_item.
        water.Transform.LocalScale = new Vector3(0.15f, 0.15f, 1f);
        var ready = kit.Sprite("Butter_Ready", "butter_melted", new Vector3(0f, 0.08f, 0f), ButterReadyOrder, t).GameObject;
        // Zero scale keeps the melted butter unseen although its object is active, so it has to be
        // scaled up, not switched on.
        ready.Transform.LocalScale = new Vector3(0f, 0f, 1f);

        var melting = new List<GameObject>();
        for (int i = 0; i < Butter_Add_Coll.Pieces; i++)
        {
            // Two rows of three, the second shifted right by 0.3 and lower. Piece 0 is at x -0.95,
            // piece 2 at -0.95 + 1.6 = 0.65, and piece 3 starts the second row at -0.65. The turn
            // below varies by column: 76, 90 and 104 degrees.
            var at = new Vector3(-0.95f + (i % 3) * 0.8f + (i / 3) * 0.3f, i < 3 ? 0.28f : -0.12f, 0f);
            var piece = kit.Sprite($"Butter_In_Pan_{i + 1}", $"butter_piece_{i + 1}", at, MeltOrder, t).GameObject;
            piece.Transform.LocalRotation = 90f + (i % 3 - 1) * 14f;
            piece.Transform.LocalScale = new Vector3(InPanSize, InPanSize, 1f);
            piece.AddComponent<Animator>(a =>
            {
                // Showing and melting are separate steps. The object is inactive until its slice
                // is in the pan, and the Animator is off as well, so activating the piece shows it
                // whole without starting the melt.
                a.Clip = ButterClips.Melt(i + 1, InPanSize);
                a.Enabled = false;
            });
            piece.SetActive(false);
            melting.Add(piece);
        }

        // The same point places the spoon and centres its clip. Stir's first key has no offset
        // from it, so the spoon starts circling from where it stands.
        var stirAt = new Vector3(0.8f, 1.7f, 0f);
        var stirring = kit.Empty(Hot_Pot_Coll_Butter_Making.SpoonName, stirAt, t);
        stirring.Transform.LocalScale = new Vector3(Hot_Pot_Coll_Butter_Making.ReappearScale, Hot_Pot_Coll_Butter_Making.ReappearScale, 1f);
        var spoonPicture = kit.Sprite("Spoon", "spoon_butter", Vector3.Zero, StirOrder, stirring.Transform).Transform;
        spoonPicture.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        spoonPicture.LocalRotation = -28f;
        stirring.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.98f, 1.6f, 3f));
        stirring.AddComponent<Animator>(a => a.Clip = ButterClips.Stir(stirAt));
        stirring.SetActive(false);

        var steam = kit.Empty("Smoke_p", new Vector3(0f, 0.6f, 0f), t).AddComponent<ParticleSystem>(p => p.Settings = KitchenEffects.Steam(SteamOrder));

        // Reaches above the rim: an item held over the pan counts. Kept clear of the stove's knob.
        kit.Empty(ButterItems.PanZone, new Vector3(0f, 0.35f, 0f), t).AddComponent<BoxCollider>(b =>
        {
            // The zone spans world y -2.45 to -0.05. The stove button's collider reaches up to
            // -3.49 + 0.55 = -2.94, which leaves about 0.49 between them; they overlap in x, so
            // this vertical gap is what keeps them apart.
            b.Size = new Vector3(3.9f, 2.4f, 1f);
            b.IsTrigger = true;
        });
        return new PanParts(pan, water, ready, stirring, steam, melting);
    }

    sealed record PotParts(GameObject Root, GameObject Zone);

    /// <summary>
    /// The contents look as if they are inside the pot because they are drawn between its back and
    /// front: body 20, rice 21, butter 22, pouring stream 23, front 24.
    /// </summary>
    static PotParts Pot(SceneKit kit)
    {
        var holder = kit.Empty("Pot_Holder", PotHolder).Transform;
        var pot = kit.Empty("Hot_Pot", new Vector3(PotStartX, 0f, 0f), holder);
        var t = pot.Transform;
        kit.Sprite("Pot_Body", "pot_body", Vector3.Zero, PotBodyOrder, t);
        kit.Sprite("Rice_In_Pot", "pot_rice_cooked", Vector3.Zero, PotRiceOrder, t);
        var butter = kit.Sprite("Active_Butter", "pot_butter_layer", new Vector3(0f, 0.5f, 0f), PotButterOrder, t).GameObject;
        butter.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        butter.SetActive(false);
        kit.Sprite("Pot_Front", "pot_front", Vector3.Zero, PotFrontOrder, t);

        // PourButter drives the children "Stream" and "Spoon" by name, and repeats the spoon's
        // position (0.84, 2.9) as the point it settles on. The clip ends by deactivating this
        // object, so each pour needs it activated again.
        var pour = kit.Empty("Butter_Pour", Vector3.Zero, t);
        kit.Sprite("Stream", "butter_stream", new Vector3(-0.1f, 2.2f, 0f), PotButterOrder + 1, pour.Transform);
        kit.Sprite("Spoon", "spoon_butter", new Vector3(0.84f, 2.9f, 0f), PouringOrder, pour.Transform).Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        pour.AddComponent<Animator>(a => a.Clip = ButterClips.PourButter());
        pour.SetActive(false);

        var zone = kit.Empty(ButterItems.PotZone, Vector3.Zero, t);
        zone.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(3.4f, 2.6f, 1f);
            // Raised so the zone covers local y -0.55 to 2.05, reaching above the pot's middle to
            // meet a spoon held over it.
            b.Center = new Vector3(0f, 0.75f, 0f);
            b.IsTrigger = true;
        });
        zone.AddComponent<Hot_Pot_Coll_Butter_Making>(c =>
        {
            c.Active_Butter = butter;
            c.Anim_Object = pour;
        });
        return new PotParts(pot, zone);
    }

    sealed record ButterParts(GameObject Paper, List<GameObject> Pieces);

    /// <summary>The block on its paper: six butter-tagged slices side by side, each cut once and then carried to the pan.</summary>
    static ButterParts Butter(SceneKit kit, PanParts pan)
    {
        var holder = kit.Empty("Butter_Holder", ButterHolder).Transform;
        var paper = kit.Sprite("Butter_Item", "butter_paper", new Vector3(ButterStart, 0f), PaperOrder, holder).GameObject;
        var pieces = new List<GameObject>();
        for (int i = 0; i < Butter_Add_Coll.Pieces; i++)
        {
            string name = $"Butter_Piece_{i + 1}";
            // Subtracting 2.5 centres six slices on the paper, at x -1.25 to 1.25; another count
            // would sit off centre. The slices are children of the paper and slide in with it.
            // Their colliders are 0.42 wide against a spacing of 0.5, so neighbours never touch.
            var at = new Vector3((i - 2.5f) * PieceSpacing, 1.0f, 0f);
            var piece = kit.Sprite(name, $"butter_piece_{i + 1}", at, ItemOrder, paper.Transform).GameObject;
            piece.Tag = ButterItems.ButterTag;
            // The knife's collider: off once this slice has been cut.
            piece.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.42f, 1.4f, 1f));
            // Slice and pan piece are paired by index and show the same numbered sprite. This
            // relies on both loops running over Butter_Add_Coll.Pieces.
            var inPan = pan.Melting[i];
            piece.AddComponent<Butter_Add_Coll>(c =>
            {
                c._game_object = name;
                c.Active_Item = inPan;
            });
            pieces.Add(piece);
        }
        return new ButterParts(paper, pieces);
    }

    /// <summary>The knife: one object with the sprite, the drag, the collider (on once it has come in) and the trigger.</summary>
    static GameObject Knife(SceneKit kit)
    {
        var holder = kit.Empty("Knife_Holder", KnifeHolder).Transform;
        var knife = kit.Sprite(knife_coll.ItemName, "knife", new Vector3(KnifeStart, 0f), KnifeOrder, holder).GameObject;
        knife.Transform.LocalRotation = KnifeTurn;
        knife.AddComponent<BoxCollider>(b =>
        {
            // Given in the knife's own space: with the 90 degree turn, the 4.4 runs vertically and
            // the 0.9 across the block.
            b.Size = new Vector3(4.4f, 0.9f, 2f);
            b.Enabled = false;
        });
        knife.AddComponent<Drag_Butter_Scene>();
        knife.AddComponent<AudioSource>(a => a.Clip = kit.Clip(ClipNames.KnifeChop));
        knife.AddComponent<knife_coll>();
        return knife;
    }

    /// <summary>The spoon ("spone"), waiting past the right edge until the stove is lit.</summary>
    static GameObject Spoon(SceneKit kit, PanParts pan, PotParts pot)
    {
        // The collider added below starts off, so the spoon cannot be picked up until something
        // enables it.
        var holder = kit.Empty("Spoon_Holder", SpoonHolder).Transform;
        var spoon = kit.Sprite(Spoon_Coll.ItemName, "spoon_wood", new Vector3(SpoonStartX, 0f, 0f), ItemOrder, holder).GameObject;
        spoon.Transform.LocalRotation = 8f;
        spoon.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.2f, 4.1f, 2f);
            b.Enabled = false;
        });
        spoon.AddComponent<Drag_Butter_Scene>();
        // This local is the looping sizzle sound, not pan.Stirring, which is the spoon copy
        // circling in the pan. As it loops, it plays until stopped through spoon_s.
        var stirring = spoon.AddComponent<AudioSource>(a =>
        {
            a.Clip = kit.Clip(ClipNames.Sizzle);
            a.Loop = true;
        });
        spoon.AddComponent<Spoon_Coll>(c =>
        {
            c.Anim_Object = pan.Stirring;
            c.butter_piece = pan.Melting;
            c.Butter_Ready = pan.Ready;
            c.Smoke_p = pan.Steam;
            c.Hot_Pot = pot.Root;
            c.spoon_s = stirring;
        });
        return spoon;
    }

    static void Jug(SceneKit kit, PanParts pan, GameObject butterPaper, GameObject knife)
    {
        // On screen from the start, so its collider is left on, unlike those of the knife and the
        // spoon. The box is centred 1.5 up and covers local y 0.05 to 2.95.
        var jug = kit.Sprite(Water_Jug_Coll.ItemName, "water_jug", JugRest, ItemOrder).GameObject;
        jug.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2.5f, 2.9f, 2f);
            b.Center = new Vector3(-0.1f, 1.5f, 0f);
        });
        jug.AddComponent<Drag_Butter_Scene>();
        var pouring = jug.AddComponent<AudioSource>(a =>
        {
            a.Clip = kit.Clip(ClipNames.PourWater);
            a.Loop = true;
        });

        // Relative to the pan's centre, since the pour is a child of the pan. It goes to both the
        // sprite and the clip, which brings the jug in from (1.2, 0.6) further out and settles it
        // here.
        var over = new Vector3(1.7f, 1.1f, 0f);
        var pour = kit.Empty("Water_Pour", Vector3.Zero, pan.Root.Transform);
        kit.Sprite("Stream", "water_stream", new Vector3(-0.15f, 2.75f, 0f), WaterOrder + 1, pour.Transform);
        kit.Sprite("Jug", "water_jug", over, PouringOrder, pour.Transform);
        pour.AddComponent<Animator>(a => a.Clip = ButterClips.PourWater(over));
        pour.SetActive(false);

        // The dragged jug and the pouring one are separate objects; this component links them, and
        // also holds the butter paper and the knife, which come next.
        jug.AddComponent<Water_Jug_Coll>(c =>
        {
            c.Anim_Object = pour;
            c.Scale_item = pan.Water;
            c.Next_item = butterPaper;
            c.knife = knife;
            c.pour_s = pouring;
        });
    }
}
