/*
 * Checks the loading label, which shows the word of the current language followed by zero to three
 * dots that change with the world's time. The fixture builds a world with one label and its
 * TextLoading component; a test calls CallStart and then steps the world to chosen moments to
 * compare the text.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class TextLoadingTests
{
    private const float Dt = 0.05f;

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly Modules M;
        public readonly Text Label;
        public readonly TextLoading Loading;

        public Fixture(int language = 0)
        {
            // The language is set before CallStart, so the word is already decided when the first
            // text appears.
            M = Modules.Install(World);
            M.indexLanguage = language;
            var canvas = UiFactory.CreateCanvas(World, "Canvas");
            Label = UiFactory.CreateText(canvas.transform, "TextLoading", "previous");
            Loading = Label.gameObject.AddComponent<TextLoading>();
        }

        /// <summary>Runs until <paramref name="seconds"/> after the world began.</summary>
        public void RunTo(float seconds)
        {
            while (World.Time.time < seconds - 1e-4f) World.Step(Dt);
        }
    }

    [Fact]
    public void TestEnglishDotsCycleOnePerSecondAfterAQuarterSecond()
    {
        var f = new Fixture();
        f.Loading.CallStart();
        (float at, string text)[] expected =
        [
            (0.2f, "previous"), (0.3f, "Loading."), (1.2f, "Loading."), (1.3f, "Loading.."), (2.3f, "Loading..."),
            (3.3f, "Loading"), (4.3f, "Loading."), (5.3f, "Loading.."),
        ];
        // The text changes at 0.25 seconds and then once a second, with three dots followed by
        // none. The samples lie on both sides of a change, such as 1.2 and 1.3 around 1.25.
        // "previous" at 0.2 shows that starting leaves the label alone at first.
        foreach (var (at, text) in expected)
        {
            // Times count from the beginning of the world, not from the last sample, so they must
            // ascend.
            f.RunTo(at);
            Assert.Equal(text, f.Label.text);
        }
    }

    [Fact]
    public void TestUsesTheCurrentLanguagesWord()
    {
        var f = new Fixture(language: 1);
        f.Loading.CallStart();
        f.RunTo(0.3f);
        Assert.Equal("Загрузка.", f.Label.text);
    }

    [Fact]
    public void TestRestartCancelsThePendingStepAndBeginsAgain()
    {
        var f = new Fixture();
        f.Loading.CallStart();
        f.RunTo(1.3f);
        Assert.Equal("Loading..", f.Label.text);

        f.Loading.CallStart();
        // The counter is back at 0 as soon as the call returns, before the world takes another
        // step.
        Assert.Equal(0, f.Loading.numDots);
        // the old schedule would have shown three dots at 2.25; the restart shows one at 1.55 and two at 2.55
        f.RunTo(1.6f);
        Assert.Equal("Loading.", f.Label.text);
        f.RunTo(2.5f);
        Assert.Equal("Loading.", f.Label.text);
        f.RunTo(2.6f);
        Assert.Equal("Loading..", f.Label.text);
    }
}
