/*
 * Tests SendMessage, which calls methods by name on the components of an object. Receiver's
 * handlers note each call in Got, so a test can send a message and compare the list. The cases
 * cover argument matching, disabled components and inactive objects, handlers that run as
 * routines, failing handlers and the allocation cost of repeated sends.
 */
using System.Collections;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Core;

public class MessagingTests
{
    /// <summary>
    /// The handlers are mostly private, so they are reachable only through lookup by name. Both has
    /// two overloads, chosen by whether an argument was sent.
    /// </summary>
    class Receiver : Component
    {
        public readonly List<string> Got = new();
        void Ping() => Got.Add("Ping");
        void Score(int points) => Got.Add($"Score {points}");
        void Speed(float value) => Got.Add($"Speed {value}");
        void Label(string? text) => Got.Add($"Label {text ?? "null"}");
        public void Both() => Got.Add("Both()");
        public void Both(int n) => Got.Add($"Both({n})");

        IEnumerator Sequence(int frames)
        {
            Got.Add("seq start");
            for (int i = 0; i < frames; i++) yield return Wait.NextFrame;
            Got.Add("seq end");
        }

        void Fail() => throw new InvalidOperationException("handler broke");
    }

    /// <summary>
    /// Adds nothing of its own, so a handler found on it must come from the base class.
    /// </summary>
    class DerivedReceiver : Receiver { }

    [Theory]
    [InlineData("Ping", null, "Ping")]
    [InlineData("Ping", 3, "Ping")] // a handler may ignore the argument
    [InlineData("Score", 7, "Score 7")]
    [InlineData("Speed", 2, "Speed 2")] // int argument to a float parameter
    [InlineData("Label", "hi", "Label hi")]
    [InlineData("Label", null, "Label null")]
    [InlineData("Both", null, "Both()")]
    [InlineData("Both", 4, "Both(4)")]
    [InlineData("Missing", null, "")]
    public void Handlers_get_the_argument_they_ask_for(string method, object? arg, string expected)
    {
        var rig = new Rig();
        var r = rig.World.CreateObject("r").AddComponent<DerivedReceiver>(); // private handlers on a base class count
        r.GameObject.SendMessage(method, arg);
        Assert.Equal(expected, string.Join(",", r.Got));
        // A name with no handler is ignored without an error, as the Missing case shows.
        Assert.Equal(0, rig.Errors);
    }

    [Fact]
    public void Every_component_gets_it_even_disabled_ones_but_inactive_objects_get_nothing()
    {
        var w = new Rig().World;
        var go = w.CreateObject("r");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<Receiver>();
        // Disabling stops a component's updates but not its messages; only the object's active
        // state blocks those.
        b.Enabled = false;
        go.SendMessage("Ping");
        go.SetActive(false);
        go.SendMessage("Ping");
        Assert.Equal(["Ping"], a.Got);
        Assert.Equal(["Ping"], b.Got);
    }

    [Fact]
    public void An_IEnumerator_handler_starts_as_a_routine_of_its_component()
    {
        var rig = new Rig();
        var r = rig.World.CreateObject("r").AddComponent<Receiver>();
        r.GameObject.SendMessage("Sequence", 2);
        // The routine runs up to its first yield during the send itself, before any frame.
        Assert.Equal(["seq start"], r.Got);
        Assert.Equal(1, rig.World.RunningRoutines);
        // With two yields, frame 1 resumes into the second yield and frame 2 leaves the loop and
        // finishes.
        rig.Frames(2);
        Assert.Equal(["seq start", "seq end"], r.Got);
        Assert.Equal(0, rig.World.RunningRoutines);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_receive()
    {
        var rig = new Rig();
        var go = rig.World.CreateObject("r");
        go.AddComponent<Receiver>();
        var second = go.AddComponent<Receiver>();
        go.SendMessage("Fail");
        go.SendMessage("Score", "not a number");
        go.SendMessage("Ping");
        Assert.Equal(2, rig.Log.Count(LogLevel.Error, "handler broke"));
        // Fail throws in both receivers, and the text sent to Score doesn't fit its int parameter
        // in either, which gives 2 + 2 errors.
        Assert.Equal(4, rig.Log.Count(LogLevel.Error));
        Assert.Equal(["Ping"], second.Got);
    }

    [Fact]
    public void Repeated_sends_cost_no_allocation_after_the_first()
    {
        var w = new Rig().World;
        var go = w.CreateObject("r");
        go.AddComponent<Receiver>();
        ((Receiver)go.Components[0]).Got.Capacity = 1000;
        // The first sends are left out of the measurement so that one-time lookup work is not
        // counted. The list's capacity of 1000 holds all 110 entries, so it can't grow while being
        // measured.
        for (int i = 0; i < 10; i++) go.SendMessage("Both");
        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (int i = 0; i < 100; i++) go.SendMessage("Both");
        }));
    }
}
