/*
 * Checks what the start-up objects put into the shared game state: sound clips, effect players,
 * pictures, pickup kinds and language resources. Started builds a fresh world with them and runs
 * one frame, and the tests then read the fields of Modules. The language has to be set between the
 * build and that frame, since the build loads the saved one and the holder reads it as it starts.
 */
using System.Reflection;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Game.Locale;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.State;

public class LoadResourcesTests
{
    /// <summary>Every clip field the game state carries: the table of who plays which clip.</summary>
    public static readonly TheoryData<string> ClipFields = new()
    {
        "audioBackgrond", "audioRoadBonus", "audioButton", "audioTapPlay", "audioPoStart", "audioSurprise", "audioOpenBox",
        "audioSwipeMove", "audioSwipeUp", "audioSwipeDown", "audioUpSkis", "audioEatBonusBox", "audioCollider",
        "audioColliderDie", "audioBrokenGlass", "audioParColSkis", "audioParReborn", "audioPoNear", "audioPoFar",
        "audioShowMessage", "audioBonusText", "audioRocket", "audioCable", "audioTrapoline",
    };

    /// <summary>The start-up objects in a fresh world, one frame run (so the holder has started).</summary>
    private static (World world, Modules m) Started(int language = 0)
    {
        var world = new World();
        var m = Modules.Install(world);
        GameStartup.Build(world);
        // the saved state is loaded on wake; the holder reads the language when it starts
        m.indexLanguage = language;
        world.Step(1f / 60f);
        return (world, m);
    }

    [Theory]
    [MemberData(nameof(ClipFields))]
    public void TestEveryClipOfTheTableIsRegistered(string field)
    {
        var (_, m) = Started();
        // Looked up by name so one test covers the whole table; a name with no public instance
        // field gives null here and the case fails with an exception.
        var value = typeof(Modules).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(m);
        // IsType also rejects null, so a field left unset fails here.
        var clip = Assert.IsType<AudioClip>(value);
        Assert.NotEmpty(clip.samples);
    }

    [Fact]
    public void TestTheEffectPoolIsEightIdlePlayersOnTheirOwnObjects()
    {
        var (_, m) = Started();
        Assert.Equal(ListResourcesGame.DefaultPlayers, m.audioSource.Count);
        // Equal counts after Distinct mean no player is listed twice, which would let two effects
        // share one source.
        Assert.Equal(m.audioSource.Count, m.audioSource.Distinct().Count());
        foreach (var p in m.audioSource)
        {
            var src = p.GetComponent<AudioSource>();
            Assert.NotNull(src);
            Assert.False(src.isPlaying);
        }
        // the pool really plays: two effects land on the first two players
        m.PlayAudioClipFree(m.audioButton, false);
        // The same clip again must go to the second player, because the first is still busy; the
        // third stays idle.
        m.PlayAudioClipFree(m.audioButton, false);
        Assert.Equal([true, true, false], m.audioSource.Take(3).Select(p => p.GetComponent<AudioSource>()!.isPlaying));
    }

    [Fact]
    public void TestPicturesAndPickupKindsAreRegistered()
    {
        var (_, m) = Started();
        Assert.Equal(6, m.listIconItem.Count);
        Assert.Equal(5, m.listIconBonus.Count);
        foreach (var s in m.listIconItem.Concat(m.listIconBonus).Append(m.iconHeadStart).Append(m.iconScoreBooster).Append(m.iconAvatarNull))
        {
            Assert.NotNull(s);
            // Four bytes per pixel: a 10 by 10 picture needs 400.
            Assert.Equal(s!.width * s.height * 4, s.pixels!.Length);
            // drawn, not blank: some pixels are opaque
            Assert.Contains(s.pixels, b => b == 255);
        }
        Assert.NotEmpty(m.listMissions);
        Assert.All(m.listMissions, k => Assert.True(k.icon != null && k.model != null));
        // Builds "A" to "Z" from the character codes, so both the full set and its order are
        // checked.
        Assert.Equal(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()), m.listChallenge.Select(c => c.value));
        Assert.All(m.listChallenge, c => Assert.NotNull(c.model));
    }

    [Fact]
    public void TestLanguageResourcesAndWaitTextFollowTheLoadedLanguage()
    {
        // An index other than the default 0, so text and font left at the first language would
        // show up.
        var (world, m) = Started(language: 2);
        Assert.Equal(AllLanguages.listLangShort.Length, AllLanguages.listIconLang.Count);
        var holder = m.listResources!.GetComponent<ListResourcesGame>()!;
        Assert.Equal(AllLanguages.listIconLang.Count, holder.listIconLang.Count);
        // The language index picks the same position in the text table and the font table, so
        // their order must agree.
        Assert.Equal(AllLanguages.menuWaitMoment[2], holder.textWaitAMoment!.text);
        Assert.Equal(AllLanguages.listFontLangB[2], holder.textWaitAMoment.font);

        var pacing = FrameRateSettings.Of(world);
        Assert.Equal((60, 0), (pacing.targetFrameRate, pacing.vSyncCount));
    }
}
