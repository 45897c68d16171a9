/*
 * Plays the checkout through StationPlay and checks when the bag, laser, amount, coins, drawer and
 * buttons change. The scan runs by itself from the scene's start, so its times are seconds since
 * then; what follows payment is counted in frames from b, the frame PressBuy returns. The tests
 * read live state through Main and past events from the trace, which gives the exact frame of a
 * sound, tween or message. Stepping only goes forward, so the checks within a test have to stay in
 * time order.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.CashScene;
using MakiKitchen.Game.Tests.Support;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The checkout at 60 frames per second: 0.1 s is 6 frames.</summary>
public sealed class CashSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// play and an empty history. The tests here look up tween lines as well as sounds and messages
    /// in the trace.
    /// </summary>
    readonly StationPlay p = new(SceneTable.CashScene, traceFull: true);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Read through the static on each use, so after the scene is loaded again it gives the new
    /// register and not the one from before.
    /// </summary>
    static Cash_Register_Main Main => Cash_Register_Main._inst!;

    /// <summary>Waits for Buy and presses it; returns the frame its handler ran in.</summary>
    long PressBuy()
    {
        p.StepUntil(() => Main.Buy_Btn!.ActiveInHierarchy, "Buy shows");
        p.Tap("Buy_Btn");
        const string press = "message Buy_Btn->Cash_Register_Main Buy_Btn_F null";
        // The handler runs some frames after the tap, so the frame is taken from the trace line
        // and not from the moment of tapping. Single below also means this helper works once per
        // play: a second press would leave two such lines.
        p.StepUntil(() => p.Trace.Any(l => l.Brief() == press), "the press arrives", 60);
        return p.Trace.Single(l => l.Brief() == press).Frame;
    }

    /// <summary>
    /// Gives each trace line of the clip as its frame and action, such as "220 play", so one
    /// comparison checks the times, the number of plays and that no stop was logged.
    /// </summary>
    IReadOnlyList<string> Audio(string clip) =>
        p.Trace.Where(l => l.Type == "audio" && l.Text("clip") == clip).Select(l => $"{l.Frame} {l.Text("action")}").ToList();

    [Fact]
    public void The_scan_runs_to_its_times_and_ends_with_Buy_and_the_hint()
    {
        // The scene's own time begins on the frame after SceneFrame; the start event must carry
        // exactly that frame.
        long start = p.SceneFrame + 1;
        Assert.Single(p.Trace, l => l.Brief() == "analytics Start 13_Cash_Scene Start_Level_ '' null" && l.Frame == start);
        Assert.False(p.OnScreen(Main.Bag!));
        Assert.False(Main.Laser!.ActiveSelf || Main.Amount!.ActiveSelf || Main.Buy_Btn!.ActiveSelf || Main.Hand_btn!.ActiveSelf);
        Assert.All(Main.coin, c => Assert.False(c!.ActiveInHierarchy));

        p.StepToSeconds(0.1);
        // The bag's slide is the one tween on it so far, and it starts in the very frame that 0.1
        // s falls on.
        var slide = Assert.Single(p.Trace, l => l.Type == "tween" && l.Text("object") == "Bag");
        Assert.Equal(p.Frame, slide.Frame);
        // One frame short of 1.4 s the laser must still be off; together with the next check this
        // pins its start to a single frame. The amount is pinned the same way around 2.5 s.
        p.StepToSeconds(1.4 - 1.0 / 60);
        Assert.False(Main.Laser.ActiveSelf);
        p.StepToSeconds(1.4);
        Assert.True(Main.Laser.ActiveSelf && Main.laser_s!.IsPlaying);
        p.StepToSeconds(1.6);
        Approx.Near(Cash_Register_Main.BagEndX, Main.Bag!.Transform.LocalPosition.X, 1e-4f);
        Assert.True(p.Inside(Main.Bag.GetComponent<SpriteRenderer>()!));
        p.StepToSeconds(2.5 - 1.0 / 60);
        Assert.False(Main.Amount.ActiveSelf);
        p.StepToSeconds(2.5);
        Assert.True(Main.Amount.ActiveSelf);
        p.StepToSeconds(5.6);
        Assert.False(Main.Laser.ActiveSelf || Main.laser_s.IsPlaying);
        Assert.All(Main.coin, c => Assert.True(c!.ActiveInHierarchy));
        p.StepToSeconds(5.7);
        // The hops are logged in the order of coin_anim and all start in the frame of 5.7 s, so a
        // staggered start would fail here.
        var hops = p.Trace.Where(l => l.Type == "tween" && l.Text("kind") == "jump").ToList();
        Assert.Equal(Main.coin_anim.Select(c => c!.Name), hops.Select(l => l.Text("object")));
        Assert.All(hops, l => Assert.Equal(p.Frame, l.Frame));
        Assert.False(Main.Buy_Btn.ActiveSelf);
        p.StepToSeconds(5.8);
        Assert.True(Main.Buy_Btn.ActiveSelf && Main.Hand_btn.ActiveSelf);
        // The hint has to point at the button: their centres lie less than 90 pixels apart on
        // screen.
        Assert.True(Vector2.Distance(p.ScreenOf(Main.Hand_btn), p.ScreenOf(Main.Buy_Btn)) < 90f);
        // The coins have hopped back onto the counter.
        p.StepToSeconds(6.8);
        for (int i = 0; i < CashSceneBuilder.Coins; i++)
            Approx.Near(CashSceneBuilder.CoinRest(i), Main.coin_anim[i]!.Transform.LocalPosition, 1e-4f);
    }

    [Fact]
    public void Paying_opens_the_drawer_drops_the_coins_each_with_its_clink_and_brings_Next_7_s_after_the_press()
    {
        // The timeline from the press at 60 frames per second: 6 frames to the first cheer, 72 to
        // the drawer opening, 120 to the first coin, 300 to the close, 360 to the start of Next
        // and 420 to its arrival.
        long b = PressBuy();
        p.StepTo(b + 5);
        // The frame before the cheer is still silent, so the wait after the press is the full 0.1
        // s.
        Assert.Empty(p.TraceAt(b + 5, "sound", "particles"));
        p.StepTo(b + 6);
        Assert.Equal(["sound Celebration_s", "sound Part_s", "particles superb_part superb_partticle"], p.TraceAt(b + 6, "sound", "particles"));
        Assert.False(Main.Buy_Btn!.GetComponent<TappoButton>()!.Enabled);
        Assert.False(Main.Hand_btn!.ActiveSelf);

        p.StepTo(b + 71);
        Assert.False(Main.machine_draw!.ActiveSelf);
        p.StepTo(b + 72);
        Assert.True(Main.machine_draw.ActiveSelf);

        p.StepTo(b + 300);
        // The coins fall 30 frames apart, at 2, 2.5, 3 and 3.5 s after the press.
        long[] drops = [b + 120, b + 150, b + 180, b + 210];
        // Each clink is over long before the next coin, so the stop at the close has nothing left to end.
        Assert.Equal(drops.Select(f => $"{f} play"), Audio(ClipNames.CoinDrop));
        for (int i = 0; i < CashSceneBuilder.Coins; i++)
        {
            // By the close each coin lies at its own tray place, shrunk to the tray's scale; the
            // coins are hidden in this same frame but keep their positions.
            var coin = Main.coin_anim[i]!;
            Approx.Near(CashSceneBuilder.Tray(i), coin.Transform.Position, 1e-4f);
            Assert.Equal(CashSceneBuilder.CoinInTray, coin.Transform.LocalScale.X, 4);
        }

        // Filters by the exact frame, so the cheer at b + 6 does not mix with the closing one.
        var closing = p.Trace.Where(l => l.Frame == b + 300 && l.Type is "sound" or "particles").Select(l => l.Brief());
        Assert.Equal(["sound Celebration_s", "particles end_part ending_particles"], closing);
        Assert.False(Main.machine_draw.ActiveSelf);
        Assert.All(Main.coin, c => Assert.False(c!.ActiveInHierarchy));

        p.StepTo(b + 359);
        // One frame before its slide the button has not moved from its starting place, which rules
        // out an early start.
        Assert.Equal(CashSceneBuilder.NextStartX, Main.Next_Btn!.Transform.LocalPosition.X);
        p.StepTo(b + 360);
        var slide = Assert.Single(p.Trace, l => l.Type == "tween" && l.Text("object") == "Next_Btn");
        Assert.Equal(b + 360, slide.Frame);
        p.StepTo(b + 420);
        Assert.Equal(0f, Main.Next_Btn.Transform.LocalPosition.X, 3);
        Assert.True(p.Inside(Main.Next_Btn.GetComponent<SpriteRenderer>()!));
        // Next comes with a hint of its own once Buy's hint has gone.
        var nextHint = p.Find(CashSceneBuilder.NextHintName);
        Assert.True(p.OnScreen(nextHint) && !Main.Hand_btn!.ActiveSelf);
        Assert.True(Vector2.Distance(p.ScreenOf(nextHint), p.ScreenOf(Main.Next_Btn)) < 80f);
        // The beep belongs to the scan: 84 frames after the scene's first frame is 1.4 s, when the
        // laser comes on. The list has one entry, so a second beep during payment would fail here.
        Assert.Equal([$"{p.SceneFrame + 1 + 84} play"], Audio(ClipNames.ScannerBeep));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(60)]
    public void A_second_press_of_Buy_soon_or_late_pays_nothing_more(int framesLater)
    {
        // The two cases fall on either side of b + 6, where the button is switched off: 3 frames
        // after the press it still takes input, 60 frames after it no longer does.
        long b = PressBuy();
        p.StepTo(b + framesLater);
        var at = p.ScreenOf(Main.Buy_Btn!);
        // Sends the raw pointer down and up one frame apart, so the second press lands on the
        // wanted frame.
        p.World.Input.PointerDown(at);
        p.Steps(1);
        p.World.Input.PointerUp(at);
        // Long enough for a whole payment, which ends at b + 420, with a second to spare.
        p.StepTo(b + 480);
        // One payment cheers twice, at b + 6 and at the close at b + 300, so a second payment
        // would push the count above two.
        Assert.Equal(2, p.Trace.Count(l => l.Brief() == "sound Celebration_s"));
        Assert.Equal(4, Audio(ClipNames.CoinDrop).Count(a => a.EndsWith("play")));
        Assert.Single(p.Trace, l => l.Type == "tween" && l.Text("object") == "Next_Btn");
    }

    [Fact]
    public void Once_paid_the_Buy_button_sits_sunk_in_grey_and_stays_so_when_pressed_again()
    {
        var look = Main.Buy_Btn!.GetComponent<SpriteRenderer>()!;
        long b = PressBuy();
        // The sprite changes with the cheer at b + 6 and not in the frame of the press.
        p.StepTo(b + 5);
        Assert.Equal("btn_buy", look.Sprite);
        p.StepTo(b + 6);
        Assert.Equal(Cash_Register_Main.PaidSprite, look.Sprite);

        p.Tap("Buy_Btn");
        p.StepTo(b + 420);
        Assert.Equal(Cash_Register_Main.PaidSprite, look.Sprite);
        Assert.True(Main.Buy_Btn.ActiveSelf && p.Inside(look));
    }

    [Fact]
    public void Without_Buy_the_Next_button_never_comes_and_the_amount_keeps_animating()
    {
        // More than 24 s after Buy showed at 5.8 s, so a Next button on a timer of its own would
        // have come by now.
        p.StepToSeconds(30);
        Assert.False(p.OnScreen(Main.Next_Btn!) || p.OnScreen(p.Find(CashSceneBuilder.NextHintName)));
        Assert.DoesNotContain(p.Trace, l => l.Type == "tween" && l.Text("object") == "Next_Btn");
        // Payment is what freezes the amount; unpaid, its animator has to be still running.
        Assert.True(Main.Amount!.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void The_amount_stays_in_view_frozen_in_the_pose_of_the_moment_of_payment()
    {
        long b = PressBuy();
        p.StepTo(b + 6);
        var amount = Main.Amount!.Transform;
        // The pose is taken in the frame the payment takes effect, then compared nearly 400 frames
        // later, past the drawer's close and the start of Next.
        var (scale, turn) = (amount.LocalScale, amount.LocalRotation);
        p.StepTo(b + 400);
        Assert.True(Main.Amount.ActiveSelf && Main.Amount.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(scale, amount.LocalScale);
        Assert.Equal(turn, amount.LocalRotation);
        Assert.True(p.Inside(Main.Amount.GetComponent<SpriteRenderer>()!));
    }

    [Fact]
    public void Leaving_through_Next_sends_the_end_event_once_and_opens_the_eating_scene()
    {
        long b = PressBuy();
        // Next has been in place since b + 420, so the tap meets a button at rest.
        p.StepTo(b + 425);
        p.Tap("Next_Btn");
        p.Run.StepUntilScene(SceneTable.TabToEat);
        Assert.Single(p.Trace, l => l.Brief() == "analytics Complete 13_Cash_Scene End _Level_ '' 0");
    }

    [Fact]
    public void Leaving_halfway_through_Home_and_coming_back_starts_the_checkout_afresh()
    {
        PressBuy();
        // At 100 frames after the press the drawer is open, since b + 72, and the first coin is
        // still to fall at b + 120, so the scene is replaced in the middle of the payment.
        p.Steps(100);
        p.World.Scenes.Load(SceneTable.CashScene);
        p.Steps(2);
        Assert.True(Main.IsAlive);
        Assert.False(Main.Buy_Btn!.ActiveSelf || Main.machine_draw!.ActiveSelf);
        Assert.False(Main.laser_s!.IsPlaying);
        // Buy is due 5.8 s after the scene starts again; 7 s leaves room without hiding a scan
        // that never restarts.
        p.StepUntil(() => Main.Buy_Btn.ActiveSelf, "Buy shows again", 60 * 7);
        Assert.True(Main.Buy_Btn.GetComponent<TappoButton>()!.Enabled);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Buy_and_Next_keep_their_times_at_other_frame_rates(int fps)
    {
        using var q = new StationPlay(SceneTable.CashScene, traceFull: true, fps: fps);
        // Read only after q is made, because the class already holds a play of its own and the
        // register is reached through a static.
        var main = Cash_Register_Main._inst!;
        double opened = q.World.Time.Elapsed;
        q.StepUntil(() => main.Buy_Btn!.ActiveSelf, "Buy shows", fps * 10);
        // Each wait of a chain ends on the first frame at or past its time, so a chain of n waits
        // may run up to n frames late, never early.
        Assert.InRange(q.World.Time.Elapsed - opened, 5.8 - 1e-3, 5.8 + 6.0 / fps + 1e-3);
        q.Tap("Buy_Btn");
        q.StepUntil(() => q.Trace.Any(l => l.Type == "message" && l.Text("name") == nameof(Cash_Register_Main.Buy_Btn_F)), "the press", fps);
        double pressed = q.Trace.Single(l => l.Type == "message" && l.Text("name") == nameof(Cash_Register_Main.Buy_Btn_F)).Time;
        q.StepUntil(() => q.Trace.Any(l => l.Type == "tween" && l.Text("object") == "Next_Btn"), "Next moves", fps * 10);
        double moved = q.Trace.Single(l => l.Type == "tween" && l.Text("object") == "Next_Btn").Time;
        // Next starts 6 s after the press; the 8 frames of slack come to about 0.27 s at 30 frames
        // per second and 0.06 s at 144.
        Assert.InRange(moved - pressed, 6.0 - 1e-3, 6.0 + 8.0 / fps + 1e-3);
        Assert.Equal(4, q.Trace.Count(l => l.Type == "audio" && l.Text("clip") == ClipNames.CoinDrop && l.Text("action") == "play"));
    }
}
