/*
 * Builds the pan station: stove, pan, cream bowl, spoon, hints and Next button. Pan makes the
 * pour, cream, cooked and stir parts and the steam, and returns them for Build to hand to the
 * trigger components on the bowl and the spoon. In play the bowl's pour reveals the stove button,
 * whose press lights the fire and slides in the spoon. Mixing_Mold_Main holds the objects shared
 * between these steps.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>
/// The stove with the pan on the right; the cream bowl waits on the counter in the middle. The
/// spoon waits past the left edge and slides in along a lane of its own, clear of every collider,
/// to a rest place on the left, where nothing else stands. The Next button waits past the right
/// edge, below the pan.
/// </summary>
public static class MixingMoldBuilder
{
    /// <summary>
    /// Burner, pan and knob are all offset from this pivot, so moving it takes the flame, pan zone,
    /// stove button and pan hints along. The cream bowl, spoon and Next button have their own
    /// positions and stay put.
    /// </summary>
    static readonly Vector3 StovePivot = new(2.2f, -4.25f, 0f);
    static readonly Vector3 Burner = StovePivot + SceneKit.Px(0f, 128f);
    public static readonly Vector3 PanAt = Burner + new Vector3(0f, 0.45f, 0f);
    static readonly Vector3 Knob = StovePivot + SceneKit.Px(116f, 58f);
    public static readonly Vector3 BowlAt = new(-2.3f, -2.0f, 0f);
    /// <summary>
    /// The spoon slides along this holder's x from -6 to SpoonRestX, -1.25, which in the world is
    /// from -11.2 to -6.45.
    /// </summary>
    static readonly Vector3 SpoonHolder = new(-5.2f, -1.0f, 0f);
    /// <summary>The spoon's start, on its holder's x: past the left edge.</summary>
    public const float SpoonStartX = -6f;
    static readonly Vector3 NextHolder = new(6.9f, -3.85f, 0f);
    public const float NextStartX = 4f;

    /// <summary>
    /// The cooked layer at 22 covers the cream at 21, and the stream at 24 falls in front of both.
    /// The tipping bowl and stirring spoon at 36 pass over the draggable items at 30, with the
    /// steam on top.
    /// </summary>
    const int StoveOrder = 10, FlameOrder = 12, KnobOrder = 15, PanOrder = 20, CreamOrder = 21, CookedOrder = 22,
        StreamOrder = 24, ItemOrder = 30, PouringOrder = 36, SteamOrder = 40;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Mixing_Mold_Main", Vector3.Zero);
        kit.Background();

        kit.Sprite("Stove", "stove", StovePivot, StoveOrder);
        var fire = kit.Sprite("fire", "stove_flame", Burner, FlameOrder).GameObject;
        fire.AddComponent<Animator>(a => a.Clip = MixingMoldClips.Flame());
        fire.SetActive(false);
        kit.Sprite("Knob", "stove_knob", Knob, KnobOrder);
        // The button sits on the knob; it only shows (and can be pressed) once the cream is in.
        var stoveBtn = kit.Sprite("stove_Btn", "stove_knob", Knob, KnobOrder + 1).GameObject;
        stoveBtn.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.1f, 1.1f, 0.2f));
        // The press is bound by method name to main, which only receives its Mixing_Mold_Main at
        // the end of Build. nameof keeps the binding right if the method is renamed.
        kit.ButtonOn(stoveBtn, main, nameof(Mixing_Mold_Main.Stove_Btn), sprite: stoveBtn.GetComponent<SpriteRenderer>());
        // Mixing_Bowl_Coll shows the button 3.4 s after the bowl reaches the pan, together with
        // its hint hand.
        stoveBtn.SetActive(false);

        var pan = Pan(kit);

        var nextHolder = kit.Empty("Next_Btn_Holder", NextHolder);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // The last step has its hint too: a hand that rides in with the button.
        kit.HintHand("Next_Hint", new Vector3(0.35f, 0.25f, 0f), angle: 160f, parent: next.Transform);

        var bowl = kit.Sprite(Mixing_Bowl_Coll.BowlName, "bowl_cream", BowlAt, ItemOrder).GameObject;
        // Unlike the spoon's, this collider is on from the start, because pouring the bowl is the
        // first step.
        bowl.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2.6f, 1.9f, 1f);
            b.Center = new Vector3(0f, -0.2f, 0f);
        });
        bowl.AddComponent<Drag_Mixing>();
        // The loop has no end of its own; Mixing_Bowl_Coll starts it on contact and stops it 2.4 s
        // later, when the stream in the clip ends too.
        var pouring = kit.Sound(bowl, ClipNames.PourMilk, loop: true);
        bowl.AddComponent<Mixing_Bowl_Coll>(c =>
        {
            c.Anim_Object = pan.Pour;
            c.Scale_item = pan.Cream;
            c.pour_s = pouring;
        });

        var holder = kit.Empty("Spoon_Holder", SpoonHolder).Transform;
        var spoon = kit.Sprite(Spoon_Coll_Mixing.SpoonName, "spoon_wood", new Vector3(SpoonStartX, 0f, 0f), ItemOrder, holder).GameObject;
        spoon.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.2f, 4.1f, 1f);
            // Stays off until Stove_Btn has lit the fire and waited out the 1 s slide, so the
            // spoon can't be grabbed on its way in or used on a cold stove.
            b.Enabled = false;
        });
        spoon.AddComponent<Drag_Mixing>();
        var stirring = kit.Sound(spoon, ClipNames.Sizzle, loop: true);
        spoon.AddComponent<Spoon_Coll_Mixing>(c =>
        {
            c.Anim_Object = pan.Stir;
            c.Butter_Ready = pan.Cooked;
            c.Smoke_p = pan.Steam;
            c.Next_Btn = next.GameObject;
            c.spoon_s = stirring;
        });

        // The hand's position and its clip's first key share this value, so the hand starts
        // without a jump.
        var bowlHint = BowlAt + new Vector3(0f, 1.1f, 0f);
        var hand1 = kit.HintHand("hand_1", bowlHint, angle: 180f);
        hand1.AddComponent<Animator>(a => a.Clip = MixingMoldClips.ShowTheWay(bowlHint, PanAt + new Vector3(0f, 1.2f, 0f)));
        var handStove = kit.HintHand("Hand_Stove", Knob + new Vector3(0.26f, 0.05f, 0f), angle: 90f, active: false);
        // Worked out from where the spoon comes to rest, not where it starts: -5.2 - 1.25 gives x
        // -6.45, and -1.0 + 1.9 gives y 0.9. The hand appears only after the slide.
        var spoonHint = SpoonHolder + new Vector3(Mixing_Mold_Main.SpoonRestX, 1.9f, 0f);
        var handSpoon = kit.HintHand("Hand_Spoon", spoonHint, angle: 180f, active: false);
        handSpoon.AddComponent<Animator>(a => a.Clip = MixingMoldClips.ShowTheWay(spoonHint, PanAt + new Vector3(0f, 1.2f, 0f)));

        kit.HomeButton();
        kit.SoundManager(PanAt + new Vector3(0f, 1.0f, 0f));

        // Added last because it needs the hands, button, fire and spoon made above.
        main.AddComponent<Mixing_Mold_Main>(m =>
        {
            m.Hand_Stove = handStove;
            m.hand_1 = hand1;
            m.Hand_Spoon = handSpoon;
            m.stove_Btn = stoveBtn;
            m.fire = fire;
            m.spoon = spoon;
        });
    }

    sealed record PanParts(GameObject Pour, GameObject Cream, GameObject Cooked, GameObject Stir, ParticleSystem Steam);

    static PanParts Pan(SceneKit kit)
    {
        var pan = kit.Empty("Fry_Pan", PanAt).Transform;
        kit.Sprite("Pan", "frying_pan", Vector3.Zero, PanOrder, pan);
        var cream = kit.Sprite("Cream_In_Pan", "pan_cream_layer", Vector3.Zero, CreamOrder, pan).GameObject;
        // The cream stays active but has zero width and height, so it can't be seen until the pour
        // scales it up to 1. The cooked layer begins the same way.
        cream.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var cooked = kit.Sprite("Butter_Ready", "pan_omelette", Vector3.Zero, CookedOrder, pan).GameObject;
        cooked.Transform.LocalScale = new Vector3(0f, 0f, 1f);

        // The zone reaches above the pan: an item held over it counts.
        kit.Empty(Mixing_Bowl_Coll.PanZone, Vector3.Zero, pan).AddComponent<BoxCollider>(b =>
        {
            // Relative to the pan the zone spans x -1.9 to 1.9 and y -0.5 to 2.1. The bowl and the
            // spoon share it.
            b.Size = new Vector3(3.8f, 2.6f, 1f);
            b.Center = new Vector3(0f, 0.8f, 0f);
            b.IsTrigger = true;
        });

        // PourCream drives the children by the names "Stream" and "Bowl", starts the bowl from the
        // position given here and switches this parent off at 2.9 s.
        var pour = kit.Empty("Cream_Pour", Vector3.Zero, pan);
        kit.Sprite("Stream", "cream_stream", new Vector3(0.05f, 2.4f, 0f), StreamOrder, pour.Transform);
        kit.Sprite("Bowl", "bowl_cream", new Vector3(-2.6f, 2.2f, 0f), PouringOrder, pour.Transform);
        pour.AddComponent<Animator>(a => a.Clip = MixingMoldClips.PourCream());
        pour.SetActive(false);

        var stir = kit.Empty("Spoon_Stir", Vector3.Zero, pan);
        // Height 1.6 is the centre of the stirring path: the clip carries the spoon 0.75 to either
        // side and 0.22 up and down around it.
        kit.Sprite("Spoon", "spoon_wood", new Vector3(0f, 1.6f, 0f), PouringOrder, stir.Transform);
        stir.AddComponent<Animator>(a => a.Clip = MixingMoldClips.Stir());
        stir.SetActive(false);

        var steam = kit.Empty("Smoke_p", new Vector3(0f, 0.5f, 0f), pan).AddComponent<ParticleSystem>(p => p.Settings = KitchenEffects.Steam(SteamOrder));
        return new PanParts(pour, cream, cooked, stir, steam);
    }
}
