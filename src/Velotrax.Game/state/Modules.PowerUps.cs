using System.Globalization;
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;

using Velotrax.Game.Track;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    // the pick-up sounds stand in for the sky-item effect pools, whose effects carry their own sounds
    /// <summary>Sound of a coin taken (played with the coin-pitch streak).</summary>
    public AudioClip? audioEatCoin;
    /// <summary>Sound of any other pickup taken.</summary>
    public AudioClip? audioEatItem;
    /// <summary>A key picked up (its own clip; other pickups use <see cref="audioEatItem"/>).</summary>
    public AudioClip? audioEatKey;
    /// <summary>The chaser catches the runner.</summary>
    public AudioClip? audioCaught;

    /// <summary>Panel slots: even numbers are the left column, odd the right; the row is the slot ÷ 2.</summary>
    public const float PanelLeftX = -490f, PanelRightX = 250f, PanelRowHeight = 60f;

    /// <summary>
    /// Shows the timer panel of <paramref name="codeItem"/> with <paramref name="icon"/>: a running panel of that
    /// kind starts over with a fresh duration; otherwise a new panel takes the first free slot (right column
    /// only while head starts or score boosters are in stock, as their buttons need the left one).
    /// </summary>
    public void SetPanelShowItem(TypeItems codeItem, Sprite? icon)
    {
        var contain = containMesItems;
        if (contain == null || contain.IsDestroyed) return;
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
            if (p == null || p.IsGone || p.codeItemNow != codeItem) continue;
            p.Reopen(GetTimeItemUse(codeItem));
            return;
        }

        int slot = ChoosePanelSlot(contain, totalHeadStart != 0 || totalScoreBooster != 0);
        bool right = (slot & 1) == 1;
        var template = right ? panelShowEatItemsRight : panelShowEatItemsLeft;
        if (template == null) return;
        var go = GameObject.Instantiate(template, contain.transform);
        go.SetActive(true);
        var panel = go.GetComponent<PanelShowUseItem>() ?? go.AddComponent<PanelShowUseItem>();
        panel.numberSlot = slot;
        panel.codeItemNow = codeItem;
        panel.timeUseItem = GetTimeItemUse(codeItem);
        panel.PlaceAtSlot(true);

        var iconImage = go.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        if (iconImage != null) iconImage.sprite = icon;
        panel.imgProgressBar = go.transform.Find("RunTime")?.gameObject.GetComponent<Image>();
        if (panel.imgProgressBar != null) panel.imgProgressBar.fillAmount = 1f;
        var number = go.transform.Find("Number")?.gameObject.GetComponent<Text>();
        if (number != null)
            number.text = codeItem == TypeItems.hoverboard ? (totalSkis - 1).ToString(CultureInfo.InvariantCulture) : "";
        panel.ResetTime(panel.timeUseItem);
        go.GetComponent<Animator>()?.SetTrigger("TriOpen");
    }

    /// <summary>
    /// The slot a new panel takes: with none shown, 0 (or 1 when <paramref name="rightOnly"/>); else the first
    /// free slot from 0 up to the highest used + 2 that is odd when <paramref name="rightOnly"/>.
    /// </summary>
    public static int ChoosePanelSlot(GameObject contain, bool rightOnly)
    {
        int d = rightOnly ? 1 : 0;
        int max = -1;
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsGone && p.numberSlot > max) max = p.numberSlot;
        }
        if (max < 0) return d;
        for (int s = 0; s <= max + 2; s++)
        {
            if (d == 1 && (s & 1) == 0) continue;
            if (!SlotUsed(contain, s)) return s;
        }
        return max + 1; // not reached: one of max + 1, max + 2 is free and odd
    }

    private static bool SlotUsed(GameObject contain, int slot)
    {
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var p = children[i].gameObject.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsGone && p.numberSlot == slot) return true;
        }
        return false;
    }

    /// <summary>
    /// The added-amount pop-up: a copy of <c>panelEffectAddPoint</c> placed at <paramref name="location"/> inside
    /// <paramref name="parent"/>, reading "+" and the amount, gone after <paramref name="timeDestroy"/> seconds.
    /// </summary>
    public GameObject? ShowPanelEffectAddPoint(int pointAdd, Vector3 location, GameObject? parent, float timeDestroy)
    {
        var template = panelEffectAddPoint;
        if (template == null || parent == null || parent.IsDestroyed) return null;
        var go = GameObject.Instantiate(template, parent.transform);
        go.SetActive(true);
        go.transform.localPosition = location;
        go.transform.localRotation = Quaternion.Identity;
        var rt = go.GetComponent<RectTransform>();
        // the interface's y grows downward
        if (rt != null) rt.anchoredPosition = new Vector2(location.X, -location.Y);
        var text = go.transform.Find("TextXPoint")?.gameObject.GetComponent<Text>();
        if (text != null) text.text = "+" + pointAdd.ToString(CultureInfo.InvariantCulture);
        GameObject.Destroy(go, timeDestroy);
        return go;
    }

    /// <summary>The coin-taken effect at <paramref name="point"/>: for now its sound, with the coin-pitch streak.</summary>
    public void PlayEffectEatCoin(Vector3 point)
    {
        var sky = HighItemsController.Of(this);
        if (sky != null) sky.PlayEffectEatCoins(point);
        else PlayAudioClipFree(audioEatCoin, true);
    }

    /// <summary>The item-taken effect at <paramref name="point"/>: for now its sound (<paramref name="sound"/>, else the pick-up clip).</summary>
    public void PlayEffectEatItem(Vector3 point, AudioClip? sound = null)
    {
        var sky = HighItemsController.Of(this);
        if (sky != null) sky.PlayEffectEatItems(point, sound);
        else PlayAudioClipFree(sound ?? audioEatItem, false);
    }

    /// <summary>Writes <paramref name="value"/> into the text carried by <paramref name="holder"/> (an in-run display text).</summary>
    public static void ShowText(GameObject? holder, string value)
    {
        var t = holder?.GetComponent<Text>();
        if (t != null) t.text = value;
    }

    /// <summary>The multiplier as the display shows it: the number followed by "x".</summary>
    public string XPointText() => xPointPlayer.ToString(CultureInfo.InvariantCulture) + "x";
}
