/*
 * Drives the settings dialog through clicks, slider moves and Escape, and checks the game state,
 * the saved values, the labels and the side effects. LocaleWorld sets up a world with both locale
 * dialogs, a temporary save folder and recorders for sounds and browser launches, and the language
 * dialog tests use it too. A typical test opens the settings, which waits out the animation,
 * clicks a row by its path and then compares Modules with the stored text. Sound counts are taken
 * as differences from a baseline read after opening.
 */
using System.Diagnostics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Locale;

/// <summary>Sounds as the players ask for them; effects end at once, loops play until stopped.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public readonly List<(string clip, float volume, bool loop)> plays = new();
    /// <summary>
    /// Holds the ids of loops that have not been stopped. One-shot sounds are never added, so
    /// IsPlaying is false for them right after Play.
    /// </summary>
    private readonly HashSet<int> _loops = new();
    /// <summary>
    /// Incremented before use, so the first voice id is 1 and no id is given out twice.
    /// </summary>
    private int _next;

    public bool IsReady => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        plays.Add((clip.name, volume, loop));
        int id = ++_next;
        if (loop) _loops.Add(id);
        return id;
    }

    public void Stop(int voice) => _loops.Remove(voice);
    public bool IsPlaying(int voice) => _loops.Contains(voice);
    /// <summary>
    /// Later volume changes are not recorded; plays keeps only the volume given at the start, so a
    /// test that needs the current volume reads it from the AudioSource.
    /// </summary>
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Update() { }

    /// <summary>
    /// Counts starts, including those of sounds that have since ended or been stopped.
    /// </summary>
    public int Count(string clip) => plays.FindAll(p => p.clip == clip).Count;
}

/// <summary>
/// A world with the game state loaded from a preference store in a temp folder, a pool of effect players, a main
/// camera for the music, render settings, recorded sounds and browser launches, and both locale dialogs on a canvas.
/// </summary>
internal sealed class LocaleWorld : IDisposable
{
    public const string DeviceId = "0123456789abcdef0123456789abcdef";
    public const string CanvasName = "CanvasDialogs";

    public readonly string dir;
    public World World { get; }
    public Modules M { get; }
    public SaveLoadData Data { get; }
    public RecordingAudio Audio { get; } = new();
    public DeviceServices Device { get; }
    public List<ProcessStartInfo> Opened { get; } = new();
    public RenderSettings Render { get; } = new();
    public GameObject MainCamera { get; }
    public GameObject Settings { get; }
    public GameObject Chooser { get; }
    public MessageSetting Dialog => Settings.GetComponent<MessageSetting>()!;
    public MessageListLanguage List => Chooser.GetComponent<MessageListLanguage>()!;

    /// <summary>
    /// The order matters: the services are registered and the saved values loaded before
    /// beforeDialogs runs, so its changes override the loaded values, and the dialogs are built
    /// only after that. Values set there are in memory only and are not saved.
    /// </summary>
    public LocaleWorld(GameSettings? settings = null, Action<Modules>? beforeDialogs = null, string? folder = null)
    {
        // A fresh folder name for each world keeps tests from reading each other's saves; a given
        // folder lets a caller choose the place, and Dispose deletes that one as well.
        dir = folder ?? Path.Combine(Path.GetTempPath(), "velotrax-locale-" + Guid.NewGuid().ToString("N"));
        World = new World();
        M = Modules.Install(World, settings);
        Data = SaveLoadData.Install(World, new PreferenceStore(dir), settings);
        // The launcher only records the request and reports success, so no browser starts during a
        // test.
        Device = new DeviceServices(dir, psi => { Opened.Add(psi); return true; });
        World.SetService(Device);
        World.SetService<IAudioBackend>(Audio);
        World.SetService(Render);
        // start-up: the device's cipher key, stored values or first-run defaults, no language detection
        M.LoadDataSave(DeviceId, null);

        for (int i = 0; i < 4; i++)
        {
            var player = World.CreateObject("Player" + i);
            // With playOnAwake off, these players add nothing to the recorded sounds until the
            // game asks for an effect.
            player.AddComponent<AudioSource>().playOnAwake = false;
            M.audioSource.Add(player);
        }
        // The clip names are what the tests look for in the recorded plays, so "click" and "music"
        // must stay as they are; the samples are silent.
        M.audioButton = new AudioClip("click", new float[64]);
        M.audioBackgrond = new AudioClip("music", new float[64]);
        MainCamera = World.CreateObject(MainGameScene.MainCameraName);

        beforeDialogs?.Invoke(M);
        var canvas = UiFactory.CreateCanvas(World, CanvasName, 10);
        Settings = SettingsDialog.Build(World, canvas.transform, M);
        // Built second because it is handed the settings object, which it needs to redraw after a
        // choice.
        Chooser = LanguageDialog.Build(World, canvas.transform, M, Settings);
        Frame();
    }

