/*
 * Registers the social services and maps the endpoints for browser sign-in, the friends page and
 * the graph. AddSocial has to run before the application is built and MapSocial afterwards, since
 * the latter resolves what the former registered. A game sign-in goes from /oauth/authorize
 * through login or sign-up to consent, which redirects to the game with a code; /oauth/token
 * trades that code for a bearer token, and the graph handlers check the token through Authorize.
 * The browser pages rely on a session cookie and an anti-forgery cookie instead. Codes, tokens and
 * session ids reach the store only as hashes, so a presented value is hashed before it is looked
 * up.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Velotrax.Server.Social;

/// <summary>
/// The game's own social service: accounts, friends, scores, pictures, shares and invitations behind bearer
/// tokens, with browser sign-in for the desktop game (authorization code with PKCE to a loopback redirect).
/// </summary>
public static class SocialService
{
    public const string GraphBase = "/graph";
    /// <summary>
    /// Applies to the form posts read through ReadForm; a larger body makes it return null, which
    /// the handlers treat as a bad request.
    /// </summary>
    public const int MaxFormBytes = 8192;
    /// <summary>
    /// Serves both as the default and as the upper bound for the number of rows in the friends'
    /// score list.
    /// </summary>
    public const int MaxFriendsList = 30;
    /// <summary>
    /// Limits the recipients of one invitation and also the length of the invite picker, so a
    /// player can select everyone the picker offers and still send a single request.
    /// </summary>
    public const int MaxRecipients = 100;
    private const string SessionCookie = "vx_session";
    /// <summary>
    /// Names the cookie and also the entry in the request's Items under which CsrfOf keeps a value
    /// it has just made.
    /// </summary>
    private const string CsrfCookie = "vx_csrf";

    /// <summary>Adds the social store and settings; the store shares the score service's database file.</summary>
    public static void AddSocial(WebApplicationBuilder builder, ServerOptions o)
    {
        var social = o.Social;
        var dbPath = o.ResolveDbPath();
        // The factory runs when the store is first asked for, which happens in MapSocial, whereas
        // the SocialAuth below is created at once.
        builder.Services.AddSingleton<ISocialStore>(_ => o.UsesPostgres ? new PostgresSocialStore(dbPath) : new SqliteSocialStore(dbPath));
        builder.Services.AddSingleton(new SocialAuth(social));
    }

    /// <summary>
    /// Resolves the store and SocialAuth a single time and lets the handlers capture them. That
    /// fits because both are singletons used by all requests; a service made per request could not
    /// be captured this way.
    /// </summary>
    public static void MapSocial(WebApplication app)
    {
        // Throws at startup if AddSocial was not called, rather than on the first request.
        var store = app.Services.GetRequiredService<ISocialStore>();
        var auth = app.Services.GetRequiredService<SocialAuth>();
        var o = auth.Options;

        // --- browser sign-in -------------------------------------------------------------------------------
        app.MapGet("/oauth/authorize", async (HttpContext http) =>
        {
            var q = http.Request.Query;
            // The language is settled before the request is checked, so that even the problem page
            // appears in the player's language.
            int lang = Lang(http, q["lang"]);
            var (req, scopes) = CheckAuthorize(auth, q["client_id"], q["redirect_uri"], q["response_type"], q["scope"], q["state"],
                q["code_challenge"], q["code_challenge_method"], q["lang"]);
            // A refused request ends in a page and not in a redirect carrying an error, because
            // the redirect address has not been accepted at this point.
            if (req == null || scopes == null)
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            var csrf = CsrfOf(http);
            // A player with a live session goes straight to consent, even when the address carries
            // signup=1.
            var me = await SessionUser(http, store);
            if (me != null)
                return Html(http, SocialPages.Consent(lang, req, csrf, me, scopes));
            return Html(http, q["signup"] == "1" ? SocialPages.Signup(lang, req, csrf, null) : SocialPages.Login(lang, req, csrf, null));
        });

        app.MapPost("/oauth/login", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            // Without a readable form there is no language field, so the page uses language index
            // 0.
            if (f == null)
                return Html(http, SocialPages.Problem(0, "err_request"), 400);
            int lang = Lang(http, f["lang"]);
            // The hidden fields have been in the browser's hands and could have changed, so the
            // whole request is checked again before anything else is done with it.
            var (req, scopes) = CheckAuthorizeForm(auth, f);
            if (req == null || scopes == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            var csrf = CsrfOf(http);
            string login = f["login"].ToString(), password = f["password"].ToString();
            var (me, status, error) = await SignIn(http, store, auth, login, password);
            // SignIn sets an error key whenever it returns no account, which is what the
            // null-forgiving mark relies on. The status, 401 or 429, is passed on with the form.
            if (me == null)
                return Html(http, SocialPages.Login(lang, req, csrf, SocialTexts.Get(error!, lang), login), status);
            // The session cookie has to go out with the consent page, because the consent post
            // identifies the player by that cookie alone.
            await StartSession(http, store, o, me);
            return Html(http, SocialPages.Consent(lang, req, csrf, me, scopes));
        });

        app.MapPost("/oauth/signup", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            if (f == null)
                return Html(http, SocialPages.Problem(0, "err_request"), 400);
            int lang = Lang(http, f["lang"]);
            var (req, scopes) = CheckAuthorizeForm(auth, f);
            if (req == null || scopes == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            var csrf = CsrfOf(http);
            string login = f["login"].ToString(), password = f["password"].ToString(), rawName = f["name"].ToString();
            // A null result marks a name that cannot be used. The cleaned name is the one stored,
            // while the typed one refills the form after an error.
            var name = AccountInput.CleanName(rawName);
            // Only the first failing check is reported, in the order of the form's fields:
            // username, name, password.
            string? error = !AccountInput.ValidLogin(login) ? "err_login"
                : name == null ? "err_name"
                : !AccountInput.ValidPassword(password) ? "err_password" : null;
            if (error != null)
                return Html(http, SocialPages.Signup(lang, req, csrf, SocialTexts.Get(error, lang), login, rawName), 400);
            var me = await store.CreateAccountAsync(login, name!, auth.HashPassword(password));
            // The store decides whether the username is free by returning null when it is not.
            // There is no separate lookup beforehand, so the answer comes from the attempt to
            // create the account.
            if (me == null)
                return Html(http, SocialPages.Signup(lang, req, csrf, SocialTexts.Get("err_taken", lang), login, rawName), 409);
            await StartSession(http, store, o, me);
            return Html(http, SocialPages.Consent(lang, req, csrf, me, scopes));
        });

        app.MapPost("/oauth/consent", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            if (f == null)
                return Html(http, SocialPages.Problem(0, "err_request"), 400);
            int lang = Lang(http, f["lang"]);
            var (req, scopes) = CheckAuthorizeForm(auth, f);
            if (req == null || scopes == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            var me = await SessionUser(http, store);
            // The session may have ended while the consent page was open. The login form then
            // continues with the same game request, so the player need not start again from the
            // game.
            if (me == null)
                return Html(http, SocialPages.Login(lang, req, CsrfOf(http), null), 401);
            // Anything other than "allow", a missing field included, counts as refusal. The game
            // still gets its state back, so it can match the answer to its own request.
            if (f["decision"] != "allow")
                return Results.Redirect(req.RedirectUri + "?error=access_denied&state=" + Uri.EscapeDataString(req.State));
            // The redirect carries a short-lived code and not the token, so the token itself does
            // not appear in a browser address.
            var code = await IssueCode(store, auth, me, req, scopes);
            return Results.Redirect(req.RedirectUri + "?code=" + code + "&state=" + Uri.EscapeDataString(req.State));
        });

        // Called by the game and not by a page, so no cookie or anti-forgery value is involved.
        // What counts is the code together with the verifier behind the challenge sent at the
        // start.
        app.MapPost("/oauth/token", async (HttpContext http) =>
        {
            // Set first so that it covers the error replies as well as the one containing the
            // token.
            NoStore(http);
            var f = await ReadForm(http);
            if (f == null)
                return TokenError("invalid_request", "expected a small form post");
            if (f["grant_type"] != "authorization_code")
                return TokenError("unsupported_grant_type", "only authorization_code is supported");
            if (f["client_id"] != o.ClientId)
                return TokenError("invalid_client", "unknown client", 401);
            string code = f["code"].ToString(), verifier = f["code_verifier"].ToString(), redirect = f["redirect_uri"].ToString();
            // An empty or oversized value is turned away before any hashing or store access.
            if (code.Length is 0 or > 100)
                return TokenError("invalid_grant", "unknown or used code");
            var grant = await store.TakeCodeAsync(SocialAuth.Hash(code));
            // The redirect address must equal the one the code was issued for, character for
            // character. Unknown, expired and mismatched codes share one message, so the reply
            // does not reveal which test failed.
            if (grant == null || grant.Expires < o.Clock.GetUtcNow() || grant.ClientId != o.ClientId || grant.RedirectUri != redirect)
                return TokenError("invalid_grant", "unknown, expired or used code");
            // The code passed through a browser redirect; the verifier did not. Requiring it ties
            // the exchange to the program that began the sign-in.
            if (!SocialAuth.VerifierMatches(verifier, grant.CodeChallenge))
                return TokenError("invalid_grant", "the code verifier does not match");
            var token = SocialAuth.NewSecret();
            // The token's lifetime starts now, independent of when the code was issued, and the
            // scopes are copied from the code's grant rather than read from this post.
            var expires = o.Clock.GetUtcNow() + o.TokenLifetime;
            await store.SaveTokenAsync(SocialAuth.Hash(token), new TokenGrant(grant.UserId, grant.Scopes, expires));
            // This reply is the only place where the token appears in plain form, since the store
            // received its hash. The lifetime is reported in whole seconds, with any fraction
            // dropped.
            return Results.Json(new JsonObject
            {
                ["access_token"] = token,
                ["token_type"] = "Bearer",
                ["expires_in"] = (long)o.TokenLifetime.TotalSeconds,
                ["scope"] = string.Join(' ', grant.Scopes),
                ["user_id"] = grant.UserId,
            });
        });

        // without a browser: the same checks and the same code, for tests and headless games
        app.MapPost("/social/test/authorize", async (HttpContext http) =>
        {
            // Both conditions answer 404, so from another machine, or with the hook switched off,
            // the address looks as if it did not exist.
            if (!o.TestHook || !IsLoopback(http))
                return Results.NotFound();
            var f = await ReadForm(http);
            if (f == null)
                return JsonError(400, "expected a small form post");
            // No page checked this request earlier, so the response type and challenge method must
            // be in the post instead of being filled in as constants.
            var (req, scopes) = CheckAuthorizeForm(auth, f, whole: true);
            if (req == null || scopes == null)
                return JsonError(400, "not a valid sign-in request");
            string login = f["login"].ToString(), password = f["password"].ToString();
            var me = await store.FindByLoginAsync(login);
            // A "name" field asks for an account to be created if the username is unknown. For an
            // existing username the field is ignored and the password is checked, so a test can
            // repeat the same post. An unknown username without the field fails in SignIn like a
            // wrong password.
            if (me == null && f.ContainsKey("name"))
            {
                var name = AccountInput.CleanName(f["name"]);
                if (!AccountInput.ValidLogin(login) || name == null || !AccountInput.ValidPassword(password))
                    return JsonError(400, "bad username, name or password");
                me = await store.CreateAccountAsync(login, name, auth.HashPassword(password));
            }
            else
            {
                (me, int status, string? error) = await SignIn(http, store, auth, login, password);
                if (me == null)
                    return JsonError(status, error!);
            }
            // Only the creation branch can arrive here without an account, when the store refused
            // the username although the lookup just before had not found it.
            if (me == null)
                return JsonError(409, "username taken");
            var code = await IssueCode(store, auth, me, req, scopes);
            // Returns the redirect address as JSON instead of following it, and shows no consent
            // page, so the caller can read the code without a browser.
            return Results.Json(new JsonObject { ["redirect"] = req.RedirectUri + "?code=" + code + "&state=" + Uri.EscapeDataString(req.State) });
        });

        // --- the friends page ------------------------------------------------------------------------------
        app.MapGet("/social/friends", async (HttpContext http) =>
        {
            int lang = Lang(http, http.Request.Query["lang"]);
            var me = await SessionUser(http, store);
            if (me == null)
                return Html(http, SocialPages.SignIn(lang, CsrfOf(http), null));
            return Html(http, await FriendsPage(http, store, me, lang, null, false));
        });

        app.MapPost("/social/signin", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            // The form may be null here, so the language falls back to an empty code and with it
            // to the browser's language header.
            int lang = Lang(http, f?["lang"] ?? StringValues.Empty);
            if (f == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            var (me, status, error) = await SignIn(http, store, auth, f["login"].ToString(), f["password"].ToString());
            if (me == null)
                return Html(http, SocialPages.SignIn(lang, CsrfOf(http), SocialTexts.Get(error!, lang)), status);
            await StartSession(http, store, o, me);
            // Redirecting after the post means that reloading the friends page does not send the
            // password again. The language code goes along in the query, where the friends page
            // reads it.
            return Results.Redirect("/social/friends?lang=" + SocialTexts.GameCodes[lang], permanent: false, preserveMethod: false);
        });

        app.MapPost("/social/friends/add", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            int lang = Lang(http, http.Request.Query["lang"]);
            var me = await SessionUser(http, store);
            if (f == null || me == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            // A malformed username skips the store. It then ends in the same "nobody" message as
            // an unknown one or the player's own, with status 404.
            var other = AccountInput.ValidLogin(f["login"]) ? await store.FindByLoginAsync(f["login"].ToString()) : null;
            if (other == null || other.Id == me.Id)
                return Html(http, await FriendsPage(http, store, me, lang, SocialTexts.Get("nobody", lang), true), 404);
            await store.RequestFriendAsync(me.Id, other.Id);
            // The page is built after the request is stored, so it already reflects the change.
            return Html(http, await FriendsPage(http, store, me, lang, SocialTexts.Get("added", lang), false));
        });

        app.MapPost("/social/friends/accept", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            int lang = Lang(http, http.Request.Query["lang"]);
            var me = await SessionUser(http, store);
            if (f == null || me == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(lang, "err_request"), 400);
            // accepting only works on a request that exists: asking back is what accepts
            var requests = await store.FriendRequestsAsync(me.Id);
            var id = f["id"].ToString();
            // The posted id is compared with the open requests, so a made-up or outdated id does
            // nothing and the page is simply shown again.
            if (requests.Any(p => p.Id == id))
                await store.RequestFriendAsync(me.Id, id);
            return Html(http, await FriendsPage(http, store, me, lang, null, false));
        });

        app.MapPost("/social/signout", async (HttpContext http) =>
        {
            var f = await ReadForm(http);
            if (f == null || !CsrfMatches(http, f))
                return Html(http, SocialPages.Problem(0, "err_request"), 400);
            // Ends the session in the store and not just in the browser. The length test mirrors
            // SessionUser, so oversized cookies are not hashed.
            if (http.Request.Cookies.TryGetValue(SessionCookie, out var sid) && sid is { Length: < 100 })
                await store.DeleteSessionAsync(SocialAuth.Hash(sid));
            http.Response.Cookies.Delete(SessionCookie);
            return Results.Redirect("/social/friends");
        });

        // --- the graph ---------------------------------------------------------------------------------------
        var g = app.MapGroup(GraphBase);

        g.MapGet("/me", async (HttpContext http) =>
        {
            // The graph handlers share this opening: a null account means that fail holds the
            // finished error reply, and nothing else may happen before it is returned.
            var (me, fail) = await Authorize(http, store, o, Scopes.PublicProfile);
            if (me == null)
                return fail!;
            // An absent or empty parameter counts as "name,id". Unknown field names are skipped
            // without an error.
            var fields = (http.Request.Query["fields"].ToString() is { Length: > 0 } fs ? fs : "name,id").Split(',');
            var reply = new JsonObject();
            foreach (var field in fields.Select(x => x.Trim()))
            {
                if (field == "first_name") reply["first_name"] = me.Name.Split(' ')[0];
                else if (field == "name") reply["name"] = me.Name;
                else if (field == "id") reply["id"] = me.Id;
            }
            // The id is included even when it was not asked for: fields=first_name for a player
            // called "Red Fox" gives first_name "Red" plus the id.
            reply["id"] ??= me.Id;
            return Results.Json(reply);
        });

        g.MapGet("/{id}/picture", async (HttpContext http, string id) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.PublicProfile);
            if (me == null)
                return fail!;
            // "me" stands for the token's owner and saves a lookup, since Authorize has already
            // loaded that account.
            var target = id == "me" ? me : await store.FindByIdAsync(id);
            if (target == null)
                return GraphError(404, "no such user", 803);
            if (!await store.AreFriendsAsync(me.Id, target.Id))
                return GraphError(403, "pictures are shown to friends only", 200);
            // The fallback is drawn on each call from the id and is not stored, so a later upload
            // simply takes its place.
            var picture = await store.GetPictureAsync(target.Id) ?? SocialPictures.Default(target.Id);
            // Replaces the no-store value that Authorize has set. "private" keeps the picture out
            // of shared caches, and for up to five minutes the game may reuse its copy, so a new
            // picture can show up late.
            http.Response.Headers.CacheControl = "private, max-age=300";
            return Results.Bytes(picture, SocialPictures.MediaType(picture) ?? "application/octet-stream");
        });

        g.MapPost("/me/picture", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.PublishActions);
            if (me == null)
                return fail!;
            // A null body means too large or failed while reading; both share one reply with the
            // unsupported formats.
            var body = await ReadBody(http, SocialPictures.MaxUploadBytes);
            if (body == null || SocialPictures.MediaType(body) == null)
                return GraphError(400, "a PNG or JPEG of at most 256 KB is expected", 100);
            await store.SetPictureAsync(me.Id, body);
            return Results.Json(new JsonObject { ["success"] = true });
        });

        g.MapGet("/{id}/scores", async (HttpContext http, string id) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.PublicProfile);
            if (me == null)
                return fail!;
            var target = id == "me" ? me : await store.FindByIdAsync(id);
            if (target == null)
                return GraphError(404, "no such user", 803);
            // Reading one's own score needs only the profile permission. Another player's score
            // needs the friends permission as well, which Has looks up among the scopes Authorize
            // left on the request, and then an actual friendship.
            if (target.Id != me.Id && (!Has(http, Scopes.UserFriends) || !await store.AreFriendsAsync(me.Id, target.Id)))
                return GraphError(403, "scores are shown to friends only", 200);
            var score = await store.GetScoreAsync(target.Id, o.Game);
            // A player without a score gets an empty list and status 200, not an error.
            var data = new JsonArray();
            if (score != null)
                data.Add(Entry(target.Id, target.Name, score.Value));
            return Results.Json(new JsonObject { ["data"] = data });
        });

        // The literal "app" segment takes precedence over "{id}" in routing, so this address does
        // not reach the handler above.
        g.MapGet("/app/scores", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            int limit = LimitOf(http.Request.Query["fields"].ToString());
            var rows = await store.FriendScoresAsync(me.Id, o.Game, limit);
            var data = new JsonArray();
            foreach (var r in rows)
                data.Add(Entry(r.UserId, r.Name, r.Score));
            return Results.Json(new JsonObject { ["data"] = data });
        });

        g.MapPost("/me/scores", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.PublishActions);
            if (me == null)
                return fail!;
            var f = await ReadForm(http);
            var s = f?["score"].ToString() ?? "";
            // Twelve digits are at most 999,999,999,999, which fits a long, so the parse below
            // cannot overflow. Signs, spaces and decimal points fail the digit test, and a missing
            // form or field arrives here as an empty string and is refused too.
            if (s.Length is 0 or > 12 || !s.All(char.IsAsciiDigit))
                return GraphError(400, "field \"score\" must be a whole number of at most 12 digits", 100);
            await store.SetScoreAsync(me.Id, o.Game, long.Parse(s, CultureInfo.InvariantCulture));
            return Results.Json(new JsonObject { ["success"] = true });
        });

        g.MapPost("/me/feed", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.PublishActions);
            if (me == null)
                return fail!;
            var f = await ReadForm(http);
            if (f == null)
                return GraphError(400, "expected a small form post", 100);
            var link = f["link"].ToString();
            // The link is required and later becomes an href on friends' pages, so other schemes
            // are refused here, before it is stored.
            if (!IsWebAddress(link) || link.Length > 1024)
                return GraphError(400, "field \"link\" must be an http(s) address", 100);
            var picture = f["picture"].ToString();
            // The picture is optional: an empty value passes and is stored as such, but a given
            // one must meet the same rules as the link.
            if (picture.Length > 0 && (!IsWebAddress(picture) || picture.Length > 1024))
                return GraphError(400, "field \"picture\" must be an http(s) address", 100);
            var id = await store.AddShareAsync(me.Id, link, Clip(f["name"], 200), Clip(f["description"], 1000), picture);
            // The id joins the author's id and the share's number, in the same form that reading
            // the feed returns.
            return Results.Json(new JsonObject { ["id"] = me.Id + "_" + id });
        });

        // Reads with the friends permission, while posting to the same address asks for the
        // publishing one, so a token may be able to do one and not the other.
        g.MapGet("/me/feed", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            var data = new JsonArray();
            foreach (var s in await store.FeedAsync(me.Id, 50))
                data.Add(new JsonObject
                {
                    ["id"] = s.UserId + "_" + s.Id,
                    ["from"] = new JsonObject { ["name"] = s.Name, ["id"] = s.UserId },
                    ["link"] = s.Link,
                    ["name"] = s.Title,
                    ["description"] = s.Description,
                    ["picture"] = s.Picture,
                    ["created_time"] = s.At.ToString("yyyy-MM-ddTHH:mm:ssK", CultureInfo.InvariantCulture),
                });
            return Results.Json(new JsonObject { ["data"] = data });
        });

        g.MapPost("/me/apprequests", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            var f = await ReadForm(http);
            if (f == null)
                return GraphError(400, "expected a small form post", 100);
            // Trims, drops empty parts and removes repeats, so "5, 7,,5" becomes 5 and 7.
            var ids = f["to"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Distinct().ToList();
            // Counted before unknown ids are dropped, which also bounds the number of lookups in
            // the loop below.
            if (ids.Count > MaxRecipients)
                return GraphError(400, $"at most {MaxRecipients} recipients", 100);
            // Collects the recipients that will be stored. The player's own id, ids over 20
            // characters and ids without an account are left out without an error, and the cheap
            // tests run before the lookup.
            var known = new List<string>();
            foreach (var id in ids)
                if (id != me.Id && id.Length <= 20 && await store.FindByIdAsync(id) != null)
                    known.Add(id);
            // With nobody left, nothing is stored, and the reply keeps its shape with empty
            // strings.
            if (known.Count == 0)
                return Results.Json(new JsonObject { ["request"] = "", ["to"] = "" });
            var rid = await store.AddAppRequestAsync(me.Id, known, Clip(f["message"], 500), Clip(f["title"], 100));
            // Returns the recipients actually kept, so the caller can tell which ids were dropped.
            return Results.Json(new JsonObject { ["request"] = rid.ToString(CultureInfo.InvariantCulture), ["to"] = string.Join(',', known) });
        });

        g.MapGet("/me/apprequests", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            var data = new JsonArray();
            // Returns the requests addressed to this player, up to 50, each with its sender's name
            // so the game needs no second call.
            foreach (var r in await store.AppRequestsForAsync(me.Id, 50))
                data.Add(new JsonObject
                {
                    ["id"] = r.Id.ToString(CultureInfo.InvariantCulture),
                    ["from"] = new JsonObject { ["name"] = r.FromName, ["id"] = r.FromId },
                    ["message"] = r.Message,
                    ["title"] = r.Title,
                });
            return Results.Json(new JsonObject { ["data"] = data });
        });

        // the invite picker: friends first, then other players
        g.MapGet("/me/invitable", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            var data = new JsonArray();
            // The store applies the cap, and is_friend lets the game separate the two groups in
            // the list.
            foreach (var p in await store.PeopleAsync(me.Id, MaxRecipients))
                data.Add(new JsonObject { ["id"] = p.Id, ["name"] = p.Name, ["is_friend"] = p.IsFriend });
            return Results.Json(new JsonObject { ["data"] = data });
        });

        g.MapGet("/me/friends", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            var data = new JsonArray();
            foreach (var p in await store.FriendsAsync(me.Id))
                data.Add(new JsonObject { ["id"] = p.Id, ["name"] = p.Name });
            // Open requests come in a list of their own, so a game can show and answer them
            // without mistaking them for friends.
            var asks = new JsonArray();
            foreach (var p in await store.FriendRequestsAsync(me.Id))
                asks.Add(new JsonObject { ["id"] = p.Id, ["name"] = p.Name });
            return Results.Json(new JsonObject { ["data"] = data, ["requests"] = asks });
        });

        // asks for a friendship, or accepts one the other player asked for
        g.MapPost("/me/friends", async (HttpContext http) =>
        {
            var (me, fail) = await Authorize(http, store, o, Scopes.UserFriends);
            if (me == null)
                return fail!;
            var f = await ReadForm(http);
            // A missing form or field becomes an empty id, which the length test turns into the
            // same 404 as an unknown player.
            var id = f?["id"].ToString() ?? "";
            var other = id.Length is > 0 and <= 20 ? await store.FindByIdAsync(id) : null;
            if (other == null || other.Id == me.Id)
                return GraphError(404, "no such user", 803);
            bool friends = await store.RequestFriendAsync(me.Id, other.Id);
            return Results.Json(new JsonObject { ["friends"] = friends });
        });
    }

    // --- helpers ---------------------------------------------------------------------------------------------

    private static (AuthorizeRequest? req, string[]? scopes) CheckAuthorize(SocialAuth auth, StringValues clientId, StringValues redirect,
        StringValues responseType, StringValues scope, StringValues state, StringValues challenge, StringValues method, StringValues lang)
    {
        // Comparing the values as StringValues also refuses a parameter that was sent twice,
        // because two values do not equal one string.
        if (clientId != auth.Options.ClientId || responseType != "code" || method != "S256")
            return (null, null);
        // Must pass before the address is put into an AuthorizeRequest, since the consent handler
        // redirects to whatever that record holds.
        if (!auth.IsAllowedRedirect(redirect))
            return (null, null);
        var scopes = Scopes.Parse(scope);
        // The challenge length follows from its encoding: 32 hash bytes are 256 bits, which at 6
        // bits a character need 43 characters without padding.
        string st = state.ToString(), ch = challenge.ToString();
        // a state of our own size keeps the redirect short; the challenge is a SHA-256 in base64url
        if (scopes == null || scopes.Length == 0 || st.Length is 0 or > 200 || ch.Length != 43 ||
            !ch.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return (null, null);
        // An overlong language code is blanked instead of refused, as it affects only the wording.
        // The scope is rebuilt from the parsed list, so the pages carry the parsed form rather
        // than the text that was sent.
        var l = lang.ToString();
        return (new AuthorizeRequest(clientId.ToString(), redirect.ToString(), string.Join(' ', scopes), st, ch, l.Length <= 5 ? l : ""), scopes);
    }

    // the pages' forms carry the request checked when the first page was shown; the browserless hook sends it whole
    private static (AuthorizeRequest? req, string[]? scopes) CheckAuthorizeForm(SocialAuth auth, Form f, bool whole = false) =>
        CheckAuthorize(auth, Get(f, "client_id"), Get(f, "redirect_uri"), whole ? Get(f, "response_type") : "code", Get(f, "scope"),
            Get(f, "state"), Get(f, "code_challenge"), whole ? Get(f, "code_challenge_method") : "S256", Get(f, "lang"));

    private static StringValues Get(Form f, string key) => f[key];

    /// <summary>A read form whose missing fields read as empty.</summary>
    private sealed class Form(Dictionary<string, StringValues> fields)
    {
        /// <summary>
        /// Handlers can compare and measure fields without null checks, since a missing one behaves
        /// like an empty string.
        /// </summary>
        public StringValues this[string key] => fields.TryGetValue(key, out var v) ? v : StringValues.Empty;
        /// <summary>
        /// Tells a missing field from an empty one, which the indexer cannot. The test hook needs
        /// this to recognise a wish to create an account.
        /// </summary>
        public bool ContainsKey(string key) => fields.ContainsKey(key);
    }

    /// <summary>
    /// Binds the code to the player, client, redirect address, challenge and scopes, which the
    /// token handler later compares or copies. The store gets the hash, and the plain code goes
    /// back to the caller for the redirect.
    /// </summary>
    private static async Task<string> IssueCode(ISocialStore store, SocialAuth auth, Account me, AuthorizeRequest req, string[] scopes)
    {
        var code = SocialAuth.NewSecret();
        await store.SaveCodeAsync(SocialAuth.Hash(code), new CodeGrant(me.Id, req.ClientId, req.RedirectUri, req.CodeChallenge, scopes,
            auth.Options.Clock.GetUtcNow() + auth.Options.CodeLifetime));
        return code;
    }

    private static async Task<(Account? me, int status, string? error)> SignIn(HttpContext http, ISocialStore store, SocialAuth auth,
        string login, string password)
    {
        // Connections without a known address share the "?" entry when failures are counted.
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "?";
        // Asked before the lookup and the password check, so a blocked attempt costs neither and
        // is not recorded as a further failure.
        if (auth.TooManyGuesses(login, address))
            return (null, 429, "err_many");
        // A malformed username or an overlong password skips the lookup and continues as an
        // unknown account.
        var me = AccountInput.ValidLogin(login) && password.Length <= AccountInput.MaxPassword ? await store.FindByLoginAsync(login) : null;
        // An unknown account and a wrong password are recorded alike and get the same status and
        // text, so the message does not say which of the two was wrong.
        if (me == null || !auth.VerifyPassword(me, password, out var rehash))
        {
            auth.RecordFailure(login, address);
            return (null, 401, "err_wrong");
        }
        // VerifyPassword may hand back a replacement hash. It is saved now because the plain
        // password is at hand only during a sign-in.
        if (rehash != null)
            await store.UpdatePasswordHashAsync(me.Id, rehash);
        return (me, 200, null);
    }

    /// <summary>
    /// Makes a new session id for each sign-in and never reuses one the browser sent. It must run
    /// before the response body starts, since the cookie travels in a header.
    /// </summary>
    private static async Task StartSession(HttpContext http, ISocialStore store, SocialOptions o, Account me)
    {
        var sid = SocialAuth.NewSecret();
        await store.SaveSessionAsync(SocialAuth.Hash(sid), me.Id, o.Clock.GetUtcNow() + o.SessionLifetime);
        // Lax lets the cookie come along when the browser is sent to the authorize page from
        // elsewhere, so a signed-in player goes directly to consent. Secure follows the request,
        // which keeps plain http working on a local server. The cookie's age equals the lifetime
        // saved in the store.
        http.Response.Cookies.Append(SessionCookie, sid, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Lax,
            Secure = http.Request.IsHttps,
            Path = "/",
            MaxAge = o.SessionLifetime,
        });
    }

    /// <summary>
    /// Returns null for a missing, empty or oversized cookie, for a session the store does not
    /// find, and for an account that no longer exists. Callers treat all of these as signed out.
    /// </summary>
    private static async Task<Account?> SessionUser(HttpContext http, ISocialStore store)
    {
        if (!http.Request.Cookies.TryGetValue(SessionCookie, out var sid) || sid is not { Length: > 0 and < 100 })
            return null;
        var id = await store.FindSessionAsync(SocialAuth.Hash(sid));
        return id == null ? null : await store.FindByIdAsync(id);
    }

    /// <summary>The page's anti-forgery value: a random cookie that each form must repeat.</summary>
    private static string CsrfOf(HttpContext http)
    {
        // A value made earlier in this request is in the response but not yet in the request's
        // cookies. Without this lookup a second call would make another one, and the form and the
        // cookie would disagree.
        if (http.Items.TryGetValue(CsrfCookie, out var made) && made is string m)
            return m;
        // Keeps an existing value, so forms open in several tabs stay valid together. A cookie of
        // any other length is replaced.
        if (http.Request.Cookies.TryGetValue(CsrfCookie, out var v) && v is { Length: 43 })
            return v;
        var fresh = SocialAuth.NewSecret();
        http.Items[CsrfCookie] = fresh;
        // Strict keeps the cookie from being sent with posts that start on other sites. Without an
        // age it lasts as long as the browser session.
        http.Response.Cookies.Append(CsrfCookie, fresh, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = "/",
        });
        return fresh;
    }

    /// <summary>
    /// Needs the cookie to have come in with the request itself, so a form posted by a browser that
    /// refuses cookies fails here.
    /// </summary>
    private static bool CsrfMatches(HttpContext http, Form f)
    {
        if (!http.Request.Cookies.TryGetValue(CsrfCookie, out var cookie) || cookie is not { Length: 43 })
            return false;
        var sent = Get(f, "csrf").ToString();
        // a form sent from another site carries its own origin
        var origin = http.Request.Headers.Origin.ToString();
        // The pages are sent with a no-referrer policy, under which browsers post forms with the
        // origin "null", so that value has to pass. It and a missing origin leave the decision to
        // the comparison of form value and cookie.
        if (origin.Length > 0 && origin != "null" && !string.Equals(origin, $"{http.Request.Scheme}://{http.Request.Host}", StringComparison.OrdinalIgnoreCase))
            return false;
        return SocialAuth.FixedTimeEquals(sent, cookie);
    }

    /// <summary>
    /// Returns either the account or a finished error reply, never both and never neither; the
    /// handlers depend on that when they return fail. The scope is the one permission the endpoint
    /// cannot do without.
    /// </summary>
    private static async Task<(Account? me, IResult? fail)> Authorize(HttpContext http, ISocialStore store, SocialOptions o, string scope)
    {
        NoStore(http);
        var header = http.Request.Headers.Authorization.ToString();
        // The scheme is matched with its exact case and one space, and the length limit keeps
        // oversized headers from being hashed.
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal) || header.Length > 200)
            return (null, Unauthorized(http, "invalid_request", "an access token is required"));
        var token = header["Bearer ".Length..].Trim();
        var grant = await store.FindTokenAsync(SocialAuth.Hash(token));
        if (grant == null)
            return (null, Unauthorized(http, "invalid_token", "the access token is not valid"));
        if (grant.Expires < o.Clock.GetUtcNow())
            return (null, Unauthorized(http, "invalid_token", "the access token has expired"));
        // Stored so that Has can test a further permission later in the same request without
        // reading the token again.
        http.Items["vx_scopes"] = grant.Scopes;
        // Status 403 and not 401, because the token itself is valid and signing in the same way
        // again would not help. The header names the missing scope.
        if (Array.IndexOf(grant.Scopes, scope) < 0)
        {
            http.Response.Headers.WWWAuthenticate = $"Bearer error=\"insufficient_scope\", scope=\"{scope}\"";
            return (null, GraphError(403, $"the access token lacks the permission \"{scope}\"", 200));
        }
        // A token can outlive its account, so the account is loaded on each call and its absence
        // makes the token invalid.
        var me = await store.FindByIdAsync(grant.UserId);
        return me == null ? (null, Unauthorized(http, "invalid_token", "the account is gone")) : (me, null);
    }

    /// <summary>
    /// Gives a useful answer only after Authorize has run in the same request; before that it
    /// returns false.
    /// </summary>
    private static bool Has(HttpContext http, string scope) =>
        http.Items.TryGetValue("vx_scopes", out var s) && s is string[] scopes && Array.IndexOf(scopes, scope) >= 0;

    /// <summary>
    /// Sends the reason twice: as a short word in the header, where standard OAuth clients look,
    /// and as a message in the JSON body.
    /// </summary>
    private static IResult Unauthorized(HttpContext http, string error, string message)
    {
        http.Response.Headers.WWWAuthenticate = $"Bearer error=\"{error}\"";
        return GraphError(401, message, 190);
    }

    /// <summary>
    /// Wraps the error in an object of its own, unlike JsonError and TokenError, which put it at
    /// the top level as plain text.
    /// </summary>
    private static IResult GraphError(int status, string message, int code) =>
        Results.Json(new JsonObject { ["error"] = new JsonObject { ["message"] = message, ["type"] = "OAuthException", ["code"] = code } },
            statusCode: status);

    private static IResult JsonError(int status, string message) => Results.Json(new JsonObject { ["error"] = message }, statusCode: status);

    /// <summary>
    /// Uses the field names that OAuth defines for token errors, so ordinary client libraries can
    /// read them.
    /// </summary>
    private static IResult TokenError(string error, string description, int status = 400) =>
        Results.Json(new JsonObject { ["error"] = error, ["error_description"] = description }, statusCode: status);

    /// <summary>
    /// One shape for both score endpoints, so the game can read a single player's score and the
    /// friends' list with the same code.
    /// </summary>
    private static JsonObject Entry(string id, string name, long score) =>
        new() { ["score"] = score, ["user"] = new JsonObject { ["name"] = name, ["id"] = id } };

    /// <summary>"score,user.limit(30)": the number in limit(...), at most the list's size.</summary>
    private static int LimitOf(string fields)
    {
        // Finds the text in the example at position 11. The number starts six characters later, at
        // 17, and ends before the bracket at 19.
        int at = fields.IndexOf("limit(", StringComparison.Ordinal);
        if (at < 0)
            return MaxFriendsList;
        int end = fields.IndexOf(')', at);
        // limit(5) gives 5 and limit(500) gives 30. Zero, signs, letters, a number too big for an
        // int or a missing bracket all fall back to 30 instead of failing the request.
        return end > at && int.TryParse(fields.AsSpan(at + 6, end - at - 6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? Math.Min(n, MaxFriendsList)
            : MaxFriendsList;
    }

    /// <summary>
    /// Reads friends, requests and feed afresh from the store, so handlers call it after their
    /// change. The page shows up to 30 feed entries.
    /// </summary>
    private static async Task<string> FriendsPage(HttpContext http, ISocialStore store, Account me, int lang, string? note, bool isError) =>
        SocialPages.Friends(lang, CsrfOf(http), me, await store.FriendsAsync(me.Id), await store.FriendRequestsAsync(me.Id),
            await store.FeedAsync(me.Id, 30), note, isError);

    /// <summary>
    /// Returns null for each kind of unusable body: another content type, too many bytes, invalid
    /// UTF-8 or more than 32 different fields. The body can be read only once, so a handler must
    /// keep the returned form.
    /// </summary>
    private static async Task<Form?> ReadForm(HttpContext http)
    {
        var type = http.Request.ContentType ?? "";
        // Tests only the beginning, because a charset may follow the type.
        if (!type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return null;
        var body = await ReadBody(http, MaxFormBytes);
        if (body == null)
            return null;
        try
        {
            // This decoder throws on invalid bytes instead of replacing them, and the catch below
            // turns that into null.
            var text = new UTF8Encoding(false, true).GetString(body);
            var parsed = QueryHelpers.ParseQuery(text);
            return parsed.Count > 32 ? null : new Form(parsed);
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }

    private static async Task<byte[]?> ReadBody(HttpContext http, int max)
    {
        // A body sent without a declared length gives null here, and the comparison is then false,
        // so the loop below still has to enforce the limit.
        if (http.Request.ContentLength > max)
            return null;
        // One byte more than allowed is enough to notice an oversized body: with a limit of 8192
        // the buffer holds 8193, and filling it means too much, while exactly 8192 still passes.
        var buffer = new byte[max + 1];
        int total = 0;
        try
        {
            while (total < buffer.Length)
            {
                // A single read may return only part of the body, so reading goes on until it
                // returns 0 or the buffer is full.
                int n = await http.Request.Body.ReadAsync(buffer.AsMemory(total, buffer.Length - total));
                if (n == 0)
                    break;
                total += n;
            }
        }
        catch (Exception e) when (e is IOException or BadHttpRequestException)
        {
            return null;
        }
        return total > max ? null : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Turns a language code into the index the pages expect, with the browser's language header
    /// passed along as the second source.
    /// </summary>
    private static int Lang(HttpContext http, StringValues code) => SocialTexts.IndexOf(code.ToString(), http.Request.Headers.AcceptLanguage.ToString());

    /// <summary>
    /// Pages go out through here so that they share the same headers. They contain the anti-forgery
    /// value and often the player's name, hence no caching. The loopback entries in the policy are
    /// needed because the consent form is answered with a redirect to the game, and browsers may
    /// apply form-action to that redirect too.
    /// </summary>
    private static IResult Html(HttpContext http, string page, int status = 200)
    {
        NoStore(http);
        var h = http.Response.Headers;
        // no scripts, nothing from elsewhere, never framed; forms may only go here or to the game's loopback redirect
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'; " +
                                  "form-action 'self' http://127.0.0.1:* http://localhost:* http://[::1]:*; frame-ancestors 'none'; base-uri 'none'";
        h.XFrameOptions = "DENY";
        h["Referrer-Policy"] = "no-referrer";
        h.XContentTypeOptions = "nosniff";
        return Results.Content(page, "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    private static void NoStore(HttpContext http) => http.Response.Headers.CacheControl = "no-store";

    /// <summary>
    /// An unknown remote address counts as not local.
    /// </summary>
    private static bool IsLoopback(HttpContext http) => http.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip);

    /// <summary>
    /// Refuses relative addresses and other schemes such as javascript. Spaces are tested
    /// separately because the parser would accept and escape them, while the text is stored as it
    /// was sent.
    /// </summary>
    private static bool IsWebAddress(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !v.Contains(' ');

    /// <summary>
    /// A missing field becomes an empty string before cleaning, so the optional texts of shares and
    /// invitations need no checks of their own.
    /// </summary>
    private static string Clip(StringValues v, int max) => AccountInput.CleanText(v.ToString(), max);
}
