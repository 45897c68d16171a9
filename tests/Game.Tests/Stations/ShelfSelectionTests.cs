/*
 * Plays the box and the chopstick scenes through StationPlay, which opens a whole game at one
 * scene and presses at the screen positions of named objects. The theories run once per row of
 * Shelves, so a rule in them has to hold in both scenes; the facts cover what belongs to one
 * scene, such as the number kept in GameManager.Instance.Box. Shelf finds the shared component,
 * and Chosen turns its state into one string that the tests compare before and after taps.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;
using MakiKitchen.Game.Stations.StickSelection;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The box and the chopstick shelves: the same component behind two scenes.</summary>
public sealed class ShelfSelectionTests
{
    /// <summary>
    /// Each row pairs a scene with the prefix of its item names. The prefix and a number from 1 to
    /// 4 give an object's name, so "Box_" and 3 address "Box_3".
    /// </summary>
    public static TheoryData<string, string> Shelves => new()
    {
        { SceneTable.BoxSelection, "Box_" },
        { SceneTable.StickSelection, "Stick_" },
    };

    /// <summary>
    /// Looks the component up by type, which works in either scene, and fails the test with a clear
    /// message instead of passing null on.
    /// </summary>
    static Shelf_Selection Shelf(StationPlay p) =>
        p.World.FindComponent<Shelf_Selection>() ?? throw new Xunit.Sdk.XunitException("no shelf");

    /// <summary>
    /// Both lists hold item numbers counted from 1, while the component's lists count from 0, hence
    /// j - 1. With item 2 chosen the result is "shown 2 off the shelf 2"; a second display left on,
    /// or an item not put back, would show as an extra number.
    /// </summary>
    static string Chosen(StationPlay p)
    {
        var s = Shelf(p);
        var on = Enumerable.Range(1, s.Active_Cape.Count).Where(j => s.Active_Cape[j - 1]!.ActiveSelf).ToList();
        var off = Enumerable.Range(1, s.shelf_Btn.Count).Where(j => !s.shelf_Btn[j - 1]!.ActiveSelf).ToList();
        return $"shown {string.Join(",", on)} off the shelf {string.Join(",", off)}";
    }

    [Theory]
    [MemberData(nameof(Shelves))]
    public void The_shelf_starts_full_with_nothing_chosen_and_Next_out_of_reach(string scene, string prefix)
    {
        using var p = new StationPlay(scene);
        Assert.Contains(p.Trace, l => l.Brief() == $"analytics Start {scene} Start_Level_ '' null");
        // Both lists are empty here, which leaves two spaces in the middle and one at the end of
        // the expected text.
        Assert.Equal("shown  off the shelf ", Chosen(p));
        Assert.False(p.OnScreen(p.Find("Next_Btn")));
        Assert.True(p.Find("hand").ActiveSelf);
        for (int j = 1; j <= 4; j++)
            Assert.True(p.OnScreen(p.Find($"{prefix}{j}")));
        // Every item presses through a collider of its own, and no two touch: a tap is one choice.
        var boxes = Enumerable.Range(1, 4).Select(j => p.Get<BoxCollider>($"{prefix}{j}").WorldBox).ToList();
        // Starting b at a + 1 compares each pair once: six pairs for four items.
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                Assert.False(boxes[a].Overlaps(boxes[b]), $"{prefix}{a + 1} and {prefix}{b + 1} overlap");
    }

    [Theory]
    [MemberData(nameof(Shelves))]
    public void A_tap_on_each_item_sends_that_item_alone(string scene, string prefix)
    {
        // The premium items' locks earned before, so every item stands open to a tap.
        var services = Engine.Services.EngineServices.CreateFakes();
        // The locks have to be written before StationPlay is built, because its constructor
        // already loads the scene and runs the Starts.
        foreach (int box in BoxSelectionBuilder.PremiumBoxes)
            services.Preferences.SetInt(BoxSelectionBuilder.PremiumLockName(box), BoxSelectionBuilder.PremiumVideos);
        services.Preferences.SetInt(StickSelectionBuilder.PremiumLockName, 1);
        using var p = new StationPlay(scene, services: services);
        string handler = scene == SceneTable.BoxSelection ? nameof(Box_Selection.Cake_Btn) : nameof(Stick_Selection.Stick_Btn);
        string main = scene == SceneTable.BoxSelection ? "Box_Selection" : "Stick_Selection";
        for (int j = 1; j <= 4; j++)
        {
            // The chosen item is off the shelf; tap each one while it stands there.
            p.Tap($"{prefix}{j}");
            p.Steps(8);
            var sent = p.Trace.Where(l => l.Type == "message").Select(l => l.Brief()).ToList();
            // The trace keeps the messages of earlier taps, so after tap j it must hold j of them.
            // A tap that reached two items would make the count too high.
            Assert.Equal(j, sent.Count);
            Assert.Equal($"message {prefix}{j}->{main} {handler} {j}", sent[^1]);
            Assert.Equal($"shown {j} off the shelf {j}", Chosen(p));
        }
    }

    /// <summary>
    /// Alpha is compared to three decimals after 30 frames, half a second at the default 60 per
    /// second. The second tap swaps one item for another and checks that the label does not come
    /// back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shelves))]
    public void The_empty_lower_shelf_says_your_pick_faintly_until_an_item_stands_there(string scene, string prefix)
    {
        using var p = new StationPlay(scene);
        var label = p.Get<UiText>("Your_Pick");
        Assert.Equal("Your pick", label.Text);
        Assert.Equal(PickPlaceHint.Faint, label.Color.A, 3);
        Assert.True(p.OnScreen(label.GameObject));
        p.Tap($"{prefix}2");
        p.Steps(30);
        Assert.Equal(0f, label.Color.A, 3);
        p.Tap($"{prefix}3");
        p.Steps(30);
        Assert.Equal(0f, label.Color.A, 3);
    }

    [Fact]
    public void Box_2_then_box_3_puts_2_back_shows_3_and_records_it_with_sound_burst_and_the_Next_group()
    {
        using var p = new StationPlay(SceneTable.BoxSelection);
        var group = p.Find(Shelf_Selection.NextGroupName).Transform;
        p.Tap("Box_2");
        p.StepUntil(() => GameManager.Instance.Box == 2, "box 2 chosen");
        // The frame in which the choice was recorded. TraceAt reads that frame alone, so the burst
        // and both sounds have to come together with the choice, not some frames later.
        long f = p.Frame;
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "sound Celebration_s"], p.TraceAt(f, "sound", "particles"));
        Assert.False(p.FindAny("hand").ActiveSelf);
        p.StepTo(f + 60);
        Approx.Near(new System.Numerics.Vector2(0f, 0f), group.LocalPosition);
        Assert.True(p.OnScreen(p.Find("Next_Btn")));

        // Display 3 is still inactive while box 2 is chosen, so it is fetched with FindAny, which
        // includes inactive objects.
        var cape3 = p.FindAny("Active_Cape_3");
        p.Tap("Box_3");
        p.Steps(8);
        Assert.Equal("shown 3 off the shelf 3", Chosen(p));
        Assert.Equal(3, GameManager.Instance.Box);
        Assert.True(cape3.GetComponent<Animator>()!.Enabled);
        Assert.True(p.Find("Box_2").ActiveSelf);
        // The Next group arrived with the first choice and must stay at its place when the choice
        // changes.
        Approx.Near(new System.Numerics.Vector2(0f, 0f), group.LocalPosition);
    }

    [Fact]
    public void Choosing_again_restarts_the_display_and_the_sticks_leave_the_box_alone()
    {
        using var p = new StationPlay(SceneTable.StickSelection);
        // A value set beforehand makes a stray write visible: the last stick chosen is 2, so a
        // stick handler that wrote its number here would leave 2 instead of 4.
        GameManager.Instance.Box = 4;
        p.Tap("Stick_2");
        p.Steps(60);
        // The same animator is read twice: past 0.9 after the first 60 frames, then at most 0.2
        // shortly after item 2 is chosen again. A display that merely resumed would fail the
        // second check.
        var animation = p.FindAny("Active_Cape_2").GetComponent<Animator>()!;
        Assert.True(animation.Time > 0.9f);
        p.Tap("Stick_4");
        p.Steps(8);
        p.Tap("Stick_2");
        p.Steps(8);
        Assert.Equal("shown 2 off the shelf 2", Chosen(p));
        Assert.InRange(animation.Time, 0f, 0.2f);
        Assert.Equal(4, GameManager.Instance.Box);
    }

    /// <summary>
    /// Items run from 1 to 4, so 0 and 5 lie just outside either end; -1 and int.MaxValue cover a
    /// negative number and the largest one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_number_without_an_item_changes_nothing(int number)
    {
        using var p = new StationPlay(SceneTable.BoxSelection);
        p.Tap("Box_2");
        p.Steps(30);
        // Remembers the trace length so that Skip below leaves only the lines written after the
        // message; the tap on box 2 has already traced its own sounds and burst.
        int lines = p.Trace.Count;
        // Sent straight to the handler, since no item on the shelf could be tapped to send such a
        // number.
        p.Find("Box_Selection").SendMessage(nameof(Box_Selection.Cake_Btn), number);
        p.Steps(2);
        Assert.Equal("shown 2 off the shelf 2", Chosen(p));
        Assert.Equal(2, GameManager.Instance.Box);
        Assert.DoesNotContain(p.Trace.Skip(lines), l => l.Type is "sound" or "particles");
        Assert.Equal(0, p.Run.Fakes.Log.Count(Engine.Services.LogLevel.Error));
    }
}
