using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.State;

/// <summary>
/// The animated "Loading" label of the lists that wait for the web service: the localised word followed by one,
/// two, three and then no full stops, a step a second. The label keeps its text until the first step, unless it is given another word.
/// </summary>
public sealed class TextLoading : GameBehaviour
{
    private static readonly string[] Dots = ["", ".", "..", "..."];

    public Text? textLoading;
    public string originText = "Loading";
    /// <summary>Full stops shown now, 0..3.</summary>
    public int numDots;

    protected override void Awake() => textLoading ??= GetComponent<Text>();

    /// <summary>(Re)starts the animation in the current language: the first full stop appears 0.25 s later.</summary>
    public void CallStart() => CallStart(AllLanguages.topLoading);

    /// <summary>(Re)starts the animation with <paramref name="words"/> (a row of the language table) in the current language.</summary>
    public void CallStart(string[] words)
    {
        originText = words[LoadingScene.LanguageIndex(Modules.indexLanguage)];
        // another word than the one the label was made with shows at once
        if (textLoading != null && !ReferenceEquals(words, AllLanguages.topLoading)) textLoading.text = originText;
        CancelInvoke(nameof(UpdateText));
        numDots = 0;
        Invoke(nameof(UpdateText), 0.25f);
    }

    public void UpdateText()
    {
        numDots++;
        if (numDots > 3) numDots = 0;
        if (textLoading != null) textLoading.text = originText + Dots[numDots];
        Invoke(nameof(UpdateText), 1f);
    }
}
