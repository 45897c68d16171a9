using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// The spreading tool. While it is held, inside its box, the layer <see cref="sacle_item"/> grows a
/// little every frame, whether the tool moves or not: the player spreads by holding on. When the
/// layer is full, <see cref="next_item"/> comes in and <see cref="move_item"/> goes away. The hint
/// hand comes back after each release until two tools of the scene are full.
/// </summary>
public sealed class Drag_Generic : Draggable
{
    public const float StartFill = 0.3f;
    public const float FillPerFrame = 0.005f;
    public const float FullScale = 0.99f;

    public float max_x, min_x, max_y, min_y;

    /// <summary>Target scale of the growing layer.</summary>
    public float fill = StartFill;

    public GameObject? sacle_item;
    public GameObject? next_item;
    public GameObject? move_item;

    /// <summary>This tool's layer is full.</summary>
    public bool drag;

    public GameObject? hand;

    static readonly GameStatic<int> Count = new(0);

    /// <summary>Tools of the scene whose layer became full during this visit.</summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    // Every visit of the spreading scene starts with no tool full.
    protected override void Awake() => count = 0;

    public override void OnPointerDown()
    {
        offset = Transform.Position - PointerWorldPoint();
        RaiseDown();
        GameManager.Instance.is_old_position = Transform.Position;
        PickUpFeel(true);
        hand?.SetActive(false);
        if (SoundManager_Own.Instance is { } sound)
        {
            sound.Celebration_s();
            sound.spark_part();
            sound.Part_s();
        }
        if (SpreadSound() is { IsPlaying: false } spread) spread.Play();
    }

    public override void OnPointerDrag()
    {
        Transform.Position = PointerWorldPoint() + offset;
        RaiseMove();
        KeepInsideBox();
        if (!drag) Grow();
    }

    public override void OnPointerUp()
    {
        RaiseUp();
        PickUpFeel(false);
        Transform.Position = GameManager.Instance.is_old_position;
        hand?.SetActive(true);
        if (drag)
        {
            SendAway();
            if (count == 2) hand?.SetActive(false);
        }
        SpreadSound()?.Stop();
    }

    // Each test sees the position the previous one left.
    void KeepInsideBox()
    {
        var p = Transform.Position;
        if (p.Y > max_y) Transform.Position = p = new Vector3(p.X, max_y, 0f);
        if (p.Y < min_y) Transform.Position = p = new Vector3(p.X, min_y, 0f);
        if (p.X > max_x) Transform.Position = p = new Vector3(max_x, p.Y, 0f);
        if (p.X < min_x) Transform.Position = new Vector3(min_x, p.Y, 0f);
    }

    void Grow()
    {
        fill += FillPerFrame;
        if (sacle_item == null) return;
        // Each frame's tween replaces the last, so the scale trails the fill smoothly.
        KeyTween.ScaleTo(sacle_item, TweenArgs.Of("x", fill, "y", fill, "time", 0.5f));
        if (sacle_item.Transform.LocalScale.X <= FullScale) return;
        drag = true;
        if (next_item != null) KeyTween.MoveTo(next_item, TweenArgs.Of("x", 1.976f, "time", 0.5f, "islocal", true));
        SendAway();
        count++;
        if (count == 2) hand?.SetActive(false);
    }

    void SendAway()
    {
        if (move_item != null) KeyTween.MoveTo(move_item, TweenArgs.Of("x", -10f, "time", 0.5f, "islocal", true));
    }

    static AudioSource? SpreadSound() =>
        Rice_Nuri_Spread_Main._inst is { IsAlive: true } main ? main.spread_s : null;
}
