/*
 * Covers the rate prompt, which depends on saves kept between launches, and the reminder that
 * calls the player back. Launch starts a whole game on a given folder and replaces the device
 * services, so opened addresses land in a list. The reminder tests swap in a recording scheduler
 * and a fixed clock, or give the systemd scheduler a delegate that records the commands instead of
 * running them. Folders are created under the temp path with random names and deleted at the end.
 */
using System.Diagnostics;
using Velotrax.Engine.Services;
using Velotrax.Game.Ads;
using Velotrax.Game.Host;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Ads;

public class RateAndReminderTests
{
    private static (GameHost host, Modules m, List<string> opened) Launch(string dir)
    {
        var host = new GameHost(GameOptions.Parse(["--headless", "--data-dir", dir, "--seed", "9", "--fixed-dt", "0.0166667"]));
        var m = GameInstaller.Install(host);
        var opened = new List<string>();
        // Notes the first argument of the process to be started, or its file name when there are
        // no arguments, and returns true as if the start had worked.
        host.World.SetService(new DeviceServices(dir, psi => { opened.Add(psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : psi.FileName); return true; }));
        // Steps until the main scene is active, for at most 600 frames or 10 seconds of game time.
        // The assert after it tells a scene that never came from one that did.
        for (int i = 0; i < 600 && SceneLoader.Of(host.World).activeScene != "MainGame"; i++) host.World.Step(1f / 60f);
        Assert.Equal("MainGame", SceneLoader.Of(host.World).activeScene);
        return (host, m, opened);
    }

    private static void Seconds(GameHost host, float s)
    {
        // The cast drops part frames, so 1.5 seconds gives exactly 90 steps.
        for (int i = 0; i < (int)(s * 60f); i++) host.World.Step(1f / 60f);
    }

    [Fact]
    public void TestTheRatePromptOpensFromTheThirdLaunchUntilRated()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two launches on the same folder bring the stored count to 2, one short of the
            // prompt.
            for (int launch = 1; launch <= 2; launch++)
            {
                var (host1, m, _) = Launch(dir);
                Seconds(host1, 2f);
                Assert.False(m.MainPage!.rateBox!.activeSelf, $"launch {launch} should not prompt");
                // quitting writes the saves and lets the next launch have the folder
                host1.Dispose();
            }
            var (host, third, opened) = Launch(dir);
            // The count was read back from the saves of the two earlier launches.
            Assert.Equal(3, third.totalUseGame);
            Seconds(host, 1.5f);
            Assert.True(third.MainPage!.rateBox!.activeSelf);
            // closing without rating brings it back at the next return to the menu
            host.World.Find("CanvasDialogs/rateBox/Box/ButtonClose")!.GetComponent<Velotrax.Engine.UI.Button>()!.onClick.Invoke();
            Seconds(host, 0.5f);
            Assert.False(third.MainPage.rateBox.activeSelf);
            third.MainPage.ResetGame();
            Seconds(host, 1.5f);
            Assert.True(third.MainPage.rateBox.activeSelf);
            Assert.True(Velotrax.Engine.UI.UiActions.Click(host.World.Find("CanvasDialogs/rateBox/Box/ButtonRate")!));
            Assert.Equal([third.Settings.storePageAddress + "?index=0"], opened);
            // Rating is remembered in clickRate, which keeps the prompt away at the next return to
            // the menu and, through the saves, in the fourth launch.
            Assert.Equal(1, third.clickRate);
            third.MainPage.ResetGame();
            Seconds(host, 1.5f);
            Assert.False(third.MainPage.rateBox.activeSelf);
            host.Dispose();

