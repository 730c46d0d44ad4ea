using System.Collections;
using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Online;

/// <summary>
/// The results and leaderboard page, after every run and from the rank buttons: totals, the run's score and coins
/// with the double-coins offer, and the Friends, Country, World and Multiplayer boards. Opening it posts the best
/// score; once a post has gone through the lists are fetched (the posting is retried every second until then).
/// </summary>
public sealed class PageAchievement : GameBehaviour
{
    // ---- totals and the run ----
    public Text? textKey, textCoin;
    public Text? textHighScore, textHighCoin;
    public Button? doubleCoin;
    public Color colorBlinkCoinA = Color.white;
    public Color colorBlinkCoinB = new(0f, 1f, 0f, 1f);
    public Color colorBlinkTextA = Color.black;
    public Color colorBlinkTextB = Color.white;

    // ---- display model ----
    /// <summary>The model's place in the camera's frame: right, up and ahead of the camera.</summary>
    public Vector3 pointShowHero = new(-1.5f, 0.75f, 5.6f);
    public Vector3 scaleShowHero = new(0.45f, 0.45f, 0.45f);
    public GameObject? mainCharacter;

    // ---- friends ----
    public Image? fbAvatar;
    public Text? fbName, fbScore, fbIndex;
    public GameObject? listTempFriend, parentListFriend;
    public Vector3 pointListFriend;
    public GameObject? panelLoadingA, panelFBLogin;
    public FacebookController? fbController;

    // ---- the other boards ----
    public readonly ScoreBoard country = new("Country");
    public readonly ScoreBoard world = new("World");
    public readonly ScoreBoard multiplayer = new("Multiplayer");

    // ---- labels ----
    public Text? textPlay, textScore, textDoubleCoin, textNoName, textLoginFB, textNoteBonus;
    public List<Text> textTopFriend = new(), textTopCountry = new(), textTopWorld = new(), textTopMultiplayer = new(), textLoading = new();

    /// <summary>The posted flag of this page's latest post.</summary>
    public bool statusPost;

    private readonly Queue<(string url, ScoreBoard board, int index, Image? widget)> _avatars = new();
    private bool _avatarRunning;

    public Text? DoubleCoinText => doubleCoin != null ? UiBuilder.LabelOf(doubleCoin) : null;
    private Image? DoubleCoinImage => doubleCoin?.gameObject.GetComponent<Image>();
    private bool Shown => Modules.containAchievement == null || Modules.containAchievement.activeInHierarchy;

    public void CallStart()
    {
        var m = Modules;
        ChangeAllLanguage();
        float shownScore = m.totalScore;
        int shownCoins = m.totalCoin;
        CancelInvoke(nameof(BlinkDoubleCoin));
        if (!m.showScorePlay)
        {
            SetBlink(a: true);
            if (doubleCoin != null) doubleCoin.interactable = false;
        }
        else
        {
            shownScore = m.scorePlayer;
            shownCoins = m.coinPlayer;
            if (doubleCoin != null) doubleCoin.interactable = true;
            BlinkDoubleCoin();
        }
        bool afterRun = m.showScorePlay;
        SetNumber(textKey, m.totalKey);
        SetNumber(textCoin, m.totalCoin);
        CountUp(textHighScore, shownScore);
        CountUp(textHighCoin, shownCoins);
        SetNumber(fbScore, MathUtil.RoundToInt(m.totalScore));

        ShowModel(m, afterRun);
        m.showScorePlay = false;

        foreach (var b in new[] { country, world, multiplayer })
        {
            if (b.panelTop == null || b.panelTop.IsDestroyed) b.ShowLoading();
            else b.HideLoading();
        }

        // friends: the social controller builds the list; until a sign-in the board shows the prompt
        fbController ??= m.facebookController;
        if (fbController != null)
        {
            fbController.isPostDone = false;
            fbController.isGetDone = false;
            fbController.getEnemy = false;
            if (fbController.panelGetInfo != null) GameObject.Destroy(fbController.panelGetInfo);
            fbController.panelGetInfo = null;
            if (listTempFriend != null) fbController.panelListFriend = listTempFriend;
        }
        panelFBLogin?.SetActive(!LoggedInFacebook);
        panelLoadingA?.SetActive(LoggedInFacebook);
        Invoke(nameof(PostScoreFacebook), 0f);
        Invoke(nameof(GetScoreFacebook), 0f);
        CancelInvoke(nameof(GetBoardScoreFacebook));
        InvokeRepeating(nameof(GetBoardScoreFacebook), 0f, 1.0f);

        statusPost = false;
        var service = ScoreService.Of(World);
        if (service != null && Shown) StartCoroutine(service.PostScore(p => statusPost = p));
        CancelInvoke(nameof(PostScoreWorld));
        Invoke(nameof(PostScoreWorld), 0f);
        // the World board is fetched with the others; nothing else would ever fill it
    }

