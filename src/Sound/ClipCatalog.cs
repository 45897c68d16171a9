/*
 * Declares the game's sounds as one table of recipes, each pairing a name, a kind, a length in
 * seconds and a loop flag with the function that renders it. Building the table makes no audio:
 * most rows hand over a method as a delegate, which runs only when someone calls Render with a
 * ClipContext. The footstep rows are the exception in form, since Footstep is called while the
 * table is built and its result is the renderer, so three rows share one method with different
 * numbers. Names come from ClipNames, and ClipContext seeds randomness from them.
 */
using MakiKitchen.Sound.Clips;
using MakiKitchen.Sound.Music;
using static MakiKitchen.Sound.ClipKind;
using N = MakiKitchen.Sound.ClipNames;

namespace MakiKitchen.Sound;

/// <summary>Every clip of the game with its length, kind and what it is for.</summary>
public static class ClipCatalog
{
    /// <summary>
    /// Filled once, when the class is first initialised, in the order written. A row's length fixes
    /// the buffer its renderer gets, and renderers in Jingles and KitchenClips also place events at
    /// fixed times, so shortening a row can cut notes off: the last salt shake starts at 0.44 s and
    /// needs most of its 0.7 s. The four Ambience rows and the tune are the looping ones, and the
    /// tune alone limits its seam search, to 0.05 s. Its kind is written ClipKind.Music because
    /// plain Music would resolve to the namespace MakiKitchen.Sound.Music.
    /// </summary>
    public static IReadOnlyList<ClipRecipe> All { get; } =
    [
        new(N.ClickSoft, Ui, 0.08f, false, "ordinary button press", InterfaceClips.ClickSoft),
        new(N.ClickPop, Ui, 0.14f, false, "big happy buttons (Play, Next)", InterfaceClips.ClickPop),
        new(N.ClickTick, Ui, 0.06f, false, "toggles and small buttons", InterfaceClips.ClickTick),
        new(N.Tap, Ui, 0.08f, false, "tapping a prop", InterfaceClips.Tap),
        new(N.PopBubble, Particle, 0.16f, false, "bubble particles popping", InterfaceClips.PopBubble),
        new(N.PopStar, Particle, 0.55f, false, "star burst particles", InterfaceClips.PopStar),
        new(N.Sparkle, Particle, 0.8f, false, "glitter and sparkle particles", InterfaceClips.Sparkle),
        new(N.Chime, Particle, 1.5f, false, "a step done, something unlocked", InterfaceClips.Chime),
        new(N.Whoosh, Foley, 0.6f, false, "panels and props flying in or out", InterfaceClips.Whoosh),

        new(N.JingleArpeggio, Jingle, 1.8f, false, "celebration: a station finished", Jingles.Arpeggio),
        new(N.JingleTaDa, Jingle, 1.6f, false, "celebration: the roll is ready", Jingles.TaDa),
        new(N.JingleCheer, Jingle, 2.2f, false, "celebration: customer happy, cheer and claps", Jingles.Cheer),
        new(N.JingleEatAgain, Jingle, 1.1f, false, "offer to eat again", Jingles.EatAgain),

        new(N.PourRice, Foley, 1.6f, false, "rice grains pouring into the pot", KitchenClips.PourRice),
        new(N.PourWater, Foley, 1.6f, false, "water pouring from the jug", KitchenClips.PourWater),
        new(N.PourMilk, Foley, 1.6f, false, "milk pouring from the carton", KitchenClips.PourMilk),
        new(N.SaltShake, Foley, 0.7f, false, "salt bottle shaken three times", KitchenClips.SaltShake),
        new(N.StoveClick, Foley, 0.3f, false, "stove knob turned, igniter ticks", KitchenClips.StoveClick),
        new(N.GasWhoosh, Foley, 0.9f, false, "gas flame catching", KitchenClips.GasWhoosh),
        new(N.SteamHiss, Foley, 1.5f, false, "steam escaping from the pot", KitchenClips.SteamHiss),
        new(N.KnifeChop, Foley, 0.25f, false, "knife chop on the board", KitchenClips.KnifeChop),
        new(N.SpreadScrape, Foley, 0.75f, false, "spreading rice or sauce with a spoon", KitchenClips.SpreadScrape),
        new(N.SauceSqueeze, Foley, 0.6f, false, "squeezing a sauce bottle", KitchenClips.SauceSqueeze),
        new(N.RollSwish, Foley, 0.45f, false, "rolling the sushi over", KitchenClips.RollSwish),

        new(N.FireCrackle, Ambience, 4f, true, "flame under the pot or pan", KitchenLoops.FireCrackle),
        new(N.CookerBubble, Ambience, 6f, true, "rice cooking in the pot", KitchenLoops.CookerBubble),
        new(N.MixerWhirr, Ambience, 3f, true, "mixing machine running", KitchenLoops.MixerWhirr),
        new(N.Sizzle, Ambience, 4f, true, "butter or fish frying", KitchenLoops.Sizzle),

        new(N.Footstep1, Foley, 0.2f, false, "customer footstep", ShopClips.Footstep(140f, 0.5f)),
        new(N.Footstep2, Foley, 0.2f, false, "customer footstep, other foot", ShopClips.Footstep(122f, 0.42f)),
        new(N.Footstep3, Foley, 0.2f, false, "customer footstep, lighter", ShopClips.Footstep(158f, 0.36f)),
        new(N.CoinDrop, Foley, 0.8f, false, "coin dropped on the counter", ShopClips.CoinDrop),
        new(N.CashDrawer, Foley, 1.2f, false, "cash register rings and opens", ShopClips.CashDrawer),
        new(N.ScannerBeep, Ui, 0.2f, false, "laser scanner reading the price tag", ShopClips.ScannerBeep),
        new(N.BiteCrunch, Foley, 0.45f, false, "biting a sushi piece", ShopClips.BiteCrunch),

        new(N.Music, ClipKind.Music, BackgroundTune.Length, true, "background tune, loops seamlessly",
            BackgroundTune.Render, SeamWindow: 0.05f),
    ];
}
