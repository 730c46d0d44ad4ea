/*
 * Runs the game's adverts by turning requests into loads on the house advert layer and the load's
 * events into state changes. A request makes or reuses an advert object with this class's handlers
 * attached and starts a load; the handlers later log the outcome and, for all but the banner, set
 * the state field that decides what the next request does. Interstitials and rewarded videos also
 * keep an auto-show flag, so a finished load can lead straight to showing. The rewarded video is
 * one lasting object, while the other kinds get a new object when loaded again. Awake has to run
 * first, as it registers the controller and fills in the advert ids.
 */
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Ads;

/// <summary>The state of one kind of advert. Created is never entered.</summary>
public enum AdsState
{
    /// <summary>
    /// No load has been asked for yet, or the loaded advert has been shown; the next request may
    /// load.
    /// </summary>
    None = 0,
    Created = 1,
    Loading = 2,
    Loaded = 3,
    /// <summary>
    /// The last load failed. Nothing here retries by itself, but the next request may load again.
    /// </summary>
    Error = 4,
}

/// <summary>
/// The one advert controller of a game: banner, interstitial, native express view and the shared rewarded video,
/// over the house advert layer. Interstitials are preloaded at every menu reset and shown at the pacing points;
/// rewarded videos pay through the callback of the latest request. Every event writes its log line.
/// </summary>
public sealed class ADSController : GameBehaviour
{
    public HouseBannerView? bannerView;
    public HouseInterstitial? interstitial;
    public HouseNativeExpressAdView? nativeExpressAdView;
    public HouseRewardBasedVideo? rewardBasedVideo;
    public HouseAdRequest adRequest;

    /// <summary>
    /// A value set before Awake is kept; one still empty then is taken from the game settings.
    /// </summary>
    public string bannerAndroid = "", interstitialAndroid = "", nativeAndroid = "", rewardAndroid = "";
    public string bannerIOS = "", interstitialIOS = "", nativeIOS = "", rewardIOS = "";

    /// <summary>
    /// Read when a load finishes: true shows the advert at once. A request made during the load
    /// overwrites it, so the latest request decides.
    /// </summary>
    public bool interstitialAutoShow;
    public AdsState interstitialState = AdsState.None;
    public AdsState nativeState = AdsState.None;
    public bool rewardVideoAutoShow;
    public AdsState rewardState = AdsState.None;
    /// <summary>Reward callback of the latest rewarded-video request: true when earned, false on load or failed load.</summary>
    public Action<bool>? callBack;

    /// <summary>The last log lines of this controller (newest last), as written to the game log.</summary>
    public readonly List<string> logLines = new();
    public const int MaxLogLines = 64;

    private HouseAdLayer? _layer;

    public ADSController() => adRequest = new HouseAdRequest.Builder().Build();

    /// <summary>The controller of <paramref name="world"/>, once it has woken.</summary>
    public static ADSController? Instance(World world) => world.TryGetService<ADSController>();

    /// <summary>
    /// Found on first use and then kept: the world's existing layer is shared if there is one,
    /// otherwise one is installed with the cards read from disk.
    /// </summary>
    private HouseAdLayer Layer => _layer ??= HouseAdLayer.Of(World) ?? HouseAdLayer.Install(World, Modules.Settings, AdvertCards.Load(log: World.Log));

    protected override void Awake()
    {
        World.SetService(this);
        var s = Modules.Settings;
        if (bannerAndroid.Length == 0) bannerAndroid = s.bannerAndroid;
        if (interstitialAndroid.Length == 0) interstitialAndroid = s.interstitialAndroid;
        if (nativeAndroid.Length == 0) nativeAndroid = s.nativeAndroid;
        if (rewardAndroid.Length == 0) rewardAndroid = s.rewardAndroid;
        if (bannerIOS.Length == 0) bannerIOS = s.bannerIOS;
        if (interstitialIOS.Length == 0) interstitialIOS = s.interstitialIOS;
        if (nativeIOS.Length == 0) nativeIOS = s.nativeIOS;
        if (rewardIOS.Length == 0) rewardIOS = s.rewardIOS;
    }

    protected override void Start() => EnsureRewardedVideo();

    protected override void OnDestroy()
    {
        // Unregisters only itself, so destroying an older controller leaves a newer one's
        // registration in place.
        if (ReferenceEquals(World.TryGetService<ADSController>(), this)) World.SetService<ADSController>(null!);
    }

