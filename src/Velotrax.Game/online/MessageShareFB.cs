using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Online;

/// <summary>The share dialog: sharing the game once unlocks the reward character.</summary>
public sealed class MessageShareFB : GameBehaviour
{
    public Text? textTitle, textNote, textButton;

    public void StartShowMessage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        SocialDialogs.SetText(textTitle, AllLanguages.menuShare[lang], lang);
        SocialDialogs.SetText(textNote, AllLanguages.menuNoteShare[lang], lang);
        SocialDialogs.SetText(textButton, AllLanguages.menuButtonShare[lang], lang);
    }

    public void ButtonShareClick()
    {
        var m = Modules;
        m.ClickShareFB();
        Dialog.Of(gameObject)?.Close();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    public void ButtonCloseClick()
    {
        var m = Modules;
        Dialog.Of(gameObject)?.Close();
        m.PlayAudioClipFree(m.audioButton, false);
    }
}

/// <summary>The invite dialog: invitations pay coins per recipient, up to a daily limit.</summary>
public sealed class MessageInviteFB : GameBehaviour
{
    public Text? textTitle, textNote, textButton;

    /// <summary>The friend picker the invitation goes through.</summary>
    public MessageFriendPicker? picker;

    public void StartShowMessage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        SocialDialogs.SetText(textTitle, AllLanguages.menuInvite[lang], lang);
        SocialDialogs.SetText(textNote, AllLanguages.menuNoteInvite[lang], lang);
        SocialDialogs.SetText(textButton, AllLanguages.menuButtonInvite[lang], lang);
    }

    public void ButtonInviteClick()
    {
        picker?.Show(rewarded: true);
        ButtonCloseClick();
    }

    public void ButtonCloseClick()
    {
        var m = Modules;
        Dialog.Of(gameObject)?.Close();
        m.PlayAudioClipFree(m.audioButton, false);
    }

    /// <summary>Pays for the recipients of a rewarded invitation (their ids, separated by ",").</summary>
    public void RewardInviteFB(string recipients) => Modules.RewardInviteFB(recipients);
}
