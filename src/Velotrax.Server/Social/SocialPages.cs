/*
 * Builds the HTML of the sign-in, sign-up, consent, problem and friends pages as strings; it reads
 * no request and stores nothing. Each page method fills a StringBuilder with text looked up
 * through T, encodes it with E, and hands the finished body to Page, which adds the document shell
 * and the style sheet. During a game sign-in the checked request has no server-side copy: Hidden
 * and Query write it into each form and link, and the handlers check it again when it returns. The
 * lang argument is an index into the SocialTexts tables throughout.
 */
using System.Net;
using System.Text;

namespace Velotrax.Server.Social;

/// <summary>The sign-in request the game started, carried through the pages in hidden fields.</summary>
public sealed record AuthorizeRequest(string ClientId, string RedirectUri, string Scope, string State, string CodeChallenge, string Lang)
{
    /// <summary>
    /// Hidden and Query both loop over these names, and the form handlers read the same names back.
    /// A name added here also needs its own arm in Value; without one it would silently carry the
    /// language.
    /// </summary>
    public static readonly string[] Fields = ["client_id", "redirect_uri", "scope", "state", "code_challenge", "lang"];

    /// <summary>
    /// The last arm serves "lang" and also any name without an arm of its own, so a misspelt field
    /// yields the language instead of an exception.
    /// </summary>
    public string Value(string field) => field switch
    {
        "client_id" => ClientId,
        "redirect_uri" => RedirectUri,
        "scope" => Scope,
        "state" => State,
        "code_challenge" => CodeChallenge,
        _ => Lang,
    };
}

/// <summary>Plain, fast HTML pages: no scripts, no outside resources, one small style sheet inline.</summary>
public static class SocialPages
{
    /// <summary>
    /// Page inserts this through an interpolation hole, so the braces of the CSS need no escaping.
    /// The content policy sent with the pages allows inline styles only, so rules that load outside
    /// fonts or images would be blocked by the browser.
    /// </summary>
    private const string Style = """
        body{font-family:"DejaVu Sans","Noto Sans",system-ui,sans-serif;background:#60beff;margin:0;color:#1c2850}
        main{max-width:420px;margin:40px auto;background:#fafaff;border-radius:22px;padding:28px 28px 20px;box-shadow:0 6px 0 rgba(0,0,0,.2)}
        h1{font-size:1.35em;margin:0 0 18px;color:#3880ec}
        label{display:block;font-weight:bold;margin:12px 0 4px}
        input[type=text],input[type=password]{width:100%;box-sizing:border-box;font-size:1.05em;padding:10px;border:2px solid #c4cee2;border-radius:10px}
        button{font-size:1.05em;font-weight:bold;border:0;border-radius:14px;padding:12px 22px;margin:16px 8px 0 0;background:#48cc60;color:#fff;cursor:pointer}
        button.no{background:#ec4840}
        .err{background:#ffe1de;color:#a3201a;border-radius:10px;padding:10px;margin:0 0 10px}
        .ok{background:#dcf7e1;color:#1d6b2c;border-radius:10px;padding:10px;margin:0 0 10px}
        ul{padding-left:1.2em} li{margin:6px 0} a{color:#965ce8}
        .who{color:#555;font-size:.95em}
        :lang(ko){word-break:keep-all}
        """;

    /// <summary>
    /// Encodes the title itself but inserts body as it stands, because body is already markup.
    /// Whoever builds the body must therefore have passed its variable text through E.
    /// </summary>
    public static string Page(int lang, string title, string body)
    {
        // The direction goes on the html element, so the whole page mirrors for right-to-left
        // languages without separate style rules.
        var dir = SocialTexts.RightToLeft(lang) ? "rtl" : "ltr";
        return $"""
            <!doctype html>
            <html lang="{SocialTexts.IsoCodes[lang]}" dir="{dir}"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width,initial-scale=1">
            <title>{E(title)}</title><style>{Style}</style></head>
            <body><main>{body}</main></body></html>
            """;
    }

