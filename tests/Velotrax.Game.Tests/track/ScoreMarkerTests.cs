/*
 * Exercises the in-game marker that shows how far the player is from the next score to beat, with
 * and without a list of friends' scores. Setup builds the marker's objects by hand, hooks them to
 * the controller and the shared Modules state, and fixes the speed so that frames convert straight
 * into points. The tests then step the world past each target and look at the label, the panel and
 * the pop-up that appears when a target is passed.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Track;

public class ScoreMarkerTests
{
    /// <summary>
    /// Keeps the parts the assertions need, so the tests don't have to search the object tree
    /// again.
    /// </summary>
    private sealed class Marker
    {
        public GameObject panel = null!;
        public Image avatar = null!;
        public Text name = null!;
        public Text distance = null!;
        public GameObject pops = null!;
    }

    /// <summary>
    /// The order matters: the objects are hooked up first, then ResetTerrain lays the track and
    /// schedules the speed ramp, and only then is the ramp cancelled and the speed fixed. At speed
    /// 1 the track moves 30 units a second at 0.1 points a unit, so 20 frames make one point.
    /// </summary>
    private static Marker Setup(TrackTestWorld t)
    {
        var m = new Marker();
        m.panel = t.World.CreateObject("PanelHighScoreNow");
        m.avatar = t.World.CreateObject("Avatar", m.panel.transform).AddComponent<Image>();
        m.avatar.sprite = new Sprite { name = "me" };
        m.name = t.World.CreateObject("TextHighScore", m.panel.transform).AddComponent<Text>();
        var label = t.World.CreateObject("TextHighScoreDistance");
        m.distance = label.AddComponent<Text>();
        m.pops = t.World.CreateObject("Pops");
        // The pop-up template is made with a plain constructor and never parented under Pops, so
        // the child count there covers only the copies shown during play. Its child names must
        // match the ones PopText and the avatar check look up.
        var pop = new GameObject("AvatarPop");
        new GameObject("Avatar").transform.SetParent(pop.transform, false);
        pop.transform.Find("Avatar")!.gameObject.AddComponent<Image>();
        new GameObject("TextHighScore").transform.SetParent(pop.transform, false);
        pop.transform.Find("TextHighScore")!.gameObject.AddComponent<Text>();
        t.Controller.effectAvatar = pop;
        t.Controller.containEffectAvatar = m.pops;
        t.Modules.panelHighScoreNow = m.panel;
        t.Modules.textHighScore = label;
        t.Controller.ResetTerrain();
        t.Controller.CancelInvoke();
        t.Modules.statusGame = StatusGame.play;
        t.Modules.speedGame = 1f; // 3 points a second
        return m;
    }

    /// <summary>
    /// Reads the first pop-up only and fails if there is none, so call it while one is on screen.
    /// </summary>
    private static string PopText(Marker m) => m.pops.transform.GetChild(0).Find("TextHighScore")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void TestMarkerCountsDownToTheBestAndHidesOnceItIsPassed()
    {
        using var t = new TrackTestWorld();
        var m = Setup(t);
        // With no friends in the lists, this is the player's own best score, the only target.
        t.Modules.totalScoreNow = 4f;

        t.Step(24); // 1.2 points
        Assert.Equal("3", m.distance.text); // 2.8 to go
        Assert.True(m.panel.activeSelf);

        // 90 frames in all make 4.5 points, beyond the target of 4, which was reached around frame
        // 80.
        t.Step(66);
        Assert.False(m.panel.activeSelf);
        Assert.Equal(1, m.pops.transform.childCount);
        Assert.Equal(AllLanguages.playHighScore[t.Modules.indexLanguage], PopText(m));
        Assert.Equal("me", m.pops.transform.GetChild(0).Find("Avatar")!.gameObject.GetComponent<Image>()!.sprite!.name);

        // By frame 160 the pop-up from about frame 80 has had more than its second.
        t.Step(70); // the pop-up lasts a second
        Assert.Equal(0, m.pops.transform.childCount);
    }

    [Fact]
    public void TestPassingAFriendBringsUpTheNextAndPassingTheLastHidesTheMarker()
    {
        using var t = new TrackTestWorld();
        var m = Setup(t);
        // the next friend to beat is last
        t.Modules.fbHighScore = [9f, 2f];
        // The three lists run in parallel: passing a friend must drop the last entry from each
        // one, or names and scores would no longer match.
        t.Modules.fbNameEnemy = ["anna", "Bob"];
        t.Modules.fbAvatarEnemy = ["not a web address", "x"];
        t.Modules.totalScoreNow = 2f;
        m.name.text = "BOB";

        t.Step(50); // 2.5 points: Bob is passed
        Assert.True(m.panel.activeSelf);
        Assert.Equal("ANNA", m.name.text);
        Assert.Equal(9f, t.Modules.totalScoreNow);
        Assert.Equal([9f], t.Modules.fbHighScore);
        Assert.Equal(["anna"], t.Modules.fbNameEnemy);
        Assert.Single(t.Modules.fbAvatarEnemy);
        Assert.Equal("BOB", PopText(m));
        Assert.Null(m.avatar.sprite); // no placeholder picture registered; the load of a bad address is skipped

        // 190 frames in all; the last target of 9 falls at about frame 180.
        t.Step(140); // 9.5 points: Anna too
        Assert.False(m.panel.activeSelf);
        Assert.Empty(t.Modules.fbHighScore);
        Assert.Empty(t.Modules.fbNameEnemy);
    }
}
