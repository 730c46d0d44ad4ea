using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Locale;

/// <summary>
/// The language chooser: a scrolling list with one row per offered language (flag and name, each name in its own
/// script). Picking a row stores the language and redraws the open pages in it; the back key closes the chooser.
/// </summary>
public sealed class MessageListLanguage : GameBehaviour
{
    /// <summary>Name of the row template under <see cref="containList"/>; it is never removed.</summary>
    public const string ItemName = "Item";

    public Text? textTitle;
    /// <summary>The container of the rows (the scroll view's content).</summary>
    public GameObject? containList;
    /// <summary>The settings dialog underneath, refreshed after a choice.</summary>
    public MessageSetting? messageSetting;
    /// <summary>Background colour of the current language's row and of the others.</summary>
    public Color colorRowSelected = UiPalette.RowSelected, colorRow = UiPalette.RowPlain;

    /// <summary>Fills the chooser: the title, then one row per offered language in index order (the template is the first).</summary>
    public void StartShowMessage()
    {
        var m = Modules;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textTitle != null)
        {
            textTitle.text = AllLanguages.menuLanguage[lang];
            textTitle.font = AllLanguages.FontA(lang);
        }

        var contain = containList;
        if (contain == null) return;
        var children = contain.transform.Children;
        GameObject? template = null;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == ItemName) { template = children[i].gameObject; break; }
        // every row but the template goes, so reopening never doubles the list
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var row = children[i].gameObject;
            if (ReferenceEquals(row, template)) continue;
            row.SetActive(false);
            GameObject.Destroy(row);
        }
        if (template == null) return;

        bool first = true;
        for (int i = 0; i < AllLanguages.listSupport.Length; i++)
        {
            if (!AllLanguages.listSupport[i]) continue;
            GameObject row;
            if (first) row = template;
            else
            {
                row = GameObject.Instantiate(template, contain.transform);
                row.name = ItemName + AllLanguages.listLangShort[i];
            }
            first = false;
            row.SetActive(true);
            FillRow(row, i, i == lang);
        }
        if (first) template.SetActive(false);

        // place the rows now, so they can be pressed in this very frame
        contain.GetComponent<LayoutGroup>()?.Rebuild();
    }

    private void FillRow(GameObject row, int indexLang, bool selected)
    {
        var avatar = Modules.GetChildByName(row, "Avatar")?.GetComponent<Image>();
        if (avatar != null && AllLanguages.IconLang(indexLang) is { } flag) avatar.sprite = flag;
        var name = Modules.GetChildByName(row, "Name")?.GetComponent<Text>();
        if (name != null)
        {
            name.text = AllLanguages.listLanguage[indexLang];
            name.font = AllLanguages.FontA(indexLang);
        }
        var button = row.GetComponent<ButtonLanguage>();
        if (button != null)
        {
            button.indexLang = indexLang;
            button.listLanguageBox = gameObject;
        }
        var background = row.GetComponent<Image>();
        if (background != null) background.color = selected ? colorRowSelected : colorRow;
    }

    /// <summary>Applies a choice: stores it, redraws the settings dialog and every subscribed page, then closes.</summary>
    public void ChangeLanguage(int indexLang)
    {
        if (!AllLanguages.IsSupported(indexLang)) return;
        var m = Modules;
        m.indexLanguage = indexLang;
        m.SaveSettingValue();

        SettingsDialog()?.StartShowMessage();
        LanguageService.Of(World).NotifyLanguageChanged(indexLang);

        Dialog.Close(gameObject);
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>Closes the chooser without a change.</summary>
    public void CloseListLanguage()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        Dialog.Close(gameObject);
    }

    private MessageSetting? SettingsDialog()
    {
        if (messageSetting != null && !messageSetting.IsDestroyed) return messageSetting;
        return Modules.MainPage?.mesSetting?.GetComponent<MessageSetting>();
    }
}

/// <summary>One row of the language chooser: pressing it hands its language to the chooser's <c>ChangeLanguage</c>.</summary>
public sealed class ButtonLanguage : Component
{
    public int indexLang;
    /// <summary>The chooser object (carries <see cref="MessageListLanguage"/>).</summary>
    public GameObject? listLanguageBox;

    public void ButtonClick() => listLanguageBox?.GetComponent<MessageListLanguage>()?.ChangeLanguage(indexLang);
}
