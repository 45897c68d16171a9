/*
 * Checks how an Animator plays clips onto its own object and its children. Rig builds a body
 * holding the animator and a child called arm, on a stage running at 10 frames per second, so each
 * frame adds 0.1 s of clip time at speed 1. Tests describe a clip as tracks of timed keys, run a
 * number of frames and compare the resulting pose with hand-computed values. Track paths are
 * relative to the animator's object, and an empty path means that object itself.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Presentation;

public class AnimatorTests
{
    // 10 frames per second keeps every key time an exact frame.
    static (Stage stage, Animator animator, GameObject arm) Rig(AnimationClip clip)
    {
        var stage = new Stage(fps: 10);
        var body = stage.Object("body");
        var arm = stage.Object("arm", body);
        var animator = body.AddComponent<Animator>(a => a.Clip = clip);
        return (stage, animator, arm);
    }

    [Fact]
    public void Tracks_blend_linearly_or_step_and_target_their_child_path()
    {
        var clip = new AnimationClip("wave")
            .Position("", (0f, Vector3.Zero), (1f, new Vector3(2, 4, 0)))
            .Rotation("arm", (0f, 0f), (0.5f, 30f), (1f, -30f))
            .Scale("arm", (0.5f, Vector3.One), (1f, new Vector3(3, 3, 1)))
            .Sprite("arm", (0f, "arm_a"), (0.4f, "arm_b"))
            .Color("arm", (0f, Color.White), (1f, Color.Black));
        var (stage, animator, arm) = Rig(clip);
        // Added before the first frame so the sprite and colour tracks have a component to write
        // to.
        var sprite = arm.AddComponent<SpriteRenderer>();

        stage.Frames(3); // t = 0.3
        Assert.Equal(0.3f, animator.Time, 4);
        AssertClose(new Vector3(0.6f, 1.2f, 0), animator.Transform.LocalPosition);
        // 0.3 of the way through a 0.5 s segment from 0 to 30 is 0.6 of it, hence 18.
        Assert.Equal(18f, arm.Transform.LocalRotation, 3);
        Assert.Equal(Vector3.One, arm.Transform.LocalScale); // before its first key
        Assert.Equal("arm_a", sprite.Sprite);

        // At 0.7 the rotation is 0.4 into its second segment: 30 - 0.4 * 60 = 6. The scale is also
        // 0.4 along, from 1 to 3, which gives 1.8. The sprite changed whole at 0.4, while the
        // colour has faded evenly to 0.3.
        stage.Frames(4); // t = 0.7
        Assert.Equal(6f, arm.Transform.LocalRotation, 3);
        AssertClose(new Vector3(1.8f, 1.8f, 1), arm.Transform.LocalScale);
        Assert.Equal("arm_b", sprite.Sprite);
        Assert.Equal(0.3f, sprite.Color.R, 3);
    }

    [Fact]
    public void Disabled_freezes_where_it_stands_and_resumes_from_there()
    {
        var clip = new AnimationClip("slide").Position("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        var (stage, animator, _) = Rig(clip);

        stage.Frames(2);
        animator.Enabled = false;
        stage.Frames(5);
        Assert.Equal(2f, animator.Transform.LocalPosition.X, 3);

        animator.Enabled = true;
        stage.Frames(1);
        // The five disabled frames are not caught up: one more frame moves from 2 to 3, not to 8.
        Assert.Equal(3f, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Restart_jumps_back_to_the_first_pose_at_once()
    {
        var clip = new AnimationClip("slide").Position("", (0f, new Vector3(1, 0, 0)), (1f, new Vector3(11, 0, 0)));
        var (stage, animator, _) = Rig(clip);
        // Twelve frames are 1.2 s, past the clip's end at 1 s, so the last pose is held.
        stage.Frames(12);
        Assert.True(animator.IsDone);
        Assert.Equal(11f, animator.Transform.LocalPosition.X, 3);

        animator.Restart();
        Assert.False(animator.IsDone);
        // Checked before another frame runs, so Restart itself must apply the first pose. Three
        // frames later the position is 1 + 0.3 * 10 = 4.
        Assert.Equal(1f, animator.Transform.LocalPosition.X, 3);
        stage.Frames(3);
        Assert.Equal(4f, animator.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Clip time is frames * 0.1 * speed. Without looping, 5 frames at speed 2 reach exactly 1 and
    /// finish; with looping, 13 frames at speed 1 wrap from 1.3 to 0.3, and 4 frames at speed 3
    /// wrap from 1.2 to 0.2.
    /// </summary>
    [Theory]
    [InlineData(2f, false, 4, 0.8f, false)]
    [InlineData(2f, false, 5, 1f, true)]
    [InlineData(0.5f, false, 10, 0.5f, false)]
    [InlineData(1f, true, 13, 0.3f, false)]
    [InlineData(3f, true, 4, 0.2f, false)]
    [InlineData(0f, false, 10, 0f, false)]
    public void Speed_and_loop_decide_the_clip_time(float speed, bool loop, int frames, float time, bool done)
    {
        // Moving one unit up in one second makes the y position equal to the clip time, so the
        // applied pose and the reported time can share an expected value.
        var clip = new AnimationClip("bob", loop).Position("", (0f, Vector3.Zero), (1f, Vector3.UnitY));
        var (stage, animator, _) = Rig(clip);
        animator.Speed = speed;

        stage.Frames(frames);

        Assert.Equal(time, animator.Time, 4);
        Assert.Equal(time, animator.Transform.LocalPosition.Y, 4);
        Assert.Equal(done, animator.IsDone);
    }

    [Fact]
    public void Active_track_switches_its_target_on_the_key_frame()
    {
        // The last key is at 0.5, so the length of 1 is given explicitly to keep the arm off for
        // the second half. The animator sits on the body, so it goes on running while the arm is
        // inactive and can switch it back on.
        var blink = new AnimationClip("blink", loop: true, length: 1f).Active("arm", (0f, true), (0.5f, false));
        var (stage, _, arm) = Rig(blink);
        var seen = new List<bool>();

        for (int i = 0; i < 12; i++)
        {
            stage.Frames(1);
            seen.Add(arm.ActiveSelf);
        }

        // t = 0.1 .. 1.2: off from 0.5, back on when the loop wraps to 0
        Assert.Equal([true, true, true, true, false, false, false, false, false, true, true, true], seen);
    }

    [Fact]
    public void A_missing_child_is_logged_once_and_the_other_tracks_still_play()
    {
        var clip = new AnimationClip("wave")
            .Rotation("tail", (0f, 0f), (1f, 90f))
            .Rotation("arm", (0f, 0f), (1f, 90f));
        var (stage, _, arm) = Rig(clip);

        stage.Frames(5);

        Assert.Equal(45f, arm.Transform.LocalRotation, 3);
        // The missing path stays missing for all five frames, yet only one warning may appear.
        Assert.Equal(1, stage.Log.Count(LogLevel.Warning, "\"tail\""));
    }

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
