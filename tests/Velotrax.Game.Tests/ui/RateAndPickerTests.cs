using Velotrax.Engine.Input;
using Velotrax.Engine.UI;
using Velotrax.Game.Ads;
using Velotrax.Game.Locale;
using Velotrax.Game.Online;
using Velotrax.Game.Tests.Host;
using Velotrax.Game.Tests.Locale;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Tests.Ui;

/// <summary>The rate prompt's stars and the friend picker with nobody to invite, by pointer, keyboard and pad.</summary>
public class RateAndPickerTests
{
    private static HeadlessGame Menu(int lang = 0)
    {
        var g = new HeadlessGame(beforeFirstFrame: m => m.gameGuide = "NO");
        g.Frames(3);
        g.M.indexLanguage = lang;
        LanguageService.Of(g.World).NotifyLanguageChanged(lang);
        g.Frames(2);
        return g;
    }

    private static int Alpha(Sprite s, int x, int y) => s.pixels![(y * s.width + x) * 4 + 3];

    [Fact]
    public void TheStarsAreStarsFilledUpToTheChosenRating()
    {
        // a star, not a disc: its middle and a tip are ink, the corners of its square and the gap between two tips are not
        var filled = StarSprites.Filled;
        var outline = StarSprites.Outline;
        int c = StarSprites.Size / 2;
        Assert.Equal(255, Alpha(filled, c, c + 2));
        Assert.Equal(255, Alpha(filled, c, 10));                     // the top tip
        Assert.Equal(0, Alpha(filled, 2, 2));
        Assert.Equal(0, Alpha(filled, c + 13, 12));                  // between the top tip and the right one
        Assert.Equal(0, Alpha(outline, c, c + 2));                   // an outline is hollow
        Assert.Equal(255, Alpha(outline, c, 10));

        using var g = Menu();
        g.Click("containMainGame/CanvasMainGame/containUIMenu/ButtonRate");
        g.Frames(20);
        var rate = g.World.Find("CanvasDialogs/rateBox")!.GetComponent<MessageRate>()!;
        int[] Shown() => rate.stars.Select(s => ReferenceEquals(s!.sprite, StarSprites.Filled) ? 1 : 0).ToArray();
        Assert.Equal([1, 1, 1, 1, 1], Shown());

        g.Click("CanvasDialogs/rateBox/Box/Star2");
        Assert.Equal(3, rate.rating);
        Assert.Equal([1, 1, 1, 0, 0], Shown());

        // keyboard and pad: move the focus onto a star and press it
        var nav = FocusNavigator.Of(g.World)!;
        foreach (var (next, press, star, expected) in new[] { (Key.Tab, Key.Enter, 0, 1), (Key.PadRight, Key.PadA, 3, 4) })
        {
            var target = g.World.Find($"CanvasDialogs/rateBox/Box/Star{star}")!;
            for (int i = 0; i < 12 && nav.focused?.gameObject != target; i++) g.Key(next);
            Assert.Same(target, nav.focused?.gameObject);
            g.Key(press);
            Assert.Equal(expected, rate.rating);
            Assert.Equal(Enumerable.Range(0, 5).Select(i => i < expected ? 1 : 0).ToArray(), Shown());
        }
    }

    public static TheoryData<int> Languages() => TextFitTests.Languages();

    [Theory]
    [MemberData(nameof(Languages))]
    public void AnEmptyOrFailedPickerSaysSoInTheLanguageWithinItsBoxAndBackClosesIt(int lang)
    {
        using var g = Menu(lang);
        g.World.SetService<ITextMeasurer>(TextFitTests.Measurer.Value);
        var root = g.World.Find("CanvasDialogs/friendPickerBox")!;
        var picker = root.GetComponent<MessageFriendPicker>()!;
        picker.Show(false);
        g.Frames(20);
        // the service answered: nobody to invite
        picker.ShowPeople([]);
        g.Frames(2);
        Assert.True(picker.textEmpty!.gameObject.activeInHierarchy);
        Assert.Equal(AllLanguages.menuNoFriendsToInvite[lang], picker.textEmpty.text);
        Assert.Empty(TextFitTests.Overflows(root, g.World.GetService<ITextMeasurer>()));

        // with people the line goes away
        picker.ShowPeople([("p1", "Mai", true)]);
        g.Frames(2);
        Assert.False(picker.textEmpty.gameObject.activeSelf);
        picker.ShowPeople([]);
        g.Frames(2);

        // the list could not be fetched: that is said, not "nobody to invite"
        picker.ShowPeople(null);
        g.Frames(2);
        Assert.True(picker.textEmpty.gameObject.activeInHierarchy);
        Assert.Equal(AllLanguages.menuInviteListFailed[lang], picker.textEmpty.text);
        Assert.Empty(TextFitTests.Overflows(root, g.World.GetService<ITextMeasurer>()));

        g.Key(Key.Escape);
        g.Frames(30);
        Assert.False(Dialog.Of(root)!.IsOpen);
    }
}
