using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>Collected letters of the challenge panel.</summary>
    public static readonly Color ChallengeLetterDone = Color.FromBytes(255, 235, 4);
    /// <summary>Letters still to collect.</summary>
    public static readonly Color ChallengeLetterToDo = Color.FromBytes(0, 40, 70);

    /// <summary>Decodes the active mission and clears its progress in this run; nothing without one.</summary>
    public void ResetMissions()
    {
        if (dataMissionsUse.Length == 0) return;
        var f = dataMissionsUse.Split(';');
        if (f.Length < 6) return;
        indexItemMissions = IntParseFast(f[2]);
        totalItemMissions = IntParseFast(f[3]);
        indexBonusMissions = IntParseFast(f[4]);
        totalBonusMissions = IntParseFast(f[5]);
        runItemMissions = 0;
    }

    /// <summary>
    /// Decodes the active challenge: one letter per character of its word, nothing collected yet, and the reward
    /// drawn anew from its range (min to max − 1).
    /// </summary>
    public void ResetChallenge()
    {
        if (dataChallengeUse.Length == 0) return;
        var f = dataChallengeUse.Split(';');
        if (f.Length < 5) return;
        var word = f[2];
        listTextRequire = new List<string>(word.Length);
        for (int i = 0; i < word.Length; i++) listTextRequire.Add(word[i].ToString());
        listTextColect = new List<string>();
        indexBonusChallenge = IntParseFast(f[3]);
        var range = f[4].Split(',');
        int min = IntParseFast(range[0]);
        int max = range.Length > 1 ? IntParseFast(range[1]) : min;
        totalBonusChallenge = World != null ? World.Random.Range(min, max) : min;
    }

    /// <summary>The in-run mission panel: the kind's icon and "collected/needed".</summary>
    public void UpdateValueMissions()
    {
        var panel = panelMissions;
        if (panel == null) return;
        var icon = GetChildByName(panel, "IconMissions")?.GetComponent<Image>();
        int i = indexItemMissions;
        if (icon != null && i >= 0 && i < listMissions.Count) icon.sprite = listMissions[i].icon;
        var holder = GetChildByName(panel, "TextMissions");
        var text = holder != null ? GetChildByName(holder, "TextMissions")?.GetComponent<Text>() ?? holder.GetComponent<Text>() : null;
        if (text != null)
            text.text = runItemMissions.ToString(CultureInfo.InvariantCulture) + "/" + totalItemMissions.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The in-run challenge panel: one letter per required letter under "Content" (the child "Text" is the first
    /// and the template of the others), yellow when collected, dark blue while still to collect.
    /// </summary>
    public void UpdateValueChallenge()
    {
        var content = panelChallenge?.transform.Find("Content")?.gameObject;
        if (content == null) return;
        var template = content.transform.Find("Text")?.gameObject;
        var children = content.transform.Children;
        for (int c = children.Count - 1; c >= 0; c--)
        {
            var child = children[c].gameObject;
            if (child != template) GameObject.Destroy(child);
        }
        if (template == null) return;
        for (int i = 0; i < listTextRequire.Count; i++)
        {
            var go = i == 0 ? template : GameObject.Instantiate(template, content.transform);
            var text = go.GetComponent<Text>();
            if (text != null)
            {
                text.text = listTextRequire[i];
                text.color = i < listTextColect.Count ? ChallengeLetterDone : ChallengeLetterToDo;
            }
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && i > 0)
            {
                var first = template.GetComponent<RectTransform>()!;
                rt.anchoredPosition = first.anchoredPosition + new System.Numerics.Vector2(first.sizeDelta.X * i, 0f);
            }
        }
    }

    /// <summary>A mission pickup taken: one more in this run; the last one needed completes the mission and pays.</summary>
    public void MissionPickup()
    {
        runItemMissions += 1;
        if (runItemMissions == totalItemMissions)
        {
            newMissions = false;
            dataMissionsOld = dataMissionsUse;
            SaveDataMissionsOld();
            dataMissionsUse = "";
            SaveDataMissions();
            panelMissions?.SetActive(false);
            BonusMissionsChallenge(indexBonusMissions, "", totalBonusMissions, System.Numerics.Vector3.Zero);
        }
        else if (dataMissionsUse.Length > 0)
        {
            UpdateValueMissions();
            panelMissions?.SetActive(true);
        }
    }

    /// <summary>
    /// A challenge letter taken: only the next letter of the word counts. The last letter completes the challenge
    /// and pays; before that the panel shows for two seconds (hidden again by <paramref name="hero"/>).
    /// </summary>
    public void ChallengePickup(string valueChallenge, int indexChallenge, Component? hero)
    {
        if (indexChallenge != listTextColect.Count) return;
        listTextColect.Add(valueChallenge);
        if (listTextColect.Count == listTextRequire.Count)
        {
            newChallenge = false;
            dataChallengeOld = dataChallengeUse;
            SaveDataChallengeOld();
            dataChallengeUse = "";
            SaveDataChallenge();
            panelChallenge?.SetActive(false);
            BonusMissionsChallenge(indexBonusChallenge, "", totalBonusChallenge, System.Numerics.Vector3.Zero);
        }
        else if (dataChallengeUse.Length > 0)
        {
            UpdateValueChallenge();
            panelChallenge?.SetActive(true);
            if (hero != null)
            {
                hero.CancelInvoke(nameof(HeroController.AudoHideChallenge));
                hero.Invoke(nameof(HeroController.AudoHideChallenge), 2f);
            }
        }
    }
}
