/*
 * Adapts the shared task dialog to missions: the overrides tie the base class's fetch, accept and
 * cancel steps to the mission data in Modules and to the mission rows of the language table.
 * Accepting or cancelling in the base class therefore writes straight through to Modules, and
 * SaveActive follows to store it.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Tasks;

/// <summary>The missions dialog: what to collect and how many, and the reward.</summary>
public sealed class MissionsController : TaskDialogController
{
    public Image? iconRequire, iconResult;
    public Text? numRequire, numResult;

    protected override string ActiveText { get => Modules.dataMissionsUse; set => Modules.dataMissionsUse = value; }
    protected override string NewText { get => Modules.dataMissionsNew; set => Modules.dataMissionsNew = value; }
    protected override string OldText => Modules.dataMissionsOld;
    protected override bool NewDay => Modules.newMissions;
    /// <summary>
    /// While true, HandleReply accepts a passing reply without a click; accepting a text or showing
    /// an active one clears it.
    /// </summary>
    protected override bool AutoGet { get => Modules.autoGetMissions; set => Modules.autoGetMissions = value; }
    protected override int Fields => TaskRules.MissionFields;
    protected override string Address => Modules.linkGetMissions;
    protected override string Table => "MissionsTumo";
    protected override string[] TitleTexts => AllLanguages.menuMissions;
    protected override string[] InfoTexts => AllLanguages.menuTitleMissions;
    protected override string[] NoteTexts => AllLanguages.menuNoteMissions;
    protected override string[] NoContentTexts => AllLanguages.menuNoMissions;
    protected override void SaveActive() => Modules.SaveDataMissions();
    /// <summary>
    /// Runs on accepting a text, on showing an active one and from the reset hook, so it has to
    /// bear repeated calls.
    /// </summary>
    protected override void ResetProgress() => Modules.ResetMissions();

    public void GetNewMissions() => GetNew();

    public override void SetValueContent(string dataString)
    {
        var f = dataString.Split(';');
        if (f.Length < TaskRules.MissionFields) return;
        var m = Modules;
        int kind = Modules.IntParseFast(f[2]);
        // An index outside listMissions keeps the previous icon, though the count below is still
        // replaced.
        if (iconRequire != null && kind >= 0 && kind < m.listMissions.Count) iconRequire.sprite = m.listMissions[kind].icon;
        // Counts are shown as text, unparsed: "a;b;1;20;0;5" gives listMissions[1] with "x20" and
        // listIconBonus[0] with "x5".
        Set(numRequire, "x" + f[3]);
        int reward = Modules.IntParseFast(f[4]);
        if (iconResult != null && reward >= 0 && reward < m.listIconBonus.Count) iconResult.sprite = m.listIconBonus[reward];
        Set(numResult, "x" + f[5]);
    }
}
