using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// The table of the rice spreading station. The empty tray lies in the middle, the nori sheet on
/// its pack to the left. Once the sheet is on the tray, the first spreading spoon comes down onto
/// its left half, where a small heap of rice waits; when that half is covered the second spoon
/// comes in on the right half, and when that one is covered the Next button comes in.
/// </summary>
public static class SpreadBuilder
{
    public static readonly Vector3 TrayCentre = new(0.2f, -1.35f, 0f);
    public static readonly Vector3 ItemAt = new(-6.6f, 0.75f, 0f);
    /// <summary>
    /// Where each spoon comes to rest (the first by the nori's sequence, the second by the first spoon),
    /// in the world: from there their way out, to x -10, leaves the screen.
    /// </summary>
    public static readonly Vector2 Spoon1Rest = new(-1.61f, 0.68f);
    public const float Spoon2RestX = 1.976f, NextRestX = 1.976f;
    public static readonly Vector2 Spoon1Start = new(-1.61f, 9f), Spoon2Start = new(12f, 0.68f);
    public const float NextStartX = 12f;
    public const string NextHintName = "Next_Hint";
    /// <summary>The hint on the Next button, from the button's middle.</summary>
    public static readonly Vector3 NextHintAt = new(0.35f, 0.25f, 0f);
    static readonly Vector3 NextHolder = new(5.0f, -4.0f, 0f);
    static readonly Vector3 PlateHolder = new(1.2f, 0f, 0f);
    /// <summary>Each half of rice sits this far from the sheet's centre and starts this small.</summary>
    public const float HalfOffset = 121f / 72f;
    /// <summary>How far a spoon may go while spreading: its paddle stays on the sheet.</summary>
    public static readonly Vector2 SpreadMin = new(-3.3f, -1.3f), SpreadMax = new(3.3f, 2.35f);

    const int TrayOrder = 10, NoriOrder = 12, RiceOrder = 14, PlateOrder = 20, ItemOrder = 22, SpoonOrder = 30;

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Rice_Nuri_Spread_Main", Vector3.Zero);
        kit.Background("bg_table");

        var tray = kit.Sprite("Tray", "tray", TrayCentre, TrayOrder).GameObject;
        kit.Empty(Trey_Coll_Spread_Scene.TrayZone, Vector3.Zero, tray.Transform).AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(7.6f, 4.6f, 1f);
            b.IsTrigger = true;
        });
        var onTray = kit.Sprite("Nori_On_Tray", "nori_sheet", Vector3.Zero, NoriOrder, tray.Transform).GameObject;
        // The halves start as small heaps: full size would count as spread after one frame.
        var left = Half(kit, "Rice_Left", -HalfOffset, onTray.Transform, flip: false);
        var right = Half(kit, "Rice_Right", HalfOffset, onTray.Transform, flip: true);
        onTray.SetActive(false);

        // The pack leaves to local x 10 of its holder: past the right edge.
        var plateHolder = kit.Empty("Nori_Pack_Holder", PlateHolder);
        var plate = kit.Sprite("Nori_Pack", "nori_pack", ItemAt - PlateHolder, PlateOrder, plateHolder.Transform).GameObject;
        var item = kit.Sprite("Nori_Sheet", "nori_sheet", new Vector3(0f, 0.12f, 0f), ItemOrder, plate.Transform).GameObject;
        item.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1f);
        item.AddComponent<BoxCollider>(b => b.Size = new Vector3(7.5f, 5f, 4f));
        item.AddComponent<Drag>();

        var hand = kit.HintHand("Hand", ItemAt);
        var hint = hand.AddComponent<Spread_Hint>(h =>
        {
            h.Item = item;
            h.Tray = tray;
        });

        var nextHolder = kit.Empty("Next_Btn_Holder", NextHolder);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // The last step is pointed at too: the hint rides in with the button.
        kit.HintHand(NextHintName, NextHintAt, angle: 160f, parent: next.Transform);

        var tool2 = Tool(kit, "Spoon_2", Spoon2Start, new Vector2(Spoon2RestX, Spoon2Start.Y), right, next.GameObject, hand);
        var tool1 = Tool(kit, "Spoon", Spoon1Start, Spoon1Rest, left, tool2.GameObject, hand);
        hint.Tools = [tool1, tool2];

        item.AddComponent<Trey_Coll_Spread_Scene>(c =>
        {
            c._Game_Object = item.Name;
            c.Active_Item = onTray;
            c.Move_Item = plate;
            c.Spoon = tool1.GameObject;
            c.Hand = hand;
        });

        kit.HomeButton();
        kit.SoundManager(TrayCentre + new Vector3(0f, 1.2f, 0f));
        var spreading = kit.Sound(main, ClipNames.SpreadScrape, loop: true);
        main.AddComponent<Rice_Nuri_Spread_Main>(m => m.spread_s = spreading);
    }

    static GameObject Half(SceneKit kit, string name, float x, Transform sheet, bool flip)
    {
        var half = kit.Sprite(name, "rice_layer_half", new Vector3(x, 0f, 0f), RiceOrder, sheet);
        half.FlipX = flip;
        half.Transform.LocalScale = new Vector3(Drag_Generic.StartFill, Drag_Generic.StartFill, 1f);
        return half.GameObject;
    }

    /// <summary>A spreading spoon: within reach once it has come to rest, sent away (itself) once its half is covered.</summary>
    static Drag_Generic Tool(SceneKit kit, string name, Vector2 start, Vector2 rest, GameObject layer, GameObject next, GameObject hand)
    {
        var tool = kit.Sprite(name, "spreading_spoon", new Vector3(start, 0f), SpoonOrder).GameObject;
        tool.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.8f, 3.6f, 2f);
            b.Enabled = false;
        });
        tool.AddComponent<Spread_Reach>(r => r.Arrival = rest);
        var min = new Vector2(TrayCentre.X, TrayCentre.Y) + SpreadMin;
        var max = new Vector2(TrayCentre.X, TrayCentre.Y) + SpreadMax;
        return tool.AddComponent<Drag_Generic>(d =>
        {
            d.min_x = min.X;
            d.max_x = max.X;
            d.min_y = min.Y;
            d.max_y = max.Y;
            d.sacle_item = layer;
            d.next_item = next;
            d.move_item = tool;
            d.hand = hand;
        });
    }
}
