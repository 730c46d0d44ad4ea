/*
 * Runs the page where characters and boards are previewed, bought and selected. CallStart copies
 * the codes in use from Modules into codeHeroChoose and codeSkisChoose and opens the character
 * tab, which builds its thumbnails and its model. A ChangeImageClick entry hands its code back to
 * the page, which changes only the chosen code and the preview; the value buttons spend the coins
 * and write codeHeroUse or codeSkisUse. The board preview is laid over the character preview, so
 * LoadSkisChoose has to follow LoadHeroChoose. Selecting sets statusGame to over, which makes both
 * ways out call ResetGame.
 */
using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Economy;

/// <summary>A thumbnail entry of the character page: its catalogue code and its selected and plain looks.</summary>
public sealed class ChangeImageClick : Component
{
    /// <summary>
    /// Holds an idHero or an idSkis, depending on the list the entry was built for, and stays empty
    /// when the model carries no such controller. ResetList compares it with the chosen code.
    /// </summary>
    public string codeObject = "";
    public Color colorFontButton = Color.FromBytes(255, 176, 0);
    public Color colorOriginButton = Color.FromBytes(250, 250, 255);
    public PageConstructHero? page;
    public bool skis;

    /// <summary>The entry's button: shows its entry in the preview, then lights itself.</summary>
    public void ButtonClick(string nameFunction)
    {
        if (page == null) return;
        // Only the exact name ButtonSkisClick leads to the boards; any other string is handled as
        // a character click.
        if (nameFunction == nameof(PageConstructHero.ButtonSkisClick)) page.ButtonSkisClick(codeObject);
        else page.ButtonHeroClick(codeObject);
        // The page's handler has already relit the list through ResetList by now, so this repeats
        // the lit state for the clicked entry.
        OpenImageFront();
    }

    public void OpenImageFront()
    {
        var img = GetComponent<Image>();
        if (img != null) img.color = colorFontButton;
    }

    public void CloseImageFront()
    {
        var img = GetComponent<Image>();
        if (img != null) img.color = colorOriginButton;
    }
}

/// <summary>Turns the preview about its upright axis.</summary>
public sealed class RotateZModels : Component
{
    public float speedRotate = 40f;
    public bool startStatus = true;
    public Vector3 originAngle;

    public void StartRotate() => startStatus = true;

    public void StopRotate()
    {
        startStatus = false;
        // Snaps back to originAngle, so a later StartRotate turns on from there and not from the
        // angle at which it was stopped.
        transform.localEulerAngles = originAngle;
    }

    protected override void FixedUpdate()
    {
        if (!startStatus) return;
        var e = transform.localEulerAngles;
        // Scaling by fixedDeltaTime makes speedRotate a rate per second: at 40 the Y angle grows
        // by 40 in one second, whatever the step length. X and Z are carried over unchanged.
        transform.localEulerAngles = new Vector3(e.X, e.Y + speedRotate * Time.fixedDeltaTime, e.Z);
    }
}

