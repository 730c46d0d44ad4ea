using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Chaser;
using Velotrax.Game.Locale;
using Velotrax.Game.Online;
using Velotrax.Game.State;
using Velotrax.Game.Track;
using Velotrax.Game.Track.Look;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// The main page on the main camera: the menu and the in-run display, the run's flow from the menu through the
/// intro into play and back, touches and keys turned into the runner's commands, pause, the in-run consumable
/// buttons, the first-run guide and the reset between runs.
/// </summary>
public sealed class PageMainGame : GameBehaviour, IResetGameHook, IMainPage
{
    // Scene objects the rest of the game reads (pages, in-run panels, templates, run dialogs, effects) live on
    // Modules only and are reached as Modules.x; the fields below are the objects only this page works with.

    // ---- pages and layers ----
    public GameObject? containUIMenu, containUIPlay;

    // ---- texts ----
    public Text? textTotalSkis, textTotalKeys;
    public Text? textSkis, textKey, textNeedKeys, textTotalKeySave;
    /// <summary>The best score shown in the menu.</summary>
    public Text? textBestScore;

    // ---- containers, templates, panels ----
    public GameObject? panelShowBuyItems;

    // ---- dialogs ----
    public GameObject? mesPauseGame, mesCountTime, mesSetting, getSkisBox, getKeysBox, missionsBox, challengeBox,
        listLanguageBox, rateBox, shareFBBox, inviteFBBox, networkBox, roomBox, findOpponentsBox;

    // ---- effects and other objects ----
    public GameObject? parentCam, parentSkis, parentKey, butShareVideo, policeCar;
    public Button? buttonPause;

    // ---- menu labels ----
    public Text? textTapToPlay, textButMission, textButChallenge, textButTopRun, textButHero, textButShop,
        textButOnline, textButApply, textButCancel, textButUpVideo, textFindOpponents, textTitleBonusFirst,
        textContentBonusFirst, textButtonBonusFirst, textNoteGetFree;
    /// <summary>Other labels that follow the language (button captions the description leaves to the scene).</summary>
    public List<LocalizedLabel> labelsMore = new();

    // ---- working fields ----
    public Vector2 startPos;
    public Vector2 oldTap = NoTap;
    public float minSwipeDistX = 50f, minSwipeDistY = 50f;
    public float originSwipeDistX = 50f, originSwipeDistY = 50f;
    public bool firstSwipe;
    public string oldSwipe = "";
    public int oldValueSkis, oldValueKeys;
    public int maxTime = 5;
    public int Runtime;
    public bool mesAniStart;
    public float timeAniStart = 1.0f;
    public float runTimeAniStart;
    public Vector3 pointHeroTarget, pointEnemyLeftTarget;
    public GameObject? createEnemyLeft;
    public GameObject? carPolice;
    public Vector3 pointPoliceCar;
    public Vector3 pointStartEnemyLeft, pointStartEnemyRight;
    public Sprite? imgRecordIcon;
    public Color colorRecordStop, colorRecordStart;
    public int statusRecord;

    /// <summary>"No previous tap".</summary>
    public static readonly Vector2 NoTap = new(-1000f, -1000f);
    /// <summary>Largest speed of the intro glide in world units per second.</summary>
    public const float GlideSpeed = 7.5f;

    private GameObject?[] _dialogs = [];
    private Animator? _animator;
    private TerrainController? _terrain;
    private CameraController? _camera;
    private bool _focusPaused;

    private Animator? PageAnimator => _animator ??= GetComponent<Animator>();
    private HeroController? Hero => Modules.mainCharacter?.GetComponent<HeroController>();
    private EnemyController? Enemy => createEnemyLeft?.GetComponent<EnemyController>();

    protected override void Awake()
    {
        originSwipeDistX = minSwipeDistX;
        originSwipeDistY = minSwipeDistY;
        var m = Modules;
        m.UpdateValueSensitivity();
        _dialogs =
        [
            mesSetting, mesPauseGame, Modules.mesSaveMeBox, Modules.mesNotEnoughKey, getSkisBox, getKeysBox, missionsBox, challengeBox,
            listLanguageBox, mesCountTime, rateBox, shareFBBox, inviteFBBox, networkBox, roomBox, findOpponentsBox,
            Modules.bonusFirstBox, Modules.resultOnlineBox,
        ];
        m.AddResetGameHook(ResetGameStage.Scene, this);
        LanguageService.Of(World).LanguageChanged += OnLanguageChanged;
        ChangeAllLanguage();
    }

    private void OnLanguageChanged(int index) => ChangeAllLanguage();

