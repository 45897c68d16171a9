/*
 * Feeds an InputQueue by hand, with no window involved: events go in through Add, and each
 * TakeFrame call plays one frame, replacing the content of the caller's list. The table cases go
 * through Frames, which writes each frame as a short string so that a whole sequence can be
 * compared at once. The last test looks at the queue directly: positions, ButtonWaiting and what
 * is dropped when it overflows.
 */
using System.Numerics;
using MakiKitchen.Engine.Raylib.Window;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// Window events between two frames are handed out so that nothing is lost: one edge per button or
/// key and frame, in the order they arrived.
/// </summary>
public sealed class InputQueueTests
{
    const int Left = 0, F11 = 300, Escape = 256, Enter = 257;

    static InputEvent Press(InputEventKind kind, int code, float x = 0) => new(kind, code, true, 0, new Vector2(x, 0));
    static InputEvent Release(InputEventKind kind, int code, float x = 0) => new(kind, code, false, 0, new Vector2(x, 0));

    /// <summary>Each frame's events written as "B0+ K300-" (button/key, code, press/release).</summary>
    static List<string> Frames(IEnumerable<InputEvent> arrived, int frames)
    {
        // Everything is queued before the first frame is taken, so the spread over frames is the
        // queue's doing alone.
        var queue = new InputQueue();
        foreach (var e in arrived)
            queue.Add(e);
        var taken = new List<InputEvent>();
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            queue.TakeFrame(taken);
            seen.Add(string.Join(' ', taken.Select(e => $"{(e.Kind == InputEventKind.Button ? 'B' : 'K')}{e.Code}{(e.Down ? '+' : '-')}")));
        }
        return seen;
    }

    /// <summary>
    /// Each expected sequence ends with an empty frame, which proves that nothing is left over or
    /// handed out twice.
    /// </summary>
    public static TheoryData<string, InputEvent[], string[]> Cases => new()
    {
        { "a click within one frame", [Press(InputEventKind.Button, Left), Release(InputEventKind.Button, Left)], ["B0+", "B0-", ""] },
        { "a key tap within one frame", [Press(InputEventKind.Key, F11), Release(InputEventKind.Key, F11)], ["K300+", "K300-", ""] },
        { "two quick taps", [Press(InputEventKind.Key, F11), Release(InputEventKind.Key, F11), Press(InputEventKind.Key, F11), Release(InputEventKind.Key, F11)],
            ["K300+", "K300-", "K300+", "K300-", ""] },
        { "different keys and the button share a frame", [Press(InputEventKind.Key, Escape), Press(InputEventKind.Button, Left), Press(InputEventKind.Key, Enter)],
            ["K256+ B0+ K257+", ""] },
        // The key released after the click waits behind the click's release, so the order holds.
        { "a later event waits behind a repeated one", [Press(InputEventKind.Button, Left), Release(InputEventKind.Button, Left), Release(InputEventKind.Key, Escape)],
            ["B0+", "B0- K256-", ""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Events_reach_the_frames_one_edge_per_button_or_key_in_order(string what, InputEvent[] arrived, string[] frames)
    {
        // The expected length also sets how many frames are taken. The message replays the events
        // through a fresh queue.
        Assert.True(frames.SequenceEqual(Frames(arrived, frames.Length)), $"{what}: {string.Join(" | ", Frames(arrived, frames.Length))}");
    }

    [Fact]
    public void Each_event_keeps_the_position_it_happened_at_and_a_flood_keeps_the_newest()
    {
        var queue = new InputQueue();
        queue.Add(Press(InputEventKind.Button, Left, x: 10));
        queue.Add(Release(InputEventKind.Button, Left, x: 90));
        var taken = new List<InputEvent>();
        queue.TakeFrame(taken);
        // The press was taken and the release of the same button is still queued, so a button
        // event is waiting.
        Assert.True(queue.ButtonWaiting);
        Assert.Equal(10, taken.Single().Position.X);
        queue.TakeFrame(taken);
        Assert.Equal(90, taken.Single().Position.X);
        Assert.False(queue.ButtonWaiting);

        // The queue is empty here and the codes all differ, so one frame may take them together.
        // Codes run from 0 to Capacity + 9; the ten oldest, 0 to 9, are dropped and 10 comes
        // first.
        for (int i = 0; i < InputQueue.Capacity + 10; i++)
            queue.Add(Press(InputEventKind.Key, i));
        Assert.Equal(InputQueue.Capacity, queue.Count);
        queue.TakeFrame(taken);
        Assert.Equal(10, taken[0].Code);
    }
}
