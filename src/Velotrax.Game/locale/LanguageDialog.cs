using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Locale;

/// <summary>
/// Builds the language chooser. Names a script can click, below the dialog's box "MessageListLanguage/Box":
/// "ScrollView/Viewport/Content/Item" (English, the row template) and "ScrollView/Viewport/Content/Item" followed by
/// the language's short code for the others ("ItemRU", "ItemDE", …, "ItemVN"), and "ButtonClose".
/// </summary>
public static class LanguageDialog
{
    public const string RootName = "MessageListLanguage";
    public const string ContentPath = Dialog.BoxName + "/ScrollView/Viewport/Content";

    private const float BoxY = 40f, BoxW = 400f, BoxH = 690f;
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
        var (dialog, box) = UiBuilder.Dialog(canvasParent.gameObject, RootName, BoxW, BoxH, UiPalette.Panel, BoxY, radius: 24f);
        var chooser = dialog.AddComponent<MessageListLanguage>();
        var d = Dialog.Of(dialog)!;
        d.playShowSound = true;
        d.onBack = chooser.CloseListLanguage;
        // part of the settings: one back press leaves both, as each dialog answers the key while it is shown
        d.backLeavesBelow = true;
        chooser.textTitle = UiBuilder.Title(box, 14f, AllLanguages.menuLanguage[0]);
        UiBuilder.CloseButton(box, BoxW - 52f, 8f, chooser.CloseListLanguage);

        int count = AllLanguages.listSupport.Length;
        float listHeight = count * RowH + (count - 1) * RowGap;
        var view = UiFactory.CreateScrollView(box.transform, "ScrollView", 16f, 78f, BoxW - 32f, listHeight, listHeight);
        var content = view.content!.gameObject;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowGap;
        layout.childForceExpand = true;
        layout.fitToContent = true;
        chooser.containList = content;

        // the row template: the first language's row; the others are copies made when the chooser fills
        var item = UiBuilder.Panel(content, MessageListLanguage.ItemName, 0f, 0f, BoxW - 32f, RowH, chooser.colorRow, 14f,
            raycast: true).gameObject;
        item.AddComponent<LayoutElement>().preferredHeight = RowH;
        var row = item.AddComponent<ButtonLanguage>();
        var button = item.AddComponent<Button>();
        button.targetGraphic = item.GetComponent<Image>();
        button.onClick.AddListener(row.ButtonClick);
        item.AddComponent<Focusable>();
        var avatar = UiBuilder.Panel(item, "Avatar", 12f, 7f, 58f, 36f, UiPalette.White, 4f);
        avatar.preserveAspect = true;
        UiBuilder.Label(item, "Name", 86f, 0f, BoxW - 32f - 100f, RowH, AllLanguages.listLanguage[0], 20, UiPalette.Navy,
            TextAnchor.MiddleLeft, font: AllLanguages.FontA(0));

        if (settingsDialog != null && settingsDialog.GetComponent<MessageSetting>() is { } settings)
        {
            settings.listLanguages = dialog;
            chooser.messageSetting = settings;
        }

        chooser.StartShowMessage();
        return dialog;
    }
}
