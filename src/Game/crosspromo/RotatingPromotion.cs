using System.Collections;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>
/// The rotation the animated and the native promotions share: fetch what is missing, show a random
/// app, point the button at its store page, wait, again, for as long as the handler lives. Only the
/// first pass after a descriptor update fetches everything again, and a new rotation replaces the
/// running one instead of running beside it.
/// </summary>
public abstract class RotatingPromotion : CrossPromoHandler
{
    Routine? _rotation;

    /// <summary>Seconds each app stays before the next is chosen.</summary>
    protected abstract float Period { get; }

    /// <summary>Shows the chosen entry (<see cref="CrossPromoHandler.randomNumberofApps"/>).</summary>
    protected abstract IEnumerator ShowChosen();
    protected abstract void HidePromotion();
    protected virtual void EndOfCycle() { }
    protected abstract Engine.Presentation.UiButton? Button { get; }

    public bool IsRotating => _rotation is { IsRunning: true };

    public override IEnumerator updateUI(bool forceReplace)
    {
        if (_currentDesc is null)
        {
            Log("no descriptor to show");
            yield break;
        }
        if (SplashLoadCrossPromotion)
        {
            yield return Cache.DownloadPass(forceReplace);
            yield break;
        }
        StopRoutine(_rotation);
        _rotation = StartRoutine(Rotate(forceReplace));
    }

    IEnumerator Rotate(bool forceReplace)
    {
        bool force = forceReplace;
        while (true)
        {
            yield return Cache.DownloadPass(force);
            force = false;
            if (Choose()) yield return ShowChosen();
            else HidePromotion();
            Bind(Button, getBtnAction(id));
            CheckOnceAfterPass(forceReplace);
            yield return Wait.Seconds(Period);
            EndOfCycle();
        }
    }
}