/// <summary>
/// The character page: two tabs (characters, hoverboards) with a live 3D preview of the chosen character (turning,
/// idle) or of it riding the chosen board, the thumbnail lists, the profile text, and the value button that buys
/// (coins only) or selects. A refusal ("NOT ENOUGH") stays on the value label for 1.0 s and blocks the button.
/// </summary>
public sealed class PageConstructHero : GameBehaviour
{
    public Text? textKey, textCoin, textHighScore;
    public GameObject? panelBuyHero, panelBuySkis;
    public Text? textValueHero, textValueSkis, textNoteHero, textNoteSkis;
    public GameObject? contentHero, contentSkis;
    // above the thumbnail list and clear of the profile card, in the menu camera's view
    public Vector3 pointShowHero = new(-0.15f, 0.95f, 0f), pointShowSkis = new(-0.15f, 1.3f, 0f);
    public Vector3 scaleShowHero = new(0.9f, 0.9f, 0.9f), scaleShowSkis = new(0.8f, 0.8f, 0.8f);
    public Color colorError = new(1f, 0f, 0f, 1f);
    public Color colorOriginButBuyHero = Color.white, colorOriginButBuySkis = Color.white;
    /// <summary>
    /// The text the value label returns to after a refusal. Each preview load with a value label
    /// present overwrites it with the price, "unlocked" or "selected", so the initial number is
    /// only a starting value.
    /// </summary>
    public string valueOriginButBuyHero = "10000", valueOriginButBuySkis = "10000";
    public GameObject? heroChooseShow;
    /// <summary>
    /// The previewed codes, which may belong to something not yet owned. They become the codes in
    /// use only through ButtonCoinHeroClick and ButtonCoinSkisClick.
    /// </summary>
    public string codeHeroChoose = "001", codeSkisChoose = "001";
    public int indexChooseHero, indexChooseSkis;
    /// <summary>
    /// True while a refusal is on the label. The matching value button returns at once while its
    /// flag is set, and the two tabs are blocked independently.
    /// </summary>
    public bool showErrorHero, showErrorSkis;
    public Text? textCharactersA, textHoverboardA, textPlay, textRank;
    /// <summary>The thumbnail pictures of the models, shared by the entries.</summary>
    public ThumbnailStudio? thumbnails;

    private readonly List<ChangeImageClick> _heroEntries = new(), _skisEntries = new();
    /// <summary>Width of a thumbnail's frame, the part that lights up on the chosen entry.</summary>
    private const float FrameWidth = 7f;

    public void CallStart()
    {
        var m = Modules;
        ChangeAllLanguage();
        // The label colours are remembered here because a refusal paints them with colorError and
        // the reset needs something to go back to.
        if (textValueHero != null) colorOriginButBuyHero = textValueHero.color;
        if (textValueSkis != null) colorOriginButBuySkis = textValueSkis.color;
        SetNumber(textKey, m.totalKey);
        SetNumber(textCoin, m.totalCoin);
        // Must come before the tab is opened below: the list reads these codes to light an entry
        // and the preview reads them to pick its model.
        codeHeroChoose = m.codeHeroUse;
        codeSkisChoose = m.codeSkisUse;
        var effect = textHighScore?.gameObject.GetComponent<EffectUpScore>();
        if (effect != null) effect.StartEffect(m.totalScore);
        else SetNumber(textHighScore, MathUtil.RoundToInt(m.totalScore));
        // Goes through the normal tab switch so that panels, list and preview are set up in one
        // place; false keeps it silent.
        ButtonBuyHeroClick(false);
    }

