using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Economy;

/// <summary>The shop's single-use items by <c>codeItem</c>: 2 hoverboard, 3 chest box, 4 headstart, 5 score booster.</summary>
public static class ShopConsumables
{
    public const int Hoverboard = 2, ChestBox = 3, HeadStart = 4, ScoreBooster = 5;

    /// <summary>Stock of the item; -1 for the chest box (opened at once) and unknown codes.</summary>
    public static int GetStock(Modules m, int codeItem) => codeItem switch
    {
        Hoverboard => m.totalSkis,
        HeadStart => m.totalHeadStart,
        ScoreBooster => m.totalScoreBooster,
        _ => -1,
    };

    /// <summary>Stock limit of the item; -1 where there is none.</summary>
    public static int GetLimit(Modules m, int codeItem) => codeItem switch
    {
        Hoverboard => m.maxHoverboard,
        HeadStart => m.maxHeadstart,
        ScoreBooster => m.maxScorebooster,
        _ => -1,
    };

    /// <summary>Sets and saves the stock of the item; false for items without a stock.</summary>
    public static bool SetStockAndSave(Modules m, int codeItem, int stock)
    {
        switch (codeItem)
        {
            case Hoverboard: m.totalSkis = stock; m.SaveSkis(); return true;
            case HeadStart: m.totalHeadStart = stock; m.SaveHeadStart(); return true;
            case ScoreBooster: m.totalScoreBooster = stock; m.SaveScoreBooster(); return true;
            default: return false;
        }
    }

    /// <summary>The item's stock line: "Total: n", or "Use right after purchase" for the chest box.</summary>
    public static string StockLine(Modules m, int codeItem, int lang)
    {
        if (codeItem == ChestBox) return AllLanguages.shopUseRight[lang];
        int stock = GetStock(m, codeItem);
        if (stock < 0) return "";
        return AllLanguages.shopTotal[lang] + " " + stock.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The stock line of one consumable.</summary>
public sealed class BuyItemController : GameBehaviour
{
    public int codeItem;
    public Text? textTotal;

    protected override void Start() => LoadDataNow();

    /// <summary>Sets the stock line's font and text.</summary>
    public void LoadDataNow()
    {
        if (textTotal == null) return;
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        textTotal.font = AllLanguages.FontB(lang);
        textTotal.text = ShopConsumables.StockLine(m, codeItem, lang);
    }
}

/// <summary>The buy button of one consumable: checks the coins and the stock limit, then adds one (or opens a chest box).</summary>
public sealed class ButtonBuyItem : GameBehaviour
{
    public int codeItem;
    /// <summary>The price in coins (the row's price label shows it).</summary>
    public int price;
    /// <summary>The row whose stock line this button rewrites.</summary>
    public BuyItemController? row;
    /// <summary>The item's stock line, which also shows the refusals.</summary>
    public Text? textNote;
    /// <summary>The page's coin label.</summary>
    public Text? textCoin;
    public Color colorNotCoin = new(1f, 0f, 0f, 1f);
    public Color originColorNote = Color.white;

    protected override void Start()
    {
        if (textNote != null) originColorNote = textNote.color;
    }

    /// <summary>Buys one: refusals ("Not enough coin", "Maximum number") replace the stock line for 1 s.</summary>
    public void ButtonClick()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textNote != null) textNote.font = AllLanguages.FontB(lang);
        m.PlayAudioClipFree(m.audioButton, false);
        if (m.totalCoin < price)
        {
            Refuse(AllLanguages.shopNotEnough[lang]);
            return;
        }
        if (codeItem == ShopConsumables.ChestBox)
        {
            BuyChestBox(m);
            return;
        }
        int stock = ShopConsumables.GetStock(m, codeItem);
        if (stock < 0) return;
        if (stock >= ShopConsumables.GetLimit(m, codeItem))
        {
            Refuse(AllLanguages.shopMaxNumber[lang]);
            return;
        }
        Pay(m);
        ShopConsumables.SetStockAndSave(m, codeItem, stock + 1);
        if (row != null) row.LoadDataNow();
        else if (textNote != null) textNote.text = ShopConsumables.StockLine(m, codeItem, lang);
    }

    private void BuyChestBox(Modules m)
    {
        var box = m.MysteryBoxPage;
        // no box page, or one already opening (a second click of the same purchase): no charge
        if (box == null || box.gameObject.activeSelf) return;
        // the box's reward is drawn and saved with the charge, so closing the game on the box page loses nothing
        box.GrantBoughtBox();
        Pay(m);
        m.OpenMysteryBoxPage("ShopItems", m.containShopItem);
    }

    private void Pay(Modules m)
    {
        m.totalCoin -= price;
        m.SaveCoin();
        if (textCoin != null) textCoin.text = m.totalCoin.ToString(CultureInfo.InvariantCulture);
    }

    private void Refuse(string text)
    {
        if (textNote != null)
        {
            textNote.text = text;
            textNote.color = colorNotCoin;
        }
        Invoke(nameof(ReturnValueTotal), 1.0f);
    }

    /// <summary>Rewrites the stock line and restores its colour.</summary>
    public void ReturnValueTotal()
    {
        if (textNote == null) return;
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        textNote.font = AllLanguages.FontB(lang);
        textNote.text = ShopConsumables.StockLine(m, codeItem, lang);
        textNote.color = originColorNote;
    }
}
