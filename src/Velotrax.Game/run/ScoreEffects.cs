using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Run;

/// <summary>
/// The count-up number on a score or coin text: from 0 to the target over <see cref="timeEffect"/> physics
/// steps, swelling to <see cref="colorEffect"/> and <see cref="addSizeFont"/> points larger and back, and
/// ending on the exact target.
/// </summary>
public sealed class EffectUpScore : Component
{
    /// <summary>Length of the count in physics steps.</summary>
    public int timeEffect = 10;
    /// <summary>Half of <see cref="timeEffect"/> (whole steps), recomputed when the component starts.</summary>
    public int timeHalfEffect = 5;
    /// <summary>Colour at the peak of the pulse.</summary>
    public Color colorEffect = Color.yellow;
    /// <summary>Font size added at the peak of the pulse.</summary>
    public int addSizeFont = 5;
    public Text? myText;
    /// <summary>The text's colour and font size when the component started.</summary>
    public Color oldColor = Color.white;
    public float oldSize = 20;
    public float stepScore;
    public Color stepColor;
    public float stepSize;
    /// <summary>A count is running.</summary>
    public bool mesEffect;
    /// <summary>The pulse is in its growing half.</summary>
    public bool runUp = true;
    /// <summary>Steps done in the current half.</summary>
    public int runTime;
    public float scoreNew;
    public float scoreRun;

    private bool _started;
    private int _shown = int.MinValue;

    protected override void Start() => CaptureStart();

    private void CaptureStart()
    {
        if (_started) return;
        _started = true;
        myText ??= GetComponent<Text>();
        if (myText != null)
        {
            oldColor = myText.color;
            oldSize = myText.fontSize;
        }
        timeHalfEffect = timeEffect / 2;
    }

    /// <summary>Counts the text up from 0 to <paramref name="score"/> (a count already running starts again from 0).</summary>
    public void StartEffect(float score)
    {
        CaptureStart();
        scoreNew = score;
        stepScore = timeEffect != 0 ? score / timeEffect : score;
        float half = timeHalfEffect != 0 ? timeHalfEffect : 1;
        stepColor = Scale(Subtract(colorEffect, oldColor), 1f / half);
        stepSize = addSizeFont / half;
        scoreRun = 0;
        runTime = 0;
        _shown = int.MinValue;
        mesEffect = true;
        runUp = true;
    }

    protected override void FixedUpdate()
    {
        if (!mesEffect) return;
        var text = myText;
        scoreRun += stepScore;
        Show(text, MathUtil.RoundToInt(scoreRun));
        if (runTime < timeHalfEffect)
        {
            runTime++;
            if (text == null) return;
            if (runUp)
            {
                text.color = Add(text.color, stepColor);
                text.fontSize = MathUtil.RoundToInt(text.fontSize + stepSize);
            }
            else
            {
                text.color = Subtract(text.color, stepColor);
                text.fontSize = MathUtil.RoundToInt(text.fontSize - stepSize);
            }
        }
        else if (runUp)
        {
            runUp = false;
            runTime = 0;
        }
        else
        {
            mesEffect = false;
            Show(text, MathUtil.RoundToInt(scoreNew));
            if (text == null) return;
            text.color = oldColor;
            text.fontSize = MathUtil.RoundToInt(oldSize);
        }
    }

    private void Show(Text? text, int value)
    {
        if (text == null) return;
        // the same number again needs no new string
        if (value == _shown && text.text.Length > 0) return;
        _shown = value;
        text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    private static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    private static Color Scale(Color a, float k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
}

/// <summary>The multiplier's display text.</summary>
public sealed partial class HeroController
{
    /// <summary>Writes the multiplier into the display ("3x").</summary>
    public void UpdateXPoint()
    {
        var m = Modules;
        Modules.ShowText(m.textXPointPlay, m.XPointText());
    }

    /// <summary>The multiplier pickup ends: its doubled part comes off and the display is rewritten at once.</summary>
    public void RemoveXPointItem()
    {
        var m = Modules;
        if (m.useXPoint)
        {
            m.xPointPlayer -= m.numberXpoint;
            Modules.ShowText(m.textXPointPlay, m.XPointText());
        }
        m.useXPoint = false;
    }
}
