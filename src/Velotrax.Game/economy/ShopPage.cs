/*
 * Builds the shop page in code on a 480-unit-wide layout and wires it to its controllers, leaving
 * the buying itself to the components it adds. Build creates the canvas and page controller first,
 * then the coin counter, then the two panels, because the buy buttons in both panels take a
 * reference to that counter's label. Upgrade rows get their price from the player's level through
 * UpgradesController, while consumable rows use the fixed ItemPrices table. Both kinds add their
 * button labels to one list on the page, and the language pass runs last.
 */
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Economy;

/// <summary>
/// Builds the shop page. Names a script can click, below the page's canvas "CanvasShopItems": "ButtonGoHome",
/// "ButtonPlay", "ButtonTabBuyItem", "ButtonTabUpgrades", "panelUpgrades/RowUpgrade0…5/Content/ButtonBuy" and
/// "panelBuyItem/RowItem2…5/Content/ButtonBuy" (2 hoverboard, 3 chest box, 4 headstart, 5 score booster).
/// </summary>
public static class ShopPage
{
    public const string CanvasName = "CanvasShopItems";

    /// <summary>Authored consumable prices in coins, by <c>codeItem</c> 2…5.</summary>
    public static readonly int[] ItemPrices = [0, 0, 300, 1500, 2000, 1000];

    private static readonly Color RowColor = Color.FromBytes(250, 250, 255);
    private static readonly Color Track = Color.FromBytes(196, 206, 226);
    private static readonly Color Note = Color.FromBytes(90, 100, 130);
    /// <summary>
    /// Indexed by upgrade code, so it needs at least ShopUpgrades.Count entries; a seventh upgrade
    /// without a seventh colour would throw while its row is built.
    /// </summary>
    private static readonly Color[] UpgradeColors =
    [
        UiPalette.Orange, UiPalette.Green, UiPalette.Red, UiPalette.Purple, UiPalette.Teal, UiPalette.Pink,
    ];

    /// <summary>Fills <paramref name="pageContainer"/> with the shop's canvas and returns the page controller.</summary>
    public static PageShopItems Build(World world, Modules modules, GameObject pageContainer)
    {
        // Runs before the rows are built, because LoadDataNow reads the levels during the build.
        // An already registered Modules is kept.
        if (world.TryGetService<Modules>() == null) world.SetService(modules);
        // The checked index is what makes the direct lookups in the per-language arrays below
        // valid.
        int lang = AllLanguages.ValidIndex(modules.indexLanguage);
        var canvas = UiBuilder.Canvas(world, CanvasName, 1, pageContainer.transform);
        var page = pageContainer.AddComponent<PageShopItems>();
        UiBuilder.Backdrop(canvas, "Background", UiPalette.Sky);

        // top bar: home, coins, keys, best score
        UiBuilder.Panel(canvas, "TopBar", 0f, 0f, 480f, 64f, UiPalette.Navy);
        UiBuilder.Button(canvas, "ButtonGoHome", 8f, 10f, 56f, 44f, UiPalette.Orange, "<", 26, page.ButtonGoHomeClick);
        // Must stay ahead of BuildUpgrades and BuildItems: they copy this reference into the buy
        // buttons, and a button left with null would still charge coins but not update the
        // counter.
        page.textCoin = Counter(canvas, "Coins", 72f, 130f, UiPalette.Yellow, "0");
        page.textKey = Counter(canvas, "Keys", 210f, 100f, UiPalette.Blue, "0");
        page.textHighScore = Counter(canvas, "HighScore", 318f, 154f, UiPalette.Orange, "0");
        var effect = page.textHighScore.gameObject.AddComponent<EffectUpScore>();
        effect.myText = page.textHighScore;

        // the two tabs
        var tabBuy = UiBuilder.Button(canvas, "ButtonTabBuyItem", 16f, 74f, 216f, 46f, UiPalette.Blue,
            AllLanguages.shopBuyItem[lang], 20, page.ButtonBuyItemClick);
        page.textBuyItemA = UiBuilder.LabelOf(tabBuy);
        // The two tabs share the width evenly: 16 + 216 + 16 puts this one at 248, and it ends at
        // 464, leaving the same margin of 16 on the right.
        var tabUp = UiBuilder.Button(canvas, "ButtonTabUpgrades", 248f, 74f, 216f, 46f, UiPalette.Purple,
            AllLanguages.shopUpgrades[lang], 20, page.ButtonUpgradesClick);
        page.textUpgradeA = UiBuilder.LabelOf(tabUp);

        BuildUpgrades(canvas, page, modules, lang);
        // Sets page.panelBuyItem, which the line hiding that panel relies on being non-null.
        BuildItems(canvas, page, modules, lang);
        // the upgrades panel opens first; after that the page keeps whichever was last shown
        page.panelBuyItem!.SetActive(false);

        var play = UiBuilder.Button(canvas, "ButtonPlay", 120f, 730f, 240f, 58f, UiPalette.Green,
            AllLanguages.menuPlay[lang], 28, page.ButtonPlayClick);
        page.textPlay = UiBuilder.LabelOf(play);
        UiBuilder.Button(canvas, "ButtonRank", 372f, 730f, 92f, 58f, UiPalette.Blue, AllLanguages.menuTopRun[lang], 16, page.ButtonRankClick);

        // Comes after both panels so that the label references on the page are already assigned;
        // the upgrade details and the item titles and details have been created with empty text.
        page.ChangeAllLanguage();
        return page;
    }

