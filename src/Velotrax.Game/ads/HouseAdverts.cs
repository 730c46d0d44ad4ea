using Velotrax.Engine.Core;

namespace Velotrax.Game.Ads;

/// <summary>One advert request; the house layer takes no targeting and no keywords.</summary>
public sealed class HouseAdRequest
{
    public sealed class Builder
    {
        public HouseAdRequest Build() => new();
    }
}

/// <summary>Where an advert object is in its life.</summary>
public enum HouseAdvertPhase
{
    idle = 0,
    loading = 1,
    ready = 2,
    showing = 3,
    destroyed = 4,
}

/// <summary>
/// One house advert object, with the contract a mobile ads SDK gives its adverts: a load that ends in loaded or
/// failed to load, a loaded check, show, and the opened, closed and leaving-application events. Events arrive on
/// the game's main thread, in the frame the house layer reaches them.
/// </summary>
public abstract class HouseAdvert
{
    protected readonly HouseAdLayer layer;

    public string unitId { get; }
    public AdvertKind kind { get; }
    public HouseAdvertPhase phase { get; internal set; } = HouseAdvertPhase.idle;
    /// <summary>The card the last load drew; null until a load succeeds.</summary>
    public AdvertCard? card { get; internal set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    protected HouseAdvert(HouseAdLayer layer, AdvertKind kind, string unitId)
    {
        this.layer = layer;
        this.kind = kind;
        this.unitId = unitId;
    }

    /// <summary>Starts a load; a load already under way goes on, a loaded advert stays loaded.</summary>
    public void LoadAd(HouseAdRequest request)
    {
        if (phase is HouseAdvertPhase.loading or HouseAdvertPhase.ready or HouseAdvertPhase.showing or HouseAdvertPhase.destroyed) return;
        phase = HouseAdvertPhase.loading;
        layer.StartLoad(this);
    }

    /// <summary>True while a loaded advert waits to be shown.</summary>
    public bool IsLoaded() => phase == HouseAdvertPhase.ready;

    /// <summary>Releases the advert; a card it shows closes without events.</summary>
    public void Destroy()
    {
        if (phase == HouseAdvertPhase.destroyed) return;
        layer.Forget(this);
        phase = HouseAdvertPhase.destroyed;
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal void RaiseFailedToLoad(string reason) => OnAdFailedToLoad?.Invoke(reason);
    internal void RaiseOpening() => OnAdOpening?.Invoke();
    internal void RaiseClosed() => OnAdClosed?.Invoke();
    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();
}

/// <summary>A full-window card promoting something in the game, closable after a countdown.</summary>
public sealed class HouseInterstitial : HouseAdvert
{
    public HouseInterstitial(HouseAdLayer layer, string unitId) : base(layer, AdvertKind.interstitial, unitId) { }

    /// <summary>Shows the loaded card; nothing when none is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        layer.ShowFullWindow(this);
    }
}

/// <summary>
/// The one shared rewarded "video": a short animated card with a progress bar. It pays (the rewarded event) only
/// when it has played to its end; closing it before that pays nothing.
/// </summary>
public sealed class HouseRewardBasedVideo : HouseAdvert
{
    public event Action? OnAdStarted;
    public event Action? OnAdRewarded;

    public HouseRewardBasedVideo(HouseAdLayer layer) : base(layer, AdvertKind.rewarded, "") { }

    /// <summary>The rewarded object is shared: each load names its unit.</summary>
    public string loadUnitId { get; private set; } = "";

    public void LoadAd(HouseAdRequest request, string adUnitId)
    {
        if (phase is HouseAdvertPhase.loading or HouseAdvertPhase.ready or HouseAdvertPhase.showing) return;
        loadUnitId = adUnitId;
        phase = HouseAdvertPhase.loading;
        layer.StartLoad(this);
    }

    public void Show()
    {
        if (!IsLoaded()) return;
        layer.ShowFullWindow(this);
    }

    internal void RaiseStarted() => OnAdStarted?.Invoke();
    internal void RaiseRewarded() => OnAdRewarded?.Invoke();
}

/// <summary>A strip across the top of the window.</summary>
public sealed class HouseBannerView : HouseAdvert
{
    public HouseBannerView(HouseAdLayer layer, string unitId) : base(layer, AdvertKind.banner, unitId) { }

    public bool visible { get; private set; } = true;

    public void Show() { visible = true; layer.RefreshStrips(); }
    public void Hide() { visible = false; layer.RefreshStrips(); }
}

/// <summary>A 320 × 150 panel at the top of the window.</summary>
public sealed class HouseNativeExpressAdView : HouseAdvert
{
    public const float Width = 320f, Height = 150f;

    public HouseNativeExpressAdView(HouseAdLayer layer, string unitId) : base(layer, AdvertKind.nativeExpress, unitId) { }

    public bool visible { get; private set; } = true;

    public void Show() { visible = true; layer.RefreshStrips(); }
    public void Hide() { visible = false; layer.RefreshStrips(); }
}
