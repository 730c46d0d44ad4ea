/*
 * Adapts the shared task dialog to challenges: the overrides route the active, fetched and last
 * completed texts, the day flag and the accept-at-once flag to Modules, so the dialog holds no
 * copy of them. The base class runs the flow and calls SetValueContent with either the active text
 * or a reply that has passed its checks.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Tasks;

/// <summary>The challenge dialog: the word whose letters are to be picked up in order.</summary>
public sealed class ChallengeController : TaskDialogController
{
    public Text? textValueText;
    /// <summary>The reward's icon (the layout shows what the challenge pays).</summary>
    public Image? iconResult;

    protected override string ActiveText { get => Modules.dataChallengeUse; set => Modules.dataChallengeUse = value; }
    protected override string NewText { get => Modules.dataChallengeNew; set => Modules.dataChallengeNew = value; }
    protected override string OldText => Modules.dataChallengeOld;
    /// <summary>
    /// While true, a reply equal to OldText is still offered; while false it counts as already
    /// done.
    /// </summary>
    protected override bool NewDay => Modules.newChallenge;
    protected override bool AutoGet { get => Modules.autoGetChallenge; set => Modules.autoGetChallenge = value; }
    protected override int Fields => TaskRules.ChallengeFields;
    protected override string Address => Modules.linkGetChallenge;
    protected override string Table => "ChallengeTumo";
    protected override string[] TitleTexts => AllLanguages.menuChallenge;
    protected override string[] InfoTexts => AllLanguages.menuTitleChallenge;
    protected override string[] NoteTexts => AllLanguages.menuNoteChallenge;
    protected override string[] NoContentTexts => AllLanguages.menuNoChallenge;
    protected override void SaveActive() => Modules.SaveDataChallenge();
    protected override void ResetProgress() => Modules.ResetChallenge();

    public void GetNewChallenge() => GetNew();

    public override void SetValueContent(string dataString)
    {
        var f = dataString.Split(';');
        // An active text arrives here without the TaskRules check, so one that is too short leaves
        // the word and icon as they were.
        if (f.Length < TaskRules.ChallengeFields) return;
        // For "a;b;SUN;2;1,3" the label reads SUN and the icon is listIconBonus[2]; the range in
        // the last field is not shown.
        Set(textValueText, f[2]);
        var m = Modules;
        int reward = Modules.IntParseFast(f[3]);
        if (iconResult != null && reward >= 0 && reward < m.listIconBonus.Count) iconResult.sprite = m.listIconBonus[reward];
    }
}
