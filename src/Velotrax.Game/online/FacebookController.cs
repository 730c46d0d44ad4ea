using System.Collections;
using System.Globalization;
using System.Text.Json;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Online;

/// <summary>One entry of a scores reply: the score and who made it.</summary>
public sealed record SocialScore(long score, string name, string id);

/// <summary>
/// The game's side of the social service: signing in (a one-time bonus of 10000 coins, the player's name and
/// picture), posting the best score, the friends' scores for the Friends board and the rivals on the track,
/// and the share and invite calls. Every reply arrives as a polled request on the main thread.
/// </summary>
public sealed class FacebookController : GameBehaviour
{
    public const int LoginBonus = 10000;
    public static readonly string[] ReadPermissions = ["user_friends", "public_profile", "email"];
    public const string PublishPermission = "publish_actions";

    /// <summary>The Friends list template: a child "Content" holding one row "Item" (children "Avatar", "Name", "Score", "Index").</summary>
    public GameObject? panelListFriend;
    /// <summary>The list built last.</summary>
    public GameObject? panelGetInfo;
    public bool isPostDone;
    public bool isGetDone;
    public bool getEnemy = true;
    public bool checkScore = true;
    public int oldScore;
    public bool postNewScore = true;
    public List<SocialScore> scoresList = new();

    /// <summary>The sign-in and its token; null when the game runs without a social service.</summary>
    public SocialSession? Session { get; set; }

    private HttpService? _http;
    private int _lang;
    private readonly List<Action> _afterLogin = new();

    /// <summary>Runs <paramref name="then"/> once the next sign-in succeeds.</summary>
    public void AfterLogin(Action then) => _afterLogin.Add(then);

    protected override void Awake()
    {
        var m = Modules;
        m.facebookController = this;
        _http = World.TryGetService<HttpService>();
        if (Session == null && _http != null)
        {
            var device = World.TryGetService<DeviceServices>();
            Session = new SocialSession(m.Settings.ServiceBase, device?.DataFolder, _http, url => device?.OpenUrl(url) ?? false);
        }
    }

    protected override void Start() => SetInit();

    protected override void OnDestroy() => Session?.Dispose();

    protected override void Update()
    {
        var result = Session?.Poll();
        if (result != null)
            LoginReadCallback(result);
    }

    /// <summary>True while the player is signed in with a token that has not expired.</summary>
    public bool IsLoggedIn => Session?.IsLoggedIn == true;

    /// <summary>Signs in with the read permissions; the browser asks for the publish permission on the same page.</summary>
    public void FBlogin()
    {
        if (Session == null)
            return;
        _lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        var scopes = new List<string>(ReadPermissions) { PublishPermission };
        Session.BeginLogin(scopes, LanguageCode(_lang));
    }

    public void LoginReadCallback(SocialSession.LoginResult result)
    {
        var m = Modules;
        if (!result.LoggedIn && result.Error != null && !IsLoggedIn)
        {
            Log.Warn("FB login failed: " + result.Error);
            // what waited for this sign-in (a share, the picker's list) is dropped: a later sign-in must not do it unasked
            _afterLogin.Clear();
            return;
        }
        if (IsLoggedIn)
        {
            Log.Info("FB is logged in");
            LoginPublishCallback(result);
            if (m.bonusFacebook == "No")
            {
                m.totalCoin += LoginBonus;
                m.SaveCoin();
                m.bonusFacebook = "Yes";
                m.SaveBonusFacebook();
                LoginBonusPaid?.Invoke();
            }
        }
        else
        {
            Log.Info("FB is not logged in");
        }
        DealWithFBMenus(IsLoggedIn);
        var waiting = _afterLogin.ToArray();
        _afterLogin.Clear();
        if (IsLoggedIn)
            foreach (var then in waiting)
                then();
    }

    /// <summary>The publish permission's answer needs nothing: it was granted with the others.</summary>
    public void LoginPublishCallback(SocialSession.LoginResult result)
    {
    }

    /// <summary>Raised after the login bonus is paid, so a shown page can show the new coin total.</summary>
    public event Action? LoginBonusPaid;

    public void DealWithFBMenus(bool isLoggedIn)
    {
        if (isLoggedIn)
            SetInit();
    }

    /// <summary>With a valid sign-in: fetches the player's first name and picture, and takes the player's id.</summary>
    public void SetInit()
    {
        if (!IsLoggedIn || _http == null || Session == null)
            return;
        var m = Modules;
        m.fbID = Session.UserId ?? "Null";
        StartCoroutine(Request(_http.GetText(Session.GraphBase + "/me?fields=first_name", null, Session.AccessToken), DisplayUsername));
        StartCoroutine(Request(_http.GetPicture(Session.GraphBase + "/me/picture?type=square&height=128&width=128", null, Session.AccessToken),
            DisplayProfilePic));
    }

