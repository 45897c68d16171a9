using System.Globalization;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// The loading screen between numbered scenes: fills its bar at <see cref="LoadingTime"/> per
/// second, then opens the scene numbered <see cref="SceneNumber"/> once.
/// </summary>
public class LoadingScene : Component
{
    static readonly GameStatic<int> Number = new(0);

    /// <summary>The scene the loading screen opens next; written by whoever opens the loading screen.</summary>
    public static int SceneNumber
    {
        get => Number.Value;
        set => Number.Value = value;
    }

    /// <summary>Opens the scene numbered <paramref name="sceneNumber"/> through the loading screen, after this frame.</summary>
    public static void Open(World world, int sceneNumber)
    {
        SceneNumber = sceneNumber;
        world.Scenes.Load(SceneTable.Loading);
    }

    /// <summary>Opens a numbered scene through the loading screen, after this frame.</summary>
    public static void Open(World world, string sceneName) => Open(world, SceneTable.NumberOf(sceneName));

    public UiImage? LoadingBar;
    public float LoadingTime;
    public bool barFilled;
    public UiText? percentageText;
    public GameObject? Tittle;

    protected override void Start()
    {
        if (LoadingBar != null) LoadingBar.FillAmount = 0f;
        LoadingTime = 0.3f;
        barFilled = false;
        Tittle?.Transform.DoLocalMove(new Vector3(-1.07f, 2.88f, 0f), 1.5f).SetEase(EaseType.OutBounce);
    }

    protected override void Update()
    {
        if (LoadingBar == null) return;
        float fill = LoadingBar.FillAmount;
        if (fill < 1f)
            LoadingBar.FillAmount = fill + LoadingTime * World.Time.Delta;
        else if (!barFilled)
        {
            barFilled = true;
            goToNextScene();
        }
        if (percentageText != null)
            percentageText.Text = (LoadingBar.FillAmount * 100f).ToString("f0", CultureInfo.InvariantCulture);
    }

    public void goToNextScene()
    {
        if (SceneTable.NameOf(SceneNumber) is { } name)
            World.Scenes.Load(name);
    }
}
