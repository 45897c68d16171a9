namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>Something that rides along the window's frame loop (scripted runs, traces, time limits).</summary>
public interface IFrameHooks
{
    /// <summary>After the window's input is in the world's input state, before the step.</summary>
    void BeforeFrame();

    /// <summary>After the frame's end (destroys, scene loads), before it is presented.</summary>
    void AfterFrame();

    /// <summary>True once the run should end; the loop stops before the next frame.</summary>
    bool Finished { get; }
}
