using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Tests.Locale;

namespace Velotrax.Game.Tests.Economy;

/// <summary>
/// The character page (every character's and board's profile, the value button's words) and the box page (every
/// reward's name and note) hold their texts in every language, measured with the shipped fonts.
/// </summary>
public class EconomyTextFitTests
{
    private static readonly Lazy<FontFileMeasurer> Measurer = TextFitTests.Measurer;

    public static TheoryData<int> Languages()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AllLanguages.listLangShort.Length; i++) data.Add(i);
        return data;
    }

    private static HeadlessGame Game(int lang) => TextFitTests.Game(lang, null);

    [Theory]
    [MemberData(nameof(Languages))]
    public void TestTheCharacterAndBoxPagesHoldTheirTextsInEveryLanguage(int lang)
    {
        using var g = Game(lang);
        var m = g.M;
        var bad = new List<string>();
        void Check(string moment, GameObject? root)
        {
            Assert.NotNull(root);
            foreach (var b in TextFitTests.Overflows(root, Measurer.Value)) bad.Add($"{moment}: {b}");
        }

        m.listHeroUnlock.Add("002");
        g.Page.ButtonHeroClick();
        var page = m.containHeroConstruct!.GetComponent<PageConstructHero>()!;
        // the codes as the catalogue lists them; a price, "SELECTED" and "UNLOCKED" each come up
        foreach (var hero in m.listHeroUse)
        {
            string code = hero.GetComponent<HeroController>()!.idHero;
            page.ButtonHeroClick(code);
            g.Frames(2);
            Check("character " + code, m.containHeroConstruct);
        }
        page.ButtonBuySkisClick(true);
        foreach (var board in m.listSkisUse)
        {
            string code = board.GetComponent<SkisController>()!.idSkis;
            page.ButtonSkisClick(code);
            g.Frames(2);
            Check("board " + code, m.containHeroConstruct);
        }
        // the refusal
        m.totalCoin = 0;
        page.ButtonSkisClick("010");
        page.ButtonCoinSkisClick();
        g.Frames(2);
        Check("refusal", m.containHeroConstruct);
        page.ButtonGoHomeClick();
        g.Frames(5);

        // every reward of the box page, revealed from the prepaid queue so nothing is paid here
        for (int kind = 0; kind < MysteryBoxPage.RewardRanges.Length; kind++)
        {
            var box = m.MysteryBoxPage!;
            box.prepaid.Enqueue(new BoxReward(kind, kind == 0 ? 1000 : 3));
            Assert.True(m.OpenMysteryBoxPage("ShowAchievement", m.containMainGame));
            g.Frames(2);
            Check("box closed", m.containOpenBox);
            box.TapScene();
            g.Seconds(1.1f);
            Check("reward " + kind, m.containOpenBox);
            box.TapScene();
            g.Frames(5);
        }
        Assert.True(bad.Count == 0, $"{AllLanguages.listLangShort[lang]}: {bad.Count} labels overflow:\n" + string.Join("\n", bad.Distinct()));
    }
}
