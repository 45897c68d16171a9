using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxSelection;

/// <summary>Four closed boxes, one per style, on the upper shelf; the chosen one stands large on the lower shelf.</summary>
public static class BoxSelectionBuilder
{
    /// <summary>The parts of a box style, back to front; they share one canvas and pivot.</summary>
    public static readonly string[] Parts = ["box_back", "box_front", "box_lid_1", "box_lid_2"];
    public const float ShelfScale = 0.5f, ChosenScale = 0.78f;
    public static readonly Vector3 ChosenAt = new(-0.6f, ShelfBuilder.LowerShelf - 0.1f, 0f);

    /// <summary>Boxes behind a video-count lock, and the videos each one needs.</summary>
    public static readonly int[] PremiumBoxes = [1, 4];
    public const int PremiumVideos = 3;

    /// <summary>The lock of a premium box; its count is stored under this name.</summary>
    public static string PremiumLockName(int box) => $"Box_{box}_Video_Lock";

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Box_Selection", Vector3.Zero);
        kit.Background("bg_shelf");

        var shelf = new List<GameObject?>();
        var capes = new List<GameObject?>();
        for (int j = 1; j <= GameManager.BoxCount; j++)
        {
            var at = new Vector3(ShelfBuilder.ItemX[j - 1], ShelfBuilder.UpperShelf - 0.05f, 0f);
            // The press area is the drawn box (392 x 212 px of the canvas, 15 px over its pivot), scaled.
            var item = ShelfBuilder.Item(kit, $"Box_{j}", at, new Vector2(392f, 212f) / 72f * ShelfScale,
                new Vector2(0f, (15f + 106f) / 72f * ShelfScale), main, nameof(Box_Selection.Cake_Btn), j);
            ClosedBox(kit, item.Transform, j, ShelfScale, ShelfBuilder.ItemOrder);
            shelf.Add(item);

            var cape = kit.Empty($"Active_Cape_{j}", ChosenAt);
            var picture = kit.Empty("Box", Vector3.Zero, cape.Transform);
            ClosedBox(kit, picture.Transform, j, ChosenScale, ShelfBuilder.ChosenOrder);
            ShelfBuilder.ChosenAnimation(cape);
            cape.SetActive(false);
            capes.Add(cape);
        }

        ShelfBuilder.PickPlace(kit, new Vector3(ChosenAt.X, ShelfBuilder.LowerShelf + 1.1f, 0f), capes);

        // The premium boxes: three videos each (the two in the middle are always free).
        foreach (int j in PremiumBoxes)
            RewardedLocks.Add(kit, shelf[j - 1]!, PremiumLockName(j), Ads.RewardedVideoType.VideoCountUnlock, PremiumVideos,
                new Vector3(0f, (15f + 106f) / 72f * ShelfScale, 0f), 0.62f);

        // Between stations: the interstitial placement is asked as the shelf opens, before anything moves.
        kit.Empty("Selection_Ads", Vector3.Zero).AddComponent<Ads.AdsCaller_Vorn>(a => a.AdsType = Ads.Adspref.Selection);
        // Over the first free box, not a locked one.
        var hand = kit.HintHand("hand", new Vector3(ShelfBuilder.ItemX[1] + 0.3f, ShelfBuilder.UpperShelf + 1.3f, 0f), angle: 160f);
        ShelfBuilder.NextGroup(kit);
        kit.HomeButton();
        kit.SoundManager(ChosenAt + new Vector3(0f, 1.8f, 0f));

        main.AddComponent<Box_Selection>(s =>
        {
            s.shelf_Btn = shelf;
            s.Active_Cape = capes;
            s.hand = hand;
        });
    }

    /// <summary>A closed box of style <paramref name="style"/> (1-based), its pivot at the parent's origin.</summary>
    public static void ClosedBox(SceneKit kit, Transform parent, int style, float scale, int order)
    {
        var box = kit.Empty("Closed_Box", Vector3.Zero, parent);
        box.Transform.LocalScale = new Vector3(scale, scale, 1f);
        for (int p = 0; p < Parts.Length; p++)
            kit.Sprite(Parts[p], $"{Parts[p]}_{style:00}", Vector3.Zero, order + p, box.Transform);
    }
}
