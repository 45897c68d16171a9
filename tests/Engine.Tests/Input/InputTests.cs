/*
 * Feeds pointer, touch and back-button events into the world's input between frames and checks
 * what a component sees in each Update. Reader turns every step into a short string, so the whole
 * sequence can be compared at once.
 */
using System.Numerics;
using MakiKitchen.Engine.Tests.Core;

namespace MakiKitchen.Engine.Tests.Input;

public class InputTests
{
    sealed class Reader : Component
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            var i = World.Input;
            // Letters stand for mouse down, held, up and back released, followed by each touch as
            // finger and phase.
            Seen.Add($"{(i.MouseDown ? "D" : "")}{(i.MouseHeld ? "H" : "")}{(i.MouseUp ? "U" : "")}{(i.BackReleased ? "B" : "")}"
                + string.Concat(i.Touches.Select(t => $" {t.FingerId}:{t.Phase}")));
        }
    }

    [Fact]
    public void Edges_last_one_step_and_held_state_and_touches_carry_on()
    {
        var rig = new Rig(rethrow: true);
        var reader = rig.World.CreateObject("reader").AddComponent<Reader>();
        var input = rig.World.Input;
        rig.Frames(1);

        input.PointerDown(new Vector2(100, 200));
        input.TouchBegin(1, new Vector2(5, 5));
        rig.Frames(1);
        input.PointerMove(new Vector2(300, 200));
        input.TouchMove(1, new Vector2(6, 6));
        input.TouchBegin(2, new Vector2(9, 9));
        // The finger moved in the step it began, and Began wins over Moved.
        input.TouchMove(2, new Vector2(10, 9));
        rig.Frames(1);
        input.PointerUp();
        input.TouchEnd(1);
        input.PressBack();
        rig.Frames(1);
        rig.Frames(1);

        // In the fourth step finger 1 shows Ended once and is then gone, while finger 2, which got
        // no event, turns Stationary.
        Assert.Equal(["", "DH 1:Began", "H 1:Moved 2:Began", "UB 1:Ended 2:Stationary", " 2:Stationary"], reader.Seen);
        Assert.Equal(new Vector2(300, 200), input.MousePosition);
        Assert.False(input.MouseDown || input.MouseUp || input.BackReleased);
    }
}