    private void ShowModel(Modules m, bool afterRun)
    {
        if (mainCharacter != null && !mainCharacter.IsDestroyed) GameObject.Destroy(mainCharacter);
        mainCharacter = null;
        var template = DisplayModels.Find(m);
        if (template == null) return;
        var hero = template.GetComponent<HeroController>();
        var model = afterRun && hero?.modelIdelStun != null ? hero.modelIdelStun : template;
        var parent = m.containAchievement ?? gameObject;
        mainCharacter = GameObject.Instantiate(model, parent.transform);
        mainCharacter.SetActive(true);
        mainCharacter.transform.position = ShowPoint();
        mainCharacter.transform.localScale = scaleShowHero;
        mainCharacter.transform.eulerAngles = new Vector3(0f, ShowYaw(), 0f);
        var shown = mainCharacter.GetComponent<HeroController>();
        if (shown == null) return;
        if (!afterRun)
        {
            shown.SetupShowMenu(2);
            shown.CallAniMenu(shown.aniIdleMenu, 1.0f, true);
        }
        else shown.SetupShowMenu(2);
    }

    /// <summary>
    /// Where the model stands: <see cref="pointShowHero"/> taken in the main camera's frame (right, up, forward), so
    /// it stands in the page's free corner whether the camera holds the menu shot or the run shot.
    /// </summary>
    private Vector3 ShowPoint()
    {
        var cam = World.Find(MainGameScene.MainCameraName)?.transform;
        if (cam == null) return pointShowHero;
        return cam.position + cam.right * pointShowHero.X + cam.up * pointShowHero.Y + cam.forward * pointShowHero.Z;
    }

    /// <summary>The model faces the camera.</summary>
    private float ShowYaw()
    {
        var cam = World.Find(MainGameScene.MainCameraName)?.transform;
        if (cam == null) return 180f;
        var f = cam.forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg + 180f;
    }

    /// <summary>The offer blinks: white and green behind black and white text, every half second.</summary>
    public void BlinkDoubleCoin()
    {
        var img = DoubleCoinImage;
        SetBlink(a: img != null && img.color != colorBlinkCoinA);
        Invoke(nameof(BlinkDoubleCoin), 0.5f);
    }

    private void SetBlink(bool a)
    {
        var img = DoubleCoinImage;
        if (img != null) img.color = a ? colorBlinkCoinA : colorBlinkCoinB;
        var t = DoubleCoinText;
        if (t != null) t.color = a ? colorBlinkTextA : colorBlinkTextB;
    }

    /// <summary>Once a post has gone through, the Country, World and Multiplayer boards are fetched; until then, every second.</summary>
    public void PostScoreWorld()
    {
        if (!statusPost)
        {
            Invoke(nameof(PostScoreWorld), 1.0f);
            return;
        }
        if (!Shown) return;
        var service = ScoreService.Of(World);
        if (service == null) return;
        StartCoroutine(service.FetchCountryList(r => HandleList(country, r, loadingOnEmpty: true)));
        StartCoroutine(service.FetchMultiplayerList(r => HandleList(multiplayer, r, loadingOnEmpty: false)));
        StartCoroutine(service.FetchWorldList(r => HandleList(world, r, loadingOnEmpty: true)));
    }

