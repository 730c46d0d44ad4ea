/*
 * Drives the social service from outside: HTML sign-in forms through a cookie-keeping browser, the
 * OAuth code exchange, and the graph endpoints with bearer tokens. xUnit creates the class anew
 * for each test case and awaits InitializeAsync first, so every case has its own server, clock and
 * database directory. Most tests get their accounts from the fixture's PlayerAsync and then
 * compare what different players may see or change. Lifetimes are tested by moving the fixture's
 * clock forward. The last two tests call the text and name helpers directly.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Data.Sqlite;
using Velotrax.Server.Social;

namespace Velotrax.Server.Tests.Social;

public sealed class SocialServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before the test body runs, hence the null-forgiving start value.
    /// </summary>
    private SocialFixture s = null!;

    public async Task InitializeAsync() => s = await SocialFixture.StartAsync();
    public async Task DisposeAsync() => await s.DisposeAsync();

    private static string Query(Dictionary<string, string> fields) =>
        string.Join("&", fields.Select(kv => kv.Key + "=" + Uri.EscapeDataString(kv.Value)));

    /// <summary>
    /// Without a match the group is an empty string and not an error, so a page that lacks the
    /// field shows up later as a refused post.
    /// </summary>
    private static string CsrfFrom(string html) => Regex.Match(html, "name=\"csrf\" value=\"([^\"]+)\"").Groups[1].Value;

    [Fact]
    public async Task BrowserSignUpConsentAndTokenExchange()
    {
        // One browser runs the whole flow, because the consent posts carry no login or password
        // and depend on the earlier steps.
        using var browser = s.Browser();
        var fields = SocialFixture.AuthorizeFields();
        var page = await browser.GetAsync("/oauth/authorize?" + Query(fields) + "&signup=1&lang=JP");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Velotrax Online のアカウントを作成", html);
        // GetValues throws when the header is absent and Single fails when it is sent twice, so
        // exactly one DENY is required; it keeps other sites from framing the page.
        Assert.Equal("DENY", page.Headers.GetValues("X-Frame-Options").Single());

        var form = new Dictionary<string, string>(fields) { ["csrf"] = CsrfFrom(html), ["login"] = "ann", ["name"] = "Ann Lee", ["password"] = "correct horse", ["lang"] = "JP" };
        // The authorize address needs these two fields, but signup and consent must work without
        // them.
        form.Remove("response_type");
        form.Remove("code_challenge_method");
        var consent = await browser.PostAsync("/oauth/signup", new FormUrlEncodedContent(form));
        var consentHtml = await consent.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, consent.StatusCode);
        Assert.Contains("名前とプロフィール写真の表示", consentHtml);

        // The credentials are dropped before consent, while the csrf value from the first page
        // stays in the form and must still be accepted.
        form.Remove("login");
        form.Remove("name");
        form.Remove("password");
        form["decision"] = "allow";
        var back = await browser.PostAsync("/oauth/consent", new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.Redirect, back.StatusCode);
        var location = back.Headers.Location!;
        // Host and port must be those of the redirect_uri sent at the start, since that is where
        // the game listens for its code.
        Assert.Equal("127.0.0.1", location.Host);
        Assert.Equal(49152, location.Port);
        var q = QueryHelpers.ParseQuery(location.Query);
        Assert.Equal("st-123", q["state"].ToString());

        var (status, token) = await s.ExchangeAsync(q["code"].ToString());
        Assert.Equal(200, status);
        Assert.Equal("Bearer", token.GetProperty("token_type").GetString());
        using var api = s.Client(token.GetProperty("access_token").GetString());
        // first_name is derived from the full name given at signup: "Ann Lee" gives "Ann".
        var me = JsonDocument.Parse(await api.GetStringAsync("/graph/me?fields=first_name")).RootElement;
        Assert.Equal("Ann", me.GetProperty("first_name").GetString());

        // declining sends the player back with an error and no code
        var declineForm = new Dictionary<string, string>(form) { ["decision"] = "deny" };
        // Posts to the same browser session again with only the decision changed, so an earlier
        // "allow" must not decide this one.
        var declined = await browser.PostAsync("/oauth/consent", new FormUrlEncodedContent(declineForm));
        Assert.Contains("error=access_denied", declined.Headers.Location!.Query);
        Assert.DoesNotContain("code=", declined.Headers.Location!.Query);
    }

    [Fact]
    public async Task FormsWithoutTheMatchingAntiForgeryValueAreRefused()
    {
        using var browser = s.Browser();
        var fields = SocialFixture.AuthorizeFields();
        // The page has to be fetched first: it supplies the csrf value and any cookie that goes
        // with it.
        var html = await (await browser.GetAsync("/oauth/authorize?" + Query(fields))).Content.ReadAsStringAsync();
        // The remaining fields would make a valid signup, which leaves the csrf value as the
        // reason for each 400.
        var form = new Dictionary<string, string>(fields) { ["login"] = "eve", ["name"] = "Eve", ["password"] = "password-eve" };
        // Covers an empty value, an invented one, and the real one with a character added. The
        // last would slip through a check that compared only the beginning.
        foreach (var csrf in new[] { "", "forged-value-forged-value-forged-value-abcd", CsrfFrom(html) + "x" })
        {
            form["csrf"] = csrf;
            var r = await browser.PostAsync("/oauth/signup", new FormUrlEncodedContent(form));
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }
        // the right value, but posted from another site
        form["csrf"] = CsrfFrom(html);
        var req = new HttpRequestMessage(HttpMethod.Post, "/oauth/signup") { Content = new FormUrlEncodedContent(form) };
        // HttpClient sends no Origin by itself, so the signup in the test above shows that a
        // missing header is accepted, while a foreign one is refused here even with the right csrf
        // value.
        req.Headers.Add("Origin", "http://evil.example");
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.SendAsync(req)).StatusCode);
    }

    /// <summary>
    /// Each row replaces one field of a valid request. The redirect rows vary one part of the
    /// address at a time: host, scheme, missing port, path, added query, user info, and a host that
    /// merely begins with 127.0.0.1.
    /// </summary>
    public static TheoryData<string, string> BadAuthorize => new()
    {
        { "redirect_uri", "http://evil.example:8080/callback" },
        { "redirect_uri", "https://127.0.0.1:8080/callback" },
        { "redirect_uri", "http://127.0.0.1/callback" },
        { "redirect_uri", "http://127.0.0.1:8080/other" },
        { "redirect_uri", "http://127.0.0.1:8080/callback?next=http://evil.example" },
        { "redirect_uri", "http://user@127.0.0.1:8080/callback" },
        { "redirect_uri", "http://127.0.0.1.evil.example:8080/callback" },
        { "client_id", "someone-else" },
        { "response_type", "token" },
        { "code_challenge_method", "plain" },
        { "code_challenge", "short" },
        { "scope", "public_profile admin" },
        { "scope", "" },
        { "state", "" },
    };

    [Theory, MemberData(nameof(BadAuthorize))]
    public async Task AuthorizeRefusesBadRequestsWithoutRedirecting(string field, string value)
    {
        using var browser = s.Browser();
        var fields = SocialFixture.AuthorizeFields();
        fields[field] = value;
        var r = await browser.GetAsync("/oauth/authorize?" + Query(fields));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        // The refusal has to be shown in place: a redirect_uri that failed its check must not
        // receive even an error.
        Assert.Null(r.Headers.Location);

        // the browserless hook applies the same checks
        fields["login"] = "zed";
        fields["password"] = "password-zed";
        fields["name"] = "Zed";
        using var c = s.Client();
        Assert.Equal(HttpStatusCode.BadRequest, (await c.PostAsync("/social/test/authorize", new FormUrlEncodedContent(fields))).StatusCode);
    }

    [Fact]
    public async Task CodesWorkOnceWithTheRightVerifierAndRedirect()
    {
        var code = await s.CodeAsync("bob", "password-bob", "Bob");
        // Fifty characters is a permitted verifier length, so the refusal is about the mismatch
        // and not the form.
        Assert.Equal(400, (await s.ExchangeAsync(code, verifier: new string('a', 50))).status);
        // a failed try does not leave the code usable
        Assert.Equal(400, (await s.ExchangeAsync(code)).status);

        // The failed tries used up the first code, so each further case needs a new one. No name
        // is given because the account already exists.
        var again = await s.CodeAsync("bob", "password-bob");
        // Only the port differs, 49153 instead of 49152. Being a loopback address is not enough;
        // it must equal the one the code was issued for.
        Assert.Equal(400, (await s.ExchangeAsync(again, redirect: "http://127.0.0.1:49153/callback")).status);

        var fresh = await s.CodeAsync("bob", "password-bob");
        Assert.Equal(200, (await s.ExchangeAsync(fresh)).status);
        Assert.Equal(400, (await s.ExchangeAsync(fresh)).status);

        var late = await s.CodeAsync("bob", "password-bob");
        // The fixture's clock is the server's clock, so this code is six minutes old at once and
        // must have run out.
        s.Clock.Now += TimeSpan.FromMinutes(6);
        Assert.Equal(400, (await s.ExchangeAsync(late)).status);
    }

    [Fact]
    public async Task RequestsWithoutAValidTokenOrScopeAreRefusedAndChangeNothing()
    {
        // Leaving out publish_actions gives a token that can read but may not post scores.
        var (token, id) = await s.PlayerAsync("cat", "Cat", scope: "public_profile user_friends");
        using var none = s.Client();
        using var bogus = s.Client("not-a-token");
        using var readOnly = s.Client(token);

        // No token and an unknown token both give 401, while a known token that lacks the scope
        // gives 403 below.
        Assert.Equal(HttpStatusCode.Unauthorized, (await none.GetAsync("/graph/me")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await bogus.GetAsync("/graph/app/scores")).StatusCode);
        var post = await readOnly.PostAsync("/graph/me/scores", new FormUrlEncodedContent([new("score", "500")]));
        Assert.Equal(HttpStatusCode.Forbidden, post.StatusCode);
        Assert.Contains("insufficient_scope", post.Headers.WwwAuthenticate.ToString());
        // Reads the player's own scores back to show that the 403 came before anything was
        // written.
        var scores = JsonDocument.Parse(await readOnly.GetStringAsync($"/graph/{id}/scores")).RootElement;
        Assert.Equal(0, scores.GetProperty("data").GetArrayLength());

        // Moves past the token's lifetime. The body must mention expiry, which tells this 401
        // apart from the one for an unknown token.
        s.Clock.Now += TimeSpan.FromDays(31);
        var expired = await readOnly.GetAsync("/graph/me");
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Contains("expired", await expired.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task FriendsSeeEachOthersScoresAndPicturesAndNobodyElseDoes()
    {
        // Ann and Ben will become friends; Cal stays outside and shows what a stranger gets.
        var (ann, annId) = await s.PlayerAsync("ann2", "Ann");
        var (ben, benId) = await s.PlayerAsync("ben2", "Ben Stone");
        var (cal, _) = await s.PlayerAsync("cal2", "Cal");
        using var a = s.Client(ann);
        using var b = s.Client(ben);
        using var c = s.Client(cal);

        await a.PostAsync("/graph/me/scores", new FormUrlEncodedContent([new("score", "1500")]));
        await b.PostAsync("/graph/me/scores", new FormUrlEncodedContent([new("score", "900")]));
        // Asked before any friendship exists, so the later successes can be put down to the
        // friendship.
        Assert.Equal(HttpStatusCode.Forbidden, (await a.GetAsync($"/graph/{benId}/scores")).StatusCode);

        // Friendship takes the same call from both sides. Ann's post only records a request and
        // answers false; Ben's post naming Ann completes it and answers true.
        var asked = JsonDocument.Parse(await (await a.PostAsync("/graph/me/friends", new FormUrlEncodedContent([new("id", benId)]))).Content.ReadAsStringAsync());
        Assert.False(asked.RootElement.GetProperty("friends").GetBoolean());
        var accepted = JsonDocument.Parse(await (await b.PostAsync("/graph/me/friends", new FormUrlEncodedContent([new("id", annId)]))).Content.ReadAsStringAsync());
        Assert.True(accepted.RootElement.GetProperty("friends").GetBoolean());

        var board = JsonDocument.Parse(await a.GetStringAsync("/graph/app/scores?fields=score,user.limit(30)")).RootElement.GetProperty("data");
        // The board holds the caller as well as her friends, highest score first: Ann's 1500, then
        // Ben's 900.
        Assert.Equal(2, board.GetArrayLength());
        Assert.Equal(1500, board[0].GetProperty("score").GetInt64());
        Assert.Equal("Ben Stone", board[1].GetProperty("user").GetProperty("name").GetString());
        Assert.Equal(benId, board[1].GetProperty("user").GetProperty("id").GetString());

        var picture = await a.GetAsync($"/graph/{benId}/picture?g&width=128&height=128");
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
        Assert.Equal(HttpStatusCode.Forbidden, (await c.GetAsync($"/graph/{benId}/picture?g&width=128&height=128")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await c.GetAsync($"/graph/{annId}/scores")).StatusCode);
        // The board shows a stranger less instead of refusing: Cal has no friends and no score
        // yet, so the list is empty rather than a 403.
        var calBoard = JsonDocument.Parse(await c.GetStringAsync("/graph/app/scores?fields=score,user.limit(30)")).RootElement.GetProperty("data");
        Assert.Equal(0, calBoard.GetArrayLength());

        // posting writes the token owner's own score and nobody else's
        await c.PostAsync("/graph/me/scores", new FormUrlEncodedContent([new("score", "99999")]));
        var annOwn = JsonDocument.Parse(await a.GetStringAsync($"/graph/{annId}/scores")).RootElement.GetProperty("data");
        Assert.Equal(1500, annOwn[0].GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task PasswordGuessingIsSlowedDown()
    {
        await s.PlayerAsync("dan", "Dan");
        var fields = SocialFixture.AuthorizeFields();
        fields["login"] = "dan";
        using var c = s.Client();
        // Five wrong guesses get a plain 401. The sixth try uses the right password and still gets
        // 429, so knowing the password does not lift the limit; six minutes later the same request
        // succeeds.
        for (int i = 0; i < 5; i++)
        {
            fields["password"] = "wrong-guess-" + i;
            Assert.Equal(HttpStatusCode.Unauthorized, (await c.PostAsync("/social/test/authorize", new FormUrlEncodedContent(fields))).StatusCode);
        }
        fields["password"] = "password-dan";
        Assert.Equal((HttpStatusCode)429, (await c.PostAsync("/social/test/authorize", new FormUrlEncodedContent(fields))).StatusCode);
        s.Clock.Now += TimeSpan.FromMinutes(6);
        Assert.Equal(HttpStatusCode.OK, (await c.PostAsync("/social/test/authorize", new FormUrlEncodedContent(fields))).StatusCode);
    }

    [Fact]
    public async Task PasswordsAreStoredOnlyAsSaltedHashes()
    {
        await s.PlayerAsync("eli", "Eli");
        await s.PlayerAsync("fay", "Fay");
        // Opens the server's database file beside the running server. Pooling is off so that
        // disposing the connection releases the file before the fixture deletes its directory.
        using var db = new SqliteConnection($"Data Source={Path.Combine(s.Dir, "scores.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT login, pwhash FROM social_accounts WHERE login IN ('eli', 'fay') ORDER BY login;";
        using var r = cmd.ExecuteReader();
        var hashes = new List<string>();
        while (r.Read())
        {
            // Both passwords begin with "password-", so finding that prefix would mean the text
            // was stored as typed.
            Assert.DoesNotContain("password-", r.GetString(1));
            hashes.Add(r.GetString(1));
        }
        Assert.Equal(2, hashes.Count);
        Assert.NotEqual(hashes[0], hashes[1]);
        // no token is kept in the clear either
        r.Close();
        // The command can be given new text only once its reader is closed, hence the Close just
        // before.
        cmd.CommandText = "SELECT COUNT(*) FROM social_tokens WHERE length(hash) = 64;";
        // SQLite returns a count as a boxed long, which must be unboxed as exactly that type. At
        // least two rows are expected because each PlayerAsync call ended with a token.
        Assert.True((long)cmd.ExecuteScalar()! >= 2);
    }

    /// <summary>
    /// Rows cover a negative score, one too large, an overlong body, the wrong content type, link
    /// and picture schemes other than web addresses, 101 recipients, and bytes that are no image.
    /// The 13-digit score still fits in a long, so it must be refused by a limit and not by a
    /// parsing failure.
    /// </summary>
    public static TheoryData<string, string, string> BadInput => new()
    {
        { "/graph/me/scores", "application/x-www-form-urlencoded", "score=-5" },
        { "/graph/me/scores", "application/x-www-form-urlencoded", "score=" + new string('9', 13) },
        { "/graph/me/scores", "application/x-www-form-urlencoded", "score=" + new string('1', 9000) },
        { "/graph/me/scores", "application/json", "{\"score\":5}" },
        { "/graph/me/feed", "application/x-www-form-urlencoded", "link=javascript:alert(1)&name=x" },
        { "/graph/me/feed", "application/x-www-form-urlencoded", "link=https://ok.example/&picture=file:///etc/passwd" },
        { "/graph/me/apprequests", "application/x-www-form-urlencoded", "to=" + string.Join(",", Enumerable.Range(1, 101)) },
        { "/graph/me/picture", "image/png", "not a picture" },
    };

    [Theory, MemberData(nameof(BadInput))]
    public async Task MalformedOrOversizedInputGetsA4xx(string path, string type, string body)
    {
        // String hash codes change from one process to the next, so the login does too. The
        // remainder is below 100000, which keeps the login to eight characters at most.
        var (token, _) = await s.PlayerAsync("gus" + Math.Abs(path.GetHashCode() ^ body.GetHashCode()) % 100000, "Gus");
        using var c = s.Client(token);
        // Raw bytes carry no content type of their own, so the server sees exactly the one from
        // the row, even where it does not suit the body.
        var r = await c.PostAsync(path, new ByteArrayContent(Encoding.UTF8.GetBytes(body)) { Headers = { { "Content-Type", type } } });
        // Any 4xx will do, but a 500 fails: bad input must be turned down and not end in an
        // unhandled error.
        Assert.InRange((int)r.StatusCode, 400, 499);
    }

    [Fact]
    public async Task SharesReachFriendsFeedsAndInvitesNameTheirRecipients()
    {
        var (ann, annId) = await s.PlayerAsync("ann3", "Ann");
        var (ben, benId) = await s.PlayerAsync("ben3", "Ben");
        using var a = s.Client(ann);
        using var b = s.Client(ben);
        // One request from each side makes them friends, which the feed and the is_friend flag
        // below depend on.
        await a.PostAsync("/graph/me/friends", new FormUrlEncodedContent([new("id", benId)]));
        await b.PostAsync("/graph/me/friends", new FormUrlEncodedContent([new("id", annId)]));

        var shared = await a.PostAsync("/graph/me/feed", new FormUrlEncodedContent([
            new("link", "http://127.0.0.1:5080/velotrax/store.html"), new("name", "Starlit Quest"), new("description", "I scored 1200\u202E points"),
        ]));
        Assert.Equal(HttpStatusCode.OK, shared.StatusCode);
        var feed = JsonDocument.Parse(await b.GetStringAsync("/graph/me/feed")).RootElement.GetProperty("data");
        Assert.Equal("Starlit Quest", feed[0].GetProperty("name").GetString());
        // U+202E, which reverses the direction of text, is removed from the description, while the
        // space after it stays.
        Assert.Equal("I scored 1200 points", feed[0].GetProperty("description").GetString());

        var invite = JsonDocument.Parse(await (await a.PostAsync("/graph/me/apprequests", new FormUrlEncodedContent([
            new("message", "Race me"), new("title", "Velotrax"), new("to", benId + ",999999999999999," + annId),
        ]))).Content.ReadAsStringAsync()).RootElement;
        // Three ids go in and one comes back: the unknown 999999999999999 and the sender's own id
        // are dropped.
        Assert.Equal(benId, invite.GetProperty("to").GetString());
        var inbox = JsonDocument.Parse(await b.GetStringAsync("/graph/me/apprequests")).RootElement.GetProperty("data");
        Assert.Equal("Race me", inbox[0].GetProperty("message").GetString());

        var people = JsonDocument.Parse(await a.GetStringAsync("/graph/me/invitable")).RootElement.GetProperty("data");
        // Ben is the only other account on this server, so he must be the first entry.
        Assert.True(people[0].GetProperty("is_friend").GetBoolean());
        Assert.DoesNotContain(people.EnumerateArray(), p => p.GetProperty("id").GetString() == annId);
    }

    [Fact]
    public async Task TheBrowserlessHookIsOffUnlessAskedFor()
    {
        // The shared fixture has the hook switched on, so this test starts a second server without
        // it.
        await using var off = await SocialFixture.StartAsync(testHook: false);
        using var c = off.Client();
        var fields = SocialFixture.AuthorizeFields();
        fields["login"] = "hal";
        fields["password"] = "password-hal";
        fields["name"] = "Hal";
        // The fields are complete and would create an account where the hook is on, so the 404
        // comes from the setting alone.
        Assert.Equal(HttpStatusCode.NotFound, (await c.PostAsync("/social/test/authorize", new FormUrlEncodedContent(fields))).StatusCode);
    }

    [Fact]
    public void EveryPageTextHasAllElevenLanguages()
    {
        // Languages are numbered 0 to 10. The message names key and number, so a missing
        // translation can be found from the failure.
        foreach (var key in SocialTexts.Keys)
            for (int lang = 0; lang < 11; lang++)
                Assert.False(string.IsNullOrWhiteSpace(SocialTexts.Get(key, lang)), $"{key} in language {lang}");
        // A known code wins directly, a null code falls back to the Accept-Language value, and
        // when neither is known the result is 0.
        Assert.Equal(9, SocialTexts.IndexOf("zh"));
        Assert.Equal(6, SocialTexts.IndexOf(null, "ar-EG,ar;q=0.9"));
        Assert.Equal(0, SocialTexts.IndexOf("xx", "xx-YY"));
    }

    /// <summary>
    /// The rows show the rules: ';' becomes ',', runs of white space shrink to one space and are
    /// trimmed at the ends, and invisible formatting characters go. When nothing is left the result
    /// is null and not an empty string.
    /// </summary>
    [Theory]
    [InlineData("Ann;Lee", "Ann,Lee")]
    [InlineData("  Ann \t Lee ", "Ann Lee")]
    [InlineData("\u202EnnA", "nnA")]
    [InlineData("", null)]
    [InlineData("\u200B", null)]
    public void NamesAreCleanedForOtherPlayers(string raw, string? shown) => Assert.Equal(shown, AccountInput.CleanName(raw));
}
