using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Locale;

/// <summary>
/// Builds the language chooser. Names a script can click, below the dialog root "MessageListLanguage":
/// "ScrollView/Viewport/Content/Item" (English, the row template) and "ScrollView/Viewport/Content/Item" followed by
/// the language's short code for the others ("ItemRU", "ItemDE", …, "ItemVN"), and "ButtonClose".
/// </summary>
public static class LanguageDialog
{
    public const string RootName = "MessageListLanguage";
    public const string ContentPath = "ScrollView/Viewport/Content";

    private const float CardX = 40f, CardY = 40f, CardW = 400f, CardH = 690f;
    private const float RowH = 50f, RowGap = 4f;

    /// <summary>
    /// The chooser under <paramref name="canvasParent"/> (a canvas), hidden. With <paramref name="settingsDialog"/>
    /// (the root made by <see cref="SettingsDialog.Build"/>) the two are linked: the settings' language row opens
    /// this chooser, and a choice refreshes the settings dialog. Build it after the settings dialog, under the same
    /// canvas, so it is drawn on top.
    /// </summary>
    public static GameObject Build(World world, Transform canvasParent, Modules modules, GameObject? settingsDialog = null)
    {
        AllLanguages.RegisterFlags();
        if (world.TryGetService<Modules>() == null) world.SetService(modules);
        var (dialog, _) = LocaleUi.Dialog(canvasParent, RootName, CardX, CardY, CardW, CardH);
        var chooser = dialog.AddComponent<MessageListLanguage>();
        chooser.textTitle = LocaleUi.Title(dialog, CardY + 14f, AllLanguages.menuLanguage[0]);
        LocaleUi.CloseButton(dialog, CardX + CardW - 52f, CardY + 8f, chooser.CloseListLanguage);

        int count = AllLanguages.listSupport.Length;
        float listHeight = count * RowH + (count - 1) * RowGap;
        var view = Ui.CreateScrollView(dialog.transform, "ScrollView", CardX + 16f, CardY + 78f, CardW - 32f, listHeight, listHeight);
        var content = view.content!.gameObject;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowGap;
        layout.childForceExpand = true;
        layout.fitToContent = true;
        chooser.containList = content;

        // the row template: the first language's row; the others are copies made when the chooser fills
        var item = LocaleUi.Panel(content, MessageListLanguage.ItemName, 0f, 0f, CardW - 32f, RowH, chooser.colorRow, 14f,
            raycast: true).gameObject;
        item.AddComponent<LayoutElement>().preferredHeight = RowH;
        var row = item.AddComponent<ButtonLanguage>();
        var button = item.AddComponent<Button>();
        button.targetGraphic = item.GetComponent<Image>();
        button.onClick.AddListener(row.ButtonClick);
        var avatar = LocaleUi.Panel(item, "Avatar", 12f, 7f, 58f, 36f, Color.white, 4f);
        avatar.preserveAspect = true;
        LocaleUi.Label(item, "Name", 86f, 0f, CardW - 32f - 100f, RowH, AllLanguages.listLanguage[0], 20, LocaleUi.Ink,
            TextAnchor.MiddleLeft);

        if (settingsDialog != null && settingsDialog.GetComponent<MessageSetting>() is { } settings)
        {
            settings.listLanguages = dialog;
            chooser.messageSetting = settings;
        }

        chooser.StartShowMessage();
        return dialog;
    }
}
