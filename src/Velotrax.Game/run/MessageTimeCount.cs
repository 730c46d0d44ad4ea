using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Run;

/// <summary>The "Resume in" countdown dialog (<c>mesCountTime</c>): 3, 2, 1 on unscaled time, then the clock runs again.</summary>
public sealed class MessageTimeCount : GameBehaviour
{
    /// <summary>Template of the counting number (carries <see cref="UpdateCountTime"/>).</summary>
    public GameObject? effectTimeShow;
    /// <summary>Where the number stands in the dialog (canvas units from the dialog's top-left corner).</summary>
    public Vector3 pointShow;
    public int numberBegin = 3;
    public Text? textStartIn;

    public void StartCount()
    {
        if (textStartIn != null) textStartIn.text = AllLanguages.playStartIn[Modules.indexLanguage];
        if (effectTimeShow == null) return;
        var number = GameObject.Instantiate(effectTimeShow, transform);
        number.SetActive(true);
        var rt = number.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition += new Vector2(pointShow.X, pointShow.Y);
        var count = number.GetComponent<UpdateCountTime>();
        if (count == null) return;
        count.parentMe = gameObject;
        count.timeBegin = numberBegin;
        count.ShowValue();
    }
}