    /// <summary>A list reply for a board: a new list, or, without one, the loading panel (Country, World) or nothing.</summary>
    public void HandleList(ScoreBoard board, string reply, bool loadingOnEmpty)
    {
        if (ScoreClient.IsNoList(reply))
        {
            if (loadingOnEmpty) board.ShowLoading();
            return;
        }
        var rows = board.Build(reply, Modules.colorListLine);
        if (rows == null || !Shown) return;
        for (int i = 0; i < rows.Count; i++) _avatars.Enqueue((rows[i].row.avatar, board, i, rows[i].avatar));
        if (!_avatarRunning) StartCoroutine(DownloadAvatars());
    }

    // one picture at a time, in the order the rows came
    private IEnumerator DownloadAvatars()
    {
        _avatarRunning = true;
        try
        {
            var service = ScoreService.Of(World);
            while (service != null && _avatars.Count > 0)
            {
                var (url, board, index, widget) = _avatars.Dequeue();
                if (!service.IsAllowedAvatar(url)) continue;
                var list = board.listAvatar;
                yield return service.DownloadAvatar(url, sprite =>
                {
                    // a newer list of the board replaced this one meanwhile: the picture belongs to nobody
                    if (!ReferenceEquals(list, board.listAvatar) || widget == null || widget.IsDestroyed) return;
                    if (index < list.Count) list[index] = sprite;
                    widget.sprite = sprite;
                    widget.color = Color.white;
                });
            }
        }
        finally
        {
            _avatarRunning = false;
        }
    }

    // ---- friends (the social layer takes these over) ----

    private bool LoggedInFacebook => fbController?.IsLoggedIn == true;

    public void PostScoreFacebook()
    {
        if (!LoggedInFacebook)
        {
            Invoke(nameof(PostScoreFacebook), 1.0f);
            return;
        }
        if (fbAvatar != null) fbAvatar.sprite = Modules.fbMyAvatar;
        if (fbName != null) fbName.text = Modules.fbName;
        SetNumber(fbScore, MathUtil.RoundToInt(Modules.totalScore));
        if (fbIndex != null) fbIndex.text = "1";
        fbController!.PostScore(true);
    }

    /// <summary>Once the best score is posted, asks for the friends' scores.</summary>
    public void GetScoreFacebook()
    {
        if (fbController is not { isPostDone: true })
        {
            Invoke(nameof(GetScoreFacebook), 1.0f);
            return;
        }
        fbController.GetScores();
        fbController.isPostDone = false;
    }

    /// <summary>Every second while shown: a friends list that is ready goes onto the board.</summary>
    public void GetBoardScoreFacebook()
    {
        var fb = fbController;
        if (fb?.panelGetInfo == null || !fb.isGetDone || parentListFriend == null) return;
        var list = fb.panelGetInfo;
        list.transform.SetParent(parentListFriend.transform, false);
        float h = ScorePages.BoardRowHeight;
        var content = list.transform.Find("Content");
        int rows = content?.childCount ?? 0;
        RectTransform.Of(list).SetRect(pointListFriend.X, pointListFriend.Y, RectTransform.Of(parentListFriend).size.X, Math.Max(h, h * rows));
        for (int i = 0; i < rows; i++)
            content!.GetChild(i).gameObject.GetComponent<RectTransform>()?.SetRect(8f, i * h, RectTransform.Of(parentListFriend).size.X - 16f, h - 4f);
        panelFBLogin?.SetActive(false);
        panelLoadingA?.SetActive(false);
        fb.isGetDone = false;
    }

