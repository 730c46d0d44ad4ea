using System.Collections;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Online;

/// <summary>
/// The game's side of the score web service, one per world: the score post with the race counters still to be
/// reported, the list fetches and the avatar downloads, each a task that the calling component runs (so it stops
/// with that component). Nothing here blocks a frame: requests run on the HTTP service and are polled.
/// </summary>
public sealed class ScoreService
{
    private readonly Modules _m;
    private readonly HttpService _http;
    private readonly IPictureDecoder _decoder;
    private readonly Func<string> _deviceId;
    private readonly Func<string?> _secret;
    // race counters sent by posts still in flight: a second post sends only the rest, so nothing is counted twice
    private int _sendingWin, _sendingLose, _sendingFail;

    public ScoreService(Modules modules, HttpService http, IPictureDecoder decoder, Func<string> deviceId, Func<string?> secret)
    {
        _m = modules;
        _http = http;
        _decoder = decoder;
        _deviceId = deviceId;
        _secret = secret;
    }

    /// <summary>The world's score service, made from its HTTP service and device on first use; null without them.</summary>
    public static ScoreService? Of(World world)
    {
        var s = world.TryGetService<ScoreService>();
        if (s != null) return s;
        var http = world.TryGetService<HttpService>();
        var m = world.TryGetService<Modules>();
        if (http == null || m == null) return null;
        var device = world.TryGetService<DeviceServices>();
        var decoder = world.TryGetService<IPictureDecoder>() ?? new PictureDecoder();
        string? secret = null;
        s = new ScoreService(m, http, decoder,
            () => device?.DeviceUniqueIdentifier ?? ScoreClient.NullText,
            () => device == null ? null : secret ??= InstallationSecret.LoadOrCreate(device.DataFolder, world.Log));
        world.SetService(s);
        return s;
    }

    public HttpService Http => _http;

    /// <summary>Posts done since the world started (tests and the debug read-out).</summary>
    public int postsStarted, postsDone;

    // ---- score post ----

    /// <summary>
    /// Posts the best score and the race counters. <paramref name="posted"/> is called with true on "Done" (the
    /// counters that were sent are then taken off, as the service has counted them) and false on anything else
    /// (the counters stay, to go with the next post). A device without an identifier ("Null") posts nothing and
    /// counts as posted at once. The request itself runs on the service's own object, so a caller that goes away
    /// (its page hidden) never leaves counters half-accounted.
    /// </summary>
    public IEnumerator PostScore(Action<bool> posted)
    {
        var handle = StartPost();
        if (!handle.done) yield return handle;
        posted(handle.posted);
    }

    /// <summary>The outcome of a post, polled like a request.</summary>
    public sealed class PostHandle : IYieldInstruction
    {
        public bool done, posted;
        public bool KeepWaiting => !done;
    }

    /// <summary>Starts a post (see <see cref="PostScore"/>) and returns its outcome.</summary>
    public PostHandle StartPost()
    {
        var handle = new PostHandle();
        string id = _deviceId();
        if (id == ScoreClient.NullText)
        {
            handle.posted = handle.done = true;
            return handle;
        }
        Runner.StartCoroutine(PostTask(id, handle));
        return handle;
    }

    private IEnumerator PostTask(string id, PostHandle handle)
    {
        var m = _m;
        int win = Math.Max(0, m.winNow - _sendingWin);
        int lose = Math.Max(0, m.loseNow - _sendingLose);
        int fail = Math.Max(0, m.failNow - _sendingFail);
        var form = ScoreClient.PostScoreForm(id, m.fbName, m.fbLinkAvatar, m.totalScore, ScoreClient.StoredCountry(m),
            win, lose, fail, _secret());
        _sendingWin += win;
        _sendingLose += lose;
        _sendingFail += fail;
        postsStarted++;
        var request = _http.PostForm(m.linkPost, form);
        yield return ScoreClient.WaitForReply(request, m.requestTime, m.maxTime);
        _sendingWin -= win;
        _sendingLose -= lose;
        _sendingFail -= fail;
        handle.posted = ScoreClient.IsPostDone(ScoreClient.Body(request));
        if (handle.posted)
        {
            m.winNow = Math.Max(0, m.winNow - win);
            m.loseNow = Math.Max(0, m.loseNow - lose);
            m.failNow = Math.Max(0, m.failNow - fail);
            postsDone++;
        }
        handle.done = true;
    }