    protected override void OnDestroy()
    {
        Modules.RemoveResetGameHook(this);
        LanguageService.Of(World).LanguageChanged -= OnLanguageChanged;
    }

    protected override void Start()
    {
        InvokeRepeating(nameof(EffectAddSkisKeys), 2f, 2f);
        ResetGame();
    }

    // ---- reset to the menu ----

    /// <summary>Brings the page back to the menu for a new run.</summary>
    public void ResetGame()
    {
        var m = Modules;
        m.AdsInstance?.RequestInterstitial(false);
        Modules.parSpeedFly?.SetActive(false);

        rateBox?.SetActive(false);
        containUIMenu?.SetActive(true);
        containUIPlay?.SetActive(false);
        Modules.ShowText(Modules.textCoinPlay, "0");

        m.PlayAudioClipLoop(m.audioBackgrond, gameObject);

        var animator = PageAnimator;
        if (animator != null)
        {
            animator.ResetTrigger("TriPlay");
            animator.SetTrigger("TriReset");
            animator.enabled = true;
        }

        Modules.containMainGame?.SetActive(true);
        Modules.containHeroConstruct?.SetActive(false);
        Modules.containAchievement?.SetActive(false);
        Modules.containShopItem?.SetActive(false);
        Modules.containHighScore?.SetActive(false);
        Modules.containOpenBox?.SetActive(false);

        missionsBox?.GetComponent<Tasks.MissionsController>()?.StartShowMessage(false);
        challengeBox?.GetComponent<Tasks.ChallengeController>()?.StartShowMessage(false);
        SetNumber(textTotalSkis, m.totalSkis);
        SetNumber(textTotalKeys, m.totalKey);
        SetNumber(textBestScore, MathUtil.RoundToInt(m.totalScore));

        m.ResetGame();

        mesAniStart = false;
        firstSwipe = false;
        oldSwipe = "";
        oldTap = NoTap;
        Terrain?.ResetTerrain();
        CameraControl?.CallStart();
        var fog = GetComponent<ChangeHeightFog>();
        if (fog != null)
        {
            fog.ResetValue();
            fog.enabled = false;
        }

        CreateCharacters();
        CheckTapNow();
    }

    /// <summary>The scene side of <see cref="Modules.ResetGame"/>: panels, guide and item buttons.</summary>
    void IResetGameHook.OnResetGame(Modules m)
    {
        Modules.panelCrackGlass?.SetActive(false);
        Modules.panelHighScoreNow?.SetActive(false);
        Modules.panelViewEnemy?.SetActive(false);
        Modules.panelBonus?.SetActive(false);
        Modules.panelBGEffectBonus?.SetActive(false);
        Modules.panelTextEffectBonus?.SetActive(false);
        Modules.panelTextEffectWinLose?.SetActive(false);
        Modules.parentResultOnline?.SetActive(false);
        if (m.gameGuide == "YES")
        {
            m.stepGuide = 0;
            if (Modules.panelGameGuide != null)
            {
                var children = Modules.panelGameGuide.transform.Children;
                for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(true);
            }
        }
        DestroyChildren(Modules.containMesItems);
        Modules.ShowText(Modules.textXPointPlay, m.xPointPlayer.ToString(CultureInfo.InvariantCulture) + "x");
        var guideText = GuideChild<Text>("TextGuide");
        if (guideText != null) guideText.text = "Swipe left";
        var arrow = GuideObject("ArrowGuide");
        if (arrow != null) arrow.transform.localEulerAngles = Vector3.Zero;
        var icon = GuideChild<Image>("IconItemBuy");
        if (icon != null) icon.enabled = false;
        DestroyChildren(Modules.containButtonBuy);
    }

    private void CreateCharacters()
    {
        var m = Modules;
        if (parentCam != null)
        {
            var p = parentCam.transform.position;
            parentCam.transform.position = new Vector3(0f, p.Y, p.Z);
        }
        if (m.mainCharacter != null)
        {
            GameObject.Destroy(m.mainCharacter);
            m.mainCharacter = null;
        }
        GameObject? template = null;
        foreach (var t in m.listHeroUse)
        {
            var h = t.GetComponent<HeroController>();
            if (h != null && h.idHero == m.codeHeroUse) { template = t; break; }
        }
        template ??= m.listHeroUse.Count > 0 ? m.listHeroUse[0] : null;
        if (template != null && Modules.containMainGame != null)
        {
            var runner = GameObject.Instantiate(template, Modules.containMainGame.transform);
            runner.SetActive(true);
            runner.transform.localPosition = Vector3.Zero;
            m.mainCharacter = runner;
            var hero = runner.GetComponent<HeroController>();
            hero?.CallAniMenu(hero.aniIdleMenu, 1f, true);
            // the board in use rides with the character in use
            if (hero != null) hero.mySkis = CharacterFactory.BoardOf(m, m.codeSkisUse) ?? hero.mySkis;
        }

        var enemy = Enemy;
        if (createEnemyLeft != null)
        {
            createEnemyLeft.transform.position = pointStartEnemyLeft;
            enemy?.CallAniMenu(enemy.aniIdle, 1f, true);
            // a run that ended with the chaser dropped back hid its parts: in the menu it stands beside the runner
            enemy?.ShowMesh();
        }

        CancelInvoke(nameof(HideCarPolice));
        if (carPolice != null)
        {
            carPolice.transform.position = pointPoliceCar;
            carPolice.SetActive(true);
        }
    }