    public void Frame() => World.Step(1f / 60f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Opens the settings as the main page's settings button does, and waits for the opening to end.</summary>
    public void OpenSettings()
    {
        // The object is made active first, then filled with the current values, and only then is
        // the opening triggered. Values a test puts into Modules beforehand therefore show up in
        // the labels.
        Settings.SetActive(true);
        Dialog.StartShowMessage();
        Settings.GetComponent<Animator>()!.SetTrigger("TriOpen");
        Frames(30);
    }

    /// <summary>Clicks the object at a path below the canvas ("MessageSetting/Box/RowMusic/Button"), then runs a frame.</summary>
    public void Click(string path)
    {
        // Fails here with the path when the object is missing or cannot be clicked, instead of
        // later on an unchanged value.
        Assert.True(UiActions.Click(World, CanvasName + "/" + path), $"'{path}' could not be clicked");
        Frame();
    }

    /// <summary>
    /// The key is down for exactly one frame and released before the next one runs, so two calls in
    /// a row make two separate presses.
    /// </summary>
    public void PressEscape()
    {
        World.Input.PressKey(Key.Escape);
        Frame();
        World.Input.ReleaseKey(Key.Escape);
    }

    public Text Label(string path) => World.Find(CanvasName + "/" + path)!.GetComponent<Text>()!;

    /// <summary>
    /// Reads through the save layer and not from Modules, so it shows what was written and not just
    /// what is in memory.
    /// </summary>
    public string Stored(string key) => Data.LoadData(key, true);

    public void Dispose()
    {
        // An IOException is ignored, which covers a folder that was never created, since
        // DirectoryNotFoundException derives from it; a failed clean-up then does not fail the
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class SettingsDialogTests
{
    /// <summary>
    /// Field, SetField and Key map the same row names and must be extended together. Field throws
    /// on an unknown row, SetField leaves the state unchanged, and Key falls back to the
    /// curved-world key.
    /// </summary>
    private static int Field(Modules m, string row) => row switch
    {
        "RowMusic" => m.volumeBackground,
        "RowSound" => m.volumeAction,
        "RowCompetitor" => m.countryEnemy,
        "RowCurvedWorld" => m.curvedWorld,
        _ => throw new ArgumentException(row),
    };

    private static void SetField(Modules m, string row, int value)
    {
        switch (row)
        {
            case "RowMusic": m.volumeBackground = value; break;
            case "RowSound": m.volumeAction = value; break;
            case "RowCompetitor": m.countryEnemy = value; break;
            case "RowCurvedWorld": m.curvedWorld = value; break;
        }
    }

    private static string Key(string row) => row switch
    {
        "RowMusic" => SaveKeys.SaveSetVolumeBG,
        "RowSound" => SaveKeys.SaveSetVolumeAT,
        "RowCompetitor" => SaveKeys.SaveCountryEnemy,
        _ => SaveKeys.SaveCurvedWorld,
    };

    // a value outside the range shows the "else" label and the first press replaces it
    [Theory]
    [InlineData("RowMusic", 1, 0, "Off")]
    [InlineData("RowMusic", 0, 1, "On")]
    [InlineData("RowMusic", 5, 1, "On")]
    [InlineData("RowSound", 1, 0, "Off")]
    [InlineData("RowSound", -3, 1, "On")]
    [InlineData("RowCompetitor", 1, 0, "Friend")]
    [InlineData("RowCompetitor", 0, 1, "Country")]
    [InlineData("RowCompetitor", 7, 0, "Friend")]
    [InlineData("RowCurvedWorld", 1, 0, "Off")]
    [InlineData("RowCurvedWorld", 3, 1, "On")]
    public void TestEachToggleRowChangesItsSettingLabelAndStore(string row, int before, int after, string label)
    {
        using var w = new LocaleWorld();
        // Set before opening, as the dialog reads its values then. The rows treat odd values
        // differently: music, sound and curved world go to 0 only from 1 and otherwise to 1, so 5
        // becomes 1, while the competitor row goes to 1 only from 0 and otherwise to 0, so 7
        // becomes 0.
        SetField(w.M, row, before);
        w.OpenSettings();

        w.Click(SettingsDialog.RootName + "/Box/" + row + "/Button");

        Assert.Equal(after, Field(w.M, row));
        Assert.Equal(label, w.Label(SettingsDialog.RootName + "/Box/" + row + "/Button/Value").text);
        Assert.Equal(after.ToString(), w.Stored(Key(row)));
    }

    [Fact]
    public void TestOpeningShowsEveryValueInTheCurrentLanguage()
    {
        using var w = new LocaleWorld();
        // Index 3 is German. The sound volume is not set here, so its "on" label comes from the
        // first-run default of 1.
        w.M.indexLanguage = 3;
        w.M.volumeBackground = 0;
        w.M.reducedEffect = 1;
        w.M.skyEffect = 1;
        w.M.countryEnemy = 0;
        w.OpenSettings();

        var d = w.Dialog;
        Assert.Equal("EINSTELLUNGEN", d.textTitle!.text);
        Assert.Equal(AllLanguages.menuBGMusic[3], d.textBGMusic!.text);
        Assert.Equal(AllLanguages.menuQuitGame[3], d.textButtonQuitGame!.text);
        Assert.Equal("DE", d.valueLanguage!.text);
        Assert.Same(AllLanguages.IconLang(3), d.iconFlag!.sprite);
        Assert.Equal(AllLanguages.menuOff[3], d.valueVolumeBG!.text);
        Assert.Equal(AllLanguages.menuOn[3], d.valueVolumeAT!.text);
        Assert.Equal(AllLanguages.menuMedium[3], d.valueReducedEffect!.text);
        Assert.Equal(AllLanguages.menuOn[3], d.valueSkyEffect!.text);
        Assert.Equal(AllLanguages.menuFriend[3], d.valueCountryEnemy!.text);
        Assert.Equal(AllLanguages.listFontLangA[3], d.textTitle.font);
        Assert.Equal(AllLanguages.listFontLangA[3], d.valueCountryEnemy.font);
    }

    /// <summary>
    /// The stored number runs against the label: 0 is High, 1 Medium and 2 Low. From the default 0
    /// a press wraps to 2, then counts down to 1 and 0, and the render level follows at once.
    /// </summary>
    [Fact]
    public void TestEffectLevelCyclesLowMediumHighAndSavesEachStep()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();
        Assert.Equal("High", w.Dialog.valueReducedEffect!.text);

        var seen = new List<(int value, string label, string stored, int render)>();
        for (int i = 0; i < 3; i++)
        {
            w.Click("MessageSetting/Box/RowEffect/Button");
            seen.Add((w.M.reducedEffect, w.Dialog.valueReducedEffect.text, w.Stored(SaveKeys.SaveReducedEffect), w.Render.effectLevel));
        }

        Assert.Equal(new[] { (2, "Low", "2", 2), (1, "Medium", "1", 1), (0, "High", "0", 0) }, seen);
    }

    /// <summary>
    /// The bend object is assigned by hand, before opening, as this world has none of its own.
    /// Curved world starts at 1, so the first press hides it and the second brings it back.
    /// </summary>
    [Fact]
    public void TestCurvedWorldShowsAndHidesTheBendObject()
    {
        using var w = new LocaleWorld();
        var bend = w.World.CreateObject("CurvedWorld");
        w.Dialog.curvedWorld = bend;
        w.OpenSettings();

        w.Click("MessageSetting/Box/RowCurvedWorld/Button");
        Assert.False(bend.activeSelf);
        Assert.False(w.Render.bendEnabled);

        w.Click("MessageSetting/Box/RowCurvedWorld/Button");
        Assert.True(bend.activeSelf);
        Assert.True(w.Render.bendEnabled);
    }

    [Fact]
    public void TestMusicRestartsAtOnceAtTheNewVolume()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();

        // off: still started, silent
        w.Click("MessageSetting/Box/RowMusic/Button");
        var off = w.Audio.plays.FindLast(p => p.clip == "music");
        Assert.Equal(("music", 0f, true), off);

        // on: restarted from the beginning at full volume
        w.Click("MessageSetting/Box/RowMusic/Button");
        // Two presses give two starts in all, so opening the dialog did not start the music
        // itself.
        Assert.Equal(2, w.Audio.Count("music"));
        Assert.Equal(("music", 1f, true), w.Audio.plays.FindLast(p => p.clip == "music"));
        Assert.Equal(1f, w.MainCamera.GetComponent<AudioSource>()!.volume);
    }

    [Fact]
    public void TestClickIsHeardOnlyWhenEffectsAreOnAfterThePress()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();
        int clicks = w.Audio.Count("click");

        w.Click("MessageSetting/Box/RowSound/Button");
        // The new value is applied before the click sound is decided. Going from 1 to 0 is
        // therefore silent, while going from 0 to 1 is heard once.
        Assert.Equal(0, w.M.volumeAction);
        Assert.Equal(clicks, w.Audio.Count("click"));

        w.Click("MessageSetting/Box/RowSound/Button");
        Assert.Equal(1, w.M.volumeAction);
        Assert.Equal(clicks + 1, w.Audio.Count("click"));
    }

