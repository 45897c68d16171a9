using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Stations.CashScene;

/// <summary>
/// The shop counter: the register at the right, the bag waiting off the screen at the left, the
/// price tag above the scanned bag. The coins (a stack and the four that pay) show as one group;
/// each paying coin carries its flight into its tray of the drawer, off until it drops.
/// </summary>
public static class CashSceneBuilder
{
    public static readonly Vector3 RegisterAt = new(3.6f, -2.05f, 0f);
    public static readonly Vector3 BagHolderAt = new(-1.6f, -2.2f, 0f);
    public const float BagStartX = -9.5f;
    public static readonly Vector3 AmountAt = new(-0.5f, 2.35f, 0f);
    public static readonly Vector3 BuyAt = new(-5.6f, -3.3f, 0f);
    public static readonly Vector3 NextAt = new(6.5f, -3.95f, 0f);
    public const float NextStartX = 9f;
    /// <summary>The hint on the Next button, from the button's middle.</summary>
    public const string NextHintName = "Next_Hint";
    public static readonly Vector3 NextHintAt = new(0.35f, 0.25f, 0f);
    public const int Coins = 4;
    /// <summary>How long a coin's flight into the drawer lasts.</summary>
    public const float DropTime = 0.5f;
    public const float CoinInTray = 0.55f;

    const int RegisterOrder = 10, BagOrder = 20, LaserOrder = 25, DrawerOrder = 30, CoinOrder = 40, AmountOrder = 50;

    /// <summary>A paying coin's rest on the counter, in front of the register.</summary>
    public static Vector3 CoinRest(int i) => new(-0.9f + i * 1.05f, -3.75f, 0f);

    /// <summary>The middle of tray <paramref name="i"/> of the open drawer (its art: trays 72 px apart, 49 px over the pivot).</summary>
    public static Vector3 Tray(int i) => RegisterAt + SceneKit.Px(-109f + i * 72f, 49f);

    public static void Build(SceneKit kit)
    {
        var main = kit.Empty("Cash_Register_Main", Vector3.Zero);
        kit.Background("bg_shop");

        kit.Sprite("Cash_Register", "cash_register", RegisterAt, RegisterOrder);
        var drawer = kit.Sprite("machine_draw", "cash_register_drawer", RegisterAt, DrawerOrder).GameObject;
        drawer.SetActive(false);

        var bagHolder = kit.Empty("Bag_Holder", BagHolderAt);
        var bag = kit.Sprite("Bag", "bag", new Vector3(BagStartX, 0f, 0f), BagOrder, bagHolder.Transform).GameObject;

        var laser = kit.Sprite("Laser", "laser_beam", new Vector3(BagHolderAt.X + Cash_Register_Main.BagEndX + 0.9f, -0.55f, 0f), LaserOrder);
        laser.Transform.LocalRotation = 8f;
        laser.GameObject.AddComponent<Animator>(a => a.Clip = new AnimationClip("Sweep", loop: true)
            .Position("", (0f, laser.Transform.LocalPosition + new Vector3(0f, 0.9f, 0f)),
                (0.55f, laser.Transform.LocalPosition + new Vector3(0f, -0.7f, 0f)),
                (1.1f, laser.Transform.LocalPosition + new Vector3(0f, 0.9f, 0f))));
        var laserSound = kit.Sound(laser.GameObject, ClipNames.ScannerBeep, loop: true);
        laser.GameObject.SetActive(false);

        var amount = kit.Sprite("Amount", "price_tag", AmountAt, AmountOrder).GameObject;
        kit.Caption("Amount_Text", "$ 12", SceneKit.Px(22f, 0f), 0.62f, amount.Transform);
        amount.AddComponent<Animator>(a => a.Clip = new AnimationClip("Price", loop: true)
            .Scale("", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.3f, new Vector3(1.15f, 1.15f, 1f)), (0.45f, Vector3.One),
                (1.2f, new Vector3(1.08f, 1.08f, 1f)), (1.95f, Vector3.One))
            .Rotation("", (0f, 0f), (0.45f, 0f), (0.8f, -4f), (1.6f, 4f), (1.95f, 0f)));
        amount.SetActive(false);

        var coins = kit.Empty("Coins", Vector3.Zero);
        kit.Sprite("Coin_Stack", "coin_stack", new Vector3(-3.6f, -3.9f, 0f), CoinOrder, coins.Transform);
        var paying = new List<GameObject?>();
        for (int i = 0; i < Coins; i++)
        {
            var rest = CoinRest(i);
            var tray = Tray(i);
            var top = new Vector3((rest.X + tray.X) * 0.5f, tray.Y + 1.9f, 0f);
            var c = kit.Sprite($"Coin_{i + 1}", "coin", rest, CoinOrder + 1 + i, coins.Transform).GameObject;
            c.AddComponent<Animator>(a =>
            {
                a.Clip = new AnimationClip("Drop")
                    .Position("", (0f, rest), (DropTime * 0.55f, top), (DropTime, tray))
                    .Scale("", (0f, Vector3.One), (DropTime * 0.55f, new Vector3(0.8f, 0.8f, 1f)), (DropTime, new Vector3(CoinInTray, CoinInTray, 1f)))
                    .Rotation("", (0f, 0f), (DropTime, 360f));
                a.Enabled = false;
            });
            paying.Add(c);
        }
        coins.SetActive(false);
        var coinSound = kit.Sound(coins, ClipNames.CoinDrop);

        var buy = kit.Button("Buy_Btn", "btn_buy", BuyAt, main, nameof(Cash_Register_Main.Buy_Btn_F)).GameObject;
        buy.SetActive(false);
        var hand = kit.HintHand("Hand_btn", BuyAt + new Vector3(0.55f, 0.35f, 0f), angle: 160f, active: false);

        var nextHolder = kit.Empty("Next_Btn_Holder", NextAt);
        var next = kit.NextButton(new Vector3(NextStartX, 0f, 0f), nextHolder.Transform);
        // Rides in with the button, so the last step is pointed at as soon as it can be taken.
        kit.HintHand(NextHintName, NextHintAt, angle: 160f, parent: next.Transform);
        kit.HomeButton();
        kit.SoundManager(RegisterAt + new Vector3(0f, 2.6f, 0f));

        main.AddComponent<Cash_Register_Main>(m =>
        {
            m.Bag = bag;
            m.Laser = laser.GameObject;
            m.laser_s = laserSound;
            m.Amount = amount;
            m.coin = [coins];
            m.coin_anim = paying;
            m.coin_s = coinSound;
            m.machine_draw = drawer;
            m.Buy_Btn = buy;
            m.Hand_btn = hand;
            m.Next_Btn = next.GameObject;
        });
    }
}
