/*
 * Builds three social dialogs under a parent object and joins each to the component that handles
 * its clicks. Each build makes the frame first, adds the component to the dialog root, then
 * creates the labels and buttons and stores in the component the ones it needs later. The invite
 * dialog and the friend picker are built together because each holds a reference to the other.
 * SetText lets text built with language index 0 be switched to another language.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Online;

/// <summary>
/// Builds the share dialog "shareFBBox", the invite dialog "inviteFBBox" and the friend picker "friendPickerBox".
/// Names a script can click, below each dialog's "Box": "ButtonShare", "ButtonInvite", "ButtonSend", "ButtonLogin",
/// "ButtonClose", and the picker's rows "List/Viewport/Content/Person0", "Person1", ….
/// </summary>
public static class SocialDialogs
{
    /// <summary>
    /// Width of the share and invite dialogs; the picker is 20 wider. Their main button starts at
    /// 80 and is W - 160 = 240 wide, which leaves 80 on the right and so centres it.
    /// </summary>
    private const float W = 400f;

    public static GameObject BuildShare(GameObject dialogs, Modules modules)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "shareFBBox", W, 300f, UiPalette.Panel);
        var share = dialog.AddComponent<MessageShareFB>();
        // Going back runs the same handler as the close button, so both ways out behave alike.
        Dialog.Of(dialog)!.onBack = share.ButtonCloseClick;
        share.textTitle = UiBuilder.Title(box, 14f, AllLanguages.menuShare[0]);
        UiBuilder.CloseButton(box, W - 52f, 8f, share.ButtonCloseClick);
        share.textNote = UiBuilder.Label(box, "TextNote", 24f, 80f, W - 48f, 120f, AllLanguages.menuNoteShare[0], 20, UiPalette.Navy,
            TextAnchor.MiddleCenter, font: AllLanguages.FontA(0));
        var b = UiBuilder.Button(box, "ButtonShare", 80f, 220f, W - 160f, 56f, UiPalette.Blue, AllLanguages.menuButtonShare[0], 22,
            share.ButtonShareClick);
        share.textButton = UiBuilder.LabelOf(b);
        return dialog;
    }

    public static (GameObject invite, GameObject picker) BuildInvite(GameObject dialogs, Modules modules)
    {
        // The picker comes first because the invite component created below takes a reference to
        // it.
        var (pickerRoot, pbox) = UiBuilder.Dialog(dialogs, "friendPickerBox", W + 20f, 560f, UiPalette.Panel);
        var picker = pickerRoot.AddComponent<MessageFriendPicker>();
        Dialog.Of(pickerRoot)!.onBack = picker.ButtonCloseClick;
        picker.textTitle = UiBuilder.Title(pbox, 14f, AllLanguages.menuInvite[0]);
        UiBuilder.CloseButton(pbox, W + 20f - 52f, 8f, picker.ButtonCloseClick);
        // The list spans 30 to 390 across the 420 wide box and ends at 460, just above the buttons
        // at 480.
        var list = UiFactory.CreateScrollView(pbox.transform, "List", 30f, 80f, 360f, 380f, 1f);
        list.movementType = MovementType.Clamped;
        picker.content = list.content;
        picker.textEmpty = UiBuilder.Label(pbox, "TextEmpty", 30f, 200f, 360f, 80f, "", 18, UiPalette.Navy, TextAnchor.MiddleCenter,
            font: AllLanguages.FontA(0));
        picker.buttonSend = UiBuilder.Button(pbox, "ButtonSend", 90f, 480f, W - 160f, 56f, UiPalette.Green, AllLanguages.menuButtonInvite[0], 22,
            picker.ButtonSendClick);
        picker.textButton = UiBuilder.LabelOf(picker.buttonSend);
        // Shares its height of 480 with ButtonSend and overlaps it, so the picker component needs
        // both references to choose between them.
        picker.buttonLogin = UiBuilder.Button(pbox, "ButtonLogin", 60f, 480f, W - 100f, 56f, UiPalette.Blue, AllLanguages.topLoginFacebook[0], 20,
            picker.ButtonLoginClick);

        var (dialog, box) = UiBuilder.Dialog(dialogs, "inviteFBBox", W, 300f, UiPalette.Panel);
        var invite = dialog.AddComponent<MessageInviteFB>();
        Dialog.Of(dialog)!.onBack = invite.ButtonCloseClick;
        // The link runs both ways, so either component can reach the other.
        invite.picker = picker;
        picker.invite = invite;
        invite.textTitle = UiBuilder.Title(box, 14f, AllLanguages.menuInvite[0]);
        UiBuilder.CloseButton(box, W - 52f, 8f, invite.ButtonCloseClick);
        invite.textNote = UiBuilder.Label(box, "TextNote", 24f, 80f, W - 48f, 120f, AllLanguages.menuNoteInvite[0], 20, UiPalette.Navy,
            TextAnchor.MiddleCenter, font: AllLanguages.FontA(0));
        var b = UiBuilder.Button(box, "ButtonInvite", 80f, 220f, W - 160f, 56f, UiPalette.Teal, AllLanguages.menuButtonInvite[0], 22,
            invite.ButtonInviteClick);
        invite.textButton = UiBuilder.LabelOf(b);
        return (dialog, pickerRoot);
    }

    /// <summary>Sets a label's text and the language's font.</summary>
    public static void SetText(Text? label, string text, int lang)
    {
        // A missing label is skipped, so callers need no check of their own.
        if (label == null)
            return;
        label.text = text;
        // The font changes together with the text, since each language index has its own font.
        label.font = AllLanguages.FontA(lang);
    }
}