    public void DisplayUsername(WebRequest result)
    {
        if (result.error != null)
        {
            LogError("first name", result);
            return;
        }
        try
        {
            var name = JsonDocument.Parse(result.text).RootElement.GetProperty("first_name").GetString();
            if (!string.IsNullOrEmpty(name))
                Modules.fbName = name;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warn("FB first name reply could not be read");
        }
    }

    public void DisplayProfilePic(WebRequest result)
    {
        if (result.error != null)
        {
            LogError("picture", result);
            return;
        }
        var sprite = Decode(result.bytes, "fbMyAvatar");
        if (sprite == null)
            return;
        var m = Modules;
        m.fbMyAvatar = sprite;
        if (Session != null)
            m.fbLinkAvatar = Session.GraphBase + GetPictureURL(m.fbID, "128", "128", null);
    }

    /// <summary>With <paramref name="check"/> the stored score is read first and the better one posted after.</summary>
    public void PostScore(bool check)
    {
        checkScore = check;
        if (check)
        {
            GetScores();
            return;
        }
        if (!IsLoggedIn || _http == null || Session == null)
            return;
        var m = Modules;
        long score = postNewScore ? (long)Math.Round(m.totalScore, MidpointRounding.ToEven) : oldScore;
        StartCoroutine(Request(_http.PostForm(Session.GraphBase + "/me/scores",
            [new("score", score.ToString(CultureInfo.InvariantCulture))], null, Session.AccessToken), OnPostScore));
    }

    public void OnPostScore(WebRequest result)
    {
        Log.Info("Post score " + result.text);
        isPostDone = true;
    }

    /// <summary>Reads the player's own stored score (when checking) or the friends' scores.</summary>
    public void GetScores()
    {
        if (!IsLoggedIn || _http == null || Session == null)
            return;
        var path = checkScore ? "/" + Session.UserId + "/scores" : "/app/scores?fields=score,user.limit(30)";
        StartCoroutine(Request(_http.GetText(Session.GraphBase + path, null, Session.AccessToken), OnGetScore));
    }

    public void OnGetScore(WebRequest result)
    {
        if (result.error != null)
        {
            LogError("scores", result);
            if (result.responseCode == 401)
                Session?.LogOut();
            return;
        }
        var m = Modules;
        bool rivals = getEnemy && m.countryEnemy != 1 && !checkScore;
        if (rivals)
        {
            m.fbNameEnemy = new List<string>();
            m.fbHighScore = new List<float>();
            m.fbAvatarEnemy = new List<string>();
        }
        scoresList = DeserializeScores(result.text);

        if (panelGetInfo != null)
            GameObject.Destroy(panelGetInfo);
        panelGetInfo = null;
        Transform? content = null;
        GameObject? item = null;
        if (panelListFriend != null)
        {
            panelGetInfo = GameObject.Instantiate(panelListFriend, World);
            panelGetInfo.transform.localPosition = default;
            panelGetInfo.SetActive(true);
            content = panelGetInfo.transform.Find("Content");
            item = content?.Find("Item")?.gameObject;
        }

        for (int i = 0; i < scoresList.Count; i++)
        {
            var entry = scoresList[i];
            GameObject? row = null;
            if (item != null && content != null)
            {
                row = i == 0 ? item : GameObject.Instantiate(item, content);
                if (i % 2 == 1 && row.GetComponent<Image>() is { } bg)
                    bg.color = m.colorListLine;
            }
            var firstName = entry.name.Split(' ')[0];
            int score = Modules.IntParseFast(entry.score.ToString(CultureInfo.InvariantCulture));
            // the board lists the player too, but a player never races against itself
            if (rivals && score >= m.totalScore && entry.id != Session!.UserId)
            {
                m.fbNameEnemy.Add(firstName);
                m.fbHighScore.Add(score);
                m.fbAvatarEnemy.Add(Session!.GraphBase + GetPictureURL(entry.id, "128", "128", null));
            }
            SetText(row, "Name", firstName);
            SetText(row, "Score", score.ToString(CultureInfo.InvariantCulture));
            if (checkScore)
                oldScore = score;
            SetText(row, "Index", (i + 1).ToString(CultureInfo.InvariantCulture));
            var avatar = row?.transform.Find("Avatar")?.gameObject.GetComponent<Image>();
            if (_http != null && Session != null)
                StartCoroutine(Request(_http.GetPicture(Session.GraphBase + GetPictureURL(entry.id, "128", "128", null), null, Session.AccessToken),
                    r => ShowFriendPicture(r, avatar)));
        }

        if (checkScore)
        {
            postNewScore = oldScore < m.totalScore;
            PostScore(false);
        }
        else
        {
            isGetDone = true;
            getEnemy = false;
        }
    }

    private void ShowFriendPicture(WebRequest r, Image? avatar)
    {
        if (r.error != null)
        {
            LogError("friend picture", r);
            return;
        }
        // a list replaced in the meantime took its pictures with it
        if (avatar == null || avatar.IsDestroyed || avatar.gameObject.World == null)
            return;
        var sprite = Decode(r.bytes, "friend");
        if (sprite != null)
            avatar.sprite = sprite;
    }

