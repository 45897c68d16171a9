/*
 * Parses fixed hex strings into shared colours once, when the class is initialised, and callers
 * then read the static fields directly. The JSON palette is not read here, so a colour changed
 * there must be changed here too. No field depends on another, so their order does not matter.
 */
using MakiKitchen.Engine;

namespace MakiKitchen.Game;

/// <summary>The base colours of the art's palette (assets/art/palette.json), for what code draws: labels, panels, tints.</summary>
public static class Palette
{
    /// <summary>
    /// Two hex digits per channel, red first: 3D, 2B, 2B gives 61, 43, 43.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#3D2B2B");
    public static readonly Color Paper = Color.FromHex("#FFF8EE");
    public static readonly Color Wood = Color.FromHex("#D9A066");
    public static readonly Color Wall = Color.FromHex("#FDE8D0");
    /// <summary>
    /// Nearly the same as Paper: only 5 higher in green (253 against 248) and 8 in blue (246
    /// against 238).
    /// </summary>
    public static readonly Color Rice = Color.FromHex("#FFFDF6");
    public static readonly Color Nori = Color.FromHex("#2E4A36");
    public static readonly Color Salmon = Color.FromHex("#FF8A65");
    public static readonly Color Egg = Color.FromHex("#FFD166");
    public static readonly Color Cucumber = Color.FromHex("#7BC96F");
    public static readonly Color Butter = Color.FromHex("#FFE08A");
    public static readonly Color Cream = Color.FromHex("#FFF1D6");
    public static readonly Color Red = Color.FromHex("#E84A4A");
    public static readonly Color Metal = Color.FromHex("#C9D3DC");
    public static readonly Color GreenUi = Color.FromHex("#5CC26A");
    public static readonly Color OrangeUi = Color.FromHex("#FFA43A");
    public static readonly Color BlueUi = Color.FromHex("#4DB6F0");
    public static readonly Color Pink = Color.FromHex("#FF8FB1");
    public static readonly Color Sky = Color.FromHex("#BFE6FF");
    public static readonly Color Flame = Color.FromHex("#FF7A1A");
}