    [Fact]
    public void TestOpeningPutsTheSliderAtTheSensitivityWithoutSaving()
    {
        using var w = new LocaleWorld(beforeDialogs: m => m.valueSensitivity = 60);
        w.OpenSettings();

        // The slider works from 0 to 1 and the setting in hundredths, so 60 becomes 0.6. Placing
        // it must not count as a user's change, or merely opening the dialog would write a save.
        Assert.Equal(0.6f, w.Dialog.sliderSensitivity!.value, 5);
        Assert.Equal(60, w.M.valueSensitivity);
        Assert.Equal("", w.Stored(SaveKeys.SaveSensitivity));
    }

    // halfway between two hundredths goes to the even neighbour
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    [InlineData(0.6f, 60)]
    public void TestSliderStoresTheNearestHundredth(float value, int stored)
    {
        using var w = new LocaleWorld();
        w.OpenSettings();
        var slider = w.Dialog.sliderSensitivity!;
        // None of the cases uses 0.5, so the assignment below is a real change each time, and
        // moving there without notifying saves nothing. Traced: 0.125 is 12.5 hundredths and goes
        // to 12, while 0.375 is 37.5 and goes to 38.
        slider.SetValueWithoutNotify(0.5f);

        slider.value = value;

        Assert.Equal(stored, w.M.valueSensitivity);
        Assert.Equal(stored.ToString(), w.Stored(SaveKeys.SaveSensitivity));
    }