    private HouseRewardBasedVideo EnsureRewardedVideo()
    {
        // The object is made once and reused, so each handler is attached once; attaching them
        // again would run the reward callback twice for one reward.
        if (rewardBasedVideo != null) return rewardBasedVideo;
        var v = new HouseRewardBasedVideo(Layer);
        v.OnAdLoaded += HandleRewardBasedVideoLoaded;
        v.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        v.OnAdOpening += HandleRewardBasedVideoOpened;
        v.OnAdStarted += HandleRewardBasedVideoStarted;
        v.OnAdRewarded += HandleRewardBasedVideoRewarded;
        v.OnAdClosed += HandleRewardBasedVideoClosed;
        v.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        rewardBasedVideo = v;
        return v;
    }

    // ---- interstitial ----

    /// <summary>Loads an interstitial, or shows the loaded one at once when <paramref name="autoShow"/>.</summary>
    public void RequestInterstitial(bool autoShow)
    {
        // Example: a request with false preloads; a later one with true shows the advert here if
        // it has loaded, or, if it is still loading, only sets the flag so that the load handler
        // shows it.
        if (interstitialState == AdsState.Loaded && autoShow)
        {
            ShowInterstitial();
            return;
        }
        if (interstitialState != AdsState.Loading)
        {
            // An advert that is loaded and waiting is kept, so repeated preloads do not replace
            // it.
            if (interstitial == null || !interstitial.IsLoaded())
            {
                // a card on the window stays up until it is closed; an idle old object is released
                if (interstitial != null && interstitial.phase != HouseAdvertPhase.showing) interstitial.Destroy();
                var ad = new HouseInterstitial(Layer, interstitialAndroid);
                ad.OnAdLoaded += HandleInterstitialLoaded;
                ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
                ad.OnAdOpening += HandleInterstitialOpened;
                ad.OnAdClosed += HandleInterstitialClosed;
                ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
                interstitial = ad;
                ad.LoadAd(adRequest);
                // Set after LoadAd returns, so the Loaded or Error set by the handlers has to come
                // later than this line to last.
                interstitialState = AdsState.Loading;
            }
        }
        interstitialAutoShow = autoShow;
    }

    public void ShowInterstitial()
    {
        // With nothing ready this returns before touching the flag or the state, so a load in
        // progress keeps its auto-show wish.
        if (interstitial == null || !interstitial.IsLoaded()) return;
        interstitial.Show();
        interstitialAutoShow = false;
        interstitialState = AdsState.None;
    }

    public void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    // ---- rewarded video ----

    /// <summary>
    /// Remembers <paramref name="callBack"/> (replacing an earlier requester's), then shows the loaded video when
    /// <paramref name="autoShow"/>, or starts a load (one at a time) that shows it when loaded if <paramref name="autoShow"/>.
    /// </summary>
    public void RequestRewardBasedVideo(bool autoShow, Action<bool>? callBack)
    {
        // Stored before any showing or loading, so a load already running answers to the new
        // callback.
        this.callBack = callBack;
        var video = EnsureRewardedVideo();
        if (rewardState == AdsState.Loaded && autoShow)
        {
            ShowRewardBasedVideo();
            return;
        }
        // Joins a load in progress instead of starting a second one.
        if (rewardState != AdsState.Loading)
        {
            video.LoadAd(adRequest, rewardAndroid);
            rewardState = AdsState.Loading;
        }
        rewardVideoAutoShow = autoShow;
    }

    public void ShowRewardBasedVideo()
    {
        var video = EnsureRewardedVideo();
        if (!video.IsLoaded()) return;
        video.Show();
        rewardState = AdsState.None;
        rewardVideoAutoShow = false;
    }

    // ---- banner ----

    public void RequestBanner()
    {
        // There is no state check for banners: every request drops the current one and loads
        // another.
        bannerView?.Destroy();
        var ad = new HouseBannerView(Layer, bannerAndroid);
        ad.OnAdLoaded += HandleAdLoaded;
        ad.OnAdFailedToLoad += HandleAdFailedToLoad;
        ad.OnAdOpening += HandleAdOpened;
        ad.OnAdClosed += HandleAdClosed;
        ad.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView = ad;
        ad.LoadAd(adRequest);
    }

    public void ShowBanner() => bannerView?.Show();
    public void HideBanner() => bannerView?.Hide();

    public void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ---- native express ----

