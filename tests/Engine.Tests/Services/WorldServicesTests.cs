/*
 * Runs a world on fake services to show that a frame both advances the clock and resumes a routine
 * waiting for a network answer. The ping is held back until the test releases it.
 */
using System.Collections;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class WorldServicesTests
{
    sealed class Pinger : Component
    {
        /// <summary>
        /// Still -1 as long as the routine has not passed its yield.
        /// </summary>
        public long ResumedFrame = -1;
        public int Time = -2;

        protected override void Start() => StartRoutine(PingAndWait());

        IEnumerator PingAndWait()
        {
            var ping = World.Services.Network.Ping("127.0.0.1");
            yield return ping;
            ResumedFrame = World.Time.Frame;
            Time = ping.Time;
        }
    }

    [Fact]
    public void Each_frame_ticks_the_services_and_delivers_background_results_to_routines()
    {
        var services = EngineServices.CreateFakes();
        services.Network.PingTimes["127.0.0.1"] = 40;
        services.Network.Hold = true;
        var world = new World(services);
        var pinger = world.CreateObject("Probe").AddComponent<Pinger>();

        for (int i = 0; i < 10; i++) world.Frame(1 / 60f);
        Assert.Equal(-1, pinger.ResumedFrame);

        services.Network.Release();  // the answer reaches the queue during frame 10
        world.Frame(1 / 60f);
        // Ten frames passed while the answer was held, so the routine resumes in frame 11.
        Assert.Equal((11L, 40), (pinger.ResumedFrame, pinger.Time));

        for (int i = 0; i < 19; i++) world.Frame(1 / 60f);
        // 10 + 1 + 19 = 30 frames of 1/60 second make 0.5 seconds.
        Assert.Equal(0.5f, services.Clock.RealtimeSinceStartup, 4);
    }
}