    /// <summary>
    /// The error is finished, translated text, and null shows no error box. After a failed attempt
    /// the caller passes the typed username back to refill its field; the password has no such
    /// parameter and must be typed again.
    /// </summary>
    public static string Login(int lang, AuthorizeRequest req, string csrf, string? error, string? login = null)
    {
        var t = T(lang);
        var sb = new StringBuilder();
        sb.Append("<h1>").Append(E(t("title"))).Append("</h1>");
        Error(sb, error);
        sb.Append("<form method=\"post\" action=\"/oauth/login\">");
        // Puts the anti-forgery value and the game's request inside the form, since the login
        // handler refuses a post that lacks either.
        Hidden(sb, req, csrf);
        sb.Append("<label for=\"login\">").Append(E(t("login"))).Append("</label>")
          .Append("<input type=\"text\" id=\"login\" name=\"login\" maxlength=\"32\" autocomplete=\"username\" required value=\"")
          .Append(E(login ?? "")).Append("\">")
          .Append("<label for=\"password\">").Append(E(t("password"))).Append("</label>")
          .Append("<input type=\"password\" id=\"password\" name=\"password\" maxlength=\"128\" autocomplete=\"current-password\" required>")
          .Append("<button type=\"submit\">").Append(E(t("signin"))).Append("</button></form>");
        // Query returns text already encoded for an attribute, so the separator added by hand must
        // be "&amp;" as well. The signup=1 parameter makes the authorize address show the sign-up
        // form to a visitor who has no session.
        sb.Append("<p><a href=\"/oauth/authorize?").Append(Query(req)).Append("&amp;signup=1\">").Append(E(t("newhere"))).Append("</a></p>");
        return Page(lang, t("title"), sb.ToString());
    }

    /// <summary>
    /// Works like Login with one more field. The name passed in is the text as typed, not the
    /// cleaned form, so the player can correct what was refused.
    /// </summary>
    public static string Signup(int lang, AuthorizeRequest req, string csrf, string? error, string? login = null, string? name = null)
    {
        var t = T(lang);
        var sb = new StringBuilder();
        sb.Append("<h1>").Append(E(t("create_title"))).Append("</h1>");
        Error(sb, error);
        sb.Append("<form method=\"post\" action=\"/oauth/signup\">");
        Hidden(sb, req, csrf);
        sb.Append("<label for=\"login\">").Append(E(t("login"))).Append("</label>")
          .Append("<input type=\"text\" id=\"login\" name=\"login\" maxlength=\"32\" autocomplete=\"username\" required value=\"")
          .Append(E(login ?? "")).Append("\">")
          .Append("<label for=\"name\">").Append(E(t("display"))).Append("</label>")
          .Append("<input type=\"text\" id=\"name\" name=\"name\" maxlength=\"32\" required value=\"").Append(E(name ?? "")).Append("\">")
          .Append("<label for=\"password\">").Append(E(t("password"))).Append("</label>")
          .Append("<input type=\"password\" id=\"password\" name=\"password\" maxlength=\"128\" autocomplete=\"new-password\" required>")
          .Append("<button type=\"submit\">").Append(E(t("create"))).Append("</button></form>");
        // The same address without signup=1 leads back to the login form, with the game's request
        // intact.
        sb.Append("<p><a href=\"/oauth/authorize?").Append(Query(req)).Append("\">").Append(E(t("have"))).Append("</a></p>");
        return Page(lang, t("create_title"), sb.ToString());
    }

