/*
 * Checks the lifetime of the static game state: GameManager.Instance is seeded by the run's
 * options, stays the same object across a scene load, and is replaced by a zeroed one when
 * GameStatics.ResetForTests runs.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Shell;

public class GameStateTests
{
    [Fact]
    public void The_game_state_is_made_once_at_zero_and_lives_through_scene_changes_until_the_statics_reset()
    {
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.BoxScene, Sushi = 3, Box = 2, Placeholders = [SceneTable.BoxScene] });
        run.StepUntilScene(SceneTable.BoxScene);
        var state = GameManager.Instance;
        Assert.Same(state, GameManager.Instance);
        Assert.Equal((3, 2), (state.sushi, state.Box));

        // Moved off the starting 2, so a state rebuilt from the run options would show here.
        state.Box = 4;
        run.World.Scenes.Load(SceneTable.MainMenu);
        run.Steps(2);
        Assert.Same(state, GameManager.Instance);
        Assert.Equal(4, GameManager.Instance.Box);

        // Made non-zero first, so the zero read below proves the reset cleared it.
        LoadingScene.SceneNumber = 7;
        GameStatics.ResetForTests();
        Assert.NotSame(state, GameManager.Instance);
        Assert.Equal((0, 0, System.Numerics.Vector3.Zero), (GameManager.Instance.sushi, GameManager.Instance.Box, GameManager.Instance.is_old_position));
        Assert.Equal(0, LoadingScene.SceneNumber);
        Assert.Null(SoundManager_Own.Instance);
    }
}
