/*
 * Holds the string keys that tie a clip's recipe in ClipCatalog to the code that asks for it. The
 * text matters beyond lookup: ClipContext seeds its random streams from it, so changing a value
 * also changes the random details of that clip's sound.
 */
namespace MakiKitchen.Sound;

/// <summary>The names of the game's clips, for use instead of string literals.</summary>
public static class ClipNames
{
    /// <summary>
    /// These are compile-time constants, so another assembly that uses one keeps the old text until
    /// it is rebuilt.
    /// </summary>
    public const string ClickSoft = "click_soft";
    public const string ClickPop = "click_pop";
    public const string ClickTick = "click_tick";
    public const string Tap = "tap";
    public const string PopBubble = "pop_bubble";
    public const string PopStar = "pop_star";
    public const string Sparkle = "sparkle";
    public const string Chime = "chime";
    public const string Whoosh = "whoosh";

    public const string JingleArpeggio = "jingle_arpeggio";
    public const string JingleTaDa = "jingle_tada";
    public const string JingleCheer = "jingle_cheer";
    public const string JingleEatAgain = "jingle_eat_again";

    public const string PourRice = "pour_rice";
    public const string PourWater = "pour_water";
    public const string PourMilk = "pour_milk";
    public const string SaltShake = "salt_shake";
    public const string StoveClick = "stove_click";
    public const string GasWhoosh = "gas_whoosh";
    public const string SteamHiss = "steam_hiss";
    public const string KnifeChop = "knife_chop";
    public const string SpreadScrape = "spread_scrape";
    public const string SauceSqueeze = "sauce_squeeze";
    public const string RollSwish = "roll_swish";

    public const string FireCrackle = "fire_crackle";
    public const string CookerBubble = "cooker_bubble";
    public const string MixerWhirr = "mixer_whirr";
    public const string Sizzle = "sizzle";

    /// <summary>
    /// Three names give the footsteps separate recipes and separate random seeds.
    /// </summary>
    public const string Footstep1 = "footstep_1";
    public const string Footstep2 = "footstep_2";
    public const string Footstep3 = "footstep_3";
    public const string CoinDrop = "coin_drop";
    public const string CashDrawer = "cash_drawer";
    public const string ScannerBeep = "scanner_beep";
    public const string BiteCrunch = "bite_crunch";

    /// <summary>
    /// The value is not simply the identifier in snake case, so don't derive it from the field
    /// name.
    /// </summary>
    public const string Music = "music_loop";
}
