using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Locale;

/// <summary>
/// Every label of every page, dialog and HUD element holds its text in each of the eleven languages, measured with
/// the advances of the fonts the game ships (no window needed): a one-line label is as wide as its text, a wrapping
/// one tall enough for all its lines.
/// </summary>
public class TextFitTests
{
    private const float Slack = 1.5f;

    public static TheoryData<int> Languages()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AllLanguages.listLangShort.Length; i++)
            if (AllLanguages.IsSupported(i)) data.Add(i);
        return data;
    }

    /// <summary>The advances of the fonts the game ships, read once for all the fit tests.</summary>
    internal static readonly Lazy<FontFileMeasurer> Measurer = new(() =>
        new FontFileMeasurer(FontCoverageTests.Faces(false), FontCoverageTests.Faces(true)));

    /// <summary>The texts that do not fit under <paramref name="root"/>: path, text, what it needs and what it has.</summary>
    internal static List<string> Overflows(GameObject root, ITextMeasurer m)
    {
        var bad = new List<string>();
        void Walk(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            foreach (var c in go.Components)
            {
                if (c is not Text t || !t.isActiveAndEnabled || t.text.Trim().Length == 0) continue;
                var size = t.rectTransform.size;
                if (size.X <= 1f || size.Y <= 1f) continue;
                // a scaled box (a pop animation under way) is measured at its own size, which is the layout's
                if (t.horizontalOverflow == HorizontalWrapMode.Overflow)
                {
                    float w = t.preferredWidth;
                    if (w > size.X + Slack) bad.Add($"{go.Path} \"{Short(t.text)}\": {w:0} wide in {size.X:0}");
                }
                else
                {
                    float h = t.preferredHeight;
                    if (h > size.Y + Slack) bad.Add($"{go.Path} \"{Short(t.text)}\": {h:0} high in {size.Y:0} ({t.fontSize} pt)");
                }
            }
            foreach (var child in go.transform.Children) Walk(child.gameObject);
        }
        Walk(root);
        return bad;
    }

    private static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\n", "⏎");

    private static HeadlessGame Game(int lang) => Game(lang, m =>
    {
        m.gameGuide = "NO";
        m.totalHeadStart = 3;
        m.totalScoreBooster = 3;
    });

    /// <summary>A game measuring with the shipped fonts, switched to language <paramref name="lang"/>.</summary>
    internal static HeadlessGame Game(int lang, Action<Modules>? beforeFirstFrame)
    {
        var g = new HeadlessGame(beforeFirstFrame: beforeFirstFrame);
        g.World.SetService<ITextMeasurer>(Measurer.Value);
        g.Frames(2);
        g.M.indexLanguage = lang;
        LanguageService.Of(g.World).NotifyLanguageChanged(lang);
        g.Frames(2);
        return g;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLabelHoldsItsTextInEveryLanguage(int lang)
    {
        using var g = Game(lang);
        var bad = new List<string>();
        void Check(string moment, GameObject? root)
        {
            if (root == null) { bad.Add($"{moment}: nothing to check"); return; }
            foreach (var b in Overflows(root, Measurer.Value)) bad.Add($"{moment}: {b}");
        }

        // the menu
        Check("menu", g.M.containMainGame);

        // every dialog on its own
        foreach (var path in Velotrax.Game.Tests.Ui.FocusTests.DialogPaths)
        {
            var go = g.World.Find(path)!;
            if (go.GetComponent<ControlsDialog>() is { } controls) controls.Show(); else Dialog.Open(go);
            if (go.GetComponent<Velotrax.Game.Run.MessageSaveMe>() is { } saveMe) saveMe.StartShowMessage();
            if (go.GetComponent<MessageSetting>() is { } setting) setting.StartShowMessage();
            g.Frames(30);
            Check(go.name, go);
            // the waiting texts of the quick match and the room list while a dropped connection is made again, with all three dots
            var waiting = go.GetComponent<Velotrax.Game.Multiplayer.MessageFindOpponent>()?.iconLoading
                          ?? go.GetComponent<Velotrax.Game.Multiplayer.MessageNetwork>()?.loadingTextA;
            if (waiting != null)
            {
                go.GetComponent<Velotrax.Game.Multiplayer.MessageFindOpponent>()?.OnReconnecting("test");
                go.GetComponent<Velotrax.Game.Multiplayer.MessageNetwork>()?.OnReconnecting("test");
                var dots = waiting.GetComponent<TextLoading>()!;
                while (dots.numDots < 3) dots.UpdateText();
                Assert.StartsWith(AllLanguages.menuReconnecting[lang], dots.textLoading!.text);
                Check(go.name + " reconnecting", go);
            }
            go.SetActive(false);
            g.Frames(1);
        }

        // the shop
        g.Page.ButtonShopClick();
        g.Frames(30);
        Check("shop", g.M.containShopItem);
        g.Key(Velotrax.Engine.Input.Key.Escape);
        g.Frames(30);

        // the HUD in a run, and the guide's hints on its band
        g.StartRun();
        g.Seconds(0.5f);
        Check("hud", g.Page.containUIPlay);
        var guide = g.M.panelGameGuide!;
        guide.SetActive(true);
        var hint = guide.transform.Find("TextGuide")!.gameObject.GetComponent<Text>()!;
        foreach (var texts in new[] { AllLanguages.playSwipeLeft, AllLanguages.playSwipeRight, AllLanguages.playSwipeUp,
                     AllLanguages.playSwipeDown, AllLanguages.playUseHoverboard, AllLanguages.playUseHoverbike, AllLanguages.playBeginMove })
        {
            hint.text = texts[lang];
            g.Frame();
            Check("guide", guide);
        }
        guide.SetActive(false);

        Assert.True(bad.Count == 0, $"{AllLanguages.listLangShort[lang]}: {bad.Count} labels overflow:\n" + string.Join("\n", bad.Distinct().Take(60)));
    }

    /// <summary>
    /// The controls page's changing texts, each brought about the way a player would: waiting for a key and for a pad
    /// button on every row, a binding, a clash, a menu key, a key of the wrong device, a cleared slot, the defaults,
    /// and every frame cap with vertical sync on and off. The page's labels must hold each of them, in the player's
    /// language.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void TheControlsPageHoldsEveryMessageInEveryLanguage(int lang)
    {
        using var g = Game(lang);
        var go = g.World.Find("CanvasDialogs/" + ControlsDialog.RootName)!;
        var page = go.GetComponent<ControlsDialog>()!;
        page.Show();
        g.Frames(30);
        var bad = new List<string>();
        var seen = new HashSet<string>();
        void Check(string moment)
        {
            g.Frame();
            seen.Add(page.status!.text);
            foreach (var b in Overflows(go, Measurer.Value)) bad.Add($"{moment}: {b}");
        }
        string Slot(Velotrax.Engine.Input.InputAction a, int s) => $"{ControlsDialog.RootName}/Box/Row{a}/{(s < 2 ? "Key" + s : "Pad")}";

        for (int a = 0; a < Velotrax.Engine.Input.InputBindings.Count; a++)
        {
            var action = (Velotrax.Engine.Input.InputAction)a;
            g.Click(Slot(action, 0));
            Check($"{action} waits for a key");
            g.Key(Velotrax.Engine.Input.Key.Escape);
            g.Click(Slot(action, 2));
            Check($"{action} waits for a button");
            g.Key(Velotrax.Engine.Input.Key.Escape);
        }
        var jump = Velotrax.Engine.Input.InputAction.Jump;
        foreach (var (key, slot, moment) in new[]
                 {
                     (Velotrax.Engine.Input.Key.J, 0, "bound"), (Velotrax.Engine.Input.Key.A, 0, "taken"),
                     (Velotrax.Engine.Input.Key.Enter, 0, "menu key"), (Velotrax.Engine.Input.Key.PadX, 0, "not a key"),
                     (Velotrax.Engine.Input.Key.K, 2, "not a button"), (Velotrax.Engine.Input.Key.Backspace, 1, "cleared"),
                 })
        {
            g.Click(Slot(jump, slot));
            g.Key(key);
            Check(moment);
        }
        g.Click(ControlsDialog.RootName + "/Box/ButtonReset");
        Check("defaults");
        for (int i = 0; i < 5; i++)
        {
            g.Click(ControlsDialog.RootName + "/Box/ButtonFrameCap");
            Check("frame cap");
        }
        g.Click(ControlsDialog.RootName + "/Box/ButtonVSync");
        Check("vsync");

        // every status message above is a different text: none fell back to an empty or shared one
        Assert.Equal(8 * 2 + 6 + 1, seen.Count);
        Assert.True(bad.Count == 0, $"{AllLanguages.listLangShort[lang]}: {bad.Count} labels overflow:\n" + string.Join("\n", bad.Distinct().Take(60)));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryKeyAndButtonNameFitsItsSlotInEveryLanguage(int lang)
    {
        Assert.Equal(ControlsDialog.NamedKeys.Length, AllLanguages.controlsKeyNames.Length);
        using var g = Game(lang);
        var go = g.World.Find("CanvasDialogs/" + ControlsDialog.RootName)!;
        var page = go.GetComponent<ControlsDialog>()!;
        page.Show();
        g.Frames(2);
        var slot = g.World.Find($"CanvasDialogs/{ControlsDialog.RootName}/Box/RowHoverboard/Key0/Value")!.GetComponent<Text>()!;
        var bad = new List<string>();
        foreach (var k in Enum.GetValues<Velotrax.Engine.Input.Key>())
        {
            slot.text = page.KeyName(k);
            g.Frame();
            foreach (var b in Overflows(slot.gameObject, Measurer.Value)) bad.Add($"{k}: {b}");
            // nor cut inside a word
            float word = ShrinkToFit.LongestWord(slot);
            if (word > slot.rectTransform.size.X + Slack) bad.Add($"{k}: a word of \"{slot.text}\" is {word:0} wide in {slot.rectTransform.size.X:0}");
        }
        Assert.True(bad.Count == 0, $"{AllLanguages.listLangShort[lang]}: {bad.Count} names overflow:\n" + string.Join("\n", bad));
    }
}
