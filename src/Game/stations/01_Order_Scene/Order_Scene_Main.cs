using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.OrderScene;

/// <summary>
/// The order scene: the customer walks in and asks for sushi; the player may change the cafe's
/// background through a pop-up and picks the sushi to make, which leads on to the rice pot.
/// </summary>
public sealed class Order_Scene_Main : Component
{
    public GameObject? Boy_Ch;
    public AudioSource? walk_s;
    public List<GameObject> Sushi_Order = new();
    public GameObject? Bg_Pop_up;
    public List<GameObject> Bg_Active = new();
    /// <summary>The sprites each room of <see cref="Bg_Active"/> draws, asked for when it is picked.</summary>
    public List<string[]> RoomArt = new();
    /// <summary>The decor pop-up's panel, made when the pop-up is asked for.</summary>
    public PanelArt PopUpArt = new();

    int _picks;
    // What the room on screen asked for; none for the room the scene opens with.
    [Optional] ArtRequest? _shownArt;

    protected override void Start() => StartRoutine(Start_Action());

    IEnumerator Start_Action()
    {
        yield return Wait.Seconds(0.1f);
        walk_s?.Play();
        Boy_Ch?.Transform.DoLocalMoveX(-1.5f, 2f);
        yield return Wait.Seconds(2f);
        walk_s?.Stop();
        if (Sushi_Order.Count > 0) Sushi_Order[0].SetActive(true);
        yield return Wait.Seconds(2f);
    }

    internal IEnumerator Bg_pop_Up_Active()
    {
        // Asked for at the press, the panel is made during the press's wait.
        PopUpArt.Ask(World);
        yield return Wait.Seconds(0.1f);
        PopUpArt.Open(this, () => Bg_Pop_up?.SetActive(true));
    }

    internal IEnumerator Bg_pop_Up_Close()
    {
        yield return Wait.Seconds(0.1f);
        Bg_Pop_up?.SetActive(false);
        PopUpArt.Close();
    }

    /// <summary>
    /// Shows the picked cafe once its art is made (only the room shown at the start is made before
    /// the scene opens; the others when picked), then lets go of the one left. Of quick picks the
    /// last one wins; an earlier pick still waiting gives up.
    /// </summary>
    internal IEnumerator Bg_Active_Btn(int btn)
    {
        if (btn < 1 || btn > Bg_Active.Count)
            yield break;
        int pick = ++_picks;
        // The room picked takes over from the one shown, which it is drawn in place of.
        int shown = Bg_Active.FindIndex(bg => bg.ActiveSelf);
        var request = RoomArt.Count >= btn
            ? World.Art.Ask(RoomArt[btn - 1], shown >= 0 && shown < RoomArt.Count ? RoomArt[shown] : [])
            : null;
        yield return Wait.Seconds(0.1f);
        if (request is { IsReady: false })
            yield return Wait.Until(() => request.IsReady || pick != _picks);
        if (pick != _picks)
        {
            request?.Release();
            yield break;
        }
        int left = Bg_Active.FindIndex(bg => bg.ActiveSelf);
        foreach (var bg in Bg_Active) bg.SetActive(false);
        Bg_Active[btn - 1].SetActive(true);
        // The room left goes unless asked for again; the one the scene opened with was made before it opened, not asked for.
        if (left >= 0 && left != btn - 1 && left < RoomArt.Count)
            World.Art.LetGo(RoomArt[left]);
        _shownArt?.Release();
        _shownArt = request;
    }

    internal IEnumerator Sushi_Btn(int btn)
    {
        yield return Wait.Seconds(0.1f);
        GameManager.Instance.sushi = btn;
        LoadingScene.Open(World, SceneTable.AddRice);
    }
}
