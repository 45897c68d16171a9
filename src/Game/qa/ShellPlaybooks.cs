using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Qa;

/// <summary>How autoplay gets through the shell's scenes: accept the consent and press Play; press Next on placeholders.</summary>
public static class ShellPlaybooks
{
    public static readonly IPlaybook Menu = new Playbook(PlayMenu);

    /// <summary>Splash and loading screen play themselves: nothing to press.</summary>
    public static readonly IPlaybook Nothing = new Playbook(_ => []);

    public static readonly IPlaybook Placeholder = Playbook.TapWhenShown("Next_Btn", after: 0.5f);

    public static IPlaybook? For(string sceneName) => sceneName switch
    {
        SceneTable.Splash or SceneTable.Loading => Nothing,
        SceneTable.MainMenu => Menu,
        _ when SceneTable.NumberOf(sceneName) > 0 => Placeholder,
        _ => null,
    };

    static IEnumerable<ScriptStep> PlayMenu(World world)
    {
        // The consent panel decides at its start whether it stays: look after the first frame.
        yield return ScriptStep.Wait(0.1f);
        if (world.Find("PrivacyPanel") != null)
            yield return ScriptStep.Tap("Accept_Btn", after: 0.6f);
        yield return ScriptStep.WaitActive("Play_Btn");
        yield return ScriptStep.Tap("Play_Btn", after: 1.2f);
    }
}
