using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Online;

/// <summary>
/// Whom to invite: friends first, then other players, each row a toggle; "Send" sends the invitation to the chosen
/// ones (at most 100). Without a sign-in the dialog offers the sign-in first.
/// </summary>
public sealed class MessageFriendPicker : GameBehaviour
{
    public const int MaxRecipients = 100;
    public const float RowHeight = 46f;

    public Text? textTitle, textButton, textEmpty;
    public Button? buttonSend, buttonLogin;
    /// <summary>The buttons' shadows, shown and hidden with them.</summary>
    public GameObject? shadowSend, shadowLogin;
    /// <summary>The scrolling list's content; one row per person, named "Person0", "Person1", …</summary>
    public RectTransform? content;
    /// <summary>The invite dialog whose reward a rewarded invitation pays.</summary>
    public MessageInviteFB? invite;

    private readonly List<(string id, string name, bool friend)> _people = new();
    private readonly HashSet<string> _chosen = new();
    private bool _rewarded;

    /// <summary>The ids chosen so far, in list order.</summary>
    public IReadOnlyList<string> Chosen => _people.Where(p => _chosen.Contains(p.id)).Select(p => p.id).ToList();

    /// <summary>Opens the picker; with <paramref name="rewarded"/> the recipients pay the invite reward.</summary>
    public void Show(bool rewarded)
    {
        _rewarded = rewarded;
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        SocialDialogs.SetText(textTitle, AllLanguages.menuInvite[lang], lang);
        SocialDialogs.SetText(textButton, AllLanguages.menuButtonInvite[lang], lang);
        SocialDialogs.SetText(buttonLogin != null ? UiBuilder.LabelOf(buttonLogin) : null, AllLanguages.topLoginFacebook[lang], lang);
        Dialog.Of(gameObject)?.Open();
        Refresh();
    }

    /// <summary>Fetches the people to show (after a sign-in when there is none).</summary>
    public void Refresh()
    {
        var fb = Modules.facebookController;
        bool loggedIn = fb?.IsLoggedIn == true;
        buttonLogin?.gameObject.SetActive(!loggedIn);
        shadowLogin?.SetActive(!loggedIn);
        buttonSend?.gameObject.SetActive(loggedIn);
        shadowSend?.SetActive(loggedIn);
        _people.Clear();
        _chosen.Clear();
        // before a sign-in the empty list says what signing in brings: the first one's coins, else the invite reward
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        SocialDialogs.SetText(textEmpty, loggedIn ? ""
            : Modules.bonusFacebook == "No" ? AllLanguages.topNoteGetStart[lang] + " " + FacebookController.LoginBonus + " " + AllLanguages.topNoteGetEnd[lang]
            : AllLanguages.menuNoteInvite[lang], lang);
        Rebuild();
        if (fb == null || !loggedIn)
            return;
        fb.GetInvitable(people =>
        {
            if (gameObject == null || IsDestroyed)
                return;
            ShowPeople(people);
        });
    }

    /// <summary>
    /// The people the service answered with; with nobody to invite the list says so instead of staying blank, and
    /// when the list could not be fetched (<c>null</c>) it says that.
    /// </summary>
    internal void ShowPeople(IEnumerable<(string id, string name, bool friend)>? people)
    {
        _people.Clear();
        if (people != null) _people.AddRange(people);
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        if (_people.Count == 0)
            SocialDialogs.SetText(textEmpty, (people == null ? AllLanguages.menuInviteListFailed : AllLanguages.menuNoFriendsToInvite)[lang], lang);
        Rebuild();
    }

    public void ButtonLoginClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        var fb = m.facebookController;
        if (fb == null)
            return;
        fb.AfterLogin(Refresh);
        fb.FBlogin();
    }

    /// <summary>Chooses or drops the person of row <paramref name="index"/>.</summary>
    public void Toggle(int index)
    {
        if (index < 0 || index >= _people.Count)
            return;
        var id = _people[index].id;
        if (!_chosen.Remove(id) && _chosen.Count < MaxRecipients)
            _chosen.Add(id);
        Rebuild();
    }

    public void ButtonSendClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        var fb = m.facebookController;
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        var to = Chosen;
        bool rewarded = _rewarded;
        if (fb != null && to.Count > 0)
            fb.AppRequest(AllLanguages.menuMessageInvite[lang], AllLanguages.menuTitleInvite[lang], to, recipients =>
            {
                if (rewarded)
                    invite?.RewardInviteFB(recipients);
            });
        Dialog.Of(gameObject)?.Close();
    }

    public void ButtonCloseClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        Dialog.Of(gameObject)?.Close();
    }

    private void Rebuild()
    {
        if (content == null)
            return;
        for (int i = content.transform.childCount - 1; i >= 0; i--)
            GameObject.Destroy(content.transform.GetChild(i).gameObject);
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        if (textEmpty != null)
            textEmpty.gameObject.SetActive(_people.Count == 0);
        var font = AllLanguages.FontA(lang);
        for (int i = 0; i < _people.Count; i++)
        {
            var (id, name, friend) = _people[i];
            bool chosen = _chosen.Contains(id);
            int index = i;
            var row = UiBuilder.FlatButton(content.gameObject, "Person" + i, 0f, i * (RowHeight + 6f), 360f, RowHeight,
                chosen ? UiPalette.Green : i % 2 == 1 ? Modules.colorListLine : UiPalette.White, "", 0, () => Toggle(index), radius: 12f);
            var label = UiBuilder.Label(row.gameObject, "Name", 14f, 0f, 304f, RowHeight, name, 18, chosen ? UiPalette.White : UiPalette.Navy,
                TextAnchor.MiddleLeft, font: font);
            SocialDialogs.FitOneLine(label, 13);
            // friends carry an orange dot; a chosen row turns green
            if (friend)
                UiBuilder.Panel(row.gameObject, "Friend", 330f, (RowHeight - 16f) * 0.5f, 16f, 16f, UiPalette.Orange, 8f);
        }
        content.sizeDelta = new System.Numerics.Vector2(0f, Math.Max(1, _people.Count) * (RowHeight + 6f));
    }
}
