using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.Run;

namespace Velotrax.Game.Chaser;

/// <summary>
/// The opponent panel of an online race: the rival's picture and live view, and the win or lose banner that
/// decides the race, once per race, followed by the result backdrop and dialog.
/// </summary>
public sealed class RunEffectViewEnemy : GameBehaviour
{
    public Text? textMessage;
    public Color colorWin = new(0f, 1f, 0f, 1f);
    public Color colorLose = new(1f, 0f, 0f, 1f);
    public AudioClip? audioEffect;
    public Image? avatarEnemy;
    public Image? imageCheck;
    public GameObject? imageLoading;
    public bool statusRun;
    public GameObject? modelResultOnline;
    public bool mesWin = true;
    public string stringTitle = "";
    public int bonusCoins;
    /// <summary>the run page, for its in-run layer.</summary>
    public PageMainGame? page;

    private Animator? PanelAnimator => GetComponent<Animator>();

    /// <summary>At the start of an online race: the rival's picture, no banner, the waiting indicator.</summary>
    public void ResetView()
    {
        var m = Modules;
        if (avatarEnemy != null) avatarEnemy.sprite = m.fbEnemyAvatar ?? m.iconAvatarNull;
        var a = PanelAnimator;
        if (a != null)
        {
            a.ResetTrigger("TriWin");
            a.ResetTrigger("TriLose");
            a.SetTrigger("TriClose");
        }
        if (imageCheck != null) imageCheck.sprite = null;
        imageLoading?.SetActive(true);
        statusRun = false;
    }

    /// <summary>The race is decided: the banner, once per race; a win counts towards the win bonus.</summary>
    public void StartView(bool gameWin)
    {
        if (statusRun) return;
        statusRun = true;
        var m = Modules;
        // a race decided in its first seconds, before the rival marker came up, still shows its banner
        if (!gameObject.activeSelf)
        {
            m.panelHighScoreNow?.SetActive(false);
            gameObject.SetActive(true);
        }
        World.Log.Info(gameWin ? "race won" : "race lost");
        var a = PanelAnimator;
        if (!gameWin)
        {
            a?.ResetTrigger("TriWin");
            a?.ResetTrigger("TriClose");
            a?.SetTrigger("TriLose");
            SetBanner("YOU\nLOSE", colorLose);
            m.loseNow += 1;
            mesWin = false;
        }
        else
        {
            a?.ResetTrigger("TriLose");
            a?.ResetTrigger("TriClose");
            a?.SetTrigger("TriWin");
            SetBanner("YOU\nWIN", colorWin);
            m.winNow += 1;
            mesWin = true;
            stringTitle = "";
            bonusCoins = 0;
            if (m.totalWin <= 99)
            {
                m.totalWin += 1;
                var (coins, after, number) = State.Modules.WinBonus(m.totalWin, m.bonusWin);
                if (coins > 0)
                {
                    bonusCoins = coins;
                    m.bonusWin = after;
                    stringTitle = m.WinBonusTitle(number);
                }
                m.SaveBonusWinFirst();
            }
        }
        m.PlayAudioClipFree(audioEffect, false);
    }

    private void SetBanner(string text, Color color)
    {
        if (textMessage == null) return;
        textMessage.text = text;
        textMessage.color = color;
        textMessage.gameObject.SetActive(true);
    }

    /// <summary>End of the banner (its animation calls this): the result backdrop and dialog.</summary>
    public void HideEffect()
    {
        var m = Modules;
        World.Log.Info("race result shown");
        gameObject.SetActive(false);
        m.panelHighScoreNow?.SetActive(true);
        if (mesWin) m.mainCharacter?.GetComponent<HeroController>()?.SetStopGame();
        page?.containUIPlay?.SetActive(false);
        if (mesWin) m.ShowMessageWinLose(0, stringTitle, bonusCoins);
        else m.ShowMessageWinLose(1, "", 0);

        if (modelResultOnline != null) GameObject.Destroy(modelResultOnline);
        modelResultOnline = null;
        var hero = m.mainCharacter?.GetComponent<HeroController>();
        var model = mesWin ? hero?.modelIdelWin : hero?.modelIdelLose;
        if (model != null && m.parentResultOnline != null)
        {
            var copy = GameObject.Instantiate(model, m.parentResultOnline.transform);
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
            modelResultOnline = copy;
        }
        m.parentResultOnline?.GetComponent<ColorBGWinLose>()?.SetColor(mesWin);
        m.parentResultOnline?.SetActive(true);
        m.resultOnlineBox?.SetActive(true);
        m.resultOnlineBox?.GetComponent<MessageResultOnline>()?.ShowMessageBox();
        m.startViewOnline = false;
    }

    /// <summary>The banner machine: Close (nothing shown) → Win or Lose, whose end calls <see cref="HideEffect"/>.</summary>
    public static AnimatorController BuildController(float bannerSeconds)
    {
        static void Pose(GameObject root, float scale)
        {
            var banner = root.transform.Find("Banner");
            if (banner == null) return;
            banner.gameObject.SetActive(scale > 0f);
            banner.localScale = new Vector3(scale, scale, 1f);
        }
        AnimationClip Clip(string name)
        {
            var clip = new AnimationClip(name, bannerSeconds, (root, t) => Pose(root, Ease.OutBack(Math.Min(1f, t / 0.3f))));
            // a little before the end: an event at the very end can be passed over by the exit to "Shown"
            clip.AddEvent(bannerSeconds - 0.05f, nameof(HideEffect));
            return clip;
        }
        return new AnimatorBuilder("OpponentPanel")
            .Trigger("TriWin").Trigger("TriLose").Trigger("TriClose")
            .State("Close", 0f, (root, _) => Pose(root, 0f), loop: true)
            .State("Win", Clip("BannerWin"), loop: false)
            .State("Lose", Clip("BannerLose"), loop: false)
            .State("Shown", 1f, (root, _) => Pose(root, 1f), loop: true)
            .Transition("Close", "Win", trigger: "TriWin")
            .Transition("Close", "Lose", trigger: "TriLose")
            .Transition("Shown", "Close", trigger: "TriClose")
            .Transition("Win", "Shown", exitTime: AnimatorBuilder.AtEnd)
            .Transition("Lose", "Shown", exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }
}
