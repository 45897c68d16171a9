using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>Builders of the splash, the loading screen and the placeholder stations.</summary>
public static class ShellScenes
{
    public static void Splash(SceneKit kit)
    {
        kit.Background("splash_bg");
        var logo = kit.Sprite("Logo", "logo_maki_kitchen", new Vector3(0f, 0.35f, 0f), 10);
        logo.Transform.LocalScale = new Vector3(0.6f);
        logo.Transform.DoScale(1f, 0.9f).SetEase(EaseType.OutBack);
        kit.Empty("Splash", Vector3.Zero).AddComponent<Splash_Scene>();
        PromoCards.Prefetchers(Ads.AdsManager.Build(kit.World, kit.Content.Settings));
    }

    /// <summary>Title plate, bar with its percentage and three sushi pieces bobbing while the next scene is prepared.</summary>
    public static void Loading(SceneKit kit)
    {
        kit.Background("bg_kitchen");

        // The title's target (-1.07, 2.88) is local: its holder puts that at the top of the screen.
        var holder = kit.Empty("Tittle_Holder", new Vector3(1.07f, -0.55f, 0f));
        var title = kit.Sprite("Tittle", "loading_title_plate", new Vector3(-1.07f, 8.2f, 0f), 20, holder.Transform);
        kit.Label("Title_Text", "Loading...", Vector3.Zero, 0.8f, Palette.Ink, title.Transform, new Vector2(5.6f, 1f));

        float[] xs = [-2.6f, 0f, 2.6f];
        for (int i = 0; i < xs.Length; i++)
        {
            var piece = kit.Empty($"Sushi_{i + 1}", new Vector3(xs[i], -0.2f, 0f));
            var picture = kit.Sprite("Picture", $"sushi_piece_0{i + 1}", Vector3.Zero, 10, piece.Transform);
            piece.AddComponent<HintBob>(b =>
            {
                b.Picture = picture.Transform;
                b.Distance = -0.45f;
                b.Period = 0.9f;
                b.Offset = i * 0.3f;
            });
        }

        var barPosition = new Vector3(0f, -2.7f, 0f);
        kit.Sprite("LoadingBar_Back", "loading_bar_back", barPosition, 30);
        var bar = kit.Empty("LoadingBar", barPosition).AddComponent<UiImage>(i =>
        {
            i.Sprite = "loading_bar_fill";
            i.FillAmount = 0f;
        });
        var percentage = kit.Caption("percentageText", "0", barPosition + new Vector3(0f, -1.05f, 0f), 0.6f, box: new Vector2(3f, 0.9f), outline: 0.08f);

        // Shown only when the remote settings allow house ads and a descriptor is cached or fetched.
        kit.IconCard(new Vector3(7.05f, 0.15f, 0f), 0.8f);

        kit.Empty("LoadingScene", Vector3.Zero).AddComponent<LoadingScene>(l =>
        {
            l.LoadingBar = bar;
            l.percentageText = percentage;
            l.Tittle = title.GameObject;
            l.LoadingTime = 0.3f;
        });
    }

    /// <summary>A clearly labelled stand-in for a station: its name, and a Next button to the following scene.</summary>
    public static SceneBuilder Placeholder(int number)
    {
        string name = SceneTable.NameOf(number) ?? throw new ArgumentOutOfRangeException(nameof(number));
        int next = SceneTable.NextNumberOf(name);
        return kit =>
        {
            kit.Background("bg_kitchen");
            kit.Empty("Placeholder_Main", Vector3.Zero).AddComponent<Placeholder_Main>(m => m.SceneNo = number);
            var plate = kit.Sprite("Name_Plate", "loading_title_plate", new Vector3(0f, 1.2f, 0f), 10);
            plate.Transform.LocalScale = new Vector3(1.25f);
            kit.Label("Scene_Name", SceneTable.TitleOf(name), Vector3.Zero, 0.56f, Palette.Ink, plate.Transform, new Vector2(5.8f, 1f));
            kit.Caption("Note", "This station is still being built.\nPress Next to go on.",
                new Vector3(0f, -1.6f, 0f), 0.42f, box: new Vector2(10f, 1.4f), outline: 0.07f);
            kit.SoundManager();
            kit.NextButton(next, new Vector3(6.3f, -3.7f, 0f));
            kit.HomeButton();
        };
    }
}
