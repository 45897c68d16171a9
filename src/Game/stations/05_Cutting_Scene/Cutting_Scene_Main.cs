using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// The ingredient cutting station: four boards one after another (meat, carrot, cucumber, fish).
/// Each cut on the board in view brings the Next button in; each press of it swaps in the next
/// board, and the press on the fish board leaves for the mixing scene.
/// </summary>
public sealed class Cutting_Scene_Main : Component
{
    public static Cutting_Scene_Main? _inst => SceneInstance<Cutting_Scene_Main>.Live;

    public GameObject? Meat_Cutting_Board;
    public GameObject? Carrot_Cutting_Board;
    public GameObject? Cocumber_Cutting_Board;
    public GameObject? Fish_Cutting_Board;
    public GameObject? Next_Btn_;
    public AudioSource? knife_s;

    /// <summary>Presses of the Next button so far.</summary>
    public int count;

    /// <summary>A board swap is under way: presses meanwhile are ignored.</summary>
    public bool swapping;

    protected override void Start()
    {
        SceneInstance<Cutting_Scene_Main>.Claim(this);
        count = 0;
        Progression.SendStart(World);
    }

    internal IEnumerator Next_Btn_1()
    {
        // One swap at a time: a second press during one would swap again or stack boards.
        if (swapping) yield break;
        count++;
        // What this press does is decided now, not after the swap's wait.
        int pressed = count;
        var sound = SoundManager_Own.Instance;
        sound?.superb_part();
        sound?.Celebration_s();
        sound?.end_part();

        switch (pressed)
        {
            case 1:
                yield return Swap(Meat_Cutting_Board, Carrot_Cutting_Board);
                break;
            case 2:
                yield return Swap(Carrot_Cutting_Board, Cocumber_Cutting_Board);
                break;
            case 3:
                yield return Swap(Cocumber_Cutting_Board, Fish_Cutting_Board);
                break;
            case 4:
                LoadingScene.Open(World, SceneTable.MixingScene);
                break;
        }
    }

    IEnumerator Swap(GameObject? outgoing, GameObject? incoming)
    {
        swapping = true;
        if (Next_Btn_ != null)
        {
            // The bounce in of the last cut must not bring the button back during the swap.
            World.Tweens.Kill(Next_Btn_);
            ItemTweens.MoveLocalX(Next_Btn_, 10f, 0.1f);
        }
        ItemTweens.MoveLocalX(outgoing, -10f, 0.5f);
        yield return Wait.Seconds(1f);

        ItemTweens.MoveLocalX(incoming, 0f, 0.5f);
        swapping = false;
    }
}
