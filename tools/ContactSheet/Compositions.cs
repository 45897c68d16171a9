namespace MakiKitchen.ContactSheet;

/// <summary>
/// One sprite placed in the world: position of its pivot in world units (origin at the screen's
/// centre, y up), z rotation in degrees (counter-clockwise, as the game's transforms turn) and scale.
/// </summary>
internal readonly record struct Placement(string Sprite, float X, float Y, float Rotation = 0, float ScaleX = 1, float ScaleY = 1);

/// <summary>A named scene: what the camera sees (world units across and up) and the sprites, back to front.</summary>
internal sealed record Composition(string Name, string Title, float ViewWidth, float ViewHeight, string? Backdrop, IReadOnlyList<Placement> Sprites);

/// <summary>
/// The layouts the tool can render, kept as plain tables. Positions follow the sprites' notes: the
/// pot stands on the stove's burner, its layers and lid share its pivot, the knob sits in the stove's
/// well, box parts share one canvas, tiled pieces sit at their stated spacing.
/// </summary>
internal static class Compositions
{
    public const float ScreenWidth = 1280f / 72f, ScreenHeight = 10f;

    private const float Px = 1f / 72f;

    // Stove: its pivot is the contact shadow, 12 px above the bottom; the burner is 128 px above that.
    private static (float X, float Y) Burner(float sx, float sy) => (sx, sy + 128 * Px);

    // Pot on a burner: its bottom shadow (152 px under the pivot) on the grate.
    private static (float X, float Y) PotOn(float sx, float sy) => (sx, Burner(sx, sy).Y + 152 * Px);

    private static (float X, float Y) KnobOf(float sx, float sy) => (sx + 116 * Px, sy + 58 * Px);

    public static readonly IReadOnlyList<Composition> All = [Rice(), Box(), Parts()];

    public static Composition? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    private static Composition Rice()
    {
        const float sx = -2.6f, sy = -3.3f;
        var (px, py) = PotOn(sx, sy);
        var (bx, by) = Burner(sx, sy);
        var (kx, ky) = KnobOf(sx, sy);
        return new("rice", "Rice station on the kitchen counter", ScreenWidth, ScreenHeight, null,
        [
            new("bg_kitchen", 0, 0),
            new("salt_bottle", 4.3f, -1.0f),
            new("lamp_on", -7.0f, -3.1f),
            new("stove", sx, sy),
            new("stove_knob", kx, ky, -40),
            new("stove_flame", bx, by),
            new("pot_body", px, py),
            new("pot_rice_layer", px, py),
            new("pot_front", px, py),
            new("pot_lid", px, py + 1.5f, 8),
            new("plate_rice", 2.3f, -2.4f),
            new("plate_nori", 6.1f, -2.4f),
            new("hint_hand", 2.45f, -0.55f, 175),
            new("btn_next", 7.1f, -4.0f),
        ]);
    }

    private static Composition Box()
    {
        const float x = -1.2f, y = -3.1f;
        // Inside the box the pieces sit on the liner, 120 px apart, their centres 120 px over the pivot.
        const float inside = 120 * Px, step = 120 * Px;
        const float lift = 2.2f;
        return new("box", "Packing the box", ScreenWidth, ScreenHeight, null,
        [
            new("bg_kitchen", 0, 0),
            new("box_back_01", x, y),
            new("sushi_piece_01", x - step, y + inside),
            new("sushi_piece_03", x, y + inside),
            new("sushi_piece_01", x + step, y + inside),
            new("box_front_01", x, y),
            new("box_lid_1_01", x, y + lift),
            new("box_lid_2_01", x, y + lift),
            new("bag", 5.9f, -3.3f),
            // Leaning on the bag, tips on the counter.
            new("chopsticks_02", 4.1f, -1.4f, -11),
            new("plate", -6.3f, -3.0f),
            new("sushi_piece_02", -6.3f, -2.0f),
            new("hint_hand", -6.15f, -1.35f, 170),
        ]);
    }

