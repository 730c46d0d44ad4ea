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
/// The new-record page, after a run that beat the best score: the new best counts up while the runner's model
/// walks into view; a tap (or the back key) goes on to the mystery boxes or the results.
/// </summary>
public sealed class PageHighScore : GameBehaviour
{
    public Text? textHighScore;
    public Text? textTitleHighScore, textTapToContinue;
    public Vector3 pointBeginHero = new(-5.5f, 0f, 0.5f);
    public Vector3 pointShowHero = new(0f, 0f, 0.5f);
    public Vector3 angleBeginHero = new(0f, 90f, 0f);
    public float speedMove = 3.0f;
    public GameObject? myHero;

    /// <summary>Opens the page: texts, the count-up to the new best, and a fresh display model.</summary>
    public void CallStart()
    {
        var m = Modules;
        ChangeAllLanguage();
        var effect = textHighScore?.gameObject.GetComponent<EffectUpScore>();
        if (effect != null) effect.StartEffect(m.totalScore);
        else if (textHighScore != null) textHighScore.text = MathUtil.RoundToInt(m.totalScore).ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (myHero != null && !myHero.IsDestroyed)
        {
            var shadow = myHero.GetComponent<HeroController>()?.myShadow;
            if (shadow != null && !shadow.IsDestroyed) GameObject.Destroy(shadow);
            GameObject.Destroy(myHero);
        }
        myHero = null;
        var template = DisplayModels.Find(m);
        if (template == null) return;
        var parent = m.containHighScore ?? gameObject;
        myHero = GameObject.Instantiate(template, parent.transform);
        myHero.SetActive(true);
        myHero.transform.position = pointBeginHero;
        myHero.transform.eulerAngles = angleBeginHero;
        var hero = myHero.GetComponent<HeroController>();
        if (hero != null)
        {
            hero.SetupShowMenu(1);
            hero.CallAniMenu(hero.aniRunNormal, 1.0f, true);
        }
    }

    protected override void Update()
    {
        if (myHero != null && !myHero.IsDestroyed)
            myHero.transform.position = MathUtil.MoveTowards(myHero.transform.position, pointShowHero, speedMove * Time.deltaTime);
        if (World.Input.GetKeyDown(Key.Escape)) TapToContinue();
    }

    public void TapToContinue()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        MovePageOver();
    }

    /// <summary>On to the mystery boxes when some were picked up, else to the results.</summary>
    public void MovePageOver()
    {
        var m = Modules;
        if (m.totalMysteryBox > 0 && ScorePages.OpenMysteryBox(m))
        {
            m.containHighScore?.SetActive(false);
            return;
        }
        m.containHighScore?.SetActive(false);
        ScorePages.OpenAchievement(m);
    }

    public void ChangeAllLanguage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        var font = AllLanguages.FontA(lang);
        if (textTitleHighScore != null) { textTitleHighScore.text = AllLanguages.otherNewHighScore[lang]; textTitleHighScore.font = font; }
        if (textTapToContinue != null) { textTapToContinue.text = AllLanguages.otherTapContinue[lang]; textTapToContinue.font = font; }
    }
}

/// <summary>The runner models the result pages stand on show.</summary>
internal static class DisplayModels
{
    /// <summary>The first model of <c>listHeroUse</c> whose character is the one in use.</summary>
    public static GameObject? Find(Modules m)
    {
        foreach (var t in m.listHeroUse)
        {
            var h = t.GetComponent<HeroController>();
            if (h != null && h.idHero == m.codeHeroUse) return t;
        }
        return null;
    }
}