    public void ButtonLoginFacebook()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        fbController ??= Modules.facebookController;
        fbController?.FBlogin();
    }

    // ---- tabs ----

    public void ButtonTopFacebookClick() => Tab(parentListFriend);
    public void ButtonTopCountryClick() => Tab(country.parentList);
    public void ButtonTopWorldClick() => Tab(world.parentList);
    public void ButtonTopMultiplayerClick() => Tab(multiplayer.parentList);

    /// <summary>Shows one board and hides the three others.</summary>
    private void Tab(GameObject? shown)
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        foreach (var board in new[] { parentListFriend, country.parentList, world.parentList, multiplayer.parentList })
            board?.SetActive(board == shown);
    }

    // ---- double coins ----

    public void DoubleCoins()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        if (doubleCoin != null && !doubleCoin.interactable) return;
        m.itemBonusViewAds = "DoubleCoins";
        Ads.ADSController.Instance(World)?.RequestRewardBasedVideo(true, CallReward);
    }

    /// <summary>The rewarded video's answer: watched to the end while the page is up, the run's coins are paid again.</summary>
    public void CallReward(bool earned)
    {
        var m = Modules;
        if (!earned || !Shown || IsDestroyed) return;
        if (doubleCoin != null && !doubleCoin.interactable) return;
        m.totalCoin += m.coinPlayer;
        m.SaveCoin();
        SetNumber(textCoin, m.totalCoin);
        CountUp(textHighCoin, 2 * m.coinPlayer);
        SetBlink(a: true);
        if (doubleCoin != null) doubleCoin.interactable = false;
        CancelInvoke(nameof(BlinkDoubleCoin));
    }

    // ---- navigation ----

    public void ButtonPlayClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioTapPlay, false);
        m.autoTapPlay = true;
        m.containMainGame?.SetActive(true);
        m.containAchievement?.SetActive(false);
        var page = m.MainPage;
        if (page == null) return;
        if (m.statusGame == StatusGame.over) page.ResetGame();
        else page.CheckTapNow();
    }

    public void ButtonGoHomeClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        m.containMainGame?.SetActive(true);
        m.containAchievement?.SetActive(false);
        if (m.statusGame == StatusGame.over) m.MainPage?.ResetGame();
    }

    public void ButtonShopClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        m.containShopItem?.SetActive(true);
        m.containAchievement?.SetActive(false);
        m.containShopItem?.GetComponent<Economy.PageShopItems>()?.CallStart();
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) ButtonGoHomeClick();
    }

    protected override void OnDisable()
    {
        // leaving the page ends everything it started
        CancelInvoke();
        _avatars.Clear();
        _avatarRunning = false;
    }

    // ---- language ----

    public void ChangeAllLanguage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        var font = AllLanguages.FontA(lang);
        Set(textPlay, AllLanguages.menuPlay[lang], font);
        Set(textScore, AllLanguages.topScore[lang], font);
        Set(textDoubleCoin, AllLanguages.topDoubleCoin[lang], font);
        Set(textNoName, AllLanguages.topNoName[lang], font);
        foreach (var t in textTopFriend) Set(t, AllLanguages.topTopFriend[lang], font);
        foreach (var t in textTopCountry) Set(t, AllLanguages.topTopCountry[lang], font);
        foreach (var t in textTopWorld) Set(t, AllLanguages.topTopWorld[lang], font);
        foreach (var t in textTopMultiplayer) Set(t, AllLanguages.topTopMultiplayer[lang], font);
        foreach (var t in textLoading) Set(t, AllLanguages.topLoading[lang], font);
        Set(textLoginFB, AllLanguages.topLoginFacebook[lang], font);
        Set(textNoteBonus, AllLanguages.topNoteGetStart[lang] + " 10000 " + AllLanguages.topNoteGetEnd[lang], font);
    }

    private static void Set(Text? t, string value, FontRef font)
    {
        if (t == null) return;
        t.text = value;
        t.font = font;
    }

    private static void SetNumber(Text? t, int value)
    {
        if (t != null) t.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void CountUp(Text? t, float value)
    {
        if (t == null) return;
        var effect = t.gameObject.GetComponent<EffectUpScore>();
        if (effect != null) effect.StartEffect(value);
        else t.text = MathUtil.RoundToInt(value).ToString(CultureInfo.InvariantCulture);
    }
}
