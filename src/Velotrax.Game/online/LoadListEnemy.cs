using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game.Online;

/// <summary>
/// The rival loader on the resource holder: at every reset of a run it posts the best score and, once a post has
/// gone through, fetches the country list and keeps the players at or above the best score as the rivals of the
/// next run (the score-to-beat marker takes them from the end). Rivals from friends come with the social layer.
/// </summary>
public sealed class LoadListEnemy : GameBehaviour, IResetGameHook
{
    public FacebookController? fbController;
    /// <summary>The posted flag of this loader's latest post.</summary>
    public bool statusPost;
    /// <summary>Country lists received (tests, the debug read-out).</summary>
    public int listsReceived;

    protected override void Awake() => Modules.AddResetGameHook(ResetGameStage.Rivals, this);

    protected override void OnDestroy() => Modules.RemoveResetGameHook(this);

    void IResetGameHook.OnResetGame(Modules modules) => CallStart();

    public void CallStart()
    {
        var m = Modules;
        statusPost = false;
        m.fbAvatarEnemy = new List<string>();
        m.fbNameEnemy = new List<string>();
        m.fbHighScore = new List<float>();
        // one waiting chain at a time: a reset while offline would otherwise add one more every run
        CancelInvoke(nameof(PostScoreWorld));
        if (m.countryEnemy != 1)
        {
            // rivals from friends: the social controller posts the best score, then fills the rival lists
            fbController ??= m.facebookController;
            if (fbController == null) return;
            fbController.isPostDone = false;
            fbController.isGetDone = false;
            fbController.getEnemy = true;
            CancelInvoke(nameof(PostScoreFBNew));
            CancelInvoke(nameof(GetScoreFBNew));
            Invoke(nameof(PostScoreFBNew), 0f);
            Invoke(nameof(GetScoreFBNew), 0f);
            return;
        }
        var service = ScoreService.Of(World);
        if (service == null) return;
        StartCoroutine(service.PostScore(p => statusPost = p));
        Invoke(nameof(PostScoreWorld), 0f);
    }

    /// <summary>Waits (a second at a time) for a sign-in, then has the social controller post the best score.</summary>
    public void PostScoreFBNew()
    {
        if (fbController is not { IsLoggedIn: true })
        {
            Invoke(nameof(PostScoreFBNew), 1.0f);
            return;
        }
        fbController.PostScore(true);
    }

    /// <summary>Waits for that post, then asks for the friends' scores, which fill the rival lists.</summary>
    public void GetScoreFBNew()
    {
        if (fbController is not { isPostDone: true })
        {
            Invoke(nameof(GetScoreFBNew), 1.0f);
            return;
        }
        fbController.GetScores();
        fbController.isPostDone = false;
    }

    /// <summary>Waits (a second at a time) for a post to go through, then fetches the country list.</summary>
    public void PostScoreWorld()
    {
        if (!statusPost)
        {
            Invoke(nameof(PostScoreWorld), 1.0f);
            return;
        }
        var service = ScoreService.Of(World);
        if (service != null) StartCoroutine(service.FetchCountryList(TakeRivals));
    }

    /// <summary>The country list's rows whose score is at least the best score, in the order received.</summary>
    public void TakeRivals(string reply)
    {
        listsReceived++;
        if (ScoreClient.IsNoList(reply)) return;
        var m = Modules;
        var names = new List<string>();
        var avatars = new List<string>();
        var scores = new List<float>();
        foreach (var row in ScoreClient.ParseRows(reply))
        {
            if (!int.TryParse(row.score, NumberStyles.None, CultureInfo.InvariantCulture, out int score)) continue;
            if (score < m.totalScore) continue;
            names.Add(row.name);
            scores.Add(score);
            avatars.Add(row.avatar);
        }
        m.fbNameEnemy = names;
        m.fbHighScore = scores;
        m.fbAvatarEnemy = avatars;
    }
}
