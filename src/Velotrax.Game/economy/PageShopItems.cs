/*
 * Drives the shop page's labels, panel switching and exits, while the purchases themselves sit
 * with the BuyItemController on each entry. CallStart is the entry point: it writes the texts
 * through ChangeAllLanguage, which also has the stock entries reload, and then copies the totals
 * from Modules onto the top bar. Those labels are plain copies, so UpdateCoins and UpdateKeys have
 * to be called again after a total changes. On the way out, statusGame decides whether the main
 * page is reset first.
 */
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Economy;

/// <summary>
/// The shop page: coin, key and best-score bar, the buy-items and upgrades panels, and the way back to the main
/// page ("play" starts a run at once, "home" and the back key return to the menu).
/// </summary>
public sealed class PageShopItems : GameBehaviour
{
    // ---- top bar ----
    public Text? textKey, textCoin, textHighScore;

    // ---- panels ----
    public GameObject? panelBuyItem, panelUpgrades;

    // ---- labels that follow the language ----
    public Text? textBuyItemA, textBuyItemB, textUpgradeA, textUpgradeB, textSingleUse, textPlay;
    /// <summary>
    /// These belong to the buy-items texts; their notes come from a detail text of their own for
    /// each item.
    /// </summary>
    public Text? textHoverboard, textHoverboardNote, textChestBox, textChestBoxNote, textHeadStart, textHeadStartNote,
        textScoreBooster, textScoreBoosterNote;
    /// <summary>
    /// These belong to the upgrade texts, whose notes are composed in ChangeAllLanguage.
    /// textHoverboardU shows the same name as textHoverboard but gets the upgrade note.
    /// </summary>
    public Text? textJetpack, textJetpackNote, textSuperSneaker, textSuperSneakerNote, textMagnet, textMagnetNote,
        textMultiplier, textMultiplierNote, textHoverbike, textHoverbikeNote, textHoverboardU, textHoverboardUNote;
    /// <summary>Every "BUY" button label.</summary>
    public List<Text> textBuy = new();
    /// <summary>The consumable entries, each carrying a <see cref="BuyItemController"/>.</summary>
    public List<GameObject> listSingleItems = new();

    /// <summary>Called by the page switch when the shop opens: labels, coins, keys and the best-score count-up.</summary>
    public void CallStart()
    {
        var m = Modules;
        ChangeAllLanguage();
        UpdateCoins();
        UpdateKeys();
        var effect = textHighScore?.gameObject.GetComponent<EffectUpScore>();
        // The effect receives the unrounded score and takes over the label. Without an
        // EffectUpScore the rounded score is written at once.
        if (effect != null) effect.StartEffect(m.totalScore);
        else if (textHighScore != null) textHighScore.text = MathUtil.RoundToInt(m.totalScore).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCoins()
    {
        if (textCoin != null) textCoin.text = Modules.totalCoin.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateKeys()
    {
        if (textKey != null) textKey.text = Modules.totalKey.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the buy-items panel.</summary>
    public void ButtonBuyItemClick()
    {
        Click();
        panelBuyItem?.SetActive(true);
        panelUpgrades?.SetActive(false);
    }

    /// <summary>Shows the upgrades panel.</summary>
    public void ButtonUpgradesClick()
    {
        Click();
        panelBuyItem?.SetActive(false);
        panelUpgrades?.SetActive(true);
    }

    /// <summary>Back to the main page with a run starting at once.</summary>
    public void ButtonPlayClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioTapPlay, false);
        // Set before the main page is shown and called, so the request for an immediate start is
        // already in place when its code runs.
        m.autoTapPlay = true;
        m.containMainGame?.SetActive(true);
        m.containShopItem?.SetActive(false);
        var page = m.MainPage;
        if (page == null) return;
        // A finished run has to be reset before a new one can begin; in any other state the main
        // page is asked to check for the tap straight away.
        if (m.statusGame == StatusGame.over) page.ResetGame();
        else page.CheckTapNow();
    }

    /// <summary>Back to the menu (also the back key).</summary>
    public void ButtonGoHomeClick()
    {
        var m = Modules;
        Click();
        m.containMainGame?.SetActive(true);
        m.containShopItem?.SetActive(false);
        // Only a finished run needs the reset. Otherwise showing the main container again is
        // enough, and a missing main page is skipped.
        if (m.statusGame == StatusGame.over) m.MainPage?.ResetGame();
    }

    /// <summary>The results and leaderboard page.</summary>
    public void ButtonRankClick()
    {
        Click();
        // The shop is hidden before the other page is tried. If OpenAchievement returns false the
        // shop is shown again, so the player isn't left without a page.
        Modules.containShopItem?.SetActive(false);
        if (!Online.ScorePages.OpenAchievement(Modules)) Modules.containShopItem?.SetActive(true);
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) ButtonGoHomeClick();
    }