    /// <summary>At the end of every reset: a "play" button of another page starts the run at once.</summary>
    public void CheckTapNow()
    {
        var m = Modules;
        if (m.autoTapPlay)
        {
            m.autoTapPlay = false;
            ClickPlayGame(false);
        }
        else if (m.totalUseGame >= 3 && m.clickRate == 0)
        {
            Invoke(nameof(ShowRateBox), 1f);
        }
    }

    // ---- starting a run ----

    /// <summary>True while the menu waits for a tap (menu shown, no dialog up).</summary>
    public bool CanTapToPlay =>
        Modules.statusGame == StatusGame.menu && containUIMenu != null && containUIMenu.activeSelf &&
        (Modules.containMainGame == null || Modules.containMainGame.activeSelf) && CheckNoMessageShow() && !mesAniStart;

    /// <summary>The tap-to-play action: the intro animation starts and calls <see cref="StartMainGame"/>.</summary>
    public void ClickPlayGame(bool playAudio)
    {
        var m = Modules;
        if (playAudio) m.PlayAudioClipFree(m.audioTapPlay, false);
        m.PlayAudioClipFree(m.audioPoStart, false);
        PageAnimator?.SetTrigger("TriPlay");
        rateBox?.SetActive(false);
        containUIMenu?.SetActive(false);
    }

    /// <summary>Event of the intro animation: the runner leaves the menu pose and glides into place.</summary>
    public void StartMainGame()
    {
        var m = Modules;
        m.statusGame = StatusGame.start;
        SetupCharacterStart();
    }

