/*
 * Drives the language chooser through real clicks and key presses in a LocaleWorld, which holds
 * both the settings dialog and the chooser. OpenChooser goes through the settings row, as a player
 * would, and the tests then pick a row, close the dialog or press Escape. They check the in-memory
 * index, the stored code, the change event and the redrawn settings. Closing is animated, so
 * frames must run before a dialog is seen as inactive.
 */
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Locale;

public class LanguageDialogTests
{
    private const string Content = LanguageDialog.RootName + "/" + LanguageDialog.ContentPath;

    /// <summary>
    /// The path is the settings' language row; the 30 frames, half a second, let the chooser's
    /// opening finish before a test acts on it.
    /// </summary>
    private static void OpenChooser(LocaleWorld w)
    {
        w.OpenSettings();
        w.Click("MessageSetting/Box/RowLanguage/Button");
        w.Frames(30);
    }

    /// <summary>
    /// Hidden children are left out here, so a test that must rule out leftovers also compares
    /// childCount.
    /// </summary>
    private static List<GameObject> Rows(LocaleWorld w)
    {
        var rows = new List<GameObject>();
        foreach (var t in w.List.containList!.transform.Children)
            if (t.gameObject.activeSelf) rows.Add(t.gameObject);
        return rows;
    }

    [Fact]
    public void TestLanguageRowOpensTheChooserOverTheSettings()
    {
        using var w = new LocaleWorld();
        OpenChooser(w);

        Assert.True(w.Chooser.activeSelf);
        Assert.True(w.Settings.activeSelf);
        Assert.True(w.Chooser.transform.GetSiblingIndex() > w.Settings.transform.GetSiblingIndex());
        Assert.Equal("LANGUAGE", w.List.textTitle!.text);
    }

    /// <summary>
    /// Filling the list three times must not add rows: there are still 11 active children and 11 in
    /// all. The first row keeps the plain name "Item", while the others add their language code, as
    /// in "ItemRU", which is what the click paths in the other tests rely on.
    /// </summary>
    [Fact]
    public void TestChooserListsElevenLanguagesInOrderEvenWhenReopened()
    {
        using var w = new LocaleWorld();
        OpenChooser(w);
        w.List.CloseListLanguage();
        w.Frames(20);
        OpenChooser(w);
        w.List.StartShowMessage();
        w.Frame();

        var rows = Rows(w);
        Assert.Equal(11, rows.Count);
        Assert.Equal(11, w.List.containList!.transform.childCount);
        for (int i = 0; i < 11; i++)
        {
            var row = rows[i];
            Assert.Equal(i == 0 ? "Item" : "Item" + AllLanguages.listLangShort[i], row.name);
            Assert.Equal(i, row.GetComponent<ButtonLanguage>()!.indexLang);
            Assert.Same(w.Chooser, row.GetComponent<ButtonLanguage>()!.listLanguageBox);
            var name = row.transform.Find("Name")!.gameObject.GetComponent<Text>()!;
            Assert.Equal(AllLanguages.listLanguage[i], name.text);
            Assert.Equal(AllLanguages.listFontLangA[i], name.font);
            Assert.Same(AllLanguages.listIconLang[i], row.transform.Find("Avatar")!.gameObject.GetComponent<Image>()!.sprite);
        }
        // rows are stacked top to bottom, one under the other
        for (int i = 1; i < 11; i++)
            Assert.True(RectTransform.Of(rows[i]).GetWorldRect().min.Y >= RectTransform.Of(rows[i - 1]).GetWorldRect().max.Y);
    }

