/*
 * Assembles the character page in one pass: Build puts the controller component on the container,
 * draws a canvas under it, and stores the labels, panels and list holders it creates in that
 * controller's fields. BuildTab gives the two shop panels one layout and hands their pieces back
 * through out parameters, while Counter makes the three number boxes of the top bar. The list
 * holders are left empty here. Click handlers are the controller's own methods, so it has to be
 * created before the buttons.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Economy;

/// <summary>
/// Builds the character page. Names a script can click, below "CanvasConstructHero": "ButtonGoHome", "ButtonPlay",
/// "ButtonRank", "ButtonTabHero", "ButtonTabSkis", "panelBuyHero/contentHero/Entry001…007",
/// "panelBuyHero/ButtonValueHero", "panelBuySkis/contentSkis/Entry001…010", "panelBuySkis/ButtonValueSkis".
/// The top half is left clear: the 3D preview stands there, in front of the menu camera.
/// </summary>
public static class ConstructHeroPage
{
    public const string CanvasName = "CanvasConstructHero";

    public static PageConstructHero Build(World world, Modules modules, GameObject container)
    {
        // The index goes through ValidIndex before it picks from the caption arrays. Captions are
        // read once here, so a later language change has to be written through the labels kept on
        // the page.
        int lang = AllLanguages.ValidIndex(modules.indexLanguage);
        var page = container.AddComponent<PageConstructHero>();
        var studio = UiBuilder.Child(container, "ThumbnailStudio").AddComponent<ThumbnailStudio>();
        page.thumbnails = studio;
        var canvas = UiBuilder.Canvas(world, CanvasName, 1, container.transform);

        UiBuilder.Panel(canvas, "TopBar", 0f, 0f, 480f, 64f, UiPalette.Navy);
        UiBuilder.Button(canvas, "ButtonGoHome", 8f, 10f, 56f, 44f, UiPalette.Orange, "<", 26, page.ButtonGoHomeClick);
        page.textCoin = Counter(canvas, "Coins", 72f, 130f, UiPalette.Yellow);
        page.textKey = Counter(canvas, "Keys", 210f, 100f, UiPalette.Blue);
        page.textHighScore = Counter(canvas, "HighScore", 318f, 154f, UiPalette.Orange);
        var effect = page.textHighScore.gameObject.AddComponent<EffectUpScore>();
        effect.myText = page.textHighScore;

        // Two tabs of 216 fill the width of 480 with margins and a gap of 16: 16 + 216 + 16 + 216
        // + 16.
        var tabHero = UiBuilder.Button(canvas, "ButtonTabHero", 16f, 74f, 216f, 46f, UiPalette.Purple,
            AllLanguages.heroCharacters[lang], 20, () => page.ButtonBuyHeroClick(true));
        page.textCharactersA = UiBuilder.LabelOf(tabHero);
        var tabSkis = UiBuilder.Button(canvas, "ButtonTabSkis", 248f, 74f, 216f, 46f, UiPalette.Teal,
            AllLanguages.heroHoverboard[lang], 20, () => page.ButtonBuySkisClick(true));
        page.textHoverboardA = UiBuilder.LabelOf(tabSkis);

        page.panelBuyHero = BuildTab(canvas, "panelBuyHero", "contentHero", "ButtonValueHero", UiPalette.Purple,
            page.ButtonCoinHeroClick, out page.contentHero, out page.textValueHero, out page.textNoteHero);
        page.panelBuySkis = BuildTab(canvas, "panelBuySkis", "contentSkis", "ButtonValueSkis", UiPalette.Teal,
            page.ButtonCoinSkisClick, out page.contentSkis, out page.textValueSkis, out page.textNoteSkis);
        // Both panels occupy the same rectangle, so one has to be off; the page starts on the hero
        // tab.
        page.panelBuySkis.SetActive(false);

        var play = UiBuilder.Button(canvas, "ButtonPlay", 124f, 734f, 180f, 56f, UiPalette.Green, AllLanguages.menuPlay[lang], 26,
            page.ButtonPlayClick);
        page.textPlay = UiBuilder.LabelOf(play);
        var rank = UiBuilder.Button(canvas, "ButtonRank", 316f, 734f, 148f, 56f, UiPalette.Blue, AllLanguages.heroRank[lang], 20,
            page.ButtonRankClick);
        page.textRank = UiBuilder.LabelOf(rank);
        return page;
    }

    /// <summary>
    /// Positions inside the tab count from the panel's corner at y 128: the list background at 316
    /// lands at 444 on the canvas and ends at 600, the panel's lower edge.
    /// </summary>
    private static GameObject BuildTab(GameObject canvas, string name, string contentName, string valueName, Color accent,
        Action onValue, out GameObject content, out Text value, out Text note)
    {
        var panel = UiBuilder.Rect(canvas, name, 0f, 128f, 480f, 600f);
        // the profile card sits beside the preview, on the left
        var card = UiBuilder.Panel(panel, "Profile", 12f, 8f, 170f, 236f, new Color(0.1f, 0.14f, 0.28f, 0.72f), 16f).gameObject;
        note = UiBuilder.Label(card, "Note", 10f, 8f, 150f, 220f, "", 13, UiPalette.White, TextAnchor.UpperLeft);
        var button = UiBuilder.Button(panel, valueName, 300f, 250f, 168f, 54f, UiPalette.Green, "0", 22, onValue);
        value = UiBuilder.LabelOf(button)!;
        UiBuilder.Panel(panel, "ListBack", 0f, 316f, 480f, 284f, new Color(1f, 1f, 1f, 0.82f));
        // The holder starts 10 below the top of ListBack and ends 4 above its bottom (326 + 270 =
        // 596 of 600).
        content = UiBuilder.Rect(panel, contentName, 0f, 326f, 480f, 270f);
        UiBuilder.Panel(panel, "Accent", 0f, 312f, 480f, 4f, accent);
        return panel;
    }

    private static Text Counter(GameObject canvas, string name, float x, float width, Color iconColor)
    {
        var box = UiBuilder.Panel(canvas, name, x, 14f, width, 36f, UiPalette.Shade, 18f).gameObject;
        UiBuilder.Panel(box, "Icon", 4f, 4f, 28f, 28f, iconColor, 14f);
        // The text starts at 38 to clear the icon, which ends at 32, and keeps 6 free on the
        // right: a box 130 wide gets a label of 130 - 44 = 86.
        return UiBuilder.Label(box, "Text", 38f, 0f, width - 44f, 36f, "0", 20, UiPalette.White, TextAnchor.MiddleLeft, bold: true);
    }
}
