using System.Diagnostics;
using System.Globalization;
using Velotrax.Engine.Services;

namespace Velotrax.Engine.Tests.Services;

public class DeviceServicesTests
{
    private static DeviceServices Make(string folder, List<ProcessStartInfo>? started = null, CultureInfo? culture = null,
        Dictionary<string, string>? env = null) =>
        new(folder, psi => { started?.Add(psi); return true; }, culture ?? CultureInfo.GetCultureInfo("en-US"),
            name => env != null && env.TryGetValue(name, out var v) ? v : null);

    [Fact]
    public void TestIdentifierIsStablePerFolderAndDiffersBetweenFolders()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        string first = Make(a.Path).DeviceUniqueIdentifier;
        string again = Make(a.Path).DeviceUniqueIdentifier;
        string other = Make(b.Path).DeviceUniqueIdentifier;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.True(first.Length >= 5);   // the preference check key takes its first five characters
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz")]
    public void TestUnusableIdentifierFileIsReplacedOnceAndThenKept(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DeviceServices.IdentifierFileName), content);

        string made = Make(dir.Path).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Equal(made, Make(dir.Path).DeviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.test/file")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("relative/page.html")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("http://")]
    [InlineData("example.test; rm -rf /")]
    public void TestOpenUrlRefusesAnythingButWebAddresses(string url)
    {
        using var dir = new TempFolder();
        var started = new List<ProcessStartInfo>();
        Assert.False(Make(dir.Path, started).OpenUrl(url));
        Assert.Empty(started);
    }

    [Fact]
    public void TestOpenUrlPassesTheAddressAsOneArgument()
    {
        using var dir = new TempFolder();
        var started = new List<ProcessStartInfo>();

        Assert.True(Make(dir.Path, started).OpenUrl("https://example.test/privacy page?a=1&b=$(id)"));

        var psi = Assert.Single(started);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.False(psi.UseShellExecute);
            Assert.Equal("", psi.Arguments);
            Assert.Equal(["https://example.test/privacy%20page?a=1&b=$(id)"], psi.ArgumentList);
        }
    }

    [Theory]
    [InlineData("vi-VN", "vi", "Vietnamese")]
    [InlineData("en-US", "en", "English")]
    [InlineData("zh-Hans-CN", "zh", "Chinese")]
    [InlineData("pt-BR", "pt", "Portuguese")]
    [InlineData("de", "de", "German")]
    public void TestLanguageFromTheUiCulture(string culture, string code, string name)
    {
        using var dir = new TempFolder();
        var d = Make(dir.Path, culture: CultureInfo.GetCultureInfo(culture));
        Assert.Equal((code, name), (d.LanguageCode, d.LanguageName));
    }

    [Theory]
    [InlineData("LANG", "ru_RU.UTF-8", "ru", "Russian")]
    [InlineData("LC_ALL", "fr_FR@euro", "fr", "French")]
    [InlineData("LANG", "C.UTF-8", "en", "English")]
    [InlineData("LANG", "POSIX", "en", "English")]
    public void TestLanguageFromTheEnvironmentWhenTheCultureIsInvariant(string variable, string value, string code, string name)
    {
        using var dir = new TempFolder();
        var d = Make(dir.Path, culture: CultureInfo.InvariantCulture, env: new() { [variable] = value });
        Assert.Equal((code, name), (d.LanguageCode, d.LanguageName));
    }

    [Fact]
    public void TestQuitIsRaisedOnce()
    {
        using var dir = new TempFolder();
        var d = Make(dir.Path);
        int raised = 0;
        d.Quitting += () => raised++;
        Assert.False(d.QuitRequested);
        d.Quit();
        d.Quit();
        Assert.True(d.QuitRequested);
        Assert.Equal(1, raised);
    }
}
