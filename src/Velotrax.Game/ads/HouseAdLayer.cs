/*
 * Simulates an advert network inside the game, with a queue of timed loads, one full-window card
 * at a time, and strips at the top of the window. An advert's LoadAd puts it in the queue through
 * StartLoad; Update counts the wait down and CompleteLoad either gives it a card or reports a
 * failure. Show on a loaded full-window advert leads to ShowFullWindow, StepShowing then moves the
 * card on each frame, and Close returns the advert to idle so it can load again. Banners and
 * native panels appear through RefreshStrips instead. EnsureViews must run before any view field
 * is used, because the views are built on first need.
 */
using Velotrax.Game.Ui;
using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Ads;

/// <summary>
/// The game's own advert network: loads that take a moment and can fail, and the cards drawn over the window
/// (a full-window interstitial or rewarded card, a top banner, a native panel). It keeps an SDK's contract, so
/// <see cref="ADSController"/> drives it as it would drive one. All timing runs on unscaled time, and every event
/// is raised from this component's frame step on the main thread.
/// </summary>
public sealed class HouseAdLayer : Component
{
    public const string CanvasName = "CanvasAdverts";
    public const string InterstitialName = "AdInterstitial", RewardedName = "AdRewarded", BannerName = "AdBanner", NativeName = "AdNative";
    /// <summary>Seconds the finished rewarded card stays before it closes by itself.</summary>
    public const float RewardedOutroSeconds = 1.0f;

    public GameSettings settings = GameSettings.Default;
    public AdvertCards cards = new([]);

    /// <summary>
    /// Loads under way with the unscaled seconds each has left. An advert is in here at most once.
    /// </summary>
    private readonly List<(HouseAdvert ad, float left)> _pending = new();
    /// <summary>
    /// Scratch list for Update: adverts whose wait ended this frame, kept apart so their events are
    /// raised after the walk over _pending is done.
    /// </summary>
    private readonly List<HouseAdvert> _due = new();
    /// <summary>
    /// The next card to deal for each advert kind, indexed by the kind's integer value, so a kind
    /// numbered above 3 would need a longer array.
    /// </summary>
    private readonly int[] _nextCard = new int[4];
    private SeededRandom _fill = new(0x5eedad);
    /// <summary>
    /// Banners and native panels that have loaded, in load order. They stay here while hidden and
    /// leave only through Forget.
    /// </summary>
    private readonly List<HouseAdvert> _strips = new();

    /// <summary>
    /// Doubles as the lock for the window: while it is set, ShowFullWindow turns other adverts
    /// away.
    /// </summary>
    private HouseAdvert? _showing;
    private float _shownFor;
    /// <summary>
    /// Set once the rewarded card has played to its end, so the reward is raised once per showing.
    /// </summary>
    private bool _finished;
    private float _finishedFor;

    /// <summary>
    /// _canvas also tells whether the views exist: null means EnsureViews has not built them yet.
    /// </summary>
    private GameObject? _canvas, _interstitial, _rewarded, _banner, _native;
    private Text? _countdown, _timeLeft, _iTitle, _iText, _iAction, _rTitle, _rText, _bText, _nTitle, _nText;
    private Image? _iBack, _rBack, _progress, _iPicture, _bBack, _nBack;
    private GameObject? _iClose, _runner, _coinA, _coinB;
    private Text? _rTag;
    // the whole seconds the countdown and time-left labels show now, so they are rewritten only when that changes
    private int _countdownShown = -1, _timeLeftShown = -1;
    /// <summary>
    /// The language taken when the card opened. The countdown texts keep using it, so one card does
    /// not mix languages if the player's setting changes.
    /// </summary>
    private int _lang;

    /// <summary>The advert on the window now, if any.</summary>
    public HouseAdvert? showing => _showing;
    /// <summary>Seconds the current full-window card has been up.</summary>
    public float shownFor => _shownFor;
    /// <summary>What the last card's action button led to (its "promotes" text).</summary>
    public event Action<string>? PromotionChosen;

