using System.Collections;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Online;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tasks;

/// <summary>
/// What the mission and challenge dialogs share: the fetch from the score service with its reply checks, the
/// apply/cancel button, and the "none today" state. Each kind supplies its own texts, fields and content.
/// </summary>
public abstract class TaskDialogController : GameBehaviour, IResetGameHook
{
    public GameObject? messageBox;
    public GameObject? parentContent;
    public Image? imageButApplyCancel;
    public Color colorApply = UiPalette.Green;
    public Color colorCancel = UiPalette.Red;
    public float requestTime = 0.1f;
    public float maxTime = 10.0f;
    public Text? textTitle, textInfo, textNote, textNoContent, textApplyCancel;

    /// <summary>The button reads the cancel text (a task is active); otherwise it reads the apply text.</summary>
    public bool buttonReadsCancel;
    /// <summary>Fetches started and replies handled (tests, the debug read-out).</summary>
    public int fetchesStarted, repliesHandled;

    // ---- what each kind supplies ----
    protected abstract string ActiveText { get; set; }
    protected abstract string NewText { get; set; }
    protected abstract string OldText { get; }
    protected abstract bool NewDay { get; }
    protected abstract bool AutoGet { get; set; }
    protected abstract int Fields { get; }
    protected abstract string Address { get; }
    protected abstract string Table { get; }
    protected abstract string[] TitleTexts { get; }
    protected abstract string[] InfoTexts { get; }
    protected abstract string[] NoteTexts { get; }
    protected abstract string[] NoContentTexts { get; }
    protected abstract void SaveActive();
    protected abstract void ResetProgress();
    public abstract void SetValueContent(string dataString);

    /// <summary>
    /// The always-shown component the fetch runs on: the dialog is hidden while the menu prepares it, and a hidden
    /// object runs no tasks. Falls back to the dialog itself.
    /// </summary>
    public Component? taskRunner;

    protected override void OnDestroy() => Modules.RemoveResetGameHook(this);

    void IResetGameHook.OnResetGame(Modules modules) => ResetProgress();

    /// <summary>Prepares the dialog's content: the active task, or a fetch of the one of the day.</summary>
    public void StartShowMessage(bool updateLanguages)
    {
        if (updateLanguages) UpdateLanguage();
        HandleFailLoad();
        if (ActiveText.Length > 0)
        {
            AutoGet = false;
            textNoContent?.gameObject.SetActive(false);
            parentContent?.SetActive(true);
            SetValueContent(ActiveText);
            SetButton(cancel: true);
            ResetProgress();
        }
        else StartFetch();
    }

    /// <summary>No task to offer: the "none" text, and the apply button, which then only closes.</summary>
    public void HandleFailLoad()
    {
        SetButton(cancel: false);
        textNoContent?.gameObject.SetActive(true);
        parentContent?.SetActive(false);
    }

    private void StartFetch()
    {
        var service = ScoreService.Of(World);
        var runner = taskRunner != null && !taskRunner.IsDestroyed ? taskRunner : this;
        if (service == null || !runner.gameObject.activeInHierarchy) return;
        fetchesStarted++;
        runner.StartCoroutine(service.FetchList(Address, [new("table", Table)], HandleReply));
    }

    /// <summary>The fetched text: offered when it passes the checks, accepted at once while nothing has been active.</summary>
    public void HandleReply(string reply)
    {
        repliesHandled++;
        if (!TaskRules.IsAcceptable(reply, Fields, NewDay, OldText))
        {
            HandleFailLoad();
            return;
        }
        NewText = reply;
        textNoContent?.gameObject.SetActive(false);
        parentContent?.SetActive(true);
        SetValueContent(reply);
        SetButton(cancel: false);
        if (AutoGet) GetNew();
    }

    /// <summary>Accepts the fetched text: it becomes the active task, saved.</summary>
    protected void GetNew()
    {
        SetButton(cancel: true);
        ActiveText = NewText;
        SaveActive();
        ResetProgress();
        AutoGet = false;
    }

    public void ButtonApplyCancelClick()
    {
        var m = Modules;
        m.PlayAudioClipFree(m.audioButton, false);
        if (buttonReadsCancel)
        {
            // the active task is dropped without reward and the one of the day fetched again
            SetButton(cancel: false);
            ActiveText = "";
            SaveActive();
            StartFetch();
        }
        else if (textNoContent == null || !textNoContent.gameObject.activeSelf) GetNew();
        else ButtonCloseClick();
    }

    public void ButtonCloseClick()
    {
        SaveActive();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Dialog.Close(messageBox);
    }

    /// <summary>Every text of the dialog in the current language.</summary>
    public void UpdateLanguage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        Set(textTitle, TitleTexts[lang], AllLanguages.FontA(lang));
        Set(textInfo, InfoTexts[lang], AllLanguages.FontB(lang));
        Set(textNote, NoteTexts[lang], AllLanguages.FontB(lang));
        Set(textNoContent, NoContentTexts[lang], AllLanguages.FontA(lang));
        SetButton(ActiveText.Length > 0);
    }

    private void SetButton(bool cancel)
    {
        buttonReadsCancel = cancel;
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        Set(textApplyCancel, cancel ? AllLanguages.menuCancel[lang] : AllLanguages.menuApply[lang], AllLanguages.FontA(lang));
        if (imageButApplyCancel != null) imageButApplyCancel.color = cancel ? colorCancel : colorApply;
    }

    protected static void Set(Text? t, string value, FontRef? font = null)
    {
        if (t == null) return;
        t.text = value;
        if (font != null) t.font = font;
    }
}