    /// <summary>Every label's font and text in the current language, then every stock line.</summary>
    public void ChangeAllLanguage()
    {
        // This one index is used for every text table below, so each table needs an entry for
        // every language that ValidIndex can return.
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        var title = AllLanguages.FontA(lang);
        var body = AllLanguages.FontB(lang);
        Set(textBuyItemA, AllLanguages.shopBuyItem[lang], title);
        Set(textBuyItemB, AllLanguages.shopBuyItem[lang], title);
        Set(textUpgradeA, AllLanguages.shopUpgrades[lang], title);
        Set(textUpgradeB, AllLanguages.shopUpgrades[lang], title);
        Set(textSingleUse, AllLanguages.shopSingleUse[lang], title);
        Set(textPlay, AllLanguages.menuPlay[lang], title);
        // One translated word serves all these buttons, so a new buy button only has to be added
        // to textBuy to follow the language.
        for (int i = 0; i < textBuy.Count; i++) Set(textBuy[i], AllLanguages.shopButtonBuy[lang], title);

        Set(textHoverboard, AllLanguages.shopHoverboard[lang], title);
        Set(textHoverboardNote, AllLanguages.shopDetailHoverboard[lang], body);
        Set(textChestBox, AllLanguages.shopChestBox[lang], title);
        Set(textChestBoxNote, AllLanguages.shopDetailChestbox[lang], body);
        Set(textHeadStart, AllLanguages.shopHeadStart[lang], title);
        Set(textHeadStartNote, AllLanguages.shopDetailHeadstart[lang], body);
        Set(textScoreBooster, AllLanguages.shopScoreBooster[lang], title);
        Set(textScoreBoosterNote, AllLanguages.shopDetailScoreBooster[lang], body);

        // The upgrade notes share this opening and end with the item's own name, so the jetpack
        // note is shopDetailUpgrades, a space and shopJetpack. The trailing space belongs here
        // because the names are appended directly.
        string more = AllLanguages.shopDetailUpgrades[lang] + " ";
        Set(textJetpack, AllLanguages.shopJetpack[lang], title);
        Set(textJetpackNote, more + AllLanguages.shopJetpack[lang], body);
        Set(textSuperSneaker, AllLanguages.shopSneaker[lang], title);
        Set(textSuperSneakerNote, more + AllLanguages.shopSneaker[lang], body);
        Set(textMagnet, AllLanguages.shopCoinMagnet[lang], title);
        Set(textMagnetNote, more + AllLanguages.shopCoinMagnet[lang], body);
        Set(textMultiplier, AllLanguages.shop2xMultiplier[lang], title);
        Set(textMultiplierNote, more + AllLanguages.shop2xMultiplier[lang], body);
        Set(textHoverbike, AllLanguages.shopHoverbike[lang], title);
        Set(textHoverbikeNote, more + AllLanguages.shopHoverbike[lang], body);
        Set(textHoverboardU, AllLanguages.shopHoverboard[lang], title);
        Set(textHoverboardUNote, more + AllLanguages.shopHoverboard[lang], body);

        // Entries without a BuyItemController are passed over. The others rewrite their own data,
        // as this method doesn't know their contents.
        for (int i = 0; i < listSingleItems.Count; i++)
            listSingleItems[i].GetComponent<BuyItemController>()?.LoadDataNow();
    }

    private void Click() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    private static void Set(Text? label, string text, FontRef font)
    {
        // A label that isn't assigned is skipped, so a layout may leave some of them out.
        if (label == null) return;
        label.text = text;
        label.font = font;
    }
}
