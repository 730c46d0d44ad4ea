using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Run;

/// <summary>
/// The counting number of the resume countdown. Its own animation (on unscaled time) calls
/// <see cref="UpdateValueCount"/> once per count; at 0 the clock runs again and the countdown closes.
/// </summary>
public sealed class UpdateCountTime : GameBehaviour
{
    /// <summary>The countdown dialog to close at the end.</summary>
    public GameObject? parentMe;
    public int timeBegin = 3;
    public Text? myText;

    /// <summary>Animation event: one step of the count.</summary>
    public void UpdateValueCount()
    {
        timeBegin--;
        ShowValue();
        if (timeBegin > 0) return;
        Time.timeScale = 1f;
        parentMe?.SetActive(false);
        GameObject.Destroy(gameObject);
    }

    internal void ShowValue()
    {
        var t = myText ?? GetComponent<Text>();
        if (t != null) t.text = timeBegin.ToString(CultureInfo.InvariantCulture);
    }
}
