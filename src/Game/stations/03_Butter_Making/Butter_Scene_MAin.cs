using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>
/// The butter station. Water goes into the pan, the knife cuts the block into six, the pieces go
/// into the pan, the stove is lit, the spoon melts the butter and the stirring spoon pours it into
/// the pot; the trigger components on the items do the work, this component holds the scene's
/// objects and runs the stove.
/// </summary>
public sealed class Butter_Scene_MAin : Component
{
    public static Butter_Scene_MAin? _inst => SceneInstance<Butter_Scene_MAin>.Live;

    public GameObject? hand_1;
    public GameObject? hand_knife;
    public GameObject? hand_butter;
    public GameObject? knife;
    public GameObject? Butter_Item;
    public List<GameObject> Butter_Piece = new();
    public GameObject? Hand_Stove;
    public GameObject? Hand_Spoon;
    public GameObject? stove_Btn;
    public GameObject? fire;
    public GameObject? spoon;
    public GameObject? hand_spoon_hot_pot;
    public GameObject? Next_Btn;
    public AudioSource? stove_s;
    public AudioSource? fire_s;
    public AudioSource? knife_s;

    protected override void Start()
    {
        SceneInstance<Butter_Scene_MAin>.Claim(this);
        // A visit left half way (Home after three pieces) must not count towards this one.
        Butter_Add_Coll.count = 0;
        Progression.SendStart(World);
    }

    /// <summary>The stove button on <see cref="stove_Btn"/>; locked once pressed.</summary>
    public TappoButton? StoveButton => stove_Btn?.GetComponent<TappoButton>();

    IEnumerator Stove_Btn()
    {
        yield return Wait.Seconds(0.1f);
        stove_s?.Play();
        fire_s?.Play();
        // A second press would restart the sounds and pull the spoon back out of the player's hand.
        if (StoveButton is { } button) button.Enabled = false;
        Hand_Stove?.SetActive(false);
        fire?.SetActive(true);
        spoon?.Transform.DoLocalMoveX(-1.25f, 1f).SetEase(EaseType.InOutBounce);
        yield return Wait.Seconds(1f);

        // The spoon can be picked up once it has come to rest; its hint only while it is still to use.
        var coll = spoon?.GetComponent<Spoon_Coll>();
        if (coll is { spent: false })
        {
            if (spoon!.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
            Hand_Spoon?.SetActive(true);
        }
        yield return Wait.Seconds(10.1f);

        stove_s?.Stop();
        fire_s?.Stop();
    }
}
