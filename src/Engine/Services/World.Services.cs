using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Engine;

public sealed partial class World
{
    /// <summary>The audio pause holder of a full-screen ad.</summary>
    public const string AdPauseHolder = "ad";

    float _timeScaleUnderAd = 1f;
    bool _pausedByAd;

    partial void InitServices()
    {
        Services.FrameTicked();
        Services.Ads.FullScreenChanged += FollowAd;
    }

    /// <summary>True while a full-screen ad holds the game's time and sound.</summary>
    public bool PausedByAd => _pausedByAd;

    // Frame-following services move first, so callbacks that arrive this frame see this frame's
    // clock; then results of background work run, before pointers and Update.
    partial void PumpMainThread()
    {
        Services.Tick(Time.UnscaledDelta);
        // Under a full-screen ad the back key belongs to the ad: the scene never hears it.
        if (Input.BackReleased && Services.Ads.FullScreen != null)
        {
            Input.BackReleased = false;
            Services.Ads.Back();
        }
        Services.MainThread.Pump();
    }

    void FollowAd(AdShow? show)
    {
        bool pause = Services.Ads.PausesWorld;
        if (pause == _pausedByAd) return;
        _pausedByAd = pause;
        if (pause)
        {
            _timeScaleUnderAd = TimeScale;
            TimeScale = 0f;
            Audio.Hold(AdPauseHolder);
        }
        else
        {
            TimeScale = _timeScaleUnderAd;
            Audio.Release(AdPauseHolder);
        }
    }
}