            var (h4, fourth, _) = Launch(dir);
            Seconds(h4, 1.5f);
            Assert.Equal(1, fourth.clickRate);
            Assert.False(fourth.MainPage!.rateBox!.activeSelf);
            h4.Dispose();
        }
        finally
        {
            // A folder that cannot be removed must not fail the test or hide the failure that led
            // here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed class RecordingScheduler : IReminderScheduler
    {
        /// <summary>
        /// Both kinds of call go into one list, so their order can be checked and not only their
        /// number.
        /// </summary>
        public readonly List<string> calls = new();
        public Reminder? last;
        public void Cancel(int id) => calls.Add("cancel " + id);
        public void Schedule(Reminder r) { calls.Add("schedule " + r.id); last = r; }
    }

    /// <summary>
    /// All three delays end at 19:00 four days later. From 21:00 that is 345600 - 7200 = 338400
    /// seconds, from 12:00 it is 345600 + 25200 = 370800, and from 19:00 exactly 345600.
    /// </summary>
    [Theory]
    // start time, allowed days (Monday first), expected delay
    [InlineData(21, "1111111", 4 * 86400 - 7200)]
    [InlineData(12, "1111111", 4 * 86400 + 7 * 3600)]
    [InlineData(19, "1111111", 4 * 86400)]
    public void TestTheReminderIsCancelledThenScheduledFromNow(int hour, string allowed, int delay)
    {
        using var g = new Velotrax.Game.Tests.Host.HeadlessGame();
        var scheduler = new RecordingScheduler();
        g.World.SetService<IReminderScheduler>(scheduler);
        var call = g.World.Find("CallNotifications")!.GetComponent<CallNotifications>()!;
        for (int i = 0; i < 7; i++) call.dayOfWeek[i].alowRemind = allowed[i] == '1';
        // a Wednesday
        call.clock = () => new DateTime(2030, 5, 8, hour, 0, 0, DateTimeKind.Local);
        call.Reschedule();
        // The old reminder is cancelled under the same id before the new one is set.
        Assert.Equal(["cancel 1", "schedule 1"], scheduler.calls);
        Assert.Equal(delay, call.timeDelay);
        Assert.Equal(delay, scheduler.last!.delaySeconds);
        // The reminder repeats at the interval of its first delay, not once a day.
        Assert.Equal(delay, scheduler.last.repeatSeconds);
        Assert.Equal("Velotrax Online", scheduler.last.title);
        Assert.Equal("You can be the best! Hurry back and put your skills at test!", scheduler.last.text);
    }

    [Fact]
    public void TestAnUnreadableTimeCountsAsMidnight()
    {
        using var g = new Velotrax.Game.Tests.Host.HeadlessGame();
        g.World.SetService<IReminderScheduler>(new RecordingScheduler());
        var call = g.World.Find("CallNotifications")!.GetComponent<CallNotifications>()!;
        // Spoils the time of each day, so the result does not depend on which day is picked.
        foreach (var d in call.dayOfWeek) d.time = "not a time";
        call.clock = () => new DateTime(2030, 5, 8, 6, 0, 0, DateTimeKind.Local);
        call.Reschedule();
        // Midnight four days on, seen from 06:00, is 345600 - 21600 = 324000 seconds away.
        Assert.Equal(4 * 86400 - 6 * 3600, call.timeDelay);
    }

    [Fact]
    public void TestSystemdUnitsRepeatAndQuoteTheirTexts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velotrax-units-" + Guid.NewGuid().ToString("N"));
        try
        {
            var calls = new List<string>();
            var s = new SystemdReminderScheduler(dir, "/usr/bin/notify-send", a => { calls.Add(string.Join(" ", a)); return true; });
            s.Cancel(1);
            s.Schedule(new Reminder(1, 338400, 338400, "Velotrax \"Online\"", "100% $fun\nnow", CallNotifications.Accent));
            // The scheduler must have finished its work before the unit files are read below.
            s.Wait();
            string service = File.ReadAllText(Path.Combine(dir, "velotrax-reminder-1.service"));
            string timer = File.ReadAllText(Path.Combine(dir, "velotrax-reminder-1.timer"));
            // Quotes get a backslash. Percent and dollar signs are doubled, because systemd would
            // otherwise expand them, and the line break becomes a space, since it would end the
            // setting.
            Assert.Contains("ExecStart=\"/usr/bin/notify-send\" --app-name=\"Velotrax Online\" --icon=applications-games \"Velotrax \\\"Online\\\"\" \"100%% $$fun now\"", service);
            Assert.Contains("OnActiveSec=338400s", timer);
            Assert.Contains("OnUnitActiveSec=338400s", timer);
            // Cancelling runs its command even though no unit exists yet. The reload comes before
            // enabling, so that systemd knows the new files.
            Assert.Equal(["--user disable --now velotrax-reminder-1.timer", "--user daemon-reload", "--user enable --now velotrax-reminder-1.timer"], calls);
            s.Cancel(1);
            s.Wait();
            Assert.False(File.Exists(Path.Combine(dir, "velotrax-reminder-1.timer")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TestASingleReminderHasNoRepeat()
    {
        // A repeat of 0 seconds means once only, so the timer text gets no repeat setting.
        string timer = SystemdReminderScheduler.TimerText(new Reminder(1, 100, 0, "t", "x", CallNotifications.Accent));
        Assert.DoesNotContain("OnUnitActiveSec", timer);
    }
}
