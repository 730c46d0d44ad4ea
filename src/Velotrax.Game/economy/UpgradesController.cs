using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Economy;

/// <summary>The six power-up upgrades of the shop: level field, save and price of each <c>codeItem</c> 0…5.</summary>
public static class ShopUpgrades
{
    /// <summary>Number of upgrade rows.</summary>
    public const int Count = 6;

    /// <summary>The level of upgrade <paramref name="codeItem"/>; -1 for a code outside the catalogue.</summary>
    public static int GetLevel(Modules m, int codeItem) => codeItem switch
    {
        0 => m.levelUpgradeRocket,
        1 => m.levelUpgradePower,
        2 => m.levelUpgradeMagnet,
        3 => m.levelUpgradeXPoint,
        4 => m.levelUpgradeCable,
        5 => m.levelUpgradeSkis,
        _ => -1,
    };

    /// <summary>Sets and saves the level of upgrade <paramref name="codeItem"/>; false for a code outside the catalogue.</summary>
    public static bool SetLevelAndSave(Modules m, int codeItem, int level)
    {
        switch (codeItem)
        {
            case 0: m.levelUpgradeRocket = level; m.SaveLevelRocket(); return true;
            case 1: m.levelUpgradePower = level; m.SaveLevelPower(); return true;
            case 2: m.levelUpgradeMagnet = level; m.SaveLevelMagnet(); return true;
            case 3: m.levelUpgradeXPoint = level; m.SaveLevelXPoint(); return true;
            case 4: m.levelUpgradeCable = level; m.SaveLevelCable(); return true;
            case 5: m.levelUpgradeSkis = level; m.SaveLevelSkis(); return true;
            default: return false;
        }
    }

    /// <summary>The power-up whose durations upgrade <paramref name="codeItem"/> lengthens.</summary>
    public static TypeItems ItemOf(int codeItem) => codeItem switch
    {
        0 => TypeItems.jetpack,
        1 => TypeItems.sneaker,
        2 => TypeItems.magnet,
        3 => TypeItems.xpoint,
        4 => TypeItems.hoverbike,
        _ => TypeItems.hoverboard,
    };

    /// <summary>Price of the next level from <paramref name="level"/>: 250 × 2^(level+1), capped at <paramref name="maxCost"/>.</summary>
    public static float Price(int level, float maxCost)
    {
        // an exact power of two in single precision; the cap keeps the top levels readable
        float price = 250f * MathF.ScaleB(1f, level + 1);
        return MathF.Min(price, maxCost);
    }

    /// <summary>A price as the label shows it (shortest form; whole numbers without a decimal point).</summary>
    public static string FormatPrice(float price) => price.ToString(CultureInfo.InvariantCulture);

    /// <summary>The power-up's name in language <paramref name="lang"/>.</summary>
    public static string Title(int codeItem, int lang) => codeItem switch
    {
        0 => AllLanguages.shopJetpack[lang],
        1 => AllLanguages.shopSneaker[lang],
        2 => AllLanguages.shopCoinMagnet[lang],
        3 => AllLanguages.shop2xMultiplier[lang],
        4 => AllLanguages.shopHoverbike[lang],
        _ => AllLanguages.shopHoverboard[lang],
    };
}

/// <summary>One upgrade row: shows the next level's price and the level bar.</summary>
public sealed class UpgradesController : GameBehaviour
{
    public int codeItem;
    /// <summary>The level bar; its fill amount is level ÷ <c>maxLevelItem</c>.</summary>
    public Image? progressBox;
    /// <summary>The price label.</summary>
    public Text? textCost;
    /// <summary>Price in coins of the next level, as the label shows it.</summary>
    public int price;
    /// <summary>The note label (error messages), hidden when the row starts.</summary>
    public Text? textNote;
    public float maxCost = 256000f;

    protected override void Start()
    {
        LoadDataNow();
        textNote?.gameObject.SetActive(false);
    }

    /// <summary>Refreshes the price and the bar from the upgrade's level.</summary>
    public void LoadDataNow()
    {
        var m = Modules;
        int level = ShopUpgrades.GetLevel(m, codeItem);
        if (level < 0) return;
        float next = ShopUpgrades.Price(level, maxCost);
        price = (int)next;
        if (textCost != null) textCost.text = ShopUpgrades.FormatPrice(next);
        if (progressBox != null) progressBox.fillAmount = m.maxLevelItem > 0 ? (float)level / m.maxLevelItem : 0f;
    }
}

/// <summary>The buy button of an upgrade row: checks the coins and the level, then raises the level by one.</summary>
public sealed class ButtonUpgradesItem : GameBehaviour
{
    public int codeItem;
    /// <summary>The row this button buys for: its price, and its bar and price redrawn after a purchase.</summary>
    public UpgradesController? row;
    /// <summary>The bar's object, hidden while an error shows.</summary>
    public GameObject? progressBox;
    /// <summary>The row's note label, used for error messages.</summary>
    public Text? textNote;
    /// <summary>The page's coin label.</summary>
    public Text? textCoin;
    public Color colorError = new(1f, 0f, 0f, 1f);
    public Color originColorNote = Color.white;

    protected override void Start()
    {
        if (textNote != null) originColorNote = textNote.color;
    }

    /// <summary>Buys one level: "Not enough coin" before "Maximum level", both shown for 1 s.</summary>
    public void ButtonClick()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textNote != null) textNote.font = AllLanguages.FontB(lang);
        m.PlayAudioClipFree(m.audioButton, false);
        int level = ShopUpgrades.GetLevel(m, codeItem);
        if (level < 0) return;
        if (row == null) return;
        int price = row.price;
        if (m.totalCoin < price)
        {
            ShowError(AllLanguages.shopNotEnough[lang]);
            return;
        }
        if (level < m.maxLevelItem)
        {
            // coins are saved before the level, in the same click
            m.totalCoin -= price;
            m.SaveCoin();
            if (textCoin != null) textCoin.text = m.totalCoin.ToString(CultureInfo.InvariantCulture);
            ShopUpgrades.SetLevelAndSave(m, codeItem, level + 1);
            row.LoadDataNow();
        }
        else
        {
            ShowError(AllLanguages.shopMaxLevel[lang]);
        }
    }

    /// <summary>Shows <paramref name="text"/> in the note in the error colour over the hidden bar, for 1 s.</summary>
    public void ShowError(string text)
    {
        if (textNote != null)
        {
            textNote.gameObject.SetActive(true);
            textNote.text = text;
            textNote.color = colorError;
        }
        progressBox?.SetActive(false);
        Invoke(nameof(ReturnValueTotal), 1.0f);
    }

    /// <summary>Brings the bar back and clears the note.</summary>
    public void ReturnValueTotal()
    {
        progressBox?.SetActive(true);
        if (textNote != null)
        {
            textNote.text = "";
            textNote.color = originColorNote;
            textNote.gameObject.SetActive(false);
        }
    }
}
