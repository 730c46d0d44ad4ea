using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.Ui;
using Velotrax.Game.State;

namespace Velotrax.Game.Economy;

/// <summary>On a reward template of the box page: which name and note it shows and the range of its amount.</summary>
public sealed class ItemBonusInformation : Component
{
    public int indexInfo;
    public Vector2 valueItem = Vector2.Zero;
}

/// <summary>A reward drawn for one box: its kind (0 … 4) and the amount granted.</summary>
public readonly record struct BoxReward(int kind, int amount);

/// <summary>
/// The mystery-box page: opens the boxes one by one with a weighted reward each (coins 40 %, keys 20 %,
/// hoverboards 15 %, head starts 15 %, score boosters 10 %). A tap anywhere (or the back key) opens the box, the
/// reward comes 0.5 s later and taps are taken again 1.0 s after the first. A reward is granted and saved the moment
/// it shows; a chest box bought in the shop was already granted with its purchase and is only revealed here.
/// </summary>
public sealed class PageOpenMysteryBox : GameBehaviour
{
    public List<GameObject> listItemBonus = new();
    public GameObject? containItemBonus, mysteryBox, effectExplosion, effectAura;
    /// <summary>Where the live box, aura and burst copies go (the page's canvas).</summary>
    public GameObject? containBox;
    public Text? textKey, textCoin, textBox, textStatus, textTitleItem, textNoteItem;
    public float timeCreateItem = 0.5f;
    public bool openDone;
    public bool allowTap = true;
    public GameObject? mysteryBoxUse, effectAuraUse, itemBonus;

    /// <summary>Rewards already granted (bought chest boxes) waiting to be revealed, oldest first.</summary>
    public readonly Queue<BoxReward> prepaid = new();
    /// <summary>The last reward shown.</summary>
    public BoxReward? lastReward;

    /// <summary>Prepares the page for one box (also between boxes).</summary>
    public void CallStart()
    {
        var m = Modules;
        openDone = false;
        allowTap = true;
        CancelInvoke();
        SetNumber(textKey, m.totalKey);
        SetNumber(textCoin, m.totalCoin);
        SetNumber(textBox, m.totalMysteryBox);
        var parent = containBox ?? gameObject;
        // the aura first, so the box draws over its glow
        if (effectAuraUse != null) GameObject.Destroy(effectAuraUse);
        effectAuraUse = Copy(effectAura, parent);
        if (mysteryBoxUse != null) GameObject.Destroy(mysteryBoxUse);
        mysteryBoxUse = Copy(mysteryBox, parent);
        if (itemBonus != null)
        {
            GameObject.Destroy(itemBonus);
            itemBonus = null;
        }
        textTitleItem?.gameObject.SetActive(false);
        textNoteItem?.gameObject.SetActive(false);
        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        if (textStatus != null)
        {
            textStatus.text = AllLanguages.otherTapOpen[lang];
            textStatus.font = AllLanguages.FontA(lang);
        }
    }

    /// <summary>Queues a chest box whose reward is drawn and granted now, with its purchase.</summary>
    public BoxReward GrantBoughtBox()
    {
        var reward = DrawAndGrant();
        prepaid.Enqueue(reward);
        return reward;
    }

    /// <summary>The page's one input: open the box, or go on to the next box or page.</summary>
    public void TapScene()
    {
        if (!allowTap) return;
        var m = Modules;
        if (!openDone)
        {
            allowTap = false;
            m.PlayAudioClipFree(m.audioOpenBox, false);
            UiBuilder.SetTrigger(mysteryBoxUse, "TriOpen");
            if (mysteryBoxUse != null) GameObject.Destroy(mysteryBoxUse, 0.4f);
            if (effectExplosion != null)
            {
                var burst = Copy(effectExplosion, containBox ?? gameObject);
                if (burst != null) GameObject.Destroy(burst, 1.2f);
            }
            Invoke(nameof(CreateItemBonus), timeCreateItem);
            Invoke(nameof(AllowClickTap), 1.0f);
            return;
        }
        m.PlayAudioClipFree(m.audioButton, false);
        if (m.totalMysteryBox > 0 || prepaid.Count > 0)
        {
            CallStart();
            return;
        }
        m.LeaveMysteryBoxPage();
    }