    private void SetupCharacterStart()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioSurprise, false);
        var hero = Hero;
        if (hero != null)
        {
            // the hoverboard model leaves the runner here with the character and hoverboard work
            var t = hero.transform;
            pointHeroTarget = t.position;
            var show = hero.pointShowHero != null ? hero.pointShowHero.transform.position : t.position;
            t.position = new Vector3(show.X, m.pointHeroTerrain, show.Z);
            foreach (var o in hero.listObjectHide) o?.SetActive(false);
            timeAniStart = hero.CallAniMenu(hero.aniOhNoMenu, 1.0f, false);
        }
        runTimeAniStart = 0f;
        mesAniStart = true;
        var enemy = Enemy;
        if (enemy != null && createEnemyLeft != null)
        {
            enemy.CallAniMenu(enemy.aniRun, 1f, true);
            pointEnemyLeftTarget = new Vector3(enemy.pointX, createEnemyLeft.transform.position.Y, enemy.pointZNear);
        }
        Invoke(nameof(HideCarPolice), 5f);
    }

    private void GlideStep()
    {
        float dt = Time.deltaTime;
        if (runTimeAniStart < timeAniStart)
        {
            var hero = Modules.mainCharacter;
            if (hero != null)
                hero.transform.position = MathUtil.MoveTowards(hero.transform.position, pointHeroTarget, GlideSpeed * dt);
            if (createEnemyLeft != null)
                createEnemyLeft.transform.position =
                    MathUtil.MoveTowards(createEnemyLeft.transform.position, pointEnemyLeftTarget, GlideSpeed * dt);
            runTimeAniStart += dt;
            return;
        }
        FinishGlide();
    }

    private void FinishGlide()
    {
        var m = Modules;
        mesAniStart = false;
        if (m.mainCharacter != null) m.mainCharacter.transform.position = pointHeroTarget;
        m.statusGame = StatusGame.play;
        containUIPlay?.SetActive(true);
        if (buttonPause != null) buttonPause.interactable = !m.startViewOnline;
        Modules.ShowText(Modules.textScorePlay, "0000000");
        CreateButtonItemBuys();
        SetupCharacterPlay();
        CancelInvoke(nameof(CheckAvatarEnemy));
        Runtime = 0;
        Invoke(nameof(CheckAvatarEnemy), 1f);
        Modules.panelMissions?.SetActive(false);
        Modules.panelChallenge?.SetActive(false);
        if (m.gameGuide == "YES")
        {
            if (m.startViewOnline)
            {
                m.gameGuide = "NO";
            }
            else
            {
                m.SetAllowHoverbike(false);
                Modules.panelGameGuide?.SetActive(true);
                var guideText = GuideChild<Text>("TextGuide");
                if (guideText != null) guideText.text = AllLanguages.playSwipeLeft[m.indexLanguage];
                m.distanceEnemy = 2;
            }
        }
        else
        {
            ShowMissionsChallenge();
        }
    }

    private void SetupCharacterPlay()
    {
        var hero = Hero;
        if (hero != null)
        {
            hero.SetupShowMenu(0);
            hero.ReStart();
        }
        var enemy = Enemy;
        if (enemy != null && Modules.mainCharacter != null)
        {
            enemy.ClearHistory();
            enemy.SetNearFarPoint(true);
            enemy.SetTarget(Modules.mainCharacter);
            enemy.CallAniNew(enemy.aniRun, true, 1f);
        }
    }

    public void HideCarPolice() => carPolice?.SetActive(false);

    // ---- the frame ----

    protected override void Update()
    {
        if (Time.timeScale == 0f)
        {
            InputButtonUp();
            return;
        }
        var m = Modules;
        var input = World.Input;
        bool noMessage = CheckNoMessageShow();

        // another page shown over the hidden main page takes the back key itself
        if (input.backPressed && noMessage && (Modules.containMainGame == null || Modules.containMainGame.activeSelf))
        {
            if (m.statusGame == StatusGame.play) ButtonPauseGameClick();
            else if (m.statusGame == StatusGame.menu) ButtonSettingClick();
            if (Time.timeScale == 0f) return;
            noMessage = CheckNoMessageShow();
        }

        if (mesAniStart) GlideStep();

        if (noMessage) DesktopKeys(m, input);

        // losing the window's focus during a run pauses it, once per loss
        if (!input.focused)
        {
            if (!_focusPaused && m.statusGame == StatusGame.play && CheckNoMessageShow())
            {
                _focusPaused = true;
                ButtonPauseGameClick();
            }
        }
        else _focusPaused = false;
    }

    private void DesktopKeys(Modules m, InputState input)
    {
        var keys = input.keysPressed;
        if (keys.Count == 0) return;
        var b = input.bindings;
        if (m.statusGame == StatusGame.menu)
        {
            for (int i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                if ((k is Key.Enter or Key.Space or Key.PadA or Key.PadStart || b.IsBound(InputAction.Jump, k)) && CanTapToPlay)
                {
                    ClickPlayGame(true);
                    return;
                }
            }
            return;
        }
        if (m.statusGame != StatusGame.play) return;
        var hero = Hero;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (b.ActionOf(keys[i]))
            {
                case InputAction.Left: hero?.MoveLeft(true); break;
                case InputAction.Right: hero?.MoveRight(true); break;
                case InputAction.Jump: hero?.MoveUp(true); break;
                case InputAction.Roll: hero?.MoveDown(true); break;
                case InputAction.Hoverboard: hero?.UseSkis(); break;
                case InputAction.HeadStart: PressItemButton("headStart"); break;
                case InputAction.ScoreBooster: PressItemButton("scoreBooster"); break;
                case InputAction.Pause:
                    ButtonPauseGameClick();
                    if (Time.timeScale == 0f) return;
                    break;
            }
        }
    }

    /// <summary>A consumable's key: presses its in-run button when there is one on screen, as a click would.</summary>
    private void PressItemButton(string codeItem)
    {
        var container = Modules.containButtonBuy;
        if (container == null) return;
        var children = container.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var button = go.GetComponent<ButtonItemBuy>();
            if (button != null && button.codeItem == codeItem)
            {
                button.ClickButton();
                return;
            }
        }
    }

    // ---- touches on the full-screen input panel ----

    /// <summary>Pointer down on the input panel: tap to play in the menu, else the double-tap check and the start of a swipe.</summary>
    public void InputButtonDown()
    {
        if (Time.timeScale == 0f) return;
        if (CanTapToPlay)
        {
            ClickPlayGame(true);
            return;
        }
        var p = PointerPosition();
        float d = Vector2.Distance(p, oldTap);
        if (d <= ScreenWidth / Modules.KTCScenes.X * 10f)
        {
            Hero?.UseSkis();
            oldTap = NoTap;
        }
        else
        {
            oldTap = p;
            Invoke(nameof(ResetDoubleTap), 0.25f);
        }
        startPos = p;
        firstSwipe = true;
    }

    /// <summary>Pointer held: at most one swipe per touch, horizontal only when it is strictly wider than tall.</summary>
    public void InputButtonStay()
    {
        if (!firstSwipe) return;
        var p = PointerPosition();
        float dx = MathF.Abs(p.X - startPos.X);
        float dy = MathF.Abs(p.Y - startPos.Y);
        var size = ScreenSize;
        var reference = Modules.KTCScenes;
        string swipe;
        if (dx > dy)
        {
            if (dx <= minSwipeDistX * size.X / reference.X) return;
            float sign = p.X - startPos.X;
            if (sign == 0f) return;
            swipe = sign > 0f ? "right" : "left";
        }
        else
        {
            if (dy <= minSwipeDistY * size.Y / reference.Y) return;
            float sign = p.Y - startPos.Y;
            if (sign == 0f) return;
            swipe = sign > 0f ? "up" : "down";
        }
        bool more = oldSwipe.Length == 0;
        oldSwipe = swipe;
        firstSwipe = false;
        var hero = Hero;
        switch (swipe)
        {
            case "left": hero?.MoveLeft(more); break;
            case "right": hero?.MoveRight(more); break;
            case "up": hero?.MoveUp(more); break;
            default: hero?.MoveDown(more); break;
        }
    }

    public void InputButtonUp()
    {
        oldSwipe = "";
        firstSwipe = false;
    }

    public void ResetDoubleTap() => oldTap = NoTap;

    /// <summary>The pointer in window pixels with y growing upward, so a positive change is "up".</summary>
    private Vector2 PointerPosition()
    {
        var input = World.Input;
        var s = input.pointerScreen;
        return new Vector2(s.X, input.screenSize.Y - s.Y);
    }

    private Vector2 ScreenSize => World.Input.screenSize;
    private float ScreenWidth => World.Input.screenSize.X;

    // ---- dialogs ----

    /// <summary>True when none of the page's dialogs is shown.</summary>
    public bool CheckNoMessageShow()
    {
        // a dialog of the UI kit not listed here (the controls page, say) counts as well
        if (World.TryGetService<Ui.DialogStack>() is { Top: not null }) return false;
        var d = _dialogs;
        for (int i = 0; i < d.Length; i++)
            if (d[i] != null && d[i]!.activeSelf) return false;
        return true;
    }

    /// <summary>The in-run pause button: the dialog opens and the clock stops (inert in an online race).</summary>
    public void ButtonPauseGameClick()
    {
        var m = Modules;
        if (m.startViewOnline) return;
        // only while running: after a crash the run is already being banked, and quitting would bank it twice
        if (m.statusGame is not (StatusGame.play or StatusGame.flyScene or StatusGame.bonusEffect)) return;
        m.PlayAudioClipFree(m.audioButton, false);
        InputButtonUp();
        if (mesPauseGame != null)
        {
            var pause = mesPauseGame.GetComponent<MessagePauseGame>();
            if (pause != null) pause.ShowMessageBox();
            else
            {
                Dialog.Open(mesPauseGame);
            }
        }
        Time.timeScale = 0f;
    }

    // menu buttons: each plays the click; their dialogs and pages come with the later parts of the game

    public void ButtonSettingClick() => OpenSettings();

    /// <summary>Plays the click and opens the settings dialog over whatever is shown (the menu, the pause dialog).</summary>
    public void OpenSettings()
    {
        Click();
        if (mesSetting == null) return;
        // drawn over every dialog already up
        mesSetting.transform.SetAsLastSibling();
        mesSetting.SetActive(true);
        mesSetting.GetComponent<MessageSetting>()?.StartShowMessage();
        Dialog.Open(mesSetting);
    }
    public void ButtonRateClick()
    {
        Click();
        OpenRateBox();
    }

    private void OpenRateBox()
    {
        var rate = rateBox?.GetComponent<Ads.MessageRate>();
        if (rateBox == null || rate == null) return;
        rate.StartShowMessage();
        Dialog.Of(rateBox)?.Open();
    }
    public void ButtonOnlineClick()
    {
        Click();
        if (findOpponentsBox == null) return;
        findOpponentsBox.SetActive(true);
        findOpponentsBox.GetComponent<Multiplayer.MessageFindOpponent>()?.CallStart();
        Ui.Dialog.Open(findOpponentsBox);
    }
    public void ButtonSkisMenuClick() => OpenFreeReward(getSkisBox);
    public void ButtonKeyMenuClick() => OpenFreeReward(getKeysBox);

    private void OpenFreeReward(GameObject? dialog)
    {
        Click();
        var cooldown = dialog?.GetComponent<Economy.CooldownReward>();
        if (dialog == null || cooldown == null) return;
        // opened first, so a tick that closes it at once (a clock set back) is not undone
        Dialog.Of(dialog)?.Open();
        cooldown.ShowMessageBox();
    }
    public void ButtonMissionsClick()
    {
        Click();
        missionsBox?.GetComponent<Tasks.MissionsController>()?.UpdateLanguage();
        OpenDialog(missionsBox);
    }

    public void ButtonChallengeClick()
    {
        Click();
        challengeBox?.GetComponent<Tasks.ChallengeController>()?.UpdateLanguage();
        OpenDialog(challengeBox);
    }

    private static void OpenDialog(GameObject? dialog) => Ui.Dialog.Open(dialog);
    public void ButtonHeroClick()
    {
        Click();
        var page = Modules.containHeroConstruct?.GetComponent<Economy.PageConstructHero>();
        if (Modules.containHeroConstruct == null || page == null) return;
        Modules.containMainGame?.SetActive(false);
        Modules.containHeroConstruct.SetActive(true);
        page.CallStart();
    }
    public void ButtonShopClick()
    {
        Click();
        if (Modules.containShopItem == null) return;
        Modules.containMainGame?.SetActive(false);
        Modules.containShopItem.SetActive(true);
        Modules.containShopItem.GetComponent<Economy.PageShopItems>()?.CallStart();
    }
    public void ButtonRankingClick()
    {
        Click();
        Online.ScorePages.OpenAchievement(Modules);
    }
    /// <summary>Shares at once once the reward character is owned; before that the share dialog explains the reward.</summary>
    public void ButtonShareFacebook()
    {
        Click();
        var m = Modules;
        if (m.CheckReceivedFB())
        {
            m.ClickShareFB();
            return;
        }
        shareFBBox?.GetComponent<MessageShareFB>()?.StartShowMessage();
        Dialog.Open(shareFBBox);
    }

    /// <summary>With invite coins left today the invite dialog explains them; otherwise the picker opens at once, unpaid.</summary>
    public void ButtonInviteFacebook()
    {
        Click();
        var invite = inviteFBBox?.GetComponent<MessageInviteFB>();
        if (Modules.coinMaxInvite < 1)
        {
            invite?.picker?.Show(rewarded: false);
            return;
        }
        invite?.StartShowMessage();
        Dialog.Open(inviteFBBox);
    }

    private void Click() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    /// <summary>The timed rate prompt: only in a quiet menu.</summary>
    public void ShowRateBox()
    {
        if (Modules.statusGame != StatusGame.menu) return;
        if (Modules.containMainGame is { activeSelf: false } || containUIMenu is { activeSelf: false }) return;
        if (!CheckNoMessageShow()) return;
        OpenRateBox();
    }

    // ---- in-run consumable buttons ----

    public void CreateButtonItemBuys()
    {
        var m = Modules;
        bool headStart = false;
        if (m.totalHeadStart > 0)
        {
            CallButtonItemBuy(0f, 0f, m.iconHeadStart, m.totalHeadStart, "headStart");
            headStart = true;
        }
        if (m.totalScoreBooster > 0)
            CallButtonItemBuy(0f, headStart ? 120f : 0f, m.iconScoreBooster, m.totalScoreBooster, "scoreBooster");
        m.SetAllowHoverbike(false);
    }

    /// <summary>Rebuilds the buttons after consumables were granted during a run.</summary>
    public void ReCreateButtonItemBuys()
    {
        DestroyChildren(Modules.containButtonBuy);
        CreateButtonItemBuys();
    }

    /// <summary>One button at (<paramref name="pointX"/>, <paramref name="pointY"/>) above the container's anchor (y up).</summary>
    public void CallButtonItemBuy(float pointX, float pointY, Sprite? iconButton, int totalTime, string codeItem)
    {
        if (panelShowBuyItems == null || Modules.containButtonBuy == null) return;
        var go = GameObject.Instantiate(panelShowBuyItems, Modules.containButtonBuy.transform);
        go.SetActive(true);
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(pointX, -pointY);
        go.transform.localPosition = new Vector3(pointX, pointY, 0f);
        var button = go.GetComponent<ButtonItemBuy>();
        if (button != null)
        {
            button.codeItem = codeItem;
            button.SetNumber(totalTime);
            if (codeItem == "headStart") button.ShowLock(!Modules.allowUseHoverbike);
            else button.ShowLock(false);
        }
        var icon = go.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        if (icon != null && iconButton != null) icon.sprite = iconButton;
        UiBuilder.SetTrigger(go, "TriOpen");
    }

    // ---- first-run guide ----

    /// <summary>
    /// The guide's expected action for <paramref name="fromStep"/> happened (0 swipe left, 1 right, 2 up, 3 down,
    /// 4 double tap, 5 head start): when the guide is at that step it moves on. Returns whether it did.
    /// </summary>
    public bool AdvanceGuide(int fromStep) => AdvanceGuideFrom(fromStep, null);

    /// <summary>As <see cref="AdvanceGuide(int)"/>; the head-start button passes itself to close the guide after a second.</summary>
    public bool AdvanceGuideFrom(int fromStep, ButtonItemBuy? from)
    {
        var m = Modules;
        if (m.gameGuide != "YES" || m.stepGuide != fromStep) return false;
        m.stepGuide++;
        int lang = m.indexLanguage;
        var text = GuideChild<Text>("TextGuide");
        var arrow = GuideObject("ArrowGuide");
        switch (fromStep)
        {
            case 0:
                SetText(text, AllLanguages.playSwipeRight[lang]);
                if (arrow != null) arrow.transform.localEulerAngles = new Vector3(0f, 0f, 180f);
                break;
            case 1:
                SetText(text, AllLanguages.playSwipeUp[lang]);
                if (arrow != null) arrow.transform.localEulerAngles = new Vector3(0f, 0f, 270f);
                break;
            case 2:
                SetText(text, AllLanguages.playSwipeDown[lang]);
                if (arrow != null) arrow.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case 3:
                SetText(text, AllLanguages.playUseHoverboard[lang]);
                arrow?.SetActive(false);
                break;
            case 4:
                if (m.totalHeadStart >= 1)
                {
                    SetText(text, AllLanguages.playUseHoverbike[lang]);
                    m.SetAllowHoverbike(true);
                    var icon = GuideChild<Image>("IconItemBuy");
                    if (icon != null) icon.enabled = true;
                }
                else
                {
                    SetText(text, AllLanguages.playBeginMove[lang]);
                    EndGuide(null);
                }
                break;
            case 5:
            {
                SetText(text, AllLanguages.playBeginMove[lang]);
                var icon = GuideChild<Image>("IconItemBuy");
                if (icon != null) icon.enabled = false;
                EndGuide(from);
                break;
            }
        }
        return true;
    }

    private void EndGuide(ButtonItemBuy? from)
    {
        var m = Modules;
        m.gameGuide = "NO";
        m.SaveGameGuide();
        if (from != null) from.Invoke(nameof(ButtonItemBuy.RemoveGuide), 1f);
        else Invoke(nameof(RemoveGuide), 1f);
    }

    /// <summary>Hides the guide and shows the mission and challenge panels.</summary>
    public void RemoveGuide()
    {
        Modules.panelGameGuide?.SetActive(false);
        ShowMissionsChallenge();
    }

    // ---- missions, challenge, score-to-beat marker ----

    public void ShowMissionsChallenge()
    {
        var m = Modules;
        if (m.dataMissionsUse.Length > 0)
        {
            m.UpdateValueMissions();
            Modules.panelMissions?.SetActive(true);
        }
        if (m.dataChallengeUse.Length > 0)
        {
            m.UpdateValueChallenge();
            Modules.panelChallenge?.SetActive(true);
            Invoke(nameof(AudoHideChallenge), 2f);
        }
    }

    public void AudoHideChallenge() => Modules.panelChallenge?.SetActive(false);

    /// <summary>Waits up to <see cref="maxTime"/> seconds for the friend list, then sets up the marker.</summary>
    public void CheckAvatarEnemy()
    {
        var m = Modules;
        if (m.fbHighScore.Count == 0 && Runtime < maxTime)
        {
            Runtime++;
            Invoke(nameof(CheckAvatarEnemy), 1f);
            return;
        }
        Runtime = 0;
        UpdateAvatarEnemy();
    }

    public void UpdateAvatarEnemy()
    {
        var m = Modules;
        if (m.startViewOnline)
        {
            Modules.panelViewEnemy?.SetActive(true);
            // a race already decided (the rival left before the marker came up) keeps its banner
            var view = Modules.panelViewEnemy?.GetComponent<Chaser.RunEffectViewEnemy>();
            if (view != null && !view.statusRun) view.ResetView();
        }
        else Modules.panelHighScoreNow?.SetActive(true);
        m.totalScoreNow = m.totalScore;
        if (Modules.panelHighScoreNow == null) return;
        var avatar = Modules.panelHighScoreNow.transform.Find("Avatar")?.gameObject.GetComponent<Image>();
        var text = Modules.panelHighScoreNow.transform.Find("TextHighScore")?.gameObject.GetComponent<Text>();
        int n = m.fbHighScore.Count;
        if (n == 0)
        {
            if (m.fbMyAvatar != null)
            {
                if (avatar != null) avatar.sprite = m.fbMyAvatar;
                SetText(text, m.fbName.ToUpperInvariant());
            }
            else
            {
                if (avatar != null) avatar.sprite = m.iconAvatarNull;
                SetText(text, AllLanguages.playHighScore[m.indexLanguage]);
            }
        }
        else
        {
            if (m.fbAvatarEnemy.Count > 0) Terrain?.LoadImage(m.fbAvatarEnemy[^1]);
            if (m.fbNameEnemy.Count > 0) SetText(text, m.fbNameEnemy[^1].ToUpperInvariant());
            m.totalScoreNow = m.fbHighScore[n - 1];
        }
    }

    // ---- menu counters ----

    /// <summary>Every 2 s in the menu: counters catch up with hoverboards and keys gained elsewhere.</summary>
    public void EffectAddSkisKeys()
    {
        var m = Modules;
        if (m.statusGame != StatusGame.menu) return;
        if (m.totalSkis != oldValueSkis)
        {
            // the added-amount effect at parentSkis joins with the score and coin effects
            Invoke(nameof(UpdateNewTotalSkis), 0.5f);
            oldValueSkis = m.totalSkis;
        }
        if (m.totalKey != oldValueKeys)
        {
            Invoke(nameof(UpdateNewTotalKey), 0.5f);
            oldValueKeys = m.totalKey;
        }
    }

    public void UpdateNewTotalSkis() => SetNumber(textSkis, Modules.totalSkis);
    public void UpdateNewTotalKey() => SetNumber(textKey, Modules.totalKey);
    public void UpdateKeys() => SetNumber(textTotalKeySave, Modules.totalKey);

    public void UpdateNeedKeys(int total) =>
        SetText(textNeedKeys, AllLanguages.playKeyNeed[Modules.indexLanguage] + " " + total.ToString(CultureInfo.InvariantCulture));

    // ---- language ----

    /// <summary>Every menu label from the language table at <c>Modules.indexLanguage</c>.</summary>
    public void ChangeAllLanguage()
    {
        int lang = Modules.indexLanguage;
        if (lang < 0 || lang >= AllLanguages.listLangShort.Length) lang = 0;
        SetText(textTapToPlay, AllLanguages.menuTapToPlay[lang]);
        SetText(textButMission, AllLanguages.menuMissions[lang]);
        SetText(textButChallenge, AllLanguages.menuChallenge[lang]);
        SetText(textButTopRun, AllLanguages.menuTopRun[lang]);
        SetText(textButHero, AllLanguages.menuHero[lang]);
        SetText(textButShop, AllLanguages.menuShop[lang]);
        SetText(textButOnline, AllLanguages.menuOnline[lang]);
        SetText(textButApply, AllLanguages.menuApply[lang]);
        SetText(textButCancel, AllLanguages.menuCancel[lang]);
        SetText(textButUpVideo, AllLanguages.menuUpVideo[lang]);
        SetText(textFindOpponents, AllLanguages.menuFindOpponents[lang]);
        SetText(textTitleBonusFirst, AllLanguages.playBonusTitle[lang]);
        SetText(textContentBonusFirst, AllLanguages.playBonusContent[lang]);
        SetText(textButtonBonusFirst, AllLanguages.playBonusButton[lang]);
        SetText(textNoteGetFree, AllLanguages.menuGetFree[lang]);
        foreach (var l in labelsMore) l.label.text = l.texts[lang];
        mesPauseGame?.GetComponent<MessagePauseGame>()?.UpdateLanguages();
    }

    // ---- helpers ----

    private TerrainController? Terrain => _terrain ??= GetComponent<TerrainController>();
    private CameraController? CameraControl => _camera ??= GetComponent<CameraController>();

    private GameObject? GuideObject(string name) => Modules.panelGameGuide?.transform.Find(name)?.gameObject;
    private T? GuideChild<T>(string name) where T : class => GuideObject(name)?.GetComponent<T>();

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.text = value;
    }

    private static void SetNumber(Text? t, int value)
    {
        if (t != null) t.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void DestroyChildren(GameObject? parent)
    {
        if (parent == null) return;
        var children = parent.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) GameObject.Destroy(children[i].gameObject);
    }
}
