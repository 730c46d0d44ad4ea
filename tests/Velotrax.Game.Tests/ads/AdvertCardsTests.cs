using Velotrax.Game.Ads;

namespace Velotrax.Game.Tests.Ads;

public class AdvertCardsTests
{
    [Fact]
    public void TestTheShippedCardsHaveEveryKindAndPromoteRealThings()
    {
        var cards = AdvertCards.Load();
        foreach (AdvertKind kind in Enum.GetValues<AdvertKind>()) Assert.NotEmpty(cards.OfKind(kind));
        foreach (var c in cards.OfKind(AdvertKind.interstitial))
            Assert.Matches("^(hero:\\d{3}|board:\\d{3}|upgrade:[0-5]|online|shop)$", c.promotes);
    }

    [Theory]
    [InlineData("interstitial | a | shop | 1,2,3 | T | x", "expected 7 fields")]
    [InlineData("video | a | shop | 1,2,3 | T | x | B", "unknown advert kind")]
    [InlineData("rewarded |  | shop | 1,2,3 | T | x | B", "needs an id")]
    [InlineData("rewarded | a | shop | 1,2 | T | x | B", "is not r,g,b")]
    [InlineData("rewarded | a | shop | 1,2,300 | T | x | B", "is not 0")]
    public void TestAMalformedLineNamesItsLineAndReason(string line, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => AdvertCards.Parse(["# comment", "", line], "cards.txt"));
        Assert.StartsWith("cards.txt:3:", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void TestAMissingFileGivesNoCards()
    {
        var cards = AdvertCards.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N")));
        Assert.Empty(cards.All);
    }
}
