using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>
/// The packing station: draws the box in the style chosen on the shelf and the pieces in the
/// sushi ordered, then the items' own components pack them. A choice without an entry (the
/// scene opened outside the chain) keeps the drawing the scene was built with.
/// </summary>
public sealed class Box_Scene_Main : Component
{
    public static Box_Scene_Main? _inst => SceneInstance<Box_Scene_Main>.Live;

    public GameObject? Box_Cap;
    public GameObject? Next_Btn;
    public GameObject? hand;
    public List<GameObject?> sushi = new();
    public List<GameObject?> sushi_change_sprite = new();
    public GameObject? Box_Back, box_cap_1, box_cap_2, front;
    public List<GameObject?> Box_Back_ch = new(), box_cap_1_ch = new(), box_cap_2_ch = new(), front_ch = new();

    protected override void Start()
    {
        SceneInstance<Box_Scene_Main>.Claim(this);

        DishStyles.Draw(sushi_change_sprite, GameManager.Instance.sushi, [.. sushi]);

        int box = GameManager.Instance.Box;
        DishStyles.Draw(Box_Back_ch, box, Box_Back);
        DishStyles.Draw(box_cap_1_ch, box, box_cap_1);
        DishStyles.Draw(box_cap_2_ch, box, box_cap_2);
        DishStyles.Draw(front_ch, box, front);

        Progression.SendStart(World);
    }
}
