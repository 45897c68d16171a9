/*
 * Plays the slicing station by dragging the knife with simulated pointer input and checks
 * colliders, masks, sounds, motion and hints frame by frame. Each test gets a fresh StationPlay,
 * and the small lookups turn a line number from 1 to 9 into that line's parts. Cut performs one
 * successful stroke and returns its frame, which serves as time zero for the timing checks;
 * LowerOnto brings the knife down on a chosen target without expecting a cut. Lines must be cut in
 * ascending order, because each cut enables the collider of the next.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.RollCutting;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The roll slicing station at 60 frames per second.</summary>
public sealed class RollCuttingTests : IDisposable
{
    const string Knife = Sushi_Knife_Cutting.KnifeName;

    readonly StationPlay p = new(SceneTable.RollCutting, traceFull: true);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Looked up on each use, so after the scene is loaded again it gives the new scene's
    /// component.
    /// </summary>
    Sushi_Knife_Cutting Cutter => p.Get<Sushi_Knife_Cutting>(Knife);
    static string Line(int k) => $"Cut_Line_{k}";
    BoxCollider LineBox(int k) => p.Get<BoxCollider>(Line(k));
    SpriteMask Gap(int k) => p.Get<SpriteMask>(Line(k));
    GameObject Slice(int k) => Cutter.Pos_Piece[k - 1]!;
    /// <summary>
    /// The guide is found as the line's first child, so the order of children in the scene matters
    /// here.
    /// </summary>
    GameObject Guide(int k) => p.FindAny(Line(k)).Transform.GetChild(0).GameObject;

    /// <summary>Lifts the knife over the roll, lowers it onto <paramref name="target"/> from above and lets go.</summary>
    void LowerOnto(GameObject target)
    {
        var from = p.ScreenOf(p.Find(Knife));
        var to = p.ScreenOf(target);
        var above = new Vector2(to.X, 40f);
        p.World.Input.PointerDown(from);
        p.Steps(1);
        foreach (var (a, b) in new[] { (from, new Vector2(from.X, 40f)), (new Vector2(from.X, 40f), above), (above, to) })
            for (int i = 1; i <= 10; i++)
            {
                // Ten small moves per leg, each followed by a frame, let the collision checks see
                // the knife along the way instead of jumping to the end.
                p.World.Input.PointerMove(Vector2.Lerp(a, b, i / 10f));
                p.Steps(1);
            }
        p.Release();
    }

    /// <summary>Draws the knife onto line <paramref name="k"/> until it is cut; returns the frame of the cut, the knife let go.</summary>
    long Cut(int k)
    {
        var mask = Gap(k);
        // The line's mask switching on is the sign of the cut. The line must still be uncut and be
        // the next in turn, or the condition is already true or is not reached.
        long f = p.DragUntil(Knife, Line(k), () => mask.Enabled);
        p.Release();
        return f;
    }

    [Fact]
    public void The_roll_waits_whole_with_only_the_first_line_cuttable_and_Next_out_of_view()
    {
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 09_Cutting_Scene Start_Level_ '' null");
        Assert.Same(p.Get<Cutting_Scene_Sushi_Main>("Cutting_Scene_Sushi_Main"), Cutting_Scene_Sushi_Main._inst);
        Assert.Equal(0, Cutter.count);
        Assert.Equal(Sushi_Knife_Cutting.Slices, Cutter.Piece_Boxcollider.Count);
        // The expected sequence is true followed by eight times false.
        Assert.Equal(Enumerable.Range(1, 9).Select(k => k == 1), Enumerable.Range(1, 9).Select(k => LineBox(k).Enabled));
        Assert.All(Enumerable.Range(1, 9), k => Assert.False(Gap(k).Enabled));
        Assert.All(Enumerable.Range(1, 9), k => Assert.False(Slice(k).GetComponent<SpriteRenderer>()!.Enabled));
        Assert.True(Guide(1).ActiveInHierarchy);
        Assert.True(Cutter.hand!.ActiveSelf);
        Assert.True(p.OnScreen(p.Find(Knife)));
        Assert.False(p.OnScreen(Cutter.Next_Btn!));
        Assert.True(p.Inside(p.Get<SpriteRenderer>("Roll_Whole")) && p.Inside(p.Get<SpriteRenderer>("Board")));

        // The lines are spaced wider than the knife's edge: it never touches two at once.
        var blade = p.Get<BoxCollider>(Knife).WorldBox;
        float edge = blade.MaxX - blade.MinX;
        for (int k = 1; k < 9; k++)
            Assert.True(MathF.Abs(p.FindAny(Line(k)).Transform.Position.X - p.FindAny(Line(k + 1)).Transform.Position.X) > edge + 0.2f);
    }

    [Fact]
    public void A_cut_chops_once_opens_the_next_line_frees_a_slice_that_hops_in_place_and_brings_Next_in()
    {
        var slice = Slice(1).Transform;
        var rest = slice.Position;
        var next = Cutter.Next_Btn!.Transform;

        long f = Cut(1);
        // The list is in trace order, not in the order of the types passed in. Matching it whole
        // also rules out a second chop in the same frame.
        Assert.Equal([$"audio {Knife} knife_chop play", "sound Part_s", "particles superb_part superb_partticle", "sound Celebration_s"],
            p.TraceAt(f, "sound", "particles", "audio"));
        Assert.Equal(1, Cutter.count);
        Assert.False(LineBox(1).Enabled);
        Assert.True(LineBox(2).Enabled);
        Assert.True(Slice(1).GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(Cutter.hand!.ActiveSelf);
        Assert.False(Cutter.knife_s!.Loop);

        // Frame 30 is the middle of the 60-frame hop and the end of the half-second tilt, so the
        // slice is high and fully turned to 7.
        p.StepTo(f + 30);
        Assert.True(slice.Position.Y > rest.Y + 0.5f, "the slice is up in its hop");
        Assert.Equal(rest.X, slice.Position.X, 4);
        Approx.Near(7f, slice.LocalRotation, 0.01f);
        p.StepTo(f + 59);
        // Checking frame 59 and then frame 60 pins the end of the slide to one frame.
        Assert.NotEqual(0f, next.Position.X);
        p.StepTo(f + 60);
        Approx.Near(rest, slice.Position);
        Assert.Equal(0f, next.Position.X, 4);
        Assert.True(p.OnScreen(next.GameObject));
        Assert.False(Guide(1).ActiveSelf);
        Assert.True(Guide(2).ActiveInHierarchy);
    }

    [Fact]
    public void Nine_cuts_chop_nine_times_free_every_slice_and_the_last_opens_nothing()
    {
        for (int k = 1; k <= 9; k++)
        {
            long f = Cut(k);
            Assert.Single(p.TraceAt(f, "audio"), $"audio {Knife} knife_chop play");
            Assert.Equal(k, Cutter.count);
            // Twelve frames are 0.2 s, well short of the 1 s hop, so the next stroke begins while
            // the last slice is still moving.
            p.Steps(12);
        }
        Assert.All(Enumerable.Range(1, 9), k => Assert.True(Slice(k).GetComponent<SpriteRenderer>()!.Enabled));
        Assert.All(Enumerable.Range(1, 9), k => Assert.False(LineBox(k).Enabled));
        Assert.Equal(0, p.Run.Fakes.Log.Count(Engine.Services.LogLevel.Error));
        p.Steps(60);
        Assert.False(Cutter.knife_s!.IsPlaying);
        Assert.Equal(0f, Cutter.Next_Btn!.Transform.Position.X, 4);
    }

    [Fact]
    public void Each_cut_bursts_its_stars_over_the_line_just_cut_above_the_roll()
    {
        var stars = SoundManager_Own.Instance!.superb_partticle!.Transform;
        float rollTop = p.Get<SpriteRenderer>("Roll_Whole").Transform.Position.Y;
        foreach (int k in new[] { 1, 2, 5, 9 })
        {
            // Lines open one after another, so those before k are cut first: going from 2 to 5
            // cuts 3 and 4 here.
            while (Cutter.count < k - 1) { Cut(Cutter.count + 1); p.Steps(12); }
            Cut(k);
            var line = p.FindAny(Line(k)).Transform.Position;
            Assert.Equal(line.X, stars.Position.X, 3);
            Assert.True(stars.Position.Y > rollTop, $"cut {k}: the stars start above the roll");
            p.Steps(12);
        }
    }

    [Fact]
    public void The_knife_over_a_line_not_yet_cuttable_or_anything_untagged_cuts_nothing()
    {
        // The crumb has a collider but is given no tag, so touching it must not count as a cut.
        var stray = p.World.CreateObject("Crumb");
        stray.Transform.Position = p.FindAny(Line(4)).Transform.Position + new Vector3(0f, 3f, 0f);
        stray.AddComponent<BoxCollider>();
        foreach (var target in new[] { Line(3), "Crumb" })
        {
            LowerOnto(p.FindAny(target));
            p.Steps(10);
            Assert.Equal(0, Cutter.count);
            Assert.All(Enumerable.Range(1, 9), k => Assert.False(Gap(k).Enabled));
            // Ten frames after release the knife is back at its start, ready for the next target.
            Assert.Equal(RollCuttingBuilder.KnifeAt, p.Find(Knife).Transform.Position);
        }
        Assert.True(Cutter.hand!.ActiveSelf);
        Assert.DoesNotContain(p.Trace, l => l.Type == "audio" && l.Text("object") == Knife);

        // A cut line, once cut, is not cut again.
        Cut(1);
        LowerOnto(p.FindAny(Line(1)));
        p.Steps(10);
        Assert.Equal(1, Cutter.count);
    }

    [Fact]
    public void Leaving_halfway_and_coming_back_starts_the_cutting_afresh()
    {
        // Taken before any cut, because each cut moves the stars; after the reload they must be
        // back at this spot.
        var stars = SoundManager_Own.Instance!.superb_partticle!.Transform.Position;
        for (int k = 1; k <= 3; k++) { Cut(k); p.Steps(12); }
        Assert.Equal(3, Cutter.count);
        p.World.Scenes.Load(SceneTable.RollCutting);
        p.Steps(2);
        Assert.Equal(0, Cutter.count);
        Assert.Equal(Enumerable.Range(1, 9).Select(k => k == 1), Enumerable.Range(1, 9).Select(k => LineBox(k).Enabled));
        Assert.All(Enumerable.Range(1, 9), k => Assert.False(Gap(k).Enabled || Slice(k).GetComponent<SpriteRenderer>()!.Enabled));
        Assert.True(Cutter.hand!.ActiveSelf && Guide(1).ActiveInHierarchy);
        Assert.False(p.OnScreen(Cutter.Next_Btn!));
        Assert.Equal(RollCuttingBuilder.KnifeAt, p.Find(Knife).Transform.Position);
        Assert.Equal(stars, SoundManager_Own.Instance!.superb_partticle!.Transform.Position);
        Cut(1);
        Assert.Equal(1, Cutter.count);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_cut_keeps_its_times_at_other_frame_rates(int fps)
    {
        // The helper properties read from p, which runs at 60 fps, so the parts are looked up
        // again on q.
        using var q = new StationPlay(SceneTable.RollCutting, fps: fps);
        var cutter = q.Get<Sushi_Knife_Cutting>(Knife);
        var mask = q.Get<SpriteMask>(Line(1));
        var slice = cutter.Pos_Piece[0]!.Transform;
        var rest = slice.Position;
        long f = q.DragUntil(Knife, Line(1), () => mask.Enabled);
        q.Release();
        // The tilt lasts 0.5 s, the hop and the Next button's slide 1 s, each to within a frame.
        q.StepTo(f + (long)Math.Ceiling(0.5 * fps));
        Approx.Near(7f, slice.LocalRotation, 0.01f);
        // Two frames before the second is up, frame 28 at 30 fps and 142 at 144, the button must
        // still be on its way.
        q.StepTo(f + fps - 2);
        Assert.NotEqual(0f, cutter.Next_Btn!.Transform.Position.X);
        q.StepTo(f + fps);
        Assert.Equal(0f, cutter.Next_Btn.Transform.Position.X, 4);
        Approx.Near(rest, slice.Position);
    }

    [Fact]
    public void From_the_first_cut_a_hint_draws_the_knife_to_the_next_line_and_after_the_last_points_at_Next()
    {
        // The later hint exists from the start, and its visibility is judged by the picture inside
        // it.
        var later = p.FindAny(RollCuttingBuilder.LaterHintName);
        var picture = later.Transform.Find("hint_hand")!.GameObject;
        p.Steps(30);
        Assert.False(picture.ActiveInHierarchy);
        Assert.True(Cutter.hand!.ActiveSelf);

        Cut(1);
        p.Steps(1);
        Assert.True(picture.ActiveInHierarchy && !Cutter.hand.ActiveSelf);
        // It rests at the knife, then glides to the top of the line to cut next.
        Approx.Near(p.Find(Knife).Transform.Position + Roll_Cutting_Hint.Offset, later.Transform.Position, 0.05f);
        p.Steps(120);
        Approx.Near(p.FindAny(Line(2)).Transform.Position + Roll_Cutting_Hint.LineOffset, later.Transform.Position, 0.05f);
        Assert.True(p.OnScreen(later));

        // Not while the knife is held.
        p.World.Input.PointerDown(p.ScreenOf(p.Find(Knife)));
        p.Steps(2);
        Assert.False(picture.ActiveInHierarchy);
        p.Release();
        p.Steps(1);
        Assert.True(picture.ActiveInHierarchy);

        for (int k = 2; k <= Sushi_Knife_Cutting.Slices; k++) Cut(k);
        // The hint's last target is the button, so its position is compared only after the button
        // has slid in.
        p.StepUntil(() => MathF.Abs(Cutter.Next_Btn!.Transform.Position.X) < 1e-3f, "Next in", 120);
        p.Steps(2);
        Assert.True(picture.ActiveInHierarchy);
        // Measured in screen space, because the hint only has to appear close to the button,
        // within 80 units.
        Assert.True(Vector2.Distance(p.ScreenOf(later), p.ScreenOf(Cutter.Next_Btn!)) < 80f, "the hint shows Next");
    }
}
