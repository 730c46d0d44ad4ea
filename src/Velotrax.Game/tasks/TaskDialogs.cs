/*
 * Lays out the two task dialogs in code and hands their widgets to the controllers, which only
 * fill and recolour them later. Each build goes through the same steps: create the dialog, add its
 * controller, let Common make the shared parts, add the kind's own content, then let Finish
 * connect it to the fetch runner and the reset hook. DressPanels is separate from that path and
 * only adds children to in-run panels it is given. Texts set here are starting values that the
 * controllers replace.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tasks;

/// <summary>
/// Builds the missions and challenge dialogs and the in-run mission, challenge and reward panels. Names a script
/// can click: "missionsBox/Box/ButtonApplyCancel", "missionsBox/Box/ButtonClose", and the same under
/// "challengeBox".
/// </summary>
public static class TaskDialogs
{
    public const float BoxW = 400f, BoxH = 560f;
    private static readonly Color Ink = Color.FromBytes(40, 48, 80);
    private static readonly Color Card = Color.FromBytes(232, 238, 252);

    /// <summary>The missions dialog, hidden; its fetches run on <paramref name="runner"/>.</summary>
    public static MissionsController BuildMissions(GameObject dialogs, Modules modules, Component? runner)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "missionsBox", BoxW, BoxH, UiPalette.Panel);
        var c = dialog.AddComponent<MissionsController>();
        // These rows match the text overrides of MissionsController; changed in one place only,
        // the first text would differ from what UpdateLanguage sets.
        Common(c, dialog, box, UiPalette.Purple, AllLanguages.menuMissions, AllLanguages.menuTitleMissions,
            AllLanguages.menuNoteMissions, AllLanguages.menuNoMissions);
        // Common has just created the content object, so it must run before this line.
        var content = c.parentContent!;
        // The row fills the 340 wide content: card from 20 to 170, arrow to 190, second card to
        // 340.
        var need = UiBuilder.Panel(content, "Require", 20f, 0f, 150f, 150f, Card, 20f);
        // Centred in the card, as 35 + 80 + 35 = 150; the count label starts at 98, below the
        // icon's end at 94.
        c.iconRequire = UiBuilder.Panel(need.gameObject, "IconRequire", 35f, 14f, 80f, 80f, UiPalette.White);
        c.iconRequire.preserveAspect = true;
        c.numRequire = UiBuilder.Label(need.gameObject, "NumRequire", 0f, 98f, 150f, 44f, "x0", 30, Ink, bold: true);
        UiBuilder.Label(content, "Arrow", 170f, 40f, 20f, 60f, ">", 34, UiPalette.Orange, bold: true);
        var get = UiBuilder.Panel(content, "Result", 190f, 0f, 150f, 150f, Card, 20f);
        c.iconResult = UiBuilder.Panel(get.gameObject, "IconResult", 35f, 14f, 80f, 80f, UiPalette.White);
        c.iconResult.preserveAspect = true;
        c.numResult = UiBuilder.Label(get.gameObject, "NumResult", 0f, 98f, 150f, 44f, "x0", 30, Ink, bold: true);
        Finish(c, modules, runner);
        return c;
    }

    /// <summary>The challenge dialog, hidden; its fetches run on <paramref name="runner"/>.</summary>
    public static ChallengeController BuildChallenge(GameObject dialogs, Modules modules, Component? runner)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "challengeBox", BoxW, BoxH, UiPalette.Panel);
        var c = dialog.AddComponent<ChallengeController>();
        Common(c, dialog, box, UiPalette.Red, AllLanguages.menuChallenge, AllLanguages.menuTitleChallenge,
            AllLanguages.menuNoteChallenge, AllLanguages.menuNoChallenge);
        var content = c.parentContent!;
        // The word gets the wide card, 20 to 260, and after a gap of 10 the reward card takes 270
        // to 340.
        var word = UiBuilder.Panel(content, "Word", 20f, 0f, 240f, 150f, Card, 20f);
        // Stays empty until SetValueContent puts the challenge's word in.
        c.textValueText = UiBuilder.FillLabel(word.gameObject, "TextValueText", "", 48, UiPalette.Navy, bold: true);
        var get = UiBuilder.Panel(content, "Result", 270f, 0f, 70f, 150f, Card, 20f);
        c.iconResult = UiBuilder.Panel(get.gameObject, "IconResult", 7f, 45f, 56f, 56f, UiPalette.White);
        c.iconResult.preserveAspect = true;
        Finish(c, modules, runner);
        return c;
    }

    /// <summary>
    /// Builds what both kinds share and stores it in the controller's fields. Texts take entry 0 of
    /// each language row, so the dialog needs UpdateLanguage before it reads in the player's
    /// language.
    /// </summary>
    private static void Common(TaskDialogController c, GameObject dialog, GameObject box, Color header, string[] title,
        string[] info, string[] note, string[] none)
    {
        c.messageBox = dialog;
        UiBuilder.Panel(box, "Header", 0f, 0f, BoxW, 70f, header, 22f);
        c.textTitle = UiBuilder.Label(box, "TextTitle", 0f, 0f, BoxW, 70f, title[0], 30, UiPalette.White, bold: true);
        // Sits 12 from the right edge (342 + 46 = 388 of 400) and 12 from the top, which centres
        // it in the 70 high header; a radius of half its size makes it round.
        UiBuilder.Button(box, "ButtonClose", BoxW - 58f, 12f, 46f, 46f, UiPalette.Navy, "X", 22, c.ButtonCloseClick, radius: 23f);
        c.textInfo = UiBuilder.Label(box, "TextInfo", 20f, 84f, BoxW - 40f, 40f, info[0], 22, Ink, bold: true);
        // Covers the same band, 132 to 282, as the "none" text below, so only one of the two may
        // be on; the controller switches them in opposite directions.
        c.parentContent = UiBuilder.Rect(box, "Content", 30f, 132f, 340f, 150f);
        c.textNoContent = UiBuilder.Label(box, "TextNoContent", 20f, 132f, BoxW - 40f, 150f, none[0], 24, UiPalette.Red, bold: true);
        c.textNote = UiBuilder.Label(box, "TextNote", 24f, 296f, BoxW - 48f, 150f, note[0], 16, Ink, TextAnchor.UpperLeft);
        // Starts with the apply colour and text, in step with buttonReadsCancel, which is false at
        // first.
        var apply = UiBuilder.Button(box, "ButtonApplyCancel", 80f, 470f, 240f, 60f, c.colorApply, AllLanguages.menuApply[0], 26,
            c.ButtonApplyCancelClick, radius: 20f);
        // SetButton recolours this image and rewrites the label whenever the button changes
        // between apply and cancel.
        c.imageButApplyCancel = apply.GetComponent<Image>();
        c.textApplyCancel = UiBuilder.LabelOf(apply);
    }

    /// <summary>
    /// Connects a finished dialog to the game. With a null runner the controller runs fetches on
    /// itself, and then none starts while the dialog is hidden.
    /// </summary>
    private static void Finish(TaskDialogController c, Modules modules, Component? runner)
    {
        c.taskRunner = runner;
        // Both kinds register at the Missions stage; the controller takes its hook out again in
        // OnDestroy.
        modules.AddResetGameHook(ResetGameStage.Missions, c);
    }

    // ---- the in-run panels ----

    /// <summary>
    /// Fills the in-run panels: the mission panel ("IconMissions", "TextMissions/TextMissions") and the challenge
    /// panel ("Content" with the letter template "Text").
    /// </summary>
    public static void DressPanels(GameObject? panelMissions, GameObject? panelChallenge)
    {
        var pill = new Color(0.08f, 0.1f, 0.22f, 0.7f);
        // Each panel is checked by itself, so a missing one does not keep the other from being
        // filled.
        if (panelMissions != null)
        {
            UiBuilder.Panel(panelMissions, "Back", 0f, 0f, 180f, 60f, pill, 30f);
            var icon = UiBuilder.Panel(panelMissions, "IconMissions", 8f, 4f, 52f, 52f, UiPalette.White);
            icon.preserveAspect = true;
            // Begins 4 past the icon, which ends at 8 + 52 = 60, and stops at 174, inside the 180
            // wide backing.
            var holder = UiBuilder.Rect(panelMissions, "TextMissions", 64f, 0f, 110f, 60f);
            UiBuilder.FillLabel(holder, "TextMissions", "0/0", 28, UiPalette.White, bold: true);
        }
        if (panelChallenge != null)
        {
            UiBuilder.Panel(panelChallenge, "Back", 0f, 0f, 300f, 60f, new Color(1f, 1f, 1f, 0.85f), 30f);
            // Inset by 14 on both sides of the 300 wide backing; the 272 left hold eight letters
            // of the template's width, 8 × 34.
            var content = UiBuilder.Rect(panelChallenge, "Content", 14f, 0f, 272f, 60f);
            UiBuilder.Label(content, "Text", 0f, 0f, 34f, 60f, "A", 34, Modules.ChallengeLetterToDo, bold: true);
        }
    }
}
