/*
 * Checks that adverts follow the chosen language and that their texts fit the labels. Game starts
 * a headless game, shortens the countdowns, switches the language and runs a few frames so the
 * labels can follow. One test compares the labels on display with the card's texts and the
 * AllLanguages tables. The other puts each shipped card on the window in turn, for each language,
 * and gathers the labels that overflow.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Ads;
using Velotrax.Game.Locale;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Tests.Locale;
using static Velotrax.Game.Tests.Ads.AdvertTestGame;

namespace Velotrax.Game.Tests.Ads;

/// <summary>The house cards speak the player's language, and every card's texts fit their labels in each language.</summary>
public class AdvertLanguageTests
{
    /// <summary>
    /// Shares the measurer of TextFitTests, which is created on first use, so the font is not
    /// loaded again for this class.
    /// </summary>
    private static readonly Lazy<FontFileMeasurer> Measurer = Velotrax.Game.Tests.Locale.TextFitTests.Measurer;

    private static HeadlessGame Game(int lang, bool measure = false)
    {
        var g = new HeadlessGame();
        // Put in place before the first frames run, so that those frames already use the real font
        // measures.
        if (measure) g.World.SetService<ITextMeasurer>(Measurer.Value);
        Layer(g).settings = Layer(g).settings with { interstitialCountdownSeconds = 2f, rewardedLengthSeconds = 3f };
        g.Frames(2);
        g.M.indexLanguage = lang;
        // The index is stored first and the change announced after it. The frames that follow give
        // the labels time to update before a test reads them.
        LanguageService.Of(g.World).NotifyLanguageChanged(lang);
        g.Frames(2);
        return g;
    }

    private static string Text(HeadlessGame g, string path) => g.World.Find(AdvertTestGame.Canvas + path)!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("SA")]
    [InlineData("JP")]
    [InlineData("VN")]
    public void TestTheCardsAndTheirLabelsAreInThePlayersLanguage(string code)
    {
        int lang = AllLanguages.IndexOfShortCode(code);
        using var g = Game(lang);
        Settle(g);
        Controller(g).ShowInterstitial();
        var card = Layer(g).showing!.card!;
        string i = HouseAdLayer.InterstitialName + "/";
        Assert.Equal(card.Title(lang), Text(g, i + "Title"));
        Assert.Equal(card.Text(lang), Text(g, i + "Text"));
        Assert.Equal(card.Button(lang), Text(g, i + "ButtonAction/Text"));
        // The countdown starts at the full 2 seconds set in Game, and one second later the label
        // must read 1.
        Assert.Equal(string.Format(AllLanguages.adCloseIn[lang], 2), Text(g, i + "Countdown"));
        g.Seconds(1f);
        Assert.Equal(string.Format(AllLanguages.adCloseIn[lang], 1), Text(g, i + "Countdown"));
        // Brings the total to 2.1 seconds, past the countdown, so the close button can be clicked.
        g.Seconds(1.1f);
        g.Click(InterstitialClose);

        Controller(g).RequestRewardBasedVideo(true, _ => { });
        // Stops at the opening of the video, so that the label checked below still shows all 3
        // seconds.
        Assert.True(g.Until(() => Layer(g).showing != null, 2f));
        var video = Layer(g).showing!.card!;
        string r = HouseAdLayer.RewardedName + "/";
        Assert.Equal(video.Title(lang), Text(g, r + "Title"));
        Assert.Equal(AllLanguages.adRewardedTag[lang], Text(g, r + "Tag"));
        Assert.Equal(string.Format(AllLanguages.adRewardIn[lang], 3), Text(g, r + "TimeLeft"));
        // Passes the video length of 3 seconds, after which the same label announces the reward
        // instead of the time left.
        g.Seconds(3.1f);
        Assert.Equal(AllLanguages.adRewardEarned[lang], Text(g, r + "TimeLeft"));
    }

    /// <summary>
    /// Gives one row per language index, so a failure names its language and the others still run.
    /// </summary>
    public static TheoryData<int> Languages()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AllLanguages.listLangShort.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TestEveryCardFitsItsLabelsInEveryLanguage(int lang)
    {
        using var g = Game(lang, measure: true);
        var layer = Layer(g);
        var ads = Controller(g);
        var shipped = AdvertCards.Load();
        // Overflows are collected rather than asserted one by one, so a single run reports them
        // for all cards.
        var bad = new List<string>();
        foreach (var card in shipped.All)
        {
            // this card alone, so the load draws it
            layer.cards = new AdvertCards([card]);
            switch (card.kind)
            {
                case AdvertKind.interstitial:
                    ads.RequestInterstitial(false);
                    Settle(g);
                    ads.ShowInterstitial();
                    break;
                case AdvertKind.rewarded:
                    // There is no show call here, unlike in the other cases: a rewarded video
                    // opens by itself once its load has ended.
                    ads.RequestRewardBasedVideo(true, _ => { });
                    Settle(g);
                    break;
                case AdvertKind.banner:
                    ads.RequestBanner();
                    Settle(g);
                    ads.ShowBanner();
                    break;
                default:
                    ads.RequestNativeExpressAdView();
                    Settle(g);
                    ads.ShowNativeExpress();
                    break;
            }
            g.Frames(3);
            string view = card.kind switch
            {
                AdvertKind.interstitial => HouseAdLayer.InterstitialName,
                AdvertKind.rewarded => HouseAdLayer.RewardedName,
                AdvertKind.banner => HouseAdLayer.BannerName,
                _ => HouseAdLayer.NativeName,
            };
            // Makes sure the card is really on display before its labels are measured, so a card
            // that did not open is reported as such.
            Assert.True(g.World.Find(AdvertTestGame.Canvas + view)!.activeInHierarchy, $"card {card.id} is not on the window");
            foreach (var b in TextFitTests.Overflows(g.World.Find("HouseAdverts/" + HouseAdLayer.CanvasName)!, Measurer.Value))
                bad.Add($"{card.id}: {b}");
            // away again before the next one
            if (layer.showing != null)
            {
                // An interstitial refuses to close before its countdown ends, so this wait must
                // come before the click. Rewarded cards go through the same wait.
                g.Seconds(layer.settings.interstitialCountdownSeconds + 0.1f);
                layer.ButtonCloseAdClick();
            }
            // Hidden whatever the kind was, because all views share the canvas that is measured
            // and a view left open would be counted under the next card's id.
            ads.HideBanner();
            ads.HideNativeExpress();
            g.Frames(2);
        }
        Assert.True(bad.Count == 0, $"{AllLanguages.listLangShort[lang]}: {bad.Count} labels overflow:\n" + string.Join("\n", bad.Distinct()));
    }
}