    private ServiceRunner? _runner;

    /// <summary>The service's own object, always shown, kept across scene loads, that runs the posts.</summary>
    private ServiceRunner Runner
    {
        get
        {
            if (_runner != null && !_runner.IsDestroyed) return _runner;
            var world = _m.World ?? throw new InvalidOperationException("the score service needs a world");
            var go = world.CreateObject("ScoreService");
            _runner = go.AddComponent<ServiceRunner>();
            world.TryGetService<SceneLoader>()?.DontDestroyOnLoad(go);
            return _runner;
        }
    }

    /// <summary>Runs the service's own tasks.</summary>
    public sealed class ServiceRunner : Component
    {
    }

    // ---- lists ----

    /// <summary>Fetches a list; <paramref name="reply"/> gets the body ("" after any failure).</summary>
    public IEnumerator FetchList(string url, List<KeyValuePair<string, string>> form, Action<string> reply)
    {
        var request = _http.PostForm(url, form);
        yield return ScoreClient.WaitForReply(request, _m.requestTime, _m.maxTime);
        reply(ScoreClient.Body(request));
    }

    public IEnumerator FetchWorldList(Action<string> reply) => FetchList(_m.linkGet, ScoreClient.WorldListForm(), reply);

    public IEnumerator FetchCountryList(Action<string> reply) =>
        FetchList(_m.linkGetCountry, ScoreClient.CountryListForm(ScoreClient.StoredCountry(_m)), reply);

    public IEnumerator FetchMultiplayerList(Action<string> reply) =>
        FetchList(_m.linkGetDataMultiplayer, ScoreClient.MultiplayerListForm(), reply);

    // ---- avatars ----

    /// <summary>
    /// True when the game may download a picture from <paramref name="url"/>: an http(s) address on the score
    /// service's own host and port, or the social service's. Other players choose these addresses, so anything
    /// else (another site, a local or private-network address) is never requested.
    /// </summary>
    public bool IsAllowedAvatar(string? url) => IsAllowedAvatar(url, _m.Settings);

    public static bool IsAllowedAvatar(string? url, GameSettings settings)
    {
        if (string.IsNullOrEmpty(url) || url == ScoreClient.NullText) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            return false;
        if (u.UserInfo.Length > 0) return false;
        return SameOrigin(u, settings.ServiceBase) ||
               (!string.IsNullOrEmpty(settings.socialServiceAddress) && SameOrigin(u, settings.socialServiceAddress));
    }

    private static bool SameOrigin(Uri u, string baseAddress) =>
        Uri.TryCreate(baseAddress, UriKind.Absolute, out var b) &&
        string.Equals(u.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(u.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && u.Port == b.Port;

    /// <summary>
    /// Downloads one avatar: polls every 0.1 s; on success with a readable picture <paramref name="done"/> gets it.
    /// An address of another host, an error, a broken or oversized picture give nothing (the row keeps its default).
    /// </summary>
    public IEnumerator DownloadAvatar(string url, Action<Sprite> done)
    {
        if (!IsAllowedAvatar(url)) yield break;
        var request = _http.GetPicture(url);
        try
        {
            var wait = new WaitForSeconds(0.1f);
            while (!request.isDone) yield return wait;
            if (request.error != null || request.bytes.Length == 0) yield break;
            var sprite = _decoder.Decode(request.bytes, "avatar");
            if (sprite == null)
            {
                (_m.World?.Log ?? Log.Process).Warn($"avatar picture from {url} could not be read");
                yield break;
            }
            done(sprite);
        }
        finally
        {
            request.Dispose();
        }
    }

}