    // Everything that must line up, assembled at the spacing its notes give, on a wide neutral view.
    private static Composition Parts()
    {
        var s = new List<Placement>();

        // Closed boxes, one per style, and the register with its drawer out.
        for (int i = 1; i <= 4; i++)
            foreach (var part in new[] { "box_back", "box_front", "box_lid_1", "box_lid_2" })
                s.Add(new($"{part}_{i:00}", -14.5f + (i - 1) * 6.6f, 5.8f));
        s.Add(new("cash_register", 13.5f, 4.6f));
        s.Add(new("cash_register_drawer", 13.5f, 4.6f));

        // Pot closed on a lit stove, and open with its rice layer and seaweed.
        AddPot(s, -14.0f, -2.6f, closed: true, "pot_water_layer");
        AddPot(s, -7.0f, -2.6f, closed: false, "pot_rice_layer", "pot_nori_bits");

        // Bowls: the mixing bowl with milk between its back and front; empty and full small bowls.
        s.Add(new("mixing_bowl", 0, 1.2f));
        s.Add(new("bowl_layer_milk", 0, 1.2f - 0.22f));
        s.Add(new("mixing_bowl_front", 0, 1.2f));
        s.Add(new("bowl_small", -1.6f, -2.4f));
        s.Add(new("bowl_cream", 1.6f, -2.4f));

        // Pan with its water; butter block with its six pieces 36 px apart under it.
        s.Add(new("frying_pan", 6.5f, 1.2f));
        s.Add(new("pan_water_layer", 6.5f, 1.2f));
        s.Add(new("butter_block", 6.5f, -1.5f));
        for (int i = 1; i <= 6; i++)
            s.Add(new($"butter_piece_{i}", 6.5f + (i - 3.5f) * 36 * Px, -3.3f));

        // Lamp off and on share a frame; the loading bar's fill sits in its trough.
        s.Add(new("lamp_off", 12.2f, 0.6f));
        s.Add(new("lamp_on", 14.8f, 0.6f));
        s.Add(new("loading_bar_back", 13.3f, -2.2f));
        s.Add(new("loading_bar_fill", 13.3f, -2.2f));

        // Flat sheet on the tray, and the same sheet rebuilt from its 27 columns on the mat.
        s.Add(new("tray", -13.0f, -7.5f));
        s.Add(new("sushi_sheet_flat", -13.0f, -7.5f));
        s.Add(new("rolling_mat", -3.5f, -7.5f));
        for (int i = 1; i <= 27; i++)
            s.Add(new($"roll_seg_flat_{i:00}", -3.5f + (i - 14) * 20 * Px, -7.5f));

        // Roll: whole log, its 27 rolled sections and its 9 slices, one under the other.
        s.Add(new("roll_whole", 8.5f, -5.5f));
        for (int i = 1; i <= 27; i++)
            s.Add(new($"roll_seg_rolled_{i:00}", 8.5f + (i - 14) * 20 * Px, -7.5f));
        for (int i = 1; i <= 9; i++)
            s.Add(new($"roll_slice_{i}", 8.5f + (i - 5) * 60 * Px, -9.5f));

        return new("parts", "Parts that fit together", 36f, 22f, "#C7CCD1", s);
    }

    private static void AddPot(List<Placement> s, float sx, float sy, bool closed, params string[] layers)
    {
        var (px, py) = PotOn(sx, sy);
        var (bx, by) = Burner(sx, sy);
        var (kx, ky) = KnobOf(sx, sy);
        s.Add(new("stove", sx, sy));
        s.Add(new("stove_knob", kx, ky));
        if (closed) s.Add(new("stove_flame", bx, by));
        s.Add(new("pot_body", px, py));
        foreach (var layer in layers) s.Add(new(layer, px, py));
        s.Add(new("pot_front", px, py));
        if (closed) s.Add(new("pot_lid", px, py));
    }
}
