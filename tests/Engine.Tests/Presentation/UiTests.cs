/*
 * Covers UiImage's fill and size rules and the listener list behind UI clicks. These are plain
 * property reads and direct Invoke calls, so no frame has to be stepped.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Presentation;

public class UiTests
{
    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so an ordinary
    /// clamp would let it through. It has to end up as 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_always_stays_within_0_and_1(float set, float expected)
    {
        var stage = new Stage();
        var bar = stage.Object("bar").AddComponent<UiImage>();

        bar.FillAmount = set;

        Assert.Equal(expected, bar.FillAmount);
    }

    [Fact]
    public void Image_takes_its_size_from_the_atlas_until_one_is_set()
    {
        var stage = new Stage();
        stage.World.Presentation.Atlas.Add("loading_fill", new Vector2(6, 0.5f), new Vector2(0, 0.5f));
        var bar = stage.Object("bar").AddComponent<UiImage>(i => i.Sprite = "loading_fill");

        Assert.Equal(new Vector2(6, 0.5f), bar.Size);
        // Pivot (0, 0.5) on a 6 x 0.5 image puts the lower left corner at x 0 and y -0.5 * 0.5 =
        // -0.25.
        Assert.Equal(new Vector2(0, -0.25f), bar.LocalMin);

        bar.Size = new Vector2(3, 1);
        Assert.Equal(new Vector2(3, 1), bar.Size);

        // Drops the explicit size, so the atlas value shows through again.
        bar.ResetSize();
        Assert.Equal(new Vector2(6, 0.5f), bar.Size);
    }

    [Fact]
    public void Click_listeners_run_in_order_and_can_be_removed()
    {
        var click = new UiEvent();
        var calls = new List<string>();
        // Kept in a variable because removal needs an equal delegate, and a second identical
        // lambda would not match.
        Action b = () => calls.Add("b");
        click.AddListener(() => calls.Add("a"));
        click.AddListener(b);
        click.AddListener(() =>
        {
            calls.Add("c");
            // Adding during Invoke must not disturb the running pass. The second click adds
            // another one, yet \"late\" is expected only once there, since the new copy has to
            // wait too.
            click.AddListener(() => calls.Add("late")); // joins from the next click on
        });

        click.Invoke();
        Assert.Equal(["a", "b", "c"], calls);

        calls.Clear();
        click.RemoveListener(b);
        click.Invoke();
        Assert.Equal(["a", "c", "late"], calls);

        calls.Clear();
        click.RemoveAllListeners();
        click.Invoke();
        Assert.Empty(calls);
    }
}