    /// <summary>A 320 × 150 native view at the top; <paramref name="rect"/> is not used.</summary>
    public void RequestNativeExpressAdView(object? rect = null)
    {
        // Only None and Error go on to load, so a failed view can be asked for again.
        if (nativeState is AdsState.Loading or AdsState.Loaded) return;
        nativeExpressAdView?.Destroy();
        var ad = new HouseNativeExpressAdView(Layer, nativeAndroid);
        ad.OnAdLoaded += HandleNativeExpressAdLoaded;
        ad.OnAdFailedToLoad += HandleNativeExpresseAdFailedToLoad;
        ad.OnAdOpening += HandleNativeExpressAdOpened;
        ad.OnAdClosed += HandleNativeExpressAdClosed;
        ad.OnAdLeavingApplication += HandleNativeExpressAdLeftApplication;
        nativeExpressAdView = ad;
        ad.LoadAd(adRequest);
        nativeState = AdsState.Loading;
    }

    public void ShowNativeExpress() => nativeExpressAdView?.Show();
    public void HideNativeExpress() => nativeExpressAdView?.Hide();

    public void DestroyNativeExpress()
    {
        nativeExpressAdView?.Destroy();
        nativeExpressAdView = null;
    }

    // ---- event handlers ----

    private void Write(string line)
    {
        Log.Info(line);
        logLines.Add(line);
        // One line is added per call, so removing one is enough: the 65th line pushes out the
        // first.
        if (logLines.Count > MaxLogLines) logLines.RemoveAt(0);
    }

    public void HandleAdLoaded() => Write("Banner: Đã load xong");
    public void HandleAdFailedToLoad(string reason) => Write("Banner: Lỗi khi load");
    public void HandleAdOpened() => Write("Banner: Đã hiển thị");
    public void HandleAdClosed() => Write("Banner: Đã đóng");
    public void HandleAdLeftApplication() => Write("Banner: Rời khỏi ứng dụng");

    public void HandleInterstitialLoaded()
    {
        Write("Interstitial: Đã load xong");
        interstitialState = AdsState.Loaded;
        // Runs after the state is Loaded because showing sets it to None; the other way round, a
        // shown advert would still count as loaded.
        if (interstitialAutoShow) ShowInterstitial();
    }

    public void HandleInterstitialFailedToLoad(string reason)
    {
        Write("Interstitial: Load lỗi");
        interstitialState = AdsState.Error;
    }

    public void HandleInterstitialOpened() => Write("Interstitial: Đã show");
    public void HandleInterstitialClosed() => Write("Interstitial: Đã đóng");
    public void HandleInterstitialLeftApplication() => Write("Interstitial: Rời khỏi ứng dụng");

    public void HandleNativeExpressAdLoaded()
    {
        Write("Native express: Đã load xong");
        nativeState = AdsState.Loaded;
    }

    public void HandleNativeExpresseAdFailedToLoad(string reason)
    {
        Write("Native express: Load lỗi");
        nativeState = AdsState.Error;
    }

    public void HandleNativeExpressAdOpened() => Write("Native express: Đã show");
    public void HandleNativeExpressAdClosed() => Write("Native express: Đã đóng");
    public void HandleNativeExpressAdLeftApplication() => Write("Native express: Rời khỏi ứng dụng");

    public void HandleRewardBasedVideoLoaded()
    {
        Write("Reward Based Video: Đã load xong");
        rewardState = AdsState.Loaded;
        // False means not earned yet, so an auto-shown video watched to its reward calls back with
        // false, then true. The state is already Loaded, so a callback that requests again with
        // auto-show shows the video at once; that clears the flag and the next line does not show
        // it twice.
        callBack?.Invoke(false);
        if (rewardVideoAutoShow) ShowRewardBasedVideo();
    }

    public void HandleRewardBasedVideoFailedToLoad(string reason)
    {
        Write("Reward Based Video: Load lỗi");
        rewardState = AdsState.Error;
        // The state is already Error, so the callback may request a new load from inside this
        // call.
        callBack?.Invoke(false);
    }

    public void HandleRewardBasedVideoOpened() => Write("Reward Based Video: Đã mở");
    public void HandleRewardBasedVideoStarted() => Write("Reward Based Video: Đã bắt đầu chạy");
    /// <summary>
    /// Closing does not invoke the callback, so a requester hears nothing more when a video ends
    /// unrewarded.
    /// </summary>
    public void HandleRewardBasedVideoClosed() => Write("Reward Based Video: Đã đóng");

    public void HandleRewardBasedVideoRewarded()
    {
        Write("Reward Based Video: Đã xem hoàn thành = Xử lý trả thưởng");
        // The callback stays stored after paying, so a later load without a new request would call
        // it again.
        callBack?.Invoke(true);
    }

    public void HandleRewardBasedVideoLeftApplication() => Write("Reward Based Video: Rời khỏi ứng dụng");
}
