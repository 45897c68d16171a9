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
        yield return Wait.Seconds(0.1f);
        Bg_Pop_up?.SetActive(true);
    }

    internal IEnumerator Bg_pop_Up_Close()
    {
        yield return Wait.Seconds(0.1f);
        Bg_Pop_up?.SetActive(false);
    }

    internal IEnumerator Bg_Active_Btn(int btn)
    {
        yield return Wait.Seconds(0.1f);
        foreach (var bg in Bg_Active) bg.SetActive(false);
        Bg_Active[btn - 1].SetActive(true);
    }

    internal IEnumerator Sushi_Btn(int btn)
    {
        yield return Wait.Seconds(0.1f);
        GameManager.Instance.sushi = btn;
        LoadingScene.Open(World, SceneTable.AddRice);
    }
}