    /// <summary>
    /// Shown once the player is known, either from a session or right after login or sign-up. It
    /// lists what the game asks for and posts the answer to /oauth/consent.
    /// </summary>
    public static string Consent(int lang, AuthorizeRequest req, string csrf, Account who, string[] scopes)
    {
        var t = T(lang);
        var sb = new StringBuilder();
        sb.Append("<h1>").Append(E(t("consent_title"))).Append("</h1><ul>");
        // The text key is built from the scope's own name, so each scope that can be requested
        // needs a matching "scope_" entry among the texts.
        foreach (var s in scopes)
            sb.Append("<li>").Append(E(t("scope_" + s))).Append("</li>");
        sb.Append("</ul><p class=\"who\">").Append(E(t("signed_as"))).Append(' ').Append(E(who.Name))
          .Append(" (").Append(E(who.Login)).Append(")</p>");
        sb.Append("<form method=\"post\" action=\"/oauth/consent\">");
        Hidden(sb, req, csrf);
        // Both buttons share the name "decision", and a browser sends only the value of the one
        // pressed. The handler counts "allow" as consent and everything else as refusal.
        sb.Append("<button type=\"submit\" name=\"decision\" value=\"allow\">").Append(E(t("allow"))).Append("</button>")
          .Append("<button type=\"submit\" class=\"no\" name=\"decision\" value=\"deny\">").Append(E(t("deny"))).Append("</button></form>");
        return Page(lang, t("consent_title"), sb.ToString());
    }

    /// <summary>
    /// Takes a text key and translates it here, unlike the error parameter of the form pages, which
    /// expects translated text. The page has no form or link, because it is shown when the request
    /// could not be accepted and there is nothing valid to carry on.
    /// </summary>
    public static string Problem(int lang, string key) => Page(lang, T(lang)("title"), "<p class=\"err\">" + E(T(lang)(key)) + "</p>");

    /// <summary>The friends page of a signed-in player: requests, friends, adding by username, and the feed.</summary>
    public static string Friends(int lang, string csrf, Account me, IReadOnlyList<Person> friends, IReadOnlyList<Person> requests,
        IReadOnlyList<Share> feed, string? note, bool noteIsError)
    {
        var t = T(lang);
        var sb = new StringBuilder();
        sb.Append("<h1>").Append(E(t("friends_title"))).Append("</h1>");
        sb.Append("<p class=\"who\">").Append(E(t("signed_as"))).Append(' ').Append(E(me.Name)).Append(" (").Append(E(me.Login)).Append(")</p>");
        // The note arrives translated; noteIsError only chooses between the red and the green box.
        if (note != null)
            sb.Append(noteIsError ? "<p class=\"err\">" : "<p class=\"ok\">").Append(E(note)).Append("</p>");
        // With no open requests the whole section is left out, heading included, whereas an empty
        // friends list or feed shows a "none" line.
        if (requests.Count > 0)
        {
            sb.Append("<h2>").Append(E(t("requests"))).Append("</h2><ul>");
            // Each request gets a form of its own, so pressing its button posts just that player's
            // id along with the anti-forgery value.
            foreach (var p in requests)
                sb.Append("<li>").Append(E(p.Name)).Append(" <form method=\"post\" action=\"/social/friends/accept\" style=\"display:inline\">")
                  .Append(Csrf(csrf)).Append("<input type=\"hidden\" name=\"id\" value=\"").Append(E(p.Id)).Append("\">")
                  .Append("<button type=\"submit\">").Append(E(t("accept"))).Append("</button></form></li>");
            sb.Append("</ul>");
        }
        // The list element is opened before the count is checked, so the "none" line and the
        // friends' names can share the same markup.
        sb.Append("<ul>");
        if (friends.Count == 0)
            sb.Append("<li>").Append(E(t("none"))).Append("</li>");
        foreach (var p in friends)
            sb.Append("<li>").Append(E(p.Name)).Append("</li>");
        sb.Append("</ul>");
        sb.Append("<form method=\"post\" action=\"/social/friends/add\">").Append(Csrf(csrf))
          .Append("<label for=\"login\">").Append(E(t("add_friend"))).Append("</label>")
          .Append("<input type=\"text\" id=\"login\" name=\"login\" maxlength=\"32\" required>")
          .Append("<button type=\"submit\">").Append(E(t("add"))).Append("</button></form>");
        sb.Append("<h2>").Append(E(t("feed_title"))).Append("</h2><ul>");
        if (feed.Count == 0)
            sb.Append("<li>").Append(E(t("none"))).Append("</li>");
        // Encoding keeps a link from breaking out of its attribute but says nothing about its
        // scheme; that it is http or https is checked when the share is posted to the graph.
        foreach (var s in feed)
            sb.Append("<li><b>").Append(E(s.Name)).Append("</b>: <a rel=\"noopener noreferrer\" href=\"").Append(E(s.Link)).Append("\">")
              .Append(E(s.Title)).Append("</a> ").Append(E(s.Description)).Append("</li>");
        sb.Append("</ul><form method=\"post\" action=\"/social/signout\">").Append(Csrf(csrf))
          .Append("<button type=\"submit\" class=\"no\">").Append(E(t("signout"))).Append("</button></form>");
        return Page(lang, t("friends_title"), sb.ToString());
    }

