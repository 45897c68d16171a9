using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>
/// What the three promotion handlers share: at start, the cached descriptor is shown at once and
/// one descriptor check per run (per handler class) looks for a newer one; a newer one replaces the
/// cache and its pictures. The handlers differ in what they show and how often they change it.
/// </summary>
public abstract class CrossPromoHandler : Component
{
    /// <summary>Prefetch mode: download and cache, never change the promotion.</summary>
    public bool SplashLoadCrossPromotion;
    public bool logOn;
    public string configFileUrl = "";
    public int randomNumberofApps;
    public string id = "";
    /// <summary>The card around the picture, shown and hidden with it (no empty card with a live button).</summary>
    [Optional] public GameObject? Card;

    PromoCache? _cache;
    // The promotion's own draws: showing a house ad never shifts the game's random choices.
    IRandom? _random;

    /// <summary>The descriptor in use (cached or downloaded), or none.</summary>
    public CrossPromoDescriptor? _currentDesc => _cache?.Current;

    protected PromoCache Cache => _cache ??= new PromoCache(Files, World.Services.Data, World.Services.Network,
        World.Services.Images, World.Services.App.Identifier, World.Log);

    protected abstract PromoFiles Files { get; }
    /// <summary>The handler class's "a descriptor check was started in this run".</summary>
    protected abstract GameStatic<bool> UpdatesChecked { get; }
    /// <summary>The configuration's address of this handler's descriptor.</summary>
    protected abstract string ConfiguredLink(AssignAdIds_Vorn config);
    protected string HandlerName => GetType().Name;

    protected bool Online => World.Services.Network.Reachability != Reachability.NotReachable;

    /// <summary>The gate: remote "showAds" on, or the configuration's testing switch.</summary>
    protected bool Allowed => World.ShowAds() || AssignAdIds_Vorn.instance is { TestingInEditor: true };

    /// <summary>Takes the address and starts from the cache, or checks for a descriptor when there is none.</summary>
    protected void Begin()
    {
        configFileUrl = AssignAdIds_Vorn.instance is { } config ? ConfiguredLink(config) : "";
        if (configFileUrl.Length == 0) Log("no configuration gives this promotion an address");
        if (Cache.ConfigFileExists())
        {
            loadConfig();
            if (_currentDesc is not null)
            {
                StartRoutine(updateUI(forceReplace: false));
                return;
            }
        }
        if (Online) checkForUpdates();
    }

    public void loadConfig() => Cache.loadConfig();

    public void checkForUpdates()
    {
        UpdatesChecked.Value = true;
        StartRoutine(DownloadJsonDescriptor());
    }

    public IEnumerator DownloadJsonDescriptor()
    {
        string? text = null;
        yield return Cache.DownloadDescriptor(configFileUrl, t => text = t);
        if (text is not null) yield return updateDescriptor(text);
    }

    /// <summary>Applies a downloaded descriptor when it is newer, then shows it (all pictures fetched again).</summary>
    protected IEnumerator updateDescriptor(string text)
    {
        var (taken, force) = Cache.TakeDescriptor(text);
        if (!taken)
        {
            Log("the downloaded descriptor is not newer, or does not read");
            yield break;
        }
        OnDescriptorReplaced();
        yield return updateUI(force);
    }

    /// <summary>Called when a newer descriptor replaced the cache, before it is shown.</summary>
    protected virtual void OnDescriptorReplaced() { }

    public abstract IEnumerator updateUI(bool forceReplace);

    /// <summary>Picks an entry at random; false when there is none or it is the running app.</summary>
    protected bool Choose()
    {
        var desc = _currentDesc!;
        if (desc.AppsCount == 0) return false;
        _random ??= new SeededRandom(StableSeed(HandlerName));
        randomNumberofApps = _random.Range(0, desc.AppsCount);
        id = desc.Items[randomNumberofApps].Id;
        return id != World.Services.App.Identifier;
    }

    static int StableSeed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }

    /// <summary>Store page of the chosen app: the configured details address with "id" escaped.</summary>
    public Action getBtnAction(string appId)
    {
        string storeDetails = AssignAdIds_Vorn.instance?.storeDetailsUrl ?? GameSettings.Defaults.StoreDetailsUrl;
        string url = AssignAdIds_Vorn.RateAddress(storeDetails, appId);
        return () => World.OpenUrl(url);
    }

    protected static void Bind(UiButton? button, Action action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Checks once per run at the end of a normal pass (not after an update, not in prefetch mode).</summary>
    protected void CheckOnceAfterPass(bool forceReplace)
    {
        if (!forceReplace && !UpdatesChecked.Value) checkForUpdates();
    }

    /// <summary>Shows or hides the picture and its card; traced when that changes what is on screen.</summary>
    protected void SetShown(GameObject? picture, bool shown)
    {
        if (picture is null) return;
        bool was = picture.ActiveInHierarchy;
        picture.SetActive(shown);
        Card?.SetActive(shown);
        if (was != picture.ActiveInHierarchy)
            World.GameTrace()?.Promo(HandlerName, shown ? "show" : "hide", randomNumberofApps, id);
    }

    protected void Log(string message)
    {
        if (logOn) World.Log.Info($"{HandlerName}: {message}");
        else World.Log.Debug($"{HandlerName}: {message}");
    }
}
