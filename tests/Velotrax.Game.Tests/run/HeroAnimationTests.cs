/*
 * Checks which animation clip the runner plays for each action and look, how fast it plays, and
 * when it gives way to the run clip. Most tests create a HeroTestWorld, set the look or flags
 * directly on the hero or modules, call one hero method and read mesAniRunNow, the kind last
 * played. The table-driven test goes through Act, which uses a new world for every action so that
 * no pose carries over. Other tests compare clip lengths with the motion they accompany, and check
 * that the clips really move the bones.
 */
using Velotrax.Engine.Animation;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Run;

public class HeroAnimationTests
{
    /// <summary>
    /// In the table this means that the action must play nothing new for that run type.
    /// </summary>
    private const TypeAniRun None = TypeAniRun.none;

    /// <summary>Run type → the kinds of: side step left, side step right, jump, sneaker jump, roll, fall.</summary>
    public static TheoryData<TypeAniRun, TypeAniRun, TypeAniRun, TypeAniRun, TypeAniRun, TypeAniRun, TypeAniRun> Table => new()
    {
        { TypeAniRun.runNormal, TypeAniRun.moveNormalLeft, TypeAniRun.moveNormalRight, TypeAniRun.jumpNormal, TypeAniRun.jumpPower, TypeAniRun.downNormal, TypeAniRun.fallNormal },
        { TypeAniRun.runMagnet, TypeAniRun.moveMagnetLeft, TypeAniRun.moveMagnetRight, TypeAniRun.jumpMagnet, TypeAniRun.jumpMagnetPower, TypeAniRun.downMagnet, TypeAniRun.fallMagnet },
        { TypeAniRun.runSkis, TypeAniRun.moveSkisLeft, TypeAniRun.moveSkisRight, TypeAniRun.jumpSkis, TypeAniRun.jumpSkisPower, TypeAniRun.downSkis, TypeAniRun.fallSkis },
        { TypeAniRun.runSkisMagnet, TypeAniRun.moveSkisMagnetLeft, TypeAniRun.moveSkisMagnetRight, TypeAniRun.jumpSkisMagnet, TypeAniRun.jumpSkisMagnetPower, TypeAniRun.downSkisMagnet, TypeAniRun.fallSkisMagnet },
        { TypeAniRun.runRocket, TypeAniRun.moveRocketLeft, TypeAniRun.moveRocketRight, None, None, None, None },
        { TypeAniRun.runRocketMagnet, TypeAniRun.moveRocketMagnetLeft, TypeAniRun.moveRocketMagnetRight, None, None, None, None },
        { TypeAniRun.runCable, TypeAniRun.moveCableLeft, TypeAniRun.moveCableRight, None, None, None, None },
        { TypeAniRun.runCableMagnet, TypeAniRun.moveCableMagnetLeft, TypeAniRun.moveCableMagnetRight, None, None, None, None },
        { TypeAniRun.runJumper, None, None, None, None, None, None },
        { TypeAniRun.runBonus, None, None, None, None, None, None },
    };

    /// <summary>
    /// Takes the speed of the first enabled state. With none enabled it returns NaN, which fails
    /// the comparison with an expected speed instead of passing by accident.
    /// </summary>
    private static float SpeedOf(HeroTestWorld w)
    {
        var ani = w.hero.aniHero!;
        foreach (var s in ani.states) if (s.enabled) return s.speed;
        return float.NaN;
    }

