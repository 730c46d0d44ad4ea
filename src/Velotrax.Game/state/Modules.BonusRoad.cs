using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>State of the banner's animation that runs it once (and hides it at its end).</summary>
    public const string TextEffectBonusRoadRun = "TextEffectBonusRoadRun";

    /// <summary>Lower colour of the banner's words for each type: 0 win (green), 1 lose (red), 2 bonus road (orange).</summary>
    public static readonly Color[] BannerColors =
    [
        new(0f, 1f, 0f, 1f),
        new(1f, 0f, 0f, 1f),
        new(1f, 0.59f, 0f, 1f),
    ];

    /// <summary>
    /// The two-word banner on <see cref="panelTextEffectBonus"/>: type 2 "BONUS ROAD" (the run's only use), 0 the
    /// win and 1 the lose words. A win or lose banner that is still up is not replaced.
    /// </summary>
    public void ShowMessageBonusRoad(int typeMessage)
    {
        var panel = panelTextEffectBonus;
        if (panel == null || panel.IsDestroyed) return;
        if (panel.activeSelf && (oldTypeMessage == 0 || oldTypeMessage == 1)) return;
        panel.SetActive(true);

        int lang = AllLanguages.ValidIndex(indexLanguage);
        string[] top, down;
        switch (typeMessage)
        {
            case 0: top = AllLanguages.playWinTop; down = AllLanguages.playWinDown; break;
            case 1: top = AllLanguages.playLoseTop; down = AllLanguages.playLoseDown; break;
            default: top = AllLanguages.playBonus; down = AllLanguages.playRoad; break;
        }
        var colour = Color32.From(BannerColors[typeMessage is >= 0 and <= 2 ? typeMessage : 2]);
        var words = panel.transform.childCount > 1 ? panel.transform.GetChild(1) : null;
        if (words != null)
        {
            for (int i = 0; i < 2 && i < words.childCount; i++)
            {
                var word = words.GetChild(i).gameObject;
                var text = word.GetComponent<Text>();
                if (text != null)
                {
                    text.text = (i == 0 ? top : down)[lang];
                    text.font = AllLanguages.FontA(lang);
                }
                var gradient = word.GetComponent<Gradient>();
                if (gradient != null) gradient.EndColor = colour;
            }
        }
        panel.GetComponent<Animator>()?.Play(TextEffectBonusRoadRun);
        oldTypeMessage = typeMessage;
    }

    partial void OnBonusRoadLaid(int typeMessage) => ShowMessageBonusRoad(typeMessage);
}
