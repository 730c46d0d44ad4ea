/*
 * Checks that odd names and foreign avatar addresses are repaired instead of refused. CleanName
 * and Avatar are called directly, the latter with the set that AvatarOrigins builds from the
 * listen addresses. The last test sends both through a server and reads the world list, where ";"
 * and line breaks separate fields and rows and so must not survive in a name.
 */
namespace Velotrax.Server.Tests;

public sealed class PlayerInputTests
{
    /// <summary>
    /// Separators and white space become a single space and the ends are trimmed, while control
    /// characters and direction marks vanish without a gap. If nothing is left, the fallback name
    /// is used.
    /// </summary>
    [Theory]
    [InlineData("two;fields", "two fields")]
    [InlineData("two\nlines", "two lines")]
    [InlineData("tab\tname", "tab name")]
    [InlineData("  Ann  ;;  Lee ", "Ann Lee")]
    [InlineData("bell\u0007ring\u0000", "bellring")]
    [InlineData("\u202Eevil\u202C name\u2066x\u2069", "evil namex")]
    [InlineData("\u200Fmark\u200E", "mark")]
    [InlineData("", PlayerInput.FallbackName)]
    [InlineData(";\n\u202E", PlayerInput.FallbackName)]
    [InlineData("Nguyễn Đức", "Nguyễn Đức")]
    [InlineData("李 Ярослав", "李 Ярослав")]
    public void NamesAreCleanedNotRefused(string raw, string expected) =>
        Assert.Equal(expected, PlayerInput.CleanName(raw, ScoreServer.MaxNameLength));

    [Fact]
    public void LongNamesAreCutWithoutSplittingACharacter()
    {
        Assert.Equal(new string('n', 64), PlayerInput.CleanName(new string('n', 65), 64));
        // an emoji is two UTF-16 units: cutting at 64 units must not leave half of one
        var name = new string('a', 63) + "😀";
        Assert.Equal(new string('a', 63), PlayerInput.CleanName(name, 64));
        // White space is merged before the cut: "abc def" cut at 5 gives "abc d". Cut at 4 it ends
        // in a space, which is trimmed as well.
        Assert.Equal("abc d", PlayerInput.CleanName("abc   def", 5));
        Assert.Equal("abc", PlayerInput.CleanName("abc   def", 4));
    }

    /// <summary>
    /// Scheme, host and port must all match, and only the case of the scheme is ignored.
    /// "localhost" does not count as 127.0.0.1.
    /// </summary>
    public static TheoryData<string, bool> Avatars => new()
    {
        { "http://127.0.0.1:5080/velotrax/avatars/a.png", true },
        { "HTTP://127.0.0.1:5080/x.png", true },
        { "http://127.0.0.1:5081/x.png", false },
        { "https://127.0.0.1:5080/x.png", false },
        { "http://localhost:5080/x.png", false },
        { "http://192.168.1.1/router.png", false },
        { "http://10.0.0.5:5080/x.png", false },
        { "https://pics.example/bob.png", false },
        { "http://169.254.169.254/latest/meta-data", false },
    };

    [Theory]
    [MemberData(nameof(Avatars))]
    public void OnlyAvatarsOnThisServiceAreKept(string address, bool kept)
    {
        var origins = ScoreEndpoints.AvatarOrigins("http://127.0.0.1:5080");
        Assert.Equal(kept ? address : "Null", PlayerInput.Avatar(address, origins));
    }

    /// <summary>
    /// Entries are judged one by one, so the wildcard in the second row adds nothing while the
    /// named host beside it still counts.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:5080", 0)]
    [InlineData("http://*:5080;http://games.example:80", 1)]
    [InlineData("http://127.0.0.1:0", 0)]
    public void ListenAddressesThatNameNoHostAllowNoAvatars(string urls, int count) =>
        Assert.Equal(count, ScoreEndpoints.AvatarOrigins(urls).Count);

    [Fact]
    public async Task ThroughTheServiceAForeignAvatarIsStoredAsNullAndTheOddNameCleaned()
    {
        await using var s = await TestServer.StartAsync();
        Assert.Equal((200, "Done"), await s.PostScoreAsync("d1", "A;B\u202E\n", 10, avatar: "http://192.168.0.1/evil.png"));
        Assert.Equal((200, "Done"), await s.PostScoreAsync("d2", "Own", 5, avatar: s.OwnAvatar("own.png")));
        Assert.Equal($"A B;Null;10\nOwn;{s.OwnAvatar("own.png")};5", await s.WorldAsync());
    }
}