    /// <summary>
    /// The label starts at 38 to clear the icon, which ends at 32, and its width of width - 44
    /// leaves 6 free on the right: a box of 130 gives a label of 86.
    /// </summary>
    private static Text Counter(GameObject canvas, string name, float x, float width, Color iconColor, string value)
    {
        var box = UiBuilder.Panel(canvas, name, x, 14f, width, 36f, UiPalette.Shade, 18f).gameObject;
        UiBuilder.Panel(box, "Icon", 4f, 4f, 28f, 28f, iconColor, 14f);
        return UiBuilder.Label(box, "Text", 38f, 0f, width - 44f, 36f, value, 20, UiPalette.White, TextAnchor.MiddleLeft, bold: true);
    }

    private static void BuildUpgrades(GameObject canvas, PageShopItems page, Modules modules, int lang)
    {
        // Same rectangle as panelBuyItem, so only one of the two should be active. It ends at 128
        // + 596 = 724, just above the play button at 730.
        var panel = UiBuilder.Rect(canvas, "panelUpgrades", 0f, 128f, 480f, 596f);
        page.panelUpgrades = panel;
        page.textUpgradeB = UiBuilder.Label(panel, "Title", 16f, 0f, 448f, 34f, AllLanguages.shopUpgrades[lang], 22,
            UiPalette.White, TextAnchor.MiddleLeft, bold: true);

        var titles = new Text[ShopUpgrades.Count];
        var notes = new Text[ShopUpgrades.Count];
        for (int code = 0; code < ShopUpgrades.Count; code++)
        {
            // Rows are 88 high with a gap of 5. The last one, code 5, starts at 503 and ends at
            // 591, inside the panel's 596.
            float y = 38f + code * 93f;
            var row = UiBuilder.Panel(panel, "RowUpgrade" + code, 12f, y, 456f, 88f, RowColor, 14f).gameObject;
            UiBuilder.Panel(row, "Icon", 8f, 8f, 52f, 72f, UpgradeColors[code], 10f);
            titles[code] = UiBuilder.Label(row, "Title", 70f, 4f, 232f, 26f, ShopUpgrades.Title(code, lang), 18,
                UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
            notes[code] = UiBuilder.Label(row, "Detail", 70f, 30f, 232f, 24f, "", 12, Note, TextAnchor.MiddleLeft);

            // ten steps on one bar; the error note covers it while it shows
            var bar = UiBuilder.Panel(row, "Bar", 70f, 58f, 232f, 18f, Track, 6f).gameObject;
            // Built at full width and cut by fillAmount, so a level change only sets a fraction
            // and never resizes the image.
            var fill = UiBuilder.Panel(bar, "Fill", 0f, 0f, 232f, 18f, UpgradeColors[code], 6f);
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            // Nine marks at tenths of the 232-wide bar, each shifted by 1 to centre its width of
            // 2: the first starts at 22.2, the ninth at 207.8. They match whole levels when
            // maxLevelItem is 10, since the fill is level ÷ maxLevelItem.
            for (int s = 1; s < 10; s++) UiBuilder.Panel(bar, "Step" + s, s * 23.2f - 1f, 0f, 2f, 18f, RowColor);
            // A child of the row and not of the bar, because ShowError deactivates the bar while
            // this note is showing.
            var note = UiBuilder.Label(row, "Note", 70f, 54f, 232f, 26f, "", 16, UiPalette.White, TextAnchor.MiddleLeft, bold: true);

            var content = UiBuilder.Rect(row, "Content", 310f, 6f, 138f, 76f);
            UiBuilder.Panel(content, "Coin", 6f, 6f, 22f, 22f, UiPalette.Yellow, 11f);
            var cost = UiBuilder.Label(content, "Cost", 32f, 0f, 106f, 34f, "0", 18, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
            // No handler is passed here, as the component that handles the click is added to this
            // same button further down.
            var button = UiBuilder.Button(content, "ButtonBuy", 0f, 36f, 138f, 36f, UiPalette.Green,
                AllLanguages.shopButtonBuy[lang], 18, null, radius: 12f);
            var ctl = row.AddComponent<UpgradesController>();
            ctl.codeItem = code;
            ctl.progressBox = fill;
            ctl.textCost = cost;
            // The code, bar and cost label have to be set before this call, which skips a null
            // label or bar. At level 0 it shows 250 × 2 = 500; from level 9 on it shows the cap of
            // 256000.
            ctl.textNote = note;
            // the first opening shows the right price and bar even before the row's own start
            ctl.LoadDataNow();
            note.gameObject.SetActive(false);

            var buy = button.gameObject.AddComponent<ButtonUpgradesItem>();
            button.onClick.AddListener(buy.ButtonClick);
            buy.codeItem = code;
            buy.row = ctl;
            // Takes the whole bar object to hide during an error, whereas the row controller's
            // field of the same name holds the fill image.
            buy.progressBox = bar;
            buy.textNote = note;
            buy.textCoin = page.textCoin;
            // Upgrade buttons come first in code order, followed by the four consumables, because
            // BuildUpgrades runs before BuildItems.
            page.textBuy.Add(UiBuilder.LabelOf(button)!);
        }
        // The indexes follow the code order of ShopUpgrades.Title; reordering the codes there
        // means reordering these assignments too.
        page.textJetpack = titles[0]; page.textJetpackNote = notes[0];
        page.textSuperSneaker = titles[1]; page.textSuperSneakerNote = notes[1];
        page.textMagnet = titles[2]; page.textMagnetNote = notes[2];
        page.textMultiplier = titles[3]; page.textMultiplierNote = notes[3];
        page.textHoverbike = titles[4]; page.textHoverbikeNote = notes[4];
        page.textHoverboardU = titles[5]; page.textHoverboardUNote = notes[5];
    }

    private static void BuildItems(GameObject canvas, PageShopItems page, Modules modules, int lang)
    {
        var panel = UiBuilder.Rect(canvas, "panelBuyItem", 0f, 128f, 480f, 596f);
        page.panelBuyItem = panel;
        page.textBuyItemB = UiBuilder.Label(panel, "Title", 16f, 0f, 220f, 34f, AllLanguages.shopBuyItem[lang], 22,
            UiPalette.White, TextAnchor.MiddleLeft, bold: true);
        page.textSingleUse = UiBuilder.Label(panel, "SingleUse", 244f, 0f, 220f, 34f, AllLanguages.shopSingleUse[lang], 18,
            UiPalette.Navy, TextAnchor.MiddleRight, bold: true);

        // Indexed by row position, not by item code, unlike ItemPrices.
        Color[] colors = [UiPalette.Pink, UiPalette.Yellow, UiPalette.Teal, UiPalette.Orange];
        for (int i = 0; i < 4; i++)
        {
            // Relies on the four consumable codes being consecutive from Hoverboard, giving 2 to
            // 5, which also keeps ItemPrices[code] in range.
            int code = ShopConsumables.Hoverboard + i;
            // Rows are 134 high with a gap of 6; the last starts at 458 and ends at 592.
            float y = 38f + i * 140f;
            var row = UiBuilder.Panel(panel, "RowItem" + code, 12f, y, 456f, 134f, RowColor, 14f).gameObject;
            UiBuilder.Panel(row, "Icon", 8f, 10f, 56f, 56f, colors[i], 12f);
            var title = UiBuilder.Label(row, "Title", 72f, 6f, 232f, 28f, "", 18, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
            var detail = UiBuilder.Label(row, "Detail", 72f, 34f, 232f, 64f, "", 14, Note, TextAnchor.UpperLeft);
            var stock = UiBuilder.Label(row, "Total", 72f, 100f, 232f, 26f, "", 16, UiPalette.Blue, TextAnchor.MiddleLeft, bold: true);

            var content = UiBuilder.Rect(row, "Content", 310f, 30f, 138f, 76f);
            UiBuilder.Panel(content, "Coin", 6f, 6f, 22f, 22f, UiPalette.Yellow, 11f);
            UiBuilder.Label(content, "Cost", 32f, 0f, 106f, 34f, ItemPrices[code].ToString(CultureInfo.InvariantCulture), 18,
                UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
            var button = UiBuilder.Button(content, "ButtonBuy", 0f, 36f, 138f, 36f, UiPalette.Green,
                AllLanguages.shopButtonBuy[lang], 18, null, radius: 12f);
            var ctl = row.AddComponent<BuyItemController>();
            ctl.codeItem = code;
            ctl.textTotal = stock;

            var buy = button.gameObject.AddComponent<ButtonBuyItem>();
            button.onClick.AddListener(buy.ButtonClick);
            buy.codeItem = code;
            // Read from the same entry as the cost label above, so a price edited in ItemPrices
            // changes both what is shown and what the button holds.
            buy.price = ItemPrices[code];
            buy.row = ctl;
            // The stock label doubles as the button's note, so these rows have no separate note
            // label as the upgrade rows do.
            buy.textNote = stock;
            buy.textCoin = page.textCoin;
            page.textBuy.Add(UiBuilder.LabelOf(button)!);
            page.listSingleItems.Add(row);

            switch (code)
            {
                case ShopConsumables.Hoverboard: page.textHoverboard = title; page.textHoverboardNote = detail; break;
                case ShopConsumables.ChestBox: page.textChestBox = title; page.textChestBoxNote = detail; break;
                case ShopConsumables.HeadStart: page.textHeadStart = title; page.textHeadStartNote = detail; break;
                // Reached only by code 5, the score booster; a fifth consumable would need its own
                // case or it would overwrite these two references.
                default: page.textScoreBooster = title; page.textScoreBoosterNote = detail; break;
            }
        }
    }
}