    public void AllowClickTap() => allowTap = true;

    /// <summary>Shows the box's reward, granting it unless it was granted with its purchase.</summary>
    public void CreateItemBonus()
    {
        var m = Modules;
        if (effectAuraUse != null)
        {
            var a = effectAuraUse.GetComponent<Animator>();
            a?.ResetTrigger("TriOpen");
            a?.SetTrigger("TriOpen");
        }
        BoxReward reward;
        if (prepaid.Count > 0) reward = prepaid.Dequeue();
        else
        {
            reward = DrawAndGrant();
            m.totalMysteryBox = Math.Max(m.totalMysteryBox - 1, 0);
        }
        lastReward = reward;
        if (reward.kind < listItemBonus.Count && containItemBonus != null)
        {
            itemBonus = GameObject.Instantiate(listItemBonus[reward.kind], containItemBonus.transform);
            itemBonus.SetActive(true);
            itemBonus.transform.localPosition = Vector3.Zero;
            itemBonus.transform.localRotation = Quaternion.Identity;
            UiBuilder.SetTrigger(containItemBonus, "TriOpen");
        }
        SetNumber(textCoin, m.totalCoin);
        SetNumber(textKey, m.totalKey);
        SetNumber(textBox, m.totalMysteryBox);

        int lang = AllLanguages.ValidIndex(m.indexLanguage);
        int info = InfoIndex(reward.kind);
        if (textTitleItem != null)
        {
            string amount = reward.amount.ToString(CultureInfo.InvariantCulture) + (reward.kind >= RewardKind.Hoverboards ? "x" : "");
            textTitleItem.text = amount + " " + AllLanguages.otherNameItemBonus[info][lang];
            textTitleItem.font = AllLanguages.FontA(lang);
            textTitleItem.gameObject.SetActive(true);
        }
        if (textNoteItem != null)
        {
            textNoteItem.text = AllLanguages.otherInfoItemBonus[info][lang];
            textNoteItem.font = AllLanguages.FontB(lang);
            textNoteItem.gameObject.SetActive(true);
        }
        if (textStatus != null)
        {
            textStatus.text = AllLanguages.otherTapContinue[lang];
            textStatus.font = AllLanguages.FontA(lang);
        }
        openDone = true;
    }

    /// <summary>The reward kind of a draw r in 0 … 99.</summary>
    public static int KindOfDraw(int r) => r < 40 ? 0 : r < 60 ? 1 : r < 75 ? 2 : r < 90 ? 3 : 4;

    private BoxReward DrawAndGrant()
    {
        var m = Modules;
        var random = World.Random;
        int kind = KindOfDraw(random.Range(0, 100));
        var range = kind < listItemBonus.Count
            ? listItemBonus[kind].GetComponent<ItemBonusInformation>()?.valueItem ?? Vector2.Zero
            : Vector2.Zero;
        int amount = (int)Math.Round(random.Range(range.X, range.Y), MidpointRounding.ToEven);
        amount = m.GrantReward(kind, amount);
        return new BoxReward(kind, amount);
    }

    private int InfoIndex(int kind)
    {
        int info = kind < listItemBonus.Count ? listItemBonus[kind].GetComponent<ItemBonusInformation>()?.indexInfo ?? kind : kind;
        return Math.Clamp(info, 0, AllLanguages.otherNameItemBonus.Length - 1);
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) TapScene();
    }

    private static GameObject? Copy(GameObject? template, GameObject parent)
    {
        if (template == null) return null;
        var go = GameObject.Instantiate(template, parent.transform);
        go.SetActive(true);
        return go;
    }

    private static void SetNumber(Text? t, int value)
    {
        if (t != null) t.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
