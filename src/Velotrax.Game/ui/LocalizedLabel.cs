using Velotrax.Engine.UI;

namespace Velotrax.Game.Ui;

/// <summary>A label whose text follows the language: one entry per language.</summary>
public sealed class LocalizedLabel
{
    public Text label;
    public string[] texts;

    public LocalizedLabel(Text label, string[] texts)
    {
        this.label = label;
        this.texts = texts;
    }
}