    // the choice redraws the settings dialog underneath in the new language
    [Theory]
    [InlineData("ItemRU", 1, "НАСТРОЙКИ", "RU")]
    [InlineData("ItemDE", 3, "EINSTELLUNGEN", "DE")]
    [InlineData("ItemVN", 10, "CÀI ĐẶT", "VN")]
    [InlineData("Item", 0, "SETTINGS", "EN")]
    public void TestChoosingALanguageStoresItAndRedrawsTheSettings(string row, int index, string title, string code)
    {
        // Starting in French, index 2, makes each case a real change, including the one that picks
        // English at index 0.
        using var w = new LocaleWorld(beforeDialogs: m => m.indexLanguage = 2);
        var heard = new List<int>();
        LanguageService.Of(w.World).LanguageChanged += heard.Add;
        OpenChooser(w);
        Assert.Equal("PARAMÈTRES", w.Dialog.textTitle!.text);

        w.Click(Content + "/" + row);

        Assert.Equal(index, w.M.indexLanguage);
        Assert.Equal(code, w.Stored(SaveKeys.SaveSetLanguage));
        Assert.Equal(title, w.Dialog.textTitle.text);
        Assert.Equal(code, w.Dialog.valueLanguage!.text);
        Assert.Same(AllLanguages.IconLang(index), w.Dialog.iconFlag!.sprite);
        // One click raises the event exactly once, with the new index.
        Assert.Equal(new[] { index }, heard);

        // the chooser closes; the settings stay
        w.Frames(20);
        Assert.False(w.Chooser.activeSelf);
        Assert.True(w.Settings.activeSelf);
    }

    [Fact]
    public void TestTheChosenLanguageIsTheNextLaunchsLanguage()
    {
        using var w = new LocaleWorld();
        OpenChooser(w);
        w.Click(Content + "/ItemDE");

        // A second Modules in its own world stands for the next launch. It reads the same folder
        // with the same device id, because the stored values depend on the device's key, so index
        // 3 can only come from what the click saved.
        var next = new Modules(new World());
        next.SaveLoad = new SaveLoadData(new PreferenceStore(w.dir));
        next.LoadDataSave(LocaleWorld.DeviceId, null);

        Assert.Equal(3, next.indexLanguage);
    }

    [Fact]
    public void TestCloseButtonLeavesTheLanguage()
    {
        using var w = new LocaleWorld();
        var heard = new List<int>();
        LanguageService.Of(w.World).LanguageChanged += heard.Add;
        OpenChooser(w);

        w.Click(LanguageDialog.RootName + "/Box/ButtonClose");
        w.Frames(20);

        Assert.False(w.Chooser.activeSelf);
        Assert.True(w.Settings.activeSelf);
        Assert.Equal(0, w.M.indexLanguage);
        Assert.Empty(heard);
        Assert.Equal("", w.Stored(SaveKeys.SaveSetLanguage));
    }

    [Fact]
    public void TestOneBackKeyClosesTheChooserAndTheSettingsInTheSameFrame()
    {
        using var w = new LocaleWorld();
        OpenChooser(w);

        w.PressEscape();
        var settings = w.Settings.GetComponent<Animator>()!;
        var chooser = w.Chooser.GetComponent<Animator>()!;
        // After a single frame the animator may have entered Close already or may still hold the
        // trigger, so either counts as closing.
        Assert.True(settings.IsInState("Close") || settings.IsTriggerSet("TriClose"));
        Assert.True(chooser.IsInState("Close") || chooser.IsTriggerSet("TriClose"));

        w.Frames(20);
        Assert.False(w.Chooser.activeSelf);
        Assert.False(w.Settings.activeSelf);
    }

    /// <summary>
    /// A close trigger set on the hidden chooser would stay pending and shut it at its next
    /// opening. The extra 30 frames give such a trigger time to act before the Idle check.
    /// </summary>
    [Fact]
    public void TestBackKeyWithOnlyTheSettingsOpenLeavesTheHiddenChooserAlone()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();

        w.PressEscape();
        w.Frames(20);
        Assert.False(w.Settings.activeSelf);

        // the chooser opens normally afterwards: no close was left waiting on it
        OpenChooser(w);
        w.Frames(30);
        Assert.True(w.Chooser.activeSelf);
        Assert.True(w.Chooser.GetComponent<Animator>()!.IsInState("Idle"));
    }

    [Fact]
    public void TestAnIndexOutsideTheTableChangesNothing()
    {
        using var w = new LocaleWorld();
        OpenChooser(w);

        // Valid indices run from 0 to 10, so 11 is the first past the end and -1 the last before
        // the start; both are ignored and the chooser stays open.
        w.List.ChangeLanguage(11);
        w.List.ChangeLanguage(-1);

        Assert.Equal(0, w.M.indexLanguage);
        Assert.True(w.Chooser.activeSelf);
        Assert.Equal("", w.Stored(SaveKeys.SaveSetLanguage));
    }
}
