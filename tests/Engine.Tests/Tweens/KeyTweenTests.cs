/*
 * Checks the tweens that KeyTween builds from key and value tables made by TweenArgs.Of. Each test
 * places objects in the rig's world, starts a tween, steps whole frames of 1/60 s and then reads
 * the transform. The tests cover defaults, key parsing, world and local space, replacement of a
 * running tween and the handling of bad tables. Times are chosen so that they fall on whole
 * frames, for example 0.25 s is 15 frames.
 */
using System.Numerics;

namespace MakiKitchen.Engine.Tests.Tweens;

public class KeyTweenTests
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so no world, tween or
    /// logged warning carries over.
    /// </summary>
    readonly MotionRig _rig = new();
    World World => _rig.World;

    /// <summary>
    /// The position is set in world space after parenting, so a child at (10,0,0) under a parent
    /// also at (10,0,0) has local position zero.
    /// </summary>
    GameObject Item(Vector3 position, Transform? parent = null)
    {
        var go = World.CreateObject("item", parent);
        go.Transform.Position = position;
        return go;
    }

    [Fact]
    public void Move_changes_only_the_named_axes_with_out_expo_over_one_second_by_default()
    {
        var go = Item(new Vector3(1f, 2f, 3f));
        var tween = KeyTween.MoveTo(go, TweenArgs.Of("x", 5));
        // Six frames are 0.1 s of the default second, where the curve is at 0.5, so x is near 3.
        _rig.Frames(6);
        Assert.Equal(1f + 4f * Ease.OutExpo(0.1f), go.Transform.Position.X, 1e-4f);
        go.Transform.Position = go.Transform.Position with { Y = -7f }; // not ours: it stays
        // This brings the total to 59 frames, one short of the end, so the next single frame pins
        // the exact finishing frame.
        _rig.Frames(53);
        Assert.False(tween.IsDone);
        _rig.Frames(1);
        Assert.True(tween.IsDone);
        Assert.Equal(new Vector3(5f, -7f, 3f), go.Transform.Position);
    }

    [Fact]
    public void Keys_ignore_case_and_take_time_delay_ease_and_local_space()
    {
        var parent = Item(new Vector3(10f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(2f);
        var child = Item(new Vector3(10f, 0f, 0f), parent.Transform);
        // The numbers are given as float and double and the ease as text, so the table must
        // convert each value rather than expect one type.
        KeyTween.MoveTo(child, TweenArgs.Of("Y", 1f, "TIME", 0.5, "Delay", 0.25f, "isLocal", true, "easeType", "linear"));
        _rig.Frames(15);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition, new Near(1e-6f)); // delay just over
        _rig.Frames(15);
        Assert.Equal(0.5f, child.Transform.LocalPosition.Y, 1e-4f);
        _rig.Frames(15);
        Assert.Equal(new Vector3(0f, 1f, 0f), child.Transform.LocalPosition);
        // The parent's scale of 2 turns the local y of 1 into a world y of 2.
        Assert.Equal(new Vector3(10f, 2f, 0f), child.Transform.Position);
        Assert.Equal(0, _rig.Warnings);
    }

    [Fact]
    public void World_space_move_under_a_scaled_parent_reaches_the_world_value()
    {
        var parent = Item(new Vector3(3f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(0.5f);
        // With the parent turned by 90 degrees, world x runs along its y axis, so the tween must
        // convert through the parent; writing x into the local position would move the child the
        // wrong way.
        parent.Transform.LocalRotation = 90f;
        var child = Item(new Vector3(3f, 1f, 0f), parent.Transform);
        KeyTween.MoveTo(child, TweenArgs.Of("x", -2f, "time", 0.2f, "easetype", EaseType.OutBounce));
        _rig.Frames(12);
        Assert.Equal(new Vector3(-2f, 1f, 0f), child.Transform.Position, new Near(1e-4f));
    }

    [Fact]
    public void Scale_is_always_local_and_time_zero_lands_at_the_first_update()
    {
        var parent = Item(Vector3.Zero);
        parent.Transform.LocalScale = new Vector3(4f);
        var piece = Item(Vector3.Zero, parent.Transform);
        // The false for "islocal" has no effect on scale: under a parent scaled by 4, the unnamed
        // z stays at its local value of 1.
        var tween = KeyTween.ScaleTo(piece, TweenArgs.Of("x", 0, "y", 0, "time", 0, "islocal", false));
        Assert.Equal(Vector3.One, piece.Transform.LocalScale); // nothing before the first step
        _rig.Frames(1);
        Assert.Equal(new Vector3(0f, 0f, 1f), piece.Transform.LocalScale);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_stops_the_running_one_but_not_other_kinds_or_styles()
    {
        var go = Item(Vector3.Zero);
        var firstMove = KeyTween.MoveTo(go, TweenArgs.Of("x", 10f, "time", 1f));
        var scale = KeyTween.ScaleTo(go, TweenArgs.Of("x", 2f, "time", 1f));
        var sequenced = go.Transform.DoMoveY(3f, 1f);
        _rig.Frames(10);
        var secondMove = KeyTween.MoveTo(go, TweenArgs.Of("x", -1f, "time", 0.5f));
        // A replaced tween is done but not complete: it stops where it is and does not jump to its
        // target.
        Assert.True(firstMove.IsDone);
        Assert.False(firstMove.IsComplete);
        // Frame 40 is the end of the second move's 30 frames, while the scale and the sequenced
        // move still have 20 of their 60 to go.
        _rig.Frames(30);
        Assert.True(secondMove.IsComplete);
        Assert.Equal(-1f, go.Transform.Position.X);
        Assert.False(scale.IsDone);
        Assert.False(sequenced.IsDone);
        _rig.Frames(30);
        // An x of -1 after frame 60 shows that the first move, which aimed at 10, wrote nothing
        // after it was replaced.
        Assert.Equal(new Vector3(-1f, 3f, 0f), go.Transform.Position);
        Assert.Equal(2f, go.Transform.LocalScale.X);
    }

    [Fact]
    public void Rotate_turns_z_the_short_way_in_world_or_local_space()
    {
        var parent = Item(Vector3.Zero);
        parent.Transform.LocalRotation = 30f;
        var go = Item(Vector3.Zero, parent.Transform);
        KeyTween.RotateTo(go, TweenArgs.Of("z", 350f, "time", 0.5f, "easetype", EaseType.Linear)); // world 30 -> 350: -40
        _rig.Frames(15);
        Assert.Equal(10f, go.Transform.Rotation, 1e-3f);
        _rig.Frames(15);
        // The short way leads from 30 down to -10, yet the landing must read 350, the value that
        // was asked for.
        Assert.Equal(350f, go.Transform.Rotation, 1e-3f);
        KeyTween.RotateTo(go, TweenArgs.Of("z", 0f, "time", 0f, "islocal", true));
        _rig.Frames(1);
        Assert.Equal(0f, go.Transform.LocalRotation);
    }

    /// <summary>
    /// Each table has one fault and must give just one warning, raised before any frame runs. No
    /// case supplies a usable time, so the default second applies and 61 frames are enough to
    /// finish.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "x", "far" }, "\"x\" should be a number")]
    [InlineData(new object[] { "x", 1f, "time" }, "odd number of entries")]
    [InlineData(new object[] { "x", 1f, "speed", 3f }, "unknown key \"speed\"")]
    [InlineData(new object[] { "x", 1f, "easetype", "wobbly" }, "not an ease")]
    [InlineData(new object[] { "x", 1f, "islocal", "yes" }, "should be true or false")]
    [InlineData(new object[] { "x", float.NaN }, "\"x\" should be a number")]
    public void Bad_tables_are_logged_and_the_rest_still_runs(object[] table, string complaint)
    {
        var go = Item(Vector3.Zero);
        var tween = KeyTween.MoveTo(go, TweenArgs.Of(table));
        Assert.Equal(1, _rig.Services.Log.Count(Services.LogLevel.Warning, complaint));
        _rig.Frames(61);
        Assert.True(tween.IsDone);
        Assert.Equal(0, _rig.Errors);
    }

    [Fact]
    public void A_table_without_axes_changes_nothing()
    {
        var go = Item(new Vector3(1f, 2f, 3f));
        go.Transform.LocalRotation = 12f;
        KeyTween.MoveTo(go, TweenArgs.Of("time", 0f));
        KeyTween.RotateTo(go, TweenArgs.Of("time", 0f));
        _rig.Frames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        Assert.Equal(12f, go.Transform.LocalRotation);
    }
}