    /// <summary>A plain sign-in form for the friends page, outside any game request.</summary>
    public static string SignIn(int lang, string csrf, string? error)
    {
        var t = T(lang);
        var sb = new StringBuilder();
        sb.Append("<h1>").Append(E(t("title"))).Append("</h1>");
        Error(sb, error);
        // There is no game request to carry here, so only the anti-forgery value and the language
        // code are hidden in the form. The handler uses that code for its error texts and for the
        // redirect to the friends page.
        sb.Append("<form method=\"post\" action=\"/social/signin\">").Append(Csrf(csrf))
          .Append("<input type=\"hidden\" name=\"lang\" value=\"").Append(SocialTexts.GameCodes[lang]).Append("\">")
          .Append("<label for=\"login\">").Append(E(t("login"))).Append("</label>")
          .Append("<input type=\"text\" id=\"login\" name=\"login\" maxlength=\"32\" autocomplete=\"username\" required>")
          .Append("<label for=\"password\">").Append(E(t("password"))).Append("</label>")
          .Append("<input type=\"password\" id=\"password\" name=\"password\" maxlength=\"128\" autocomplete=\"current-password\" required>")
          .Append("<button type=\"submit\">").Append(E(t("signin"))).Append("</button></form>");
        return Page(lang, t("title"), sb.ToString());
    }

    /// <summary>
    /// Fixes the language once so that the page methods can write t("key"). The result is plain
    /// text and still has to go through E.
    /// </summary>
    private static Func<string, string> T(int lang) => key => SocialTexts.Get(key, lang);

    /// <summary>
    /// Adds nothing for null, which lets the form pages call it without a check. The alert role
    /// makes screen readers announce the message.
    /// </summary>
    private static void Error(StringBuilder sb, string? error)
    {
        if (error != null)
            sb.Append("<p class=\"err\" role=\"alert\">").Append(E(error)).Append("</p>");
    }

    /// <summary>
    /// Writes one hidden input for each request field plus the anti-forgery value. The response
    /// type and the challenge method are not among them, because the form handlers supply those two
    /// as constants.
    /// </summary>
    private static void Hidden(StringBuilder sb, AuthorizeRequest req, string csrf)
    {
        sb.Append(Csrf(csrf));
        foreach (var f in AuthorizeRequest.Fields)
            sb.Append("<input type=\"hidden\" name=\"").Append(f).Append("\" value=\"").Append(E(req.Value(f))).Append("\">");
    }

    private static string Csrf(string csrf) => "<input type=\"hidden\" name=\"csrf\" value=\"" + E(csrf) + "\">";

    /// <summary>
    /// Rebuilds the query of the authorize address. Values are escaped for the address first and
    /// the joined text for HTML after that: a state of "a&amp;b" becomes "state=a%26b", while the
    /// "&amp;" between two parameters becomes "&amp;amp;".
    /// </summary>
    private static string Query(AuthorizeRequest req)
    {
        // These two are not in Fields, but the authorize address refuses a request without them.
        var parts = new List<string> { "response_type=code", "code_challenge_method=S256" };
        foreach (var f in AuthorizeRequest.Fields)
            parts.Add(f + "=" + Uri.EscapeDataString(req.Value(f)));
        return E(string.Join("&", parts));
    }

    /// <summary>
    /// Replaces angle brackets, ampersands and both kinds of quotes, so the result fits in element
    /// text as well as in the quoted attributes used here.
    /// </summary>
    private static string E(string s) => WebUtility.HtmlEncode(s);
}
