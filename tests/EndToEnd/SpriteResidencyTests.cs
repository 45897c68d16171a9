using MakiKitchen.Engine.Raylib.Drawing;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// Which sprite textures stay and when one goes, without a GL: a frame boundary gives up only what
/// no kept group holds and the last frame drawn did not draw.
/// </summary>
public sealed class SpriteResidencyTests
{
    static SpriteGroup Group(string name, params string[] ids) => new(name, ids);

    static SpriteResidency WithResident(params string[] ids)
    {
        var residency = new SpriteResidency();
        foreach (var id in ids)
            residency.Resident(id);
        return residency;
    }

    [Fact]
    public void Keep_lists_every_wanted_sprite_once_first_group_first_and_skips_unknown_ones()
    {
        var residency = new SpriteResidency();
        var order = residency.Keep([Group("kept", "coin"), Group("LoadingScene", "bg_kitchen", "coin", "bar"), Group("01_Order_Scene", "bg_order", "ghost")],
            known: id => id != "ghost");
        Assert.Equal(["coin", "bg_kitchen", "bar", "bg_order"], order);
        Assert.True(residency.IsWanted("bg_order"));
        Assert.False(residency.IsWanted("ghost"));
    }

    [Fact]
    public void Nothing_is_given_up_before_the_first_keep()
    {
        var residency = WithResident("a", "b");
        residency.FrameBoundary();
        Assert.Empty(residency.FrameBoundary());
        Assert.False(residency.FirstOutsideGroups("a"));
    }

    [Fact]
    public void What_no_group_holds_goes_at_the_boundary_after_the_last_frame_that_drew_it()
    {
        var residency = WithResident("menu_bg", "loading_bg");
        residency.Keep([Group("menu", "menu_bg"), Group("loading", "loading_bg")]);
        // The menu's last frame draws both.
        residency.Drawn("menu_bg");
        residency.Drawn("loading_bg");
        // The menu closes: only the loading screen is kept.
        residency.Keep([Group("loading", "loading_bg")]);
        Assert.Empty(residency.FrameBoundary()); // the frame just drawn used it
        residency.Drawn("loading_bg");
        Assert.Equal(["menu_bg"], residency.FrameBoundary());
        residency.Freed("menu_bg");
        Assert.False(residency.IsResident("menu_bg"));
        Assert.Empty(residency.FrameBoundary());
    }

    [Fact]
    public void A_sprite_drawn_outside_every_group_stays_while_drawn_and_is_reported_once()
    {
        var residency = new SpriteResidency();
        residency.Keep([Group("scene", "bg")]);
        Assert.True(residency.FirstOutsideGroups("stray"));
        Assert.False(residency.FirstOutsideGroups("stray"));
        Assert.False(residency.FirstOutsideGroups("bg"));
        residency.Resident("stray");
        for (int frame = 0; frame < 3; frame++)
        {
            residency.Drawn("stray");
            Assert.Empty(residency.FrameBoundary());
        }
        residency.Drawn("bg"); // a frame without the stray sprite
        Assert.Equal(["stray"], residency.FrameBoundary());
    }

    [Fact]
    public void Frames_that_draw_nothing_do_not_age_what_is_on_screen()
    {
        var residency = WithResident("panel");
        residency.Keep([Group("scene", "panel")]);
        residency.Drawn("panel");
        residency.FrameBoundary();
        residency.Keep([]); // the panel's group goes while its picture still stands on screen
        // Unchanged frames draw nothing: the panel was still in the last frame drawn.
        for (int frame = 0; frame < 5; frame++)
            Assert.Empty(residency.FrameBoundary());
    }

    [Fact]
    public void A_sprite_kept_again_before_it_went_is_not_given_up()
    {
        var residency = WithResident("bg");
        residency.Keep([Group("a", "x")]);
        residency.Keep([Group("b", "bg")]);
        Assert.Empty(residency.FrameBoundary());
        Assert.Empty(residency.FrameBoundary());
    }
}