    public void ChangeAllLanguage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        Set(textPlay, AllLanguages.menuPlay[lang], AllLanguages.FontA(lang));
        Set(textRank, AllLanguages.heroRank[lang], AllLanguages.FontA(lang));
        Set(textCharactersA, AllLanguages.heroCharacters[lang], AllLanguages.FontA(lang));
        Set(textHoverboardA, AllLanguages.heroHoverboard[lang], AllLanguages.FontA(lang));
        if (textValueHero != null) textValueHero.font = AllLanguages.FontA(lang);
        if (textValueSkis != null) textValueSkis.font = AllLanguages.FontA(lang);
        if (textNoteHero != null) textNoteHero.font = AllLanguages.FontB(lang);
        if (textNoteSkis != null) textNoteSkis.font = AllLanguages.FontB(lang);
    }

    // ---- tabs ----

    public void ButtonBuyHeroClick(bool playAudio)
    {
        if (playAudio) Click();
        panelBuyHero?.SetActive(true);
        panelBuySkis?.SetActive(false);
        LoadListHero();
        // Makes a new copy of the character, which also discards a copy that was put on a board by
        // the other tab.
        LoadHeroChoose();
    }

    public void ButtonBuySkisClick(bool playAudio)
    {
        if (playAudio) Click();
        panelBuySkis?.SetActive(true);
        panelBuyHero?.SetActive(false);
        LoadListSkis();
        // Order matters: LoadSkisChoose alters the model that LoadHeroChoose creates and returns
        // without doing anything when there is none.
        LoadHeroChoose();
        LoadSkisChoose();
    }

    public void LoadListHero() => BuildList(contentHero, _heroEntries, false);
    public void LoadListSkis() => BuildList(contentSkis, _skisEntries, true);

    /// <summary>
    /// Rebuilds one thumbnail list from scratch out of the models in Modules, lights the entry
    /// whose code is the chosen one and records its position. Both tabs share it; skis decides
    /// which model list, controller type, chosen code and click handler are used.
    /// </summary>
    private void BuildList(GameObject? content, List<ChangeImageClick> entries, bool skis)
    {
        if (content == null) return;
        var m = Modules;
        var children = content.transform.Children;
        // Walks from the end so that the indices still to be visited stay valid even if a
        // destroyed child drops out of the list at once.
        for (int i = children.Count - 1; i >= 0; i--) GameObject.Destroy(children[i].gameObject);
        // The old entries belong to objects just destroyed, so they must go before ResetList can
        // walk this list again.
        entries.Clear();
        var list = skis ? m.listSkisUse : m.listHeroUse;
        string chosen = skis ? codeSkisChoose : codeHeroChoose;
        const int perRow = 5;
        float size = skis ? 80f : 80f;
        for (int k = 0; k < list.Count; k++)
        {
            // A model without the expected controller still gets a tile, with an empty code.
            string code = skis ? list[k].GetComponent<SkisController>()?.idSkis ?? "" : list[k].GetComponent<HeroController>()?.idHero ?? "";
            // Five tiles to a row with a gap of 10 between them. For k = 7 the column is 2 and the
            // row is 1, so x = 14 + 2 * 90 = 194 and y = 90.
            float x = 14f + (k % perRow) * (size + 10f), y = (k / perRow) * (size + 10f);
            var entryImg = UiBuilder.Panel(content, "Entry" + code, x, y, size, size, Color.white, 16f, raycast: true);
            var entry = entryImg.gameObject.AddComponent<ChangeImageClick>();
            entry.codeObject = code;
            entry.page = this;
            entry.skis = skis;
            // the picture carries its own sky; the tile around it is the frame that lights up when chosen
            var pic = UiBuilder.Panel(entry.gameObject, "Thumb", FrameWidth, FrameWidth, size - 2f * FrameWidth, size - 2f * FrameWidth,
                Color.white, 10f);
            pic.sprite = thumbnails?.SpriteOf(list[k]);
            pic.preserveAspect = true;
            // the code on a dark band along the picture's foot, readable over any model
            UiBuilder.Panel(entry.gameObject, "CodeBand", FrameWidth, size - FrameWidth - 18f, size - 2f * FrameWidth, 18f,
                new Color(0.06f, 0.08f, 0.18f, 0.6f));
            // The label covers the same rectangle as the band and is added after it. With size 80
            // and a frame of 7 it starts at y = 80 - 7 - 18 = 55 and is 66 wide, flush with the
            // picture's lower edge.
            UiBuilder.Label(entry.gameObject, "Code", FrameWidth, size - FrameWidth - 18f, size - 2f * FrameWidth, 18f, code, 12,
                UiPalette.White, TextAnchor.MiddleCenter, bold: true);
            var button = entry.gameObject.AddComponent<Button>();
            button.targetGraphic = entryImg;
            // The method name is what tells ChangeImageClick.ButtonClick which handler to call. It
            // comes from nameof on both sides, so a rename keeps them in step.
            string fn = skis ? nameof(ButtonSkisClick) : nameof(ButtonHeroClick);
            button.onClick.AddListener(() => entry.ButtonClick(fn));
            if (code == chosen)
            {
                entry.OpenImageFront();
                // Should two models share the chosen code, both light up and the later position is
                // kept.
                if (skis) indexChooseSkis = k; else indexChooseHero = k;
            }
            else entry.CloseImageFront();
            entries.Add(entry);
        }
    }

    public void ResetButtonListHero(string code) => ResetList(_heroEntries, code);
    public void ResetButtonListSkis(string code) => ResetList(_skisEntries, code);

    /// <summary>Lights the entry of <paramref name="code"/> and dims the others, whichever way the choice came.</summary>
    private static void ResetList(List<ChangeImageClick> entries, string code)
    {
        foreach (var e in entries)
        {
            if (e.codeObject == code) e.OpenImageFront();
            else e.CloseImageFront();
        }
    }

    // ---- previews ----

    private HeroController? FindHero(string code, out int index)
    {
        // Returns the first model whose idHero matches and skips models without a HeroController.
        // When nothing matches, index is -1 and the result is null, so callers have to test the
        // result first.
        var list = Modules.listHeroUse;
        for (index = 0; index < list.Count; index++)
        {
            var h = list[index].GetComponent<HeroController>();
            if (h != null && h.idHero == code) return h;
        }
        index = -1;
        return null;
    }

    /// <summary>
    /// Replaces the preview with a new copy of the chosen character and refreshes its note and
    /// value label. Nothing is bought or saved here.
    /// </summary>
    public void LoadHeroChoose()
    {
        var m = Modules;
        if (heroChooseShow != null) GameObject.Destroy(heroChooseShow);
        // Cleared before the early return below, so that an unknown code leaves null here and not
        // a destroyed object; LoadSkisChoose relies on that test.
        heroChooseShow = null;
        var template = FindHero(codeHeroChoose, out int i);
        if (template == null || m.containHeroConstruct == null) return;
        // The list entry serves as a template. Position, scale, layer and animation are set on the
        // copy, while cost and note are read from the template.
        var show = GameObject.Instantiate(template.gameObject, m.containHeroConstruct.transform);
        show.name = "HeroPreview";
        show.SetActive(true);
        Modules.SetLayer(show, "LYR-Hero", true);
        show.transform.localPosition = pointShowHero;
        show.transform.localScale = scaleShowHero;
        show.transform.localEulerAngles = Vector3.Zero;
        var hero = show.GetComponent<HeroController>()!;
        hero.SetupShowMenu(2);
        hero.CallAniMenu(hero.aniIdleMenu, 1f, true);
        var turn = show.AddComponent<RotateZModels>();
        turn.originAngle = Vector3.Zero;
        heroChooseShow = show;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textNoteHero != null)
        {
            // An out-of-range note number shows the nearest existing text: -1 gives the first, and
            // anything past the end gives the last.
            int note = Math.Clamp(template.noteHero, 0, AllLanguages.heroInfoHero.Length - 1);
            textNoteHero.text = AllLanguages.heroInfoHero[note][lang];
        }
        if (textValueHero != null)
        {
            string value = MathUtil.RoundToInt(template.costHero).ToString(CultureInfo.InvariantCulture);
            // The price is the fallback. "Selected" is tested before "unlocked" because a selected
            // character is normally in the unlock list too and would otherwise never show as
            // selected.
            if (codeHeroChoose == m.codeHeroUse) value = AllLanguages.heroSelected[lang];
            else if (m.listHeroUnlock.Contains(codeHeroChoose)) value = AllLanguages.heroUnlocked[lang];
            textValueHero.text = value;
            // Stored along with the label so that ResetValueOriginHero restores the current
            // preview's text, even if the preview was changed while a refusal was showing.
            valueOriginButBuyHero = value;
        }
    }

    /// <summary>
    /// Puts the chosen board under the existing character preview by moving, scaling and animating
    /// that model, then refreshes the board's note and value label. An unknown board code or a
    /// missing preview leaves everything as it was.
    /// </summary>
    public void LoadSkisChoose()
    {
        var m = Modules;
        SkisController? board = null;
        for (int j = 0; j < m.listSkisUse.Count; j++)
        {
            var s = m.listSkisUse[j].GetComponent<SkisController>();
            if (s != null && s.idSkis == codeSkisChoose) { board = s; indexChooseSkis = j; break; }
        }
        if (board == null || heroChooseShow == null) return;
        heroChooseShow.transform.localPosition = pointShowSkis;
        heroChooseShow.transform.localScale = scaleShowSkis;
        var hero = heroChooseShow.GetComponent<HeroController>()!;
        hero.mySkis = board.gameObject;
        hero.CallAniMenu(hero.aniRunSkis, 1f, true);
        // Whatever already sits in the Skis placement is taken off before the new board goes on,
        // so that two boards don't overlap.
        Modules.RemoveModelUseItem(heroChooseShow, ItemPlacements.Skis);
        Modules.SetModelUseItem(heroChooseShow, hero.codeBody, hero.mySkis, ItemPlacements.Skis, true);
        // The layer was first set in LoadHeroChoose, before the board was attached, so it is
        // applied again to take in the new part.
        Modules.SetLayer(heroChooseShow, "LYR-Hero", true);
        foreach (var hide in hero.listObjectHide) hide.SetActive(false);
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textNoteSkis != null)
        {
            int note = Math.Clamp(board.noteSkis, 0, AllLanguages.heroInfoHoverboard.Length - 1);
            textNoteSkis.text = AllLanguages.heroInfoHoverboard[note][lang];
        }
        if (textValueSkis != null)
        {
            string value = MathUtil.RoundToInt(board.costSkis).ToString(CultureInfo.InvariantCulture);
            if (codeSkisChoose == m.codeSkisUse) value = AllLanguages.heroSelected[lang];
            else if (m.listSkisUnlock.Contains(codeSkisChoose)) value = AllLanguages.heroUnlocked[lang];
            textValueSkis.text = value;
            valueOriginButBuySkis = value;
        }
    }

    // ---- choosing ----

    public void ButtonHeroClick(string code)
    {
        Click();
        codeHeroChoose = code;
        // codeHeroChoose has to be set before this call, which takes the model, note and value
        // from it.
        LoadHeroChoose();
        ResetButtonListHero(code);
    }

    public void ButtonSkisClick(string code)
    {
        Click();
        codeSkisChoose = code;
        // The character is copied afresh before each board, so that the pose and hidden objects of
        // the previous ride don't carry over.
        LoadHeroChoose();
        LoadSkisChoose();
        ResetButtonListSkis(code);
    }

    /// <summary>The characters' value button: select an owned character, or buy the previewed one with coins.</summary>
    public void ButtonCoinHeroClick()
    {
        // Comes before the click sound, so a tap during a refusal is silent and can't schedule a
        // second reset.
        if (showErrorHero) return;
        var m = Modules;
        Click();
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        // Payment is only for characters not yet in the unlock list. An owned one goes straight to
        // the selection below, so a second tap after buying costs nothing.
        if (!m.listHeroUnlock.Contains(codeHeroChoose))
        {
            var hero = FindHero(codeHeroChoose, out _);
            if (hero == null) return;
            // Rounded in the same way as the price on the label, so the amount charged is the
            // amount shown.
            int price = MathUtil.RoundToInt(hero.costHero);
            // Having exactly the price is enough: 10000 coins against a price of 10000 passes and
            // leaves 0.
            if (m.totalCoin < price)
            {
                ShowMessageErrorHero(AllLanguages.heroNotEnough[lang]);
                return;
            }
            m.totalCoin -= price;
            m.SaveCoin();
            SetNumber(textCoin, m.totalCoin);
            m.listHeroUnlock.Add(codeHeroChoose);
            m.SaveListHeroUnlock();
        }
        if (textValueHero != null) textValueHero.text = valueOriginButBuyHero = AllLanguages.heroSelected[lang];
        m.codeHeroUse = codeHeroChoose;
        m.SaveBodyHero();
        // Marks the run as over, so that ButtonPlayClick and ButtonGoHomeClick reset the game
        // after a change of character and don't resume the old state.
        m.statusGame = StatusGame.over;
    }

    /// <summary>The boards' value button: select an owned board, or buy the previewed one with coins.</summary>
    public void ButtonCoinSkisClick()
    {
        if (showErrorSkis) return;
        var m = Modules;
        Click();
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        // Follows the same course as ButtonCoinHeroClick: pay only if the board isn't owned,
        // record the unlock, then select it. A refusal or an unknown code returns before
        // codeSkisUse is touched.
        if (!m.listSkisUnlock.Contains(codeSkisChoose))
        {
            SkisController? board = null;
            foreach (var b in m.listSkisUse)
                if (b.GetComponent<SkisController>() is { } s && s.idSkis == codeSkisChoose) { board = s; break; }
            if (board == null) return;
            int price = MathUtil.RoundToInt(board.costSkis);
            if (m.totalCoin < price)
            {
                ShowMessageErrorSkis(AllLanguages.heroNotEnough[lang]);
                return;
            }
            m.totalCoin -= price;
            m.SaveCoin();
            SetNumber(textCoin, m.totalCoin);
            m.listSkisUnlock.Add(codeSkisChoose);
            m.SaveListSkisUnlock();
        }
        if (textValueSkis != null) textValueSkis.text = valueOriginButBuySkis = AllLanguages.heroSelected[lang];
        m.codeSkisUse = codeSkisChoose;
        m.SaveSkisHero();
        m.statusGame = StatusGame.over;
    }

    public void ShowMessageErrorHero(string text)
    {
        showErrorHero = true;
        if (textValueHero != null) { textValueHero.text = text; textValueHero.color = colorError; }
        // The reset is found by method name, so ResetValueOriginHero must remain a method of this
        // class that takes no arguments.
        Invoke(nameof(ResetValueOriginHero), 1.0f);
    }

    public void ShowMessageErrorSkis(string text)
    {
        showErrorSkis = true;
        if (textValueSkis != null) { textValueSkis.text = text; textValueSkis.color = colorError; }
        Invoke(nameof(ResetValueOriginSkis), 1.0f);
    }

    public void ResetValueOriginHero()
    {
        // Opens the value button again and puts back both text and colour, since the refusal
        // changed both.
        showErrorHero = false;
        if (textValueHero != null) { textValueHero.text = valueOriginButBuyHero; textValueHero.color = colorOriginButBuyHero; }
    }

    public void ResetValueOriginSkis()
    {
        showErrorSkis = false;
        if (textValueSkis != null) { textValueSkis.text = valueOriginButBuySkis; textValueSkis.color = colorOriginButBuySkis; }
    }

    // ---- navigation, as on the shop page ----

    public void ButtonPlayClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioTapPlay, false);
        m.autoTapPlay = true;
        // Runs before the test for the main page, so this page closes even when there is no main
        // page to go on to.
        Leave();
        var page = m.MainPage;
        if (page == null) return;
        if (m.statusGame == StatusGame.over) page.ResetGame();
        else page.CheckTapNow();
    }

    public void ButtonGoHomeClick()
    {
        var m = Modules;
        Click();
        Leave();
        if (m.statusGame == StatusGame.over) m.MainPage?.ResetGame();
    }

    /// <summary>The leaderboard page comes with the online work; until then only the click.</summary>
    public void ButtonRankClick() => Click();

    /// <summary>
    /// Shared by both exits. It removes the preview copy, then shows the main container and hides
    /// this one; the next CallStart builds a new preview.
    /// </summary>
    private void Leave()
    {
        var m = Modules;
        if (heroChooseShow != null) GameObject.Destroy(heroChooseShow);
        heroChooseShow = null;
        m.containMainGame?.SetActive(true);
        m.containHeroConstruct?.SetActive(false);
    }

    protected override void Update()
    {
        // Takes the same route as the home button, including its sound and the reset after a
        // selection.
        if (World.Input.GetKeyDown(Key.Escape)) ButtonGoHomeClick();
    }

    private void Click() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    private static void SetNumber(Text? t, int v)
    {
        if (t != null) t.text = v.ToString(CultureInfo.InvariantCulture);
    }

    private static void Set(Text? t, string text, FontRef font)
    {
        if (t == null) return;
        t.text = text;
        t.font = font;
    }
}
