namespace MakiKitchen.Game.Shell;

/// <summary>The only mapping from scene numbers to scene names, plus the two unnumbered scenes.</summary>
public static class SceneTable
{
    /// <summary>The scene the game opens first.</summary>
    public const string Splash = "Splash_Scene";

    /// <summary>Opened by name between numbered scenes.</summary>
    public const string Loading = "LoadingScene";

    public const string MainMenu = "0_0_Main_Scene";
    public const string OrderScene = "01_Order_Scene";
    public const string AddRice = "02_Add_Rice";
    public const string ButterMaking = "03_Butter_Making";
    public const string SushiRiceSpread = "04_SushiRice_Spread";
    public const string CuttingScene = "05_Cutting_Scene";
    public const string MixingScene = "06_Mixing_Scene";
    public const string MixingMold = "07_Mixing_Mold";
    public const string ToppingScene = "08_Topping_Scene";
    public const string RollCutting = "09_Cutting_Scene";
    public const string BoxSelection = "10_Box_Selection";
    public const string StickSelection = "11_Stick_Selection";
    public const string BoxScene = "12_Box_Scene";
    public const string CashScene = "13_Cash_Scene";
    public const string TabToEat = "14_Tab_To_eat";

    static readonly string[] Names =
    [
        MainMenu, OrderScene, AddRice, ButterMaking, SushiRiceSpread, CuttingScene, MixingScene, MixingMold,
        ToppingScene, RollCutting, BoxSelection, StickSelection, BoxScene, CashScene, TabToEat,
    ];

    /// <summary>What each numbered scene is called on screen, in the order of the table.</summary>
    static readonly string[] Titles =
    [
        "Main menu", "Taking the order", "Cooking the rice", "Melting the butter", "Spreading the rice", "Cutting the fillings",
        "Mixing the sauce", "Filling the mold", "Adding the toppings", "Slicing the roll", "Choosing a box",
        "Picking chopsticks", "Packing the box", "Paying", "Time to eat",
    ];

    /// <summary>The player's name of a numbered scene ("Spreading the rice"), or the scene's own name when it has none.</summary>
    public static string TitleOf(string name) => NumberOf(name) is >= 0 and var i && i < Titles.Length ? Titles[i] : name;

    /// <summary>Numbered scenes: 0 to <see cref="Count"/> - 1.</summary>
    public static int Count => Names.Length;

    public static IReadOnlyList<string> Numbered => Names;

    /// <summary>Every scene of the game: splash, loading screen, then the numbered ones in order.</summary>
    public static IEnumerable<string> All => [Splash, Loading, .. Names];

    /// <summary>The scene of that number, or null for a number outside the table.</summary>
    public static string? NameOf(int number) => number >= 0 && number < Names.Length ? Names[number] : null;

    /// <summary>The number of a numbered scene, or -1.</summary>
    public static int NumberOf(string name) => Array.IndexOf(Names, name);

    /// <summary>The number of the scene a numbered scene's Next button leads to: the following one, and the menu after the last.</summary>
    public static int NextNumberOf(string name)
    {
        int number = NumberOf(name);
        if (number < 0) throw new ArgumentException($"\"{name}\" is not a numbered scene.", nameof(name));
        return number == Names.Length - 1 ? 0 : number + 1;
    }
}
