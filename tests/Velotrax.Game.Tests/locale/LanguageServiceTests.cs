/*
 * Checks that a language change reaches later subscribers even when one throws, which is why the
 * failing handler sits between two recording ones. Looking the service up again gives the same
 * instance within a world and another in a new world.
 */
using Velotrax.Engine.Core;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Tests.Locale;

public class LanguageServiceTests
{
    [Fact]
    public void TestEverySubscriberHearsTheChangeEvenAfterOneFails()
    {
        var world = new World();
        var service = LanguageService.Of(world);
        var heard = new List<string>();
        service.LanguageChanged += i => heard.Add("first " + i);
        service.LanguageChanged += _ => throw new InvalidOperationException("a page that breaks");
        service.LanguageChanged += i => heard.Add("last " + i);

        service.NotifyLanguageChanged(7);

        Assert.Equal(new[] { "first 7", "last 7" }, heard);
        Assert.Same(service, LanguageService.Of(world));
        Assert.NotSame(service, LanguageService.Of(new World()));
    }
}
