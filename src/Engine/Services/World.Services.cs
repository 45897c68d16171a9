using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine;

public sealed partial class World
{
    partial void InitServices() => Services.FrameTicked();

    // Frame-following services move first, so callbacks that arrive this frame see this frame's
    // clock; then results of background work run, before pointers and Update.
    partial void PumpMainThread()
    {
        Services.Tick(Time.UnscaledDelta);
        Services.MainThread.Pump();
    }
}
