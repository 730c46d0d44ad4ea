using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Run.Display;

/// <summary>
/// The expand button of a row in a scrolling list. Opening grows the row from <see cref="minHeightItem"/> to
/// <see cref="maxHeightItem"/> over <see cref="timeRun"/> physics steps (and closes the other open rows at the same
/// pace); closing shrinks it back. While a row low on the screen opens, the content moves up with it so the
/// row stays in view. The button sits at row → "AllElements" → "ButDown"; the row carries the layout element.
/// <para>Screen convention: <see cref="pointWorld"/> is a height above the bottom of an 800-high screen, and the
/// content's <c>anchoredPosition</c> grows downwards, so "moving up" lowers its y.</para>
/// </summary>
public sealed class ButtonDownItem : GameBehaviour
{
    /// <summary>Path from a row of <see cref="listItems"/> to its button.</summary>
    public const string RowButtonPath = "AllElements/ButDown";

    /// <summary>The list's rows (its children).</summary>
    public GameObject? listItems;
    public float minHeightItem = 80f;
    public float maxHeightItem = 160f;
    /// <summary>Physics steps an open or close takes.</summary>
    public int timeRun = 10;
    public bool statusOpen;
    /// <summary>The scrolled content.</summary>
    public GameObject? objParent;
    public ScrollRect? myScrollrect;
    /// <summary>Rows opened below this height (in 800ths of the screen, from the bottom) pull the content up.</summary>
    public float pointWorld = -1f;
    public float originElas;
    public float originDeceler;
    public LayoutElement? layoutEdit;
    public float stepRun;
    /// <summary>An open or close is running.</summary>
    public bool mesRun;
    public int runTime;
    /// <summary>1 opening, −1 closing.</summary>
    public int typeRun = 1;
    public bool pullUp;

    protected override void Start()
    {
        if (myScrollrect != null)
        {
            originElas = myScrollrect.elasticity;
            originDeceler = myScrollrect.decelerationRate;
        }
        stepRun = (maxHeightItem - minHeightItem) / timeRun;
        layoutEdit = transform.parent?.parent?.gameObject.GetComponent<LayoutElement>();
    }

    /// <summary>Opens a closed row, closes an open one.</summary>
    public void ButtonClick()
    {
        if (statusOpen) ButtonUp();
        else ButtonDown();
    }

    /// <summary>Starts opening the row (ignored while it is moving) and closes the other open rows.</summary>
    public void ButtonDown()
    {
        if (mesRun) return;
        typeRun = 1;
        mesRun = true;
        runTime = 0;
        if (myScrollrect != null)
        {
            myScrollrect.elasticity = 0f;
            myScrollrect.decelerationRate = 0f;
        }
        var input = World.Input;
        float screenH = input.screenSize.Y;
        // the pointer's height above the bottom edge, on an 800-high screen
        float fromBottom = screenH > 0f ? (screenH - input.pointerScreen.Y) * 800f / screenH : 0f;
        pullUp = fromBottom < pointWorld;

        if (listItems == null) return;
        var rows = listItems.transform.Children;
        for (int i = 0; i < rows.Count; i++)
        {
            var other = rows[i].Find(RowButtonPath)?.gameObject.GetComponent<ButtonDownItem>();
            if (other != null && other != this && other.statusOpen && !other.mesRun) other.ButtonUp();
        }
    }

    /// <summary>Starts closing the row (ignored while it is moving).</summary>
    public void ButtonUp()
    {
        if (mesRun) return;
        typeRun = -1;
        mesRun = true;
        runTime = 0;
    }

    protected override void FixedUpdate()
    {
        if (!mesRun) return;
        if (runTime < timeRun)
        {
            runTime++;
            if (layoutEdit != null) layoutEdit.preferredHeight += typeRun * stepRun;
            if (!statusOpen && pullUp && objParent != null)
            {
                var rt = RectTransform.Of(objParent);
                rt.anchoredPosition = new Vector2(0f, rt.anchoredPosition.Y - typeRun * stepRun);
            }
            return;
        }

        if (typeRun > 0)
        {
            if (layoutEdit != null) layoutEdit.preferredHeight = maxHeightItem;
            statusOpen = true;
            if (myScrollrect != null)
            {
                myScrollrect.elasticity = originElas;
                myScrollrect.decelerationRate = originDeceler;
            }
        }
        else
        {
            if (layoutEdit != null) layoutEdit.preferredHeight = minHeightItem;
            statusOpen = false;
        }
        mesRun = false;
        pullUp = false;
    }
}
