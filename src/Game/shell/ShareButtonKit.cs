using System.Numerics;
using MakiKitchen.Game.Engagement;

namespace MakiKitchen.Game.Shell;

public static class ShareButtonKit
{
    /// <summary>A round button that shares a picture of the screen as it is shown.</summary>
    public static ShareScreenScript_Vorn ShareButton(this SceneKit kit, Vector3 position)
    {
        var button = kit.Button("Share_Btn", "btn_share", position, null, nameof(ShareScreenScript_Vorn.ShareScreenShot));
        var share = button.GameObject.AddComponent<ShareScreenScript_Vorn>();
        button.targetObject = button.GameObject;
        return share;
    }
}
