using Velotrax.Engine.UI;
using Velotrax.Game.Content;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Tests.Locale;

public class LanguageFlagTests
{
    private static (int r, int g, int b) Pixel(Sprite s, int x, int y)
    {
        int at = (y * s.width + x) * 4;
        return (s.pixels![at], s.pixels[at + 1], s.pixels[at + 2]);
    }

    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 24 && Math.Abs(a.g - b.g) <= 24 && Math.Abs(a.b - b.b) <= 24;

    [Fact]
    public void TestElevenDistinctOpaquePicturesOfTheRightSize()
    {
        var flags = Flags.BuildAll();

        Assert.Equal(AllLanguages.listLangShort.Length, flags.Length);
        foreach (var f in flags)
        {
            Assert.Equal((64, 40), (f.width, f.height));
            Assert.Equal(64 * 40 * 4, f.pixels!.Length);
            for (int i = 3; i < f.pixels.Length; i += 4) Assert.Equal(255, f.pixels[i]);
        }
        for (int i = 0; i < flags.Length; i++)
            for (int j = i + 1; j < flags.Length; j++)
                Assert.False(flags[i].pixels!.AsSpan().SequenceEqual(flags[j].pixels), $"flags {i} and {j} are the same picture");
    }

    // a few points that tell each flag apart, in language order
    [Theory]
    [InlineData(0, 32, 20, 200, 16, 46)]     // English: the red cross at the centre
    [InlineData(0, 4, 30, 1, 33, 105)]       //   and blue between the arms
    [InlineData(1, 32, 5, 255, 255, 255)]    // Russian: white, blue, red
    [InlineData(1, 32, 20, 0, 57, 166)]
    [InlineData(1, 32, 35, 213, 43, 30)]
    [InlineData(2, 5, 20, 0, 35, 149)]       // French: blue, white, red
    [InlineData(2, 32, 20, 255, 255, 255)]
    [InlineData(2, 60, 20, 237, 41, 57)]
    [InlineData(3, 32, 5, 0, 0, 0)]          // German: black, red, gold
    [InlineData(3, 32, 35, 255, 206, 0)]
    [InlineData(4, 50, 5, 170, 21, 27)]      // Spanish: red, broad gold
    [InlineData(4, 50, 20, 241, 191, 0)]
    [InlineData(5, 5, 5, 0, 102, 0)]         // Portuguese: green at the hoist, red at the fly
    [InlineData(5, 60, 35, 255, 0, 0)]
    [InlineData(6, 2, 2, 0, 108, 53)]        // Arabic: green with a white emblem
    [InlineData(6, 30, 19, 255, 255, 255)]
    [InlineData(7, 32, 20, 188, 0, 45)]      // Japanese: red disc on white
    [InlineData(7, 2, 2, 255, 255, 255)]
    [InlineData(8, 32, 14, 205, 46, 58)]     // Korean: red over blue, black trigram
    [InlineData(8, 32, 26, 0, 71, 160)]
    [InlineData(8, 6, 5, 0, 0, 0)]
    [InlineData(9, 10, 10, 255, 255, 0)]     // Chinese: big star at the top left
    [InlineData(9, 50, 30, 238, 28, 37)]
    [InlineData(10, 32, 20, 255, 255, 0)]    // Vietnamese: one star in the middle
    [InlineData(10, 10, 10, 218, 37, 29)]
    public void TestFlagColoursAtTellingPoints(int index, int x, int y, int r, int g, int b)
    {
        var p = Pixel(Flags.Build(index), x, y);
        Assert.True(Near(p, (r, g, b)), $"flag {index} at ({x}, {y}) is {p}, expected about ({r}, {g}, {b})");
    }

    [Fact]
    public void TestRegisteringTwiceKeepsTheSameElevenFlags()
    {
        AllLanguages.RegisterFlags();
        var first = AllLanguages.listIconLang.ToArray();
        AllLanguages.RegisterFlags();

        Assert.Equal(11, AllLanguages.listIconLang.Count);
        Assert.Equal(first, AllLanguages.listIconLang);
        Assert.Equal("FlagJP", AllLanguages.IconLang(7)!.name);
        Assert.Null(AllLanguages.IconLang(11));
    }
}
