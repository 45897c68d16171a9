using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxSelection;

/// <summary>
/// What the two shelf scenes share: the papered wall with its two shelves, items standing on the
/// upper shelf as buttons with colliders of their own that never touch (one tap, one choice), the
/// chosen item shown large on the lower shelf, and the Next group below the screen. Every item is
/// built up front with a unique name, so a lock can later be laid over any one of them.
/// </summary>
public static class ShelfBuilder
{
    /// <summary>Top of the upper and the lower shelf, in world y.</summary>
    public const float UpperShelf = (360f - 300f) / 72f, LowerShelf = (360f - 560f) / 72f;
    /// <summary>Item centres on the upper shelf, 3.7 units apart.</summary>
    public static readonly float[] ItemX = [-5.55f, -1.85f, 1.85f, 5.55f];
    /// <summary>Where the Next group rests (its local (0, 0)) and where it waits, below the screen.</summary>
    public static readonly Vector3 NextGroupAt = new(6.4f, -3.95f, 0f);
    public const float NextGroupStartY = -4.6f;

    public const int ItemOrder = 10, ChosenOrder = 40;

    /// <summary>A shelf item: an empty button object at <paramref name="at"/> whose collider is <paramref name="pressArea"/>, with its picture under it.</summary>
    public static GameObject Item(SceneKit kit, string name, Vector3 at, Vector2 pressArea, Vector2 areaCentre, GameObject main, string handler, int number)
    {
        var item = kit.Empty(name, at);
        item.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(pressArea, 0.2f);
            b.Center = new Vector3(areaCentre, 0f);
        });
        kit.ButtonOn(item, main, handler, number);
        return item;
    }

    /// <summary>The chosen display: pops in from small and settles, then sways gently.</summary>
    public static Animator ChosenAnimation(GameObject display, float restAngle = 0f) =>
        display.AddComponent<Animator>(a =>
        {
            a.Clip = new AnimationClip("Chosen")
                .Scale("", (0f, new Vector3(0.3f, 0.3f, 1f)), (0.25f, new Vector3(1.12f, 1.12f, 1f)), (0.4f, new Vector3(0.96f, 0.96f, 1f)),
                    (0.5f, Vector3.One))
                .Rotation("", (0f, restAngle), (0.5f, restAngle), (1.1f, restAngle + 3f), (1.7f, restAngle - 3f), (2.3f, restAngle));
            a.Enabled = false;
        });

    /// <summary>
    /// A faint "Your pick" where the chosen item will stand on the lower shelf, so the empty shelf
    /// reads as waiting; it fades while an item stands there.
    /// </summary>
    public static PickPlaceHint PickPlace(SceneKit kit, Vector3 at, List<GameObject?> capes)
    {
        var label = kit.Label("Your_Pick", "Your pick", at, 0.5f, Palette.Ink.WithAlpha(PickPlaceHint.Faint), box: new Vector2(3.2f, 0.8f),
            order: ItemOrder - 1);
        return label.GameObject.AddComponent<PickPlaceHint>(h =>
        {
            h.Label = label;
            h.Capes = capes;
        });
    }

    /// <summary>The Next group, waiting below the screen, with its button and a hint at it.</summary>
    public static GameObject NextGroup(SceneKit kit)
    {
        var holder = kit.Empty("Next_Holder", NextGroupAt);
        var group = kit.Empty(Shelf_Selection.NextGroupName, new Vector3(0f, NextGroupStartY, 0f), holder.Transform);
        kit.NextButton(Vector3.Zero, group.Transform);
        kit.HintHand("Next_Hint", new Vector3(0.35f, 0.25f, 0f), angle: 160f, parent: group.Transform);
        return group;
    }
}

/// <summary>Shows its label faintly while none of the chosen displays is up, and fades it out while one is.</summary>
public sealed class PickPlaceHint : Component
{
    public const float Faint = 0.3f, FadeSeconds = 0.2f;

    public UiText? Label;
    public List<GameObject?> Capes = new();

    protected override void LateUpdate()
    {
        if (Label == null) return;
        bool taken = Capes.Exists(c => c is { IsAlive: true, ActiveSelf: true });
        float target = taken ? 0f : Faint;
        float step = Faint * World.Time.Delta / FadeSeconds;
        float a = Label.Color.A;
        a = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
        Label.Color = Label.Color.WithAlpha(a);
    }
}