    /// <summary>The entries of a scores reply; anything but an object with a "data" list gives none.</summary>
    public static List<SocialScore> DeserializeScores(string response)
    {
        var list = new List<SocialScore>();
        try
        {
            using var doc = JsonDocument.Parse(response);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) ||
                data.ValueKind != JsonValueKind.Array)
                return list;
            foreach (var e in data.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score) ||
                    !e.TryGetProperty("user", out var u) || u.ValueKind != JsonValueKind.Object)
                    continue;
                var name = u.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                var id = u.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
                list.Add(new SocialScore(score, name, id));
            }
        }
        catch (JsonException)
        {
        }
        return list;
    }

    /// <summary>"/" + id + "/picture", then "?g" and the width, height and type options that are given, in that order.</summary>
    public static string GetPictureURL(string facebookID, string? width, string? height, string? type)
    {
        var url = "/" + facebookID + "/picture";
        var options = "";
        if (width != null) options += "&width=" + width;
        if (height != null) options += "&height=" + height;
        if (type != null) options += "&type=" + type;
        if (options.Length > 0) url += "?g" + options;
        return url;
    }

    /// <summary>Shares a link to the service's feed for friends to see; <paramref name="done"/> runs whatever the outcome.</summary>
    public void ShareLink(string link, string title, string description, string picture, Action done)
    {
        if (_http == null || Session == null)
        {
            done();
            return;
        }
        if (!IsLoggedIn)
        {
            // sharing asks for a sign-in first, as the share dialog of a social network does
            AfterLogin(() => ShareLink(link, title, description, picture, done));
            FBlogin();
            return;
        }
        StartCoroutine(Request(_http.PostForm(Session.GraphBase + "/me/feed",
        [
            new("link", link), new("name", title), new("description", description), new("picture", picture),
        ], null, Session.AccessToken), r =>
        {
            if (r.error != null) LogError("share", r);
            done();
        }));
    }

    /// <summary>Sends an invitation to the chosen players; the reply names the recipients, separated by ",".</summary>
    public void AppRequest(string message, string title, IReadOnlyList<string> to, Action<string>? done)
    {
        if (!IsLoggedIn || _http == null || Session == null || to.Count == 0)
        {
            done?.Invoke("");
            return;
        }
        var ids = string.Join(",", to.Take(100));
        StartCoroutine(Request(_http.PostForm(Session.GraphBase + "/me/apprequests",
            [new("message", message), new("title", title), new("to", ids)], null, Session.AccessToken), r =>
        {
            if (r.error != null)
            {
                LogError("invite", r);
                done?.Invoke("");
                return;
            }
            string recipients = "";
            try { recipients = JsonDocument.Parse(r.text).RootElement.GetProperty("to").GetString() ?? ""; }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
            done?.Invoke(recipients);
        }));
    }

    /// <summary>Friends and other players the invite picker offers: (id, name, is a friend).</summary>
    /// <summary>The people the player may invite; <c>null</c> when the list could not be fetched or read.</summary>
    public void GetInvitable(Action<List<(string id, string name, bool friend)>?> done)
    {
        if (!IsLoggedIn || _http == null || Session == null)
        {
            done(new());
            return;
        }
        StartCoroutine(Request(_http.GetText(Session.GraphBase + "/me/invitable", null, Session.AccessToken), r =>
        {
            List<(string, string, bool)>? people = new();
            if (r.error != null)
            {
                LogError("invite list", r);
                people = null;
            }
            else
            {
                try
                {
                    foreach (var p in JsonDocument.Parse(r.text).RootElement.GetProperty("data").EnumerateArray())
                        people.Add((p.GetProperty("id").GetString() ?? "", p.GetProperty("name").GetString() ?? "",
                            p.TryGetProperty("is_friend", out var f) && f.ValueKind == JsonValueKind.True));
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    Log.Warn("FB invite list: the answer could not be read: " + e.Message);
                    people = null;
                }
            }
            done(people);
        }));
    }

    private IEnumerator Request(WebRequest request, Action<WebRequest> then)
    {
        while (!request.isDone)
            yield return null;
        then(request);
    }

    private Sprite? Decode(byte[] bytes, string name)
    {
        var decoder = World.TryGetService<IPictureDecoder>();
        if (decoder == null || bytes.Length == 0)
            return null;
        try { return decoder.Decode(bytes, name); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            Log.Warn($"FB picture could not be read: {e.Message}");
            return null;
        }
    }

    private void LogError(string what, WebRequest r) => Log.Warn($"FB {what} request failed: {r.error}");

    private static void SetText(GameObject? row, string child, string text)
    {
        var t = row?.transform.Find(child)?.gameObject.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    private static string LanguageCode(int lang) => lang switch
    {
        1 => "RU", 2 => "FR", 3 => "DE", 4 => "ES", 5 => "PT", 6 => "SA", 7 => "JP", 8 => "KR", 9 => "CN", 10 => "VN", _ => "EN",
    };
}