    /// <summary>Puts the layer into <paramref name="world"/> as its service, with its own card canvas.</summary>
    public static HouseAdLayer Install(World world, GameSettings settings, AdvertCards cards)
    {
        var go = world.CreateObject("HouseAdverts");
        var layer = go.AddComponent<HouseAdLayer>();
        // Settings and cards go in before the layer is registered, so code that finds it through
        // Of does not see the defaults.
        layer.settings = settings;
        layer.cards = cards;
        world.SetService(layer);
        return layer;
    }

    public static HouseAdLayer? Of(World world) => world.TryGetService<HouseAdLayer>();

    /// <summary>The player's language now (English when the game has no settings in this world).</summary>
    private int Language() => AllLanguages.ValidIndex(World.TryGetService<Modules>()?.indexLanguage ?? 0);

    private static void SetText(Text? t, string text, FontRef font)
    {
        if (t == null) return;
        t.text = text;
        t.font = font;
    }

    internal void StartLoad(HouseAdvert ad)
    {
        // A second request for a queued advert is dropped and the first keeps its remaining time.
        for (int i = 0; i < _pending.Count; i++) if (ReferenceEquals(_pending[i].ad, ad)) return;
        // A negative load time counts as zero. Even then the load completes in Update, so LoadAd
        // returns before any loaded or failed event.
        _pending.Add((ad, MathF.Max(0f, settings.advertLoadSeconds)));
    }