    /// <summary>Runs an action on a fresh runner with the given look; the kind it left playing and the clip speed.</summary>
    private static (TypeAniRun kind, float speed) Act(TypeAniRun runType, string action)
    {
        var w = new HeroTestWorld();
        w.hero.typeAniRun = runType;
        w.hero.mesAniRunNow = TypeAniRun.idleMenu; // a marker: "nothing new played"
        switch (action)
        {
            case "left": w.hero.MoveLeft(true); break;
            case "right": w.hero.MoveRight(true); break;
            case "jump": w.hero.MoveUp(true); break;
            // The flag has to be set before the jump, since it decides which jump clip is chosen.
            case "power": w.modules.usePower = true; w.hero.MoveUp(true); break;
            case "down": w.hero.MoveDown(true); break;
            case "fall": w.hero.SetAniFalling(); break;
        }
        return (w.hero.mesAniRunNow, SpeedOf(w));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void TestEachActionPlaysTheClipOfTheRunType(TypeAniRun runType, TypeAniRun left, TypeAniRun right,
        TypeAniRun jump, TypeAniRun power, TypeAniRun down, TypeAniRun fall)
    {
        // Each entry holds the action, the expected kind and the clip speed. The sneaker jump
        // plays at 6 only for the plain and magnet runs; on the board it keeps the 5.25 of a
        // normal jump.
        var expected = new[] { ("left", left, 2.25f), ("right", right, 2.25f), ("jump", jump, 5.25f),
            ("power", power, runType is TypeAniRun.runNormal or TypeAniRun.runMagnet ? 6f : 5.25f),
            ("down", down, 3f), ("fall", fall, 3f) };
        foreach (var (action, kind, speed) in expected)
        {
            var (got, gotSpeed) = Act(runType, action);
            if (kind == None)
            {
                // The marker set in Act must still be there. The speed is not compared, because no
                // clip of this action is expected.
                Assert.True(got == TypeAniRun.idleMenu, $"{runType} {action}: played {got}, expected nothing new");
                continue;
            }
            Assert.True(got == kind, $"{runType} {action}: played {got}, expected {kind}");
            Assert.Equal(speed, gotSpeed, 3);
        }
    }

    [Theory]
    [InlineData("001")]
    [InlineData("002")]
    public void TestEveryAnimationKindHasAClipOnEveryCharacter(string heroId)
    {
        var w = new HeroTestWorld(play: false, heroId: heroId);
        var names = new HashSet<string>();
        foreach (TypeAniRun kind in Enum.GetValues<TypeAniRun>())
        {
            if (kind == None) continue;
            var clip = w.hero.ClipOf(kind);
            Assert.True(clip != null, $"{heroId}: no clip for {kind}");
            names.Add(clip!.name);
        }
        // The set keeps distinct names, so two kinds sharing one clip would count once and bring
        // the total below 60.
        Assert.Equal(60, names.Count);
    }

    [Fact]
    public void TestClipLengthsMatchWhatTheRunReliesOn()
    {
        var w = new HeroTestWorld();
        var h = w.hero;

        // the intro glide lasts as long as the "oh no" clip at speed 1
        Assert.InRange(h.CallAniMenu(h.aniOhNoMenu, 1.0f, false), 1.0f, 1.5f);
        // a side step at 0.75 × 3 ends with the 0.2 s lane change
        Assert.InRange(h.aniLeftNormal!.length / 2.25f, 0.18f, 0.22f);
        // a jump clip lasts at least up to the start of the fall, so the clip never ends in the rise
        h.MoveUp(false);
        var clip = h.aniJumpNormal[0];
        // The number of frames until the fall begins, times Dt, is the time in the air before it;
        // the clip's length divided by its speed of 5.25 must cover that.
        int rise = w.StepUntil(() => h.checkFalling, 120);
        Assert.True(clip.length / 5.25f >= rise * HeroTestWorld.Dt, $"jump clip {clip.length / 5.25f} s, rise and hang {rise * HeroTestWorld.Dt} s");
        Assert.Equal(TypeAniRun.jumpNormal, h.mesAniRunNow);
    }

    [Fact]
    public void TestAFinishedSideStepReturnsToTheRunClip()
    {
        var w = new HeroTestWorld();
        w.hero.MoveLeft(true);
        Assert.Equal(TypeAniRun.moveNormalLeft, w.hero.mesAniRunNow);

        // Twenty frames let the side step end by itself, so the return to the run clip comes from
        // the hero's own update and not from a call in the test.
        w.Step(20);

        Assert.Equal(TypeAniRun.runNormal, w.hero.mesAniRunNow);
        Assert.True(w.hero.aniHero!.IsPlaying(w.hero.aniRunNormal!.name));
        // the basic run clip: 3 × 1 + 0, capped at 1.75
        Assert.Equal(1.75f, SpeedOf(w), 3);
    }

    [Fact]
    public void TestJumpAndFallClipsAreLeftToEndByLanding()
    {
        var w = new HeroTestWorld();
        w.hero.MoveUp(false);

        // With true the call leaves a jump clip alone; with false, as used below, it forces the
        // run clip and the run status even in mid-jump.
        w.hero.SetReturnRunBasic(true);
        Assert.Equal(TypeAniRun.jumpNormal, w.hero.mesAniRunNow);

        w.hero.SetReturnRunBasic(false);
        Assert.Equal(TypeAniRun.runNormal, w.hero.mesAniRunNow);
        Assert.Equal(StatusHero.run, w.hero.statusHero);
    }

    [Fact]
    public void TestAfterTheBoardCallTheBoardRunPlaysAndNoQueuedCommandRuns()
    {
        var w = new HeroTestWorld();
        w.hero.typeAniRun = TypeAniRun.runSkis;
        w.hero.CallAniNew(w.hero.aniCallSkis, TypeAniRun.callSkis, false, 1f, 0f, -1f);
        // Stands for a command queued during the board call. It must still be 2 at the end, which
        // shows that returning to the run did not carry it out.
        w.hero.addMoreMove = 2;

        w.hero.SetReturnRunBasic(true);

        Assert.Equal(TypeAniRun.runSkis, w.hero.mesAniRunNow);
        Assert.True(w.hero.doneMoveLeftRight);
        Assert.Equal(2, w.hero.addMoreMove);
    }

    [Theory]
    [InlineData(false, false, TypeAniRun.runNormal)]
    [InlineData(false, true, TypeAniRun.runMagnet)]
    [InlineData(true, false, TypeAniRun.runSkis)]
    [InlineData(true, true, TypeAniRun.runSkisMagnet)]
    public void TestTheLookAfterAFlightComesFromTheBoardAndMagnetFlags(bool skis, bool magnet, TypeAniRun expected)
    {
        var w = new HeroTestWorld();
        // Starts from a look that none of the rows expects, so the result can come only from the
        // two flags.
        w.hero.typeAniRun = TypeAniRun.runRocketMagnet;
        w.modules.useSkis = skis;
        w.modules.useMagnet = magnet;

        w.hero.SetAniAfterFall();

        Assert.Equal(expected, w.hero.typeAniRun);
    }

    [Fact]
    public void TestAMissingClipSkipsTheAnimationButNotTheMotion()
    {
        var w = new HeroTestWorld();
        w.hero.aniLeftNormal = null;
        w.hero.mesAniRunNow = TypeAniRun.runNormal;

        w.hero.MoveLeft(true);
        w.Step(20);

        Assert.Equal(TypeAniRun.runNormal, w.hero.mesAniRunNow);
        // The lane change still ends at x = -5, one lane to the left, while the recorded kind
        // stays at the run set above.
        Assert.Equal(-5f, w.Position.X);
    }

    [Fact]
    public void TestTheClipsMoveTheBones()
    {
        var w = new HeroTestWorld();
        var leg = Modules.GetChildByName(w.runner, "LegL")!.transform;
        var hips = Modules.GetChildByName(w.runner, "Hips")!.transform;

        var a = leg.localRotation;
        w.Step(10);
        var b = leg.localRotation;
        Assert.NotEqual(a, b);

        w.hero.MoveDown(true);
        w.Step(20);
        // The hips must sink more than 0.3 below their rest height, so a roll clip that plays
        // without lowering the body fails.
        Assert.True(hips.localPosition.Y < CharacterClips.HipsRest - 0.3f, "the roll crouches");
    }
}
