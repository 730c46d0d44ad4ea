using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>One in-run consumable button (head start or score booster) under <c>containButtonBuy</c>.</summary>
public sealed class ButtonItemBuy : GameBehaviour
{
    /// <summary>"headStart" or "scoreBooster".</summary>
    public string codeItem = "";

    /// <summary>The button pressed: uses one consumable, in play only.</summary>
    public void ClickButton()
    {
        var m = Modules;
        if (m.statusGame != StatusGame.play) return;
        var page = m.MainPage;
        if (codeItem == "headStart")
        {
            if (!m.allowUseHoverbike) return;
            if (m.gameGuide == "YES")
            {
                if (m.stepGuide != 5) return;
                // the guide's last step: the head start ends it, and the panel goes a moment later
                page?.AdvanceGuideFrom(5, this);
            }
            if (m.totalHeadStart < 1) return;
            m.totalHeadStart--;
            m.SaveHeadStart();
            SetNumber(m.totalHeadStart);
            RunItem(m, TypeItems.hoverbike);
            if (m.totalHeadStart <= 0)
            {
                m.totalHeadStart = 0;
                UiBuilder.SetTrigger(gameObject, "TriClose");
            }
        }
        else if (codeItem == "scoreBooster")
        {
            if (m.gameGuide == "YES" || m.totalScoreBooster < 1) return;
            m.totalScoreBooster--;
            m.SaveScoreBooster();
            SetNumber(m.totalScoreBooster);
            RunItem(m, TypeItems.scoreBooster);
            if (m.totalScoreBooster <= 0)
            {
                m.totalScoreBooster = 0;
                UiBuilder.SetTrigger(gameObject, "TriClose");
            }
        }
    }

    /// <summary>Timed after the guide's last step: hides the guide and shows the mission and challenge panels.</summary>
    public void RemoveGuide() => Modules.MainPage?.RemoveGuide();

    /// <summary>End of the closing animation: the used-up button leaves the screen.</summary>
    public void AddForeDown() => gameObject.SetActive(false);

    /// <summary>Shows or hides the head-start lock (the "IconLock" picture and everything under it).</summary>
    public void ShowLock(bool locked)
    {
        var icon = transform.Find("IconLock");
        if (icon == null) return;
        var img = icon.gameObject.GetComponent<Image>();
        if (img != null) img.enabled = locked;
        var children = icon.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(locked);
    }

    /// <summary>Whether the lock is showing.</summary>
    public bool IsLocked => transform.Find("IconLock")?.gameObject.GetComponent<Image>() is { enabled: true };

    internal void SetNumber(int value)
    {
        var t = transform.Find("Number")?.gameObject.GetComponent<Text>();
        if (t != null) t.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void RunItem(Modules m, TypeItems item)
    {
        var hero = m.mainCharacter?.GetComponent<HeroController>();
        if (hero == null) return;
        hero.RunFunctionItem(item, hero.transform.position.X, true);
    }
}