    internal void Forget(HouseAdvert ad)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _pending.Count - 1; i >= 0; i--) if (ReferenceEquals(_pending[i].ad, ad)) _pending.RemoveAt(i);
        // Destroy changes the phase only after this call, so the advert may still read as ready
        // here. Leaving the list is what makes RefreshStrips hide it.
        _strips.Remove(ad);
        if (ReferenceEquals(_showing, ad))
        {
            // Cleared directly instead of through Close, so no closed event is raised for a
            // destroyed advert.
            _showing = null;
            HideCards();
        }
        RefreshStrips();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (_pending.Count > 0)
        {
            _due.Clear();
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                // The tuple is a copy, so the reduced time has to be written back to the list
                // below.
                var (ad, left) = _pending[i];
                left -= dt;
                if (left <= 0f)
                {
                    _due.Add(ad);
                    _pending.RemoveAt(i);
                }
                else _pending[i] = (ad, left);
            }
            // _due was filled from the back of the queue, so reading it backwards restores request
            // order: with A then B queued and both due, it holds B, A and completes A first.
            // Handlers may start new loads here, since _pending is no longer being walked.
            for (int i = _due.Count - 1; i >= 0; i--) CompleteLoad(_due[i]);
            _due.Clear();
        }
        // Comes after the loads, so a card opened by a loaded handler takes its first step in this
        // same frame.
        if (_showing != null) StepShowing(dt);
    }

    private void CompleteLoad(HouseAdvert ad)
    {
        // An earlier advert's handler may have destroyed this one in the same frame; Forget clears
        // _pending but not _due.
        if (ad.phase != HouseAdvertPhase.loading) return;
        string? reason = RefuseReason(ad);
        if (reason != null)
        {
            // Idle before the event, so a handler can retry at once; LoadAd ignores an advert that
            // is still loading.
            ad.phase = HouseAdvertPhase.idle;
            ad.RaiseFailedToLoad(reason);
            return;
        }
        var list = cards.OfKind(ad.kind);
        int k = (int)ad.kind;
        // Deals the kind's cards in turn: three cards give 0, 1, 2, 0. RefuseReason has already
        // ruled out an empty list, so the remainder is never taken by zero.
        ad.card = list[_nextCard[k] % list.Count];
        _nextCard[k] = (_nextCard[k] + 1) % list.Count;
        // Must precede both RefreshStrips, which draws only ready adverts, and the loaded event,
        // whose handler may call Show straight away.
        ad.phase = HouseAdvertPhase.ready;
        if (ad is HouseBannerView or HouseNativeExpressAdView)
        {
            if (!_strips.Contains(ad)) _strips.Add(ad);
            RefreshStrips();
        }
        ad.RaiseLoaded();
    }

    /// <summary>
    /// Returns why the load fails, or null when it may succeed. The first matching check gives the
    /// reason.
    /// </summary>
    private string? RefuseReason(HouseAdvert ad)
    {
        // The rewarded object is shared and receives its unit with each load, so that unit is the
        // one to check.
        string unit = ad is HouseRewardBasedVideo r ? r.loadUnitId : ad.unitId;
        if (string.IsNullOrWhiteSpace(unit)) return "no advert unit";
        if (ad.kind == AdvertKind.interstitial && !settings.interstitialsEnabled) return "interstitials are off";
        if (cards.OfKind(ad.kind).Count == 0) return "no card";
        // Comes last so that a number is drawn only for a load that is otherwise acceptable. At a
        // rate of 0.7 a draw of 0.8 is refused and 0.5 passes; at 1 or more nothing is drawn.
        if (settings.advertFillRate < 1f && _fill.value >= settings.advertFillRate) return "no fill";
        return null;
    }

    // ---- full-window cards ----

    internal void ShowFullWindow(HouseAdvert ad)
    {
        // one card at a time, as on a phone: a second show while one is up is ignored and stays loaded
        if (_showing != null) return;
        EnsureViews();
        _showing = ad;
        _shownFor = 0f;
        _finished = false;
        _finishedFor = 0f;
        ad.phase = HouseAdvertPhase.showing;
        // Not null here: Show requires the ready phase, and CompleteLoad sets the card before that
        // phase.
        var card = ad.card!;
        int lang = _lang = Language();
        // WholeSeconds never returns −1, so the first label update always writes, even when the
        // previous card ended on the same number.
        _countdownShown = _timeLeftShown = -1;
        if (ad is HouseRewardBasedVideo)
        {
            _rBack!.color = card.color;
            SetText(_rTag, AllLanguages.adRewardedTag[lang], AllLanguages.FontA(lang));
            SetText(_rTitle, card.Title(lang), AllLanguages.FontA(lang));
            SetText(_rText, card.Text(lang), AllLanguages.FontB(lang));
            _progress!.fillAmount = 0f;
            _timeLeft!.font = AllLanguages.FontA(lang);
            ShowTimeLeft(settings.rewardedLengthSeconds);
            _rewarded!.SetActive(true);
        }
        else
        {
            _iBack!.color = card.color;
            SetText(_iTitle, card.Title(lang), AllLanguages.FontA(lang));
            SetText(_iText, card.Text(lang), AllLanguages.FontB(lang));
            string action = card.Button(lang);
            // A card without its own button text falls back to the translated "open" label.
            SetText(_iAction, action.Length > 0 ? action : AllLanguages.adOpen[lang], AllLanguages.FontA(lang));
            _iPicture!.color = Color.Lerp(card.color, Color.white, 0.35f);
            _iClose!.SetActive(settings.interstitialCountdownSeconds <= 0f);
            _countdown!.font = AllLanguages.FontA(lang);
            ShowCountdown(settings.interstitialCountdownSeconds);
            _interstitial!.SetActive(true);
        }
        // Raised once the card is fully set up, because a handler may close or destroy it at once.
        ad.RaiseOpening();
        // Checks again that this advert is still up, as the opening handler may have ended it;
        // started is then not raised.
        if (ad is HouseRewardBasedVideo video && ReferenceEquals(_showing, ad)) video.RaiseStarted();
    }

    private void StepShowing(float dt)
    {
        var ad = _showing!;
        _shownFor += dt;
        if (ad is HouseRewardBasedVideo video)
        {
            // The lower limit keeps the progress division below from dividing by zero.
            float length = MathF.Max(0.01f, settings.rewardedLengthSeconds);
            _progress!.fillAmount = _shownFor / length;
            AnimateVideo(_shownFor);
            if (!_finished)
            {
                ShowTimeLeft(length - _shownFor);
                if (_shownFor >= length)
                {
                    // The reward comes at the end of play, before the card closes. With a length
                    // of 10 seconds it is raised at about 10 and the card closes by itself at
                    // about 11, unless the player closes it sooner.
                    _finished = true;
                    _timeLeft!.text = AllLanguages.adRewardEarned[_lang];
                    video.RaiseRewarded();
                }
            }
            else
            {
                _finishedFor += dt;
                if (_finishedFor >= RewardedOutroSeconds) Close();
            }
        }
        else
        {
            float left = settings.interstitialCountdownSeconds - _shownFor;
            bool closable = left <= 0f;
            // Touches the button only when its state changes, not on every frame.
            if (_iClose!.activeSelf != closable) _iClose.SetActive(closable);
            if (closable)
            {
                if (_countdownShown != 0) _countdown!.text = "";
                _countdownShown = 0;
            }
            else ShowCountdown(left);
        }
    }

    /// <summary>True once the current card can be closed with its close button.</summary>
    public bool CanClose => _showing != null &&
        (_showing is HouseRewardBasedVideo || _shownFor >= settings.interstitialCountdownSeconds);

    /// <summary>The card's close button: an interstitial after its countdown; a rewarded card at any time (early: no reward).</summary>
    public void ButtonCloseAdClick()
    {
        if (!CanClose) return;
        Close();
    }

    /// <summary>The interstitial's action button: the player leaves the advert for what it promotes.</summary>
    public void ButtonActionAdClick()
    {
        if (_showing is not HouseInterstitial ad) return;
        // Read before Close, which clears the advert's card.
        string promotes = ad.card?.promotes ?? "";
        // Listeners hear leaving, then closed, then the promotion. The action button does not wait
        // for the countdown.
        ad.RaiseLeavingApplication();
        Close();
        PromotionChosen?.Invoke(promotes);
    }

    private void Close()
    {
        var ad = _showing;
        if (ad == null) return;
        // The window is freed and the advert made idle before the closed event, so a handler can
        // load again or show another advert.
        _showing = null;
        HideCards();
        ad.phase = HouseAdvertPhase.idle;
        ad.card = null;
        ad.RaiseClosed();
    }

    /// <summary>
    /// Rounds up, so a label reaches 0 only when the time is over: 4.2 gives 5, 0.1 gives 1 and
    /// −0.3 gives 0.
    /// </summary>
    private static int WholeSeconds(float seconds) => (int)MathF.Ceiling(MathF.Max(0f, seconds));

    private void ShowCountdown(float seconds)
    {
        int n = WholeSeconds(seconds);
        if (n == _countdownShown) return;
        _countdownShown = n;
        _countdown!.text = string.Format(CultureInfo.InvariantCulture, AllLanguages.adCloseIn[_lang], n);
    }

    private void ShowTimeLeft(float seconds)
    {
        int n = WholeSeconds(seconds);
        if (n == _timeLeftShown) return;
        _timeLeftShown = n;
        _timeLeft!.text = string.Format(CultureInfo.InvariantCulture, AllLanguages.adRewardIn[_lang], n);
    }

    private void AnimateVideo(float t)
    {
        if (_runner != null)
        {
            var rt = _runner.GetComponent<RectTransform>()!;
            // Runs right at 90 units a second and wraps after 300: t = 2 gives x = 220, t = 4
            // gives x = 100. The 60-wide runner thus stays inside the 400-wide screen.
            float x = 40f + (t * 90f % 300f);
            float hop = MathF.Abs(MathF.Sin(t * 6f)) * 40f;
            rt.SetRect(x, 150f - hop, 60f, 80f);
        }
        // The coins turn in opposition: at t = 0 coin A has full width and coin B the minimum of
        // 0.15, which keeps a coin from vanishing edge-on.
        float spin = MathF.Abs(MathF.Cos(t * 5f));
        if (_coinA != null) _coinA.transform.localScale = new Vector3(MathF.Max(0.15f, spin), 1f, 1f);
        if (_coinB != null) _coinB.transform.localScale = new Vector3(MathF.Max(0.15f, 1f - spin), 1f, 1f);
    }

    // ---- banner and native panel ----

    internal void RefreshStrips()
    {
        // Avoids building the views for nothing. Once they exist the refresh must go on even with
        // an empty list, to hide the last strip.
        if (_strips.Count == 0 && _canvas == null) return;
        EnsureViews();
        HouseBannerView? banner = null;
        HouseNativeExpressAdView? native = null;
        foreach (var s in _strips)
        {
            // The last match wins, so of several visible banners the one latest in the list is
            // shown.
            if (s is HouseBannerView b && b.phase == HouseAdvertPhase.ready && b.visible) banner = b;
            if (s is HouseNativeExpressAdView n && n.phase == HouseAdvertPhase.ready && n.visible) native = n;
        }
        int lang = Language();
        _banner!.SetActive(banner != null);
        if (banner?.card != null)
        {
            _bBack!.color = banner.card.color;
            SetText(_bText, banner.card.Title(lang) + "  ·  " + banner.card.Text(lang), AllLanguages.FontA(lang));
        }
        _native!.SetActive(native != null);
        if (native?.card != null)
        {
            _nBack!.color = native.card.color;
            SetText(_nTitle, native.card.Title(lang), AllLanguages.FontA(lang));
            SetText(_nText, native.card.Text(lang), AllLanguages.FontB(lang));
        }
    }

    // ---- views ----

    private void HideCards()
    {
        _interstitial?.SetActive(false);
        _rewarded?.SetActive(false);
    }

    private void EnsureViews()
    {
        if (_canvas != null) return;
        _canvas = UiBuilder.Canvas(World, CanvasName, 40, transform);

        // interstitial
        _interstitial = UiBuilder.Fill(_canvas, InterstitialName);
        _iBack = _interstitial.AddComponent<Image>();
        // Lets the card's background take pointer hits across the window, so they do not reach
        // what lies under it.
        _iBack.raycastTarget = true;
        UiBuilder.Panel(_interstitial, "Ribbon", 0f, 0f, 480f, 56f, UiPalette.Shade);
        UiBuilder.Label(_interstitial, "Tag", 16f, 0f, 200f, 56f, "VELOTRAX", 20, UiPalette.White, TextAnchor.MiddleLeft, bold: true);
        _countdown = UiBuilder.Label(_interstitial, "Countdown", 280f, 0f, 184f, 56f, "", 18, UiPalette.White, TextAnchor.MiddleRight, bold: true);
        // no shadow: the button appears in the countdown's place once it has run out
        var close = UiBuilder.FlatButton(_interstitial, "ButtonCloseAd", 416f, 8f, 48f, 40f, UiPalette.Ink, "X", 22, ButtonCloseAdClick);
        _iClose = close.gameObject;
        _iPicture = UiBuilder.Panel(_interstitial, "Picture", 60f, 110f, 360f, 330f, UiPalette.White, 40f);
        BuildPicture(_iPicture.gameObject);
        // titles may take two lines in the longer languages
        _iTitle = UiBuilder.Label(_interstitial, "Title", 20f, 450f, 440f, 86f, "", 34, UiPalette.White, bold: true);
        _iText = UiBuilder.Label(_interstitial, "Text", 40f, 540f, 400f, 100f, "", 20, UiPalette.White);
        var action = UiBuilder.Button(_interstitial, "ButtonAction", 110f, 660f, 260f, 66f, UiPalette.Yellow, "OPEN", 28,
            ButtonActionAdClick, UiPalette.Ink, 33f);
        _iAction = UiBuilder.LabelOf(action);
        _interstitial.SetActive(false);

        // rewarded "video"
        _rewarded = UiBuilder.Fill(_canvas, RewardedName);
        _rBack = _rewarded.AddComponent<Image>();
        _rBack.raycastTarget = true;
        UiBuilder.Panel(_rewarded, "Ribbon", 0f, 0f, 480f, 56f, UiPalette.Shade);
        _rTag = UiBuilder.Label(_rewarded, "Tag", 16f, 0f, 380f, 56f, AllLanguages.adRewardedTag[0], 18, UiPalette.White,
            TextAnchor.MiddleLeft, bold: true);
        // Never hidden separately, unlike the interstitial's, because CanClose allows a rewarded
        // card to close at any time.
        UiBuilder.Button(_rewarded, "ButtonCloseAd", 416f, 8f, 48f, 40f, UiPalette.Ink, "X", 22, ButtonCloseAdClick);
        var screen = UiBuilder.Panel(_rewarded, "Screen", 40f, 100f, 400f, 300f, UiPalette.Navy, 24f).gameObject;
        UiBuilder.Panel(screen, "Road", 0f, 230f, 400f, 70f, Color.FromBytes(70, 74, 92), 0f);
        for (int i = 0; i < 4; i++) UiBuilder.Panel(screen, "Stripe" + i, 20f + i * 100f, 262f, 60f, 8f, UiPalette.White);
        _coinA = UiBuilder.Panel(screen, "CoinA", 120f, 60f, 40f, 40f, UiPalette.Yellow, 20f).gameObject;
        _coinB = UiBuilder.Panel(screen, "CoinB", 260f, 90f, 40f, 40f, UiPalette.Yellow, 20f).gameObject;
        _runner = UiBuilder.Panel(screen, "Runner", 40f, 150f, 60f, 80f, UiPalette.Orange, 14f).gameObject;
        // Head and board are children of the runner, so AnimateVideo moves only the parent.
        UiBuilder.Panel(_runner, "Head", 15f, -26f, 30f, 30f, Color.FromBytes(250, 210, 170), 15f);
        UiBuilder.Panel(_runner, "Board", -10f, 76f, 80f, 10f, UiPalette.Pink, 5f);
        _rTitle = UiBuilder.Label(_rewarded, "Title", 20f, 410f, 440f, 82f, "", 32, UiPalette.White, bold: true);
        _rText = UiBuilder.Label(_rewarded, "Text", 40f, 496f, 400f, 80f, "", 20, UiPalette.White);
        var bar = UiBuilder.Panel(_rewarded, "ProgressBar", 40f, 600f, 400f, 26f, UiPalette.Shade, 13f).gameObject;
        _progress = UiBuilder.Panel(bar, "Fill", 0f, 0f, 400f, 26f, UiPalette.Yellow, 13f);
        // A filled image is cropped by fillAmount, so StepShowing can grow the bar without
        // resizing it.
        _progress.type = ImageType.Filled;
        _progress.fillMethod = FillMethod.Horizontal;
        _timeLeft = UiBuilder.Label(_rewarded, "TimeLeft", 40f, 636f, 400f, 40f, "", 22, UiPalette.White, bold: true);
        _rewarded.SetActive(false);

        // banner strip and native panel, both at the top
        _bBack = UiBuilder.Panel(_canvas, BannerName, 0f, 0f, 480f, 50f, UiPalette.Green);
        _bText = UiBuilder.FillLabel(_bBack.gameObject, "Text", "", 16, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        _banner = _bBack.gameObject;
        _banner.SetActive(false);
        // Centred in the 480-wide layout: (480 − 320) / 2 = 80.
        _nBack = UiBuilder.Panel(_canvas, NativeName, (480f - HouseNativeExpressAdView.Width) * 0.5f, 0f,
            HouseNativeExpressAdView.Width, HouseNativeExpressAdView.Height, UiPalette.Pink, 12f);
        _nTitle = UiBuilder.Label(_nBack.gameObject, "Title", 12f, 10f, 296f, 40f, "", 24, UiPalette.White, bold: true);
        _nText = UiBuilder.Label(_nBack.gameObject, "Text", 12f, 56f, 296f, 80f, "", 16, UiPalette.White);
        _native = _nBack.gameObject;
        _native.SetActive(false);
    }

    private static void BuildPicture(GameObject pic)
    {
        // a bright poster: sun, skyline, a runner on a board
        UiBuilder.Panel(pic, "Sun", 250f, 30f, 80f, 80f, UiPalette.Yellow, 40f);
        // Height grows by as much as the top rises, so every tower stands on the road at 270: 150
        // + 120, 120 + 150 and 90 + 180.
        for (int i = 0; i < 5; i++)
            UiBuilder.Panel(pic, "Tower" + i, 20f + i * 66f, 150f - (i % 3) * 30f, 54f, 120f + (i % 3) * 30f, UiPalette.Shade, 6f);
        UiBuilder.Panel(pic, "Road", 0f, 270f, 360f, 60f, Color.FromBytes(70, 74, 92), 0f);
        UiBuilder.Panel(pic, "Body", 150f, 170f, 60f, 80f, UiPalette.Orange, 14f);
        UiBuilder.Panel(pic, "Head", 164f, 134f, 32f, 32f, Color.FromBytes(250, 210, 170), 16f);
        UiBuilder.Panel(pic, "Board", 124f, 252f, 112f, 14f, UiPalette.Pink, 7f);
    }
}