    [Fact]
    public void TestPressingTheMiddleOfTheSliderGivesFifty()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();
        int clicks = w.Audio.Count("click");

        w.Click("MessageSetting/Box/RowSensitivity/Slider");

        Assert.Equal(50, w.M.valueSensitivity);
        Assert.Equal("50", w.Stored(SaveKeys.SaveSensitivity));
        // Unlike the toggle rows, the slider makes no click sound, even with effects on.
        Assert.Equal(clicks, w.Audio.Count("click"));
    }

    [Theory]
    [InlineData(0.6f, 48f)]
    [InlineData(0f, 60f)]
    [InlineData(1f, 40f)]
    public void TestSliderMovesTheMainPageSwipeThresholds(float value, float threshold)
    {
        // Needs the full headless game, because LocaleWorld has no main page whose thresholds
        // could change.
        using var g = new HeadlessGame();
        var canvas = g.World.Find("CanvasDialogs")!;
        var settings = SettingsDialog.Build(g.World, canvas.transform, g.M);
        var slider = settings.GetComponent<MessageSetting>()!.sliderSensitivity!;
        slider.SetValueWithoutNotify(0.5f);

        slider.value = value;

        // The threshold falls evenly from 60 to 40 as the slider rises: 60 - 20 × 0.6 gives 48. A
        // higher sensitivity thus needs a shorter swipe, and both axes get the same value.
        Assert.Equal(threshold, g.Page.minSwipeDistX);
        Assert.Equal(threshold, g.Page.minSwipeDistY);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://127.0.0.1:5080/velotrax/privacy.html", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/privacy", false)]
    [InlineData("privacy.html; rm -rf ~", false)]
    public void TestPrivacyRowOpensOnlyWebAddresses(string address, bool opened)
    {
        using var w = new LocaleWorld(GameSettings.Default with { privacyPageAddress = address });
        w.OpenSettings();
        int clicks = w.Audio.Count("click");

        w.Click("MessageSetting/Box/ButtonPrivacyPolicy");

        // Of these addresses only the http and https ones reach the launcher; the other schemes
        // and the text that is no absolute address are dropped without a launch.
        Assert.Equal(opened ? 1 : 0, w.Opened.Count);
        if (opened)
        {
            var psi = w.Opened[0];
            // The address may be an argument of a launched program or the file name itself, so
            // both places are accepted. The Uri is built only for opened cases, as the last
            // address would make its constructor throw.
            Assert.True(psi.ArgumentList.Contains(new Uri(address).AbsoluteUri) || psi.FileName == new Uri(address).AbsoluteUri);
        }
        Assert.Equal(clicks, w.Audio.Count("click"));
    }

    [Fact]
    public void TestQuitRowAsksTheHostToStop()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();

        w.Click("MessageSetting/Box/ButtonQuitGame");

        // The row only raises the two flags, one on the input and one on the device services; the
        // process goes on running, so the test can read them.
        Assert.True(w.World.Input.quitRequested);
        Assert.True(w.Device.QuitRequested);
    }

    [Fact]
    public void TestCloseButtonHidesTheDialogAndItOpensAgain()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();

        w.Click("MessageSetting/Box/ButtonClose");
        w.Frames(20);
        Assert.False(w.Settings.activeSelf);

        w.OpenSettings();
        w.Frames(30);
        Assert.True(w.Settings.activeSelf);
        // Idle after a full second shows that the earlier close left no trigger behind to act on
        // this opening.
        Assert.True(w.Settings.GetComponent<Animator>()!.IsInState("Idle"));
    }

    [Fact]
    public void TestBackKeyClosesTheSettingsAndRepeatedPressesDoNotShutTheNextOpening()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();

        w.PressEscape();
        // The second press comes while the dialog is already closing. If it set the close trigger
        // again, that trigger would outlast the closing and shut the dialog soon after it
        // reopened, which the 30 extra frames below would reveal.
        w.PressEscape();
        w.Frames(20);
        Assert.False(w.Settings.activeSelf);

        w.OpenSettings();
        w.Frames(30);
        Assert.True(w.Settings.activeSelf);
    }

    [Fact]
    public void TestChangesSurviveTheNextLaunch()
    {
        using var w = new LocaleWorld();
        w.OpenSettings();
        w.Click("MessageSetting/Box/RowCompetitor/Button");
        w.Click("MessageSetting/Box/RowEffect/Button");
        w.Dialog.sliderSensitivity!.value = 0.25f;

        // Reads the folder while the first world still exists, since Dispose deletes it. The
        // device id must be the same for the saved values to be readable.
        var next = new Modules(new World());
        next.SaveLoad = new SaveLoadData(new PreferenceStore(w.dir));
        next.LoadDataSave(LocaleWorld.DeviceId, null);

        // One press takes the competitor from 1 to 0 and one takes the effect level from 0 to 2,
        // while 0.25 on the slider is saved as 25. Music and curved world were not touched and
        // load as their default of 1.
        Assert.Equal((0, 2, 25, 1, 1), (next.countryEnemy, next.reducedEffect, next.valueSensitivity, next.volumeBackground, next.curvedWorld));
    }
}
