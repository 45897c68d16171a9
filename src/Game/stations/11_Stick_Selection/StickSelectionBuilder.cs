using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;

namespace MakiKitchen.Game.Stations.StickSelection;

/// <summary>Four pairs of chopsticks standing on the upper shelf; the chosen pair lies large on the lower shelf.</summary>
public static class StickSelectionBuilder
{
    public const int StickCount = 4;
    public const float ShelfScale = 0.84f;
    public static readonly Vector3 ChosenAt = new(-0.6f, ShelfBuilder.LowerShelf + 0.42f, 0f);

    /// <summary>The pair behind a permanent lock (autoplay and the free pairs never need it).</summary>
    public const int PremiumStick = 3;
    public const string PremiumLockName = "Stick_3_Video_Lock";

    /// <summary>The sprite of pair <paramref name="j"/> (1-based).</summary>
    public static string Pair(int j) => $"chopsticks_{j:00}";

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Stick_Selection", Vector3.Zero);
        kit.Background("bg_shelf");

        var shelf = new List<GameObject?>();
        var capes = new List<GameObject?>();
        const float height = 4.4444f * ShelfScale;
        for (int j = 1; j <= StickCount; j++)
        {
            var at = new Vector3(ShelfBuilder.ItemX[j - 1], ShelfBuilder.UpperShelf + height * 0.5f, 0f);
            var item = ShelfBuilder.Item(kit, $"Stick_{j}", at, new Vector2(1.8f, height), Vector2.Zero, main, nameof(Stick_Selection.Stick_Btn), j);
            var picture = kit.Sprite("Chopsticks", Pair(j), Vector3.Zero, ShelfBuilder.ItemOrder, item.Transform);
            picture.Transform.LocalScale = new Vector3(ShelfScale, ShelfScale, 1f);
            shelf.Add(item);

            // Lying across the lower shelf.
            var cape = kit.Empty($"Active_Cape_{j}", ChosenAt);
            var pair = kit.Sprite("Chopsticks", Pair(j), Vector3.Zero, ShelfBuilder.ChosenOrder, cape.Transform);
            pair.Transform.LocalRotation = 90f;
            ShelfBuilder.ChosenAnimation(cape, restAngle: -2f);
            cape.SetActive(false);
            capes.Add(cape);
        }

        ShelfBuilder.PickPlace(kit, new Vector3(ChosenAt.X, ShelfBuilder.LowerShelf + 1.1f, 0f), capes);

        // One premium pair, kept for good once a video is watched.
        RewardedLocks.Add(kit, shelf[PremiumStick - 1]!, PremiumLockName, Ads.RewardedVideoType.PremanentUnlock, 1, Vector3.Zero, 0.72f);

        // Between stations: the interstitial placement is asked as the shelf opens, before anything moves.
        kit.Empty("Selection_Ads", Vector3.Zero).AddComponent<Ads.AdsCaller_Vorn>(a => a.AdsType = Ads.Adspref.Selection);
        // From the right of the first pair, pointing at its middle.
        var hand = kit.HintHand("hand", new Vector3(ShelfBuilder.ItemX[0] + 0.35f, ShelfBuilder.UpperShelf + height * 0.5f, 0f), angle: 100f);
        ShelfBuilder.NextGroup(kit);
        kit.HomeButton();
        kit.SoundManager(ChosenAt + new Vector3(0f, 0.8f, 0f));

        main.AddComponent<Stick_Selection>(s =>
        {
            s.shelf_Btn = shelf;
            s.Active_Cape = capes;
            s.hand = hand;
        });
    }
}
