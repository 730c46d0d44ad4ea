/*
 * Drives a simulated runner into boxes placed on or beside the lanes and checks the verdict:
 * stumble, crash, lost board, wall ride or nothing at all. A test builds a CrashRig, places
 * obstacles, starts a lane change or a Drive mover, steps frames until a flag flips, then reads
 * the runner's state from the hero and the run's state from the shared Modules object. The rig
 * starts the run in its constructor, so obstacles are added to a run already in play. Drive reads
 * the same Modules state, so whatever slows or ends the run also slows or halts the moving
 * obstacle.
 */
using System.Numerics;
using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.Particles;
using Velotrax.Engine.Physics;
using Velotrax.Game.Chaser;
using Velotrax.Game.Run;
using Velotrax.Game.Run.Display;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Run;

/// <summary>Contacts made by the physics, from the first touch to what the run does about it.</summary>
/// <remarks>The runner's collider is 1 wide and 2 tall with the feet at y 0; the lanes are 5 apart.</remarks>
public class CrashContactTests
{
    /// <summary>A train standing in the right-hand lane, beside the runner.</summary>
    private static BarrierInformation TrainOnTheRight(CrashRig r) =>
        r.Barrier(new Vector3(5f, 2f, 0f), new Vector3(4.2f, 4f, 20f), name: "Train");

    /// <summary>
    /// The train's near face is at x 2.9 (5 minus half of 4.2) and the runner reaches 0.5 to its
    /// side, so they touch when the runner's middle is at about 2.4, just short of halfway to the
    /// next lane.
    /// </summary>
    [Fact]
    public void TestASideHitInTheNextLaneIsAStumbleAndABounceBack()
    {
        var r = new CrashRig();
        TrainOnTheRight(r);

        r.hero.MoveRight(false);
        // The tests read a positive result of StepUntil as the number of frames it took to meet
        // the condition, so the frame limit also serves as a time-out.
        int frames = r.w.StepUntil(() => r.hero.mesStartBack, 30);

        Assert.True(frames > 0, "the side hit starts a bounce");
        Assert.Equal(TypeCollider.right, r.hero.typeCollider);
        Assert.Equal(StatusGame.play, r.m.statusGame);
        // The rig starts at distance 2, so this one stumble uses up a step and leaves the run
        // alive; a further stumble at 1 would be a catch.
        Assert.Equal(1, r.m.distanceEnemy);
        Assert.True(r.m.speedAddMoreUse < 0.1f, $"the track all but stands while the runner stumbles ({r.m.speedAddMoreUse})");
        Assert.True(r.hero.doneMoveLeftRight && r.hero.stopMoveLeftRight, "the lane change is given up");

        // The bounce has to finish before lane, speed and pose are compared, because all three are
        // disturbed while it lasts.
        Assert.True(r.w.StepUntil(() => r.hero.doneBackHero, 60) > 0);
        Assert.Equal(0f, r.Position.X, 3);
        Assert.Equal(0, r.hero.numberLaneOld);
        Assert.Equal(1f, r.m.speedAddMoreUse);
        Assert.Equal(StatusHero.run, r.hero.statusHero);

        // the chaser drops back one step five seconds after the stumble
        r.StepSeconds(4.6f);
        // The 4.6 s are counted from the end of the bounce, not from the hit, so the bounce must
        // stay under about 0.4 s for the drop-back still to be pending here. The next half second
        // then carries the total past 5 s.
        Assert.Equal(1, r.m.distanceEnemy);
        r.StepSeconds(0.5f);
        Assert.Equal(2, r.m.distanceEnemy);
    }

    /// <summary>
    /// What separates this from the stumble is where the obstacle stands: a side hit inside the
    /// runner's own lane is judged as a head-on one.
    /// </summary>
    [Fact]
    public void TestASideHitOnAnObstacleInTheOwnLaneIsACrash()
    {
        var r = new CrashRig();
        r.m.audioColliderDie = CrashRig.Clip("die");
        // a post just right of the runner, still in its lane (1.2 from the lane's middle)
        r.Barrier(new Vector3(1.2f, 1f, 0f), new Vector3(0.8f, 2f, 6f), falling: TypeFalling.back);

        // The post spans x 0.8 to 1.6 and the runner's side starts at 0.5, so the move is stopped
        // after about 0.3 units, long before the runner could count as being in the next lane.
        r.hero.MoveRight(false);
        r.w.StepUntil(() => r.m.statusGame != StatusGame.play, 30);

        Assert.Equal(StatusGame.over, r.m.statusGame);
        // The contact is reported as front although the runner moved sideways into the post; that
        // is what turns it into a crash.
        Assert.Equal(TypeCollider.front, r.hero.typeCollider);
        Assert.Equal(StatusHero.fallA, r.hero.statusHero);
        Assert.Equal(TypeAniRun.dieBack, r.hero.mesAniRunNow);
        // A crash leaves the chaser's distance alone, whereas a stumble would have taken it to 1.
        Assert.Equal(2, r.m.distanceEnemy);
        Assert.True(r.Played(r.m.audioColliderDie!));
        Assert.True(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
        // the crash's own bounce takes the runner back to its lane
        r.w.StepUntil(() => r.hero.doneBackHero, 30);
        Assert.Equal(0f, r.Position.X, 3);
    }

    /// <summary>
    /// The obstacle's typeFalling picks the clip while the status stays fallA, so the two rows
    /// differ only in the animation.
    /// </summary>
    [Theory]
    [InlineData(TypeFalling.front, TypeAniRun.dieFront)]
    [InlineData(TypeFalling.back, TypeAniRun.dieBack)]
    public void TestAHeadOnHitWithoutTheBoardCrashesTheWayTheObstacleSays(TypeFalling falling, TypeAniRun clip)
    {
        var r = new CrashRig();
        var barrier = r.Barrier(new Vector3(0f, 0.65f, 4f), new Vector3(4.4f, 1.3f, 0.5f), falling: falling);
        r.DriveTowardsRunner(barrier.gameObject);

        // The near face starts at z 3.75 and the drive covers 20 units/s, a third of a unit per
        // frame at 60 frames a second, so contact comes after roughly a dozen frames and 60 leave
        // ample room.
        r.w.StepUntil(() => r.m.statusGame != StatusGame.play, 60);

        Assert.Equal(StatusGame.over, r.m.statusGame);
        Assert.Equal(TypeCollider.front, r.hero.typeCollider);
        Assert.Equal(StatusHero.fallA, r.hero.statusHero);
        Assert.Equal(clip, r.hero.mesAniRunNow);
    }

    /// <summary>
    /// With the board in use a head-on hit is paid for with the board: the hit group and the
    /// clearable things within reach are switched off, and the run carries on.
    /// </summary>
    [Fact]
    public void TestAHeadOnHitOnTheBoardClearsTheTrackAroundAndTheRunGoesOn()
    {
        // Starting at distance 1 makes the rescue visible in the chaser too, as it has to end one
        // step further back at 2.
        var r = new CrashRig(distance: 1);
        var world = r.w.world;
        r.m.audioParColSkis = CrashRig.Clip("save");
        var spark = world.CreateObject("parSkisCollider").AddComponent<Velotrax.Engine.Particles.ParticleSystem>();
        // With the automatic start off, isPlaying at the end can only come from the hit.
        spark.playOnAwake = false;
        r.m.parSkisCollider = spark.gameObject;
        r.m.useSkis = true;
        r.hero.typeAniRun = TypeAniRun.runSkis;
        var board = world.CreateObject("Skis", r.w.runner.transform);

        // the obstacle group that is hit: its controller on the group, the solid part a child of it
        var group = world.CreateObject("Group");
        group.transform.position = new Vector3(0f, 0f, 4f);
        var controller = group.AddComponent<BarrierController>();
        controller.startNow = true;
        var hit = r.Barrier(new Vector3(0f, 0.65f, 4f), new Vector3(4.4f, 1.3f, 0.5f), name: "Hit");
        // The true keeps the child's world position; without it the offset of the group, already
        // at z 4, would be added to the child's own.
        hit.transform.SetParent(group.transform, true);
        // This link leads from the touched collider to the whole group, which is why the group and
        // its controller are expected to be switched off and not just the solid child.
        hit.parentBarrier = group;
        // The group is driven, and its child moves along. Nothing else here is driven, so the
        // other obstacles keep the distances they are given below.
        r.DriveTowardsRunner(group);
        // within 100 × 0.78 of the runner, and beyond it
        var ahead = r.Barrier(new Vector3(5f, 2f, 40f), new Vector3(4.2f, 4f, 10f), name: "Ahead");
        var fixedOne = r.Barrier(new Vector3(-5f, 2f, 30f), new Vector3(4.2f, 4f, 10f), name: "Fixed");
        // This one lies within reach like the obstacle ahead, at z 30 against 40, so only the flag
        // can explain that it survives.
        fixedOne.neverDestroy = true;
        // At z 120 this lies past the reach of 78, so it must survive without any flag.
        var far = r.Barrier(new Vector3(0f, 2f, 120f), new Vector3(4.2f, 4f, 10f), name: "Far");
        var coin = Pickup(r, TypeItems.coin, new Vector3(5f, 1f, 20f));
        // The gate is set up just like the coin and lies within the same reach, so its survival
        // comes down to its item type.
        var gate = Pickup(r, TypeItems.nextGate, new Vector3(-5f, 1f, 25f));

        r.w.StepUntil(() => !group.activeSelf, 60);
        r.Step(1);

        Assert.False(group.activeSelf);
        Assert.False(controller.startNow);
        Assert.Equal(StatusGame.play, r.m.statusGame);
        Assert.Equal(StatusHero.run, r.hero.statusHero);
        Assert.Equal(2, r.m.distanceEnemy);
        Assert.False(r.m.useSkis);
        Assert.True(board.IsDestroyed);
        Assert.Equal(TypeAniRun.runNormal, r.hero.typeAniRun);
        Assert.False(ahead.gameObject.activeSelf);
        Assert.True(fixedOne.gameObject.activeSelf);
        Assert.True(far.gameObject.activeSelf);
        Assert.False(coin.gameObject.activeSelf);
        // Pickup sets startNow to true, so the clearing must have switched it off along with the
        // object.
        Assert.False(coin.startNow);
        Assert.True(gate.gameObject.activeSelf);
        Assert.True(spark.isPlaying);
        Assert.True(r.Played(r.m.audioParColSkis!));
    }

    /// <summary>
    /// Builds an active item on the item layer with a trigger box. The callers put items in the
    /// side lanes and never drive them, so the runner cannot collect them and a vanished item was
    /// cleared by the hit.
    /// </summary>
    private static ItemInformation Pickup(CrashRig r, TypeItems type, Vector3 at)
    {
        var go = r.w.world.CreateObject("Pickup_" + type);
        go.layer = go.LayerMask.NameToLayer("LYR-Item");
        go.transform.position = at;
        var item = go.AddComponent<ItemInformation>();
        item.typeItem = type;
        item.startNow = true;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return item;
    }

    /// <summary>
    /// A slowSpeed barrier costs a chaser step like a side hit does, but the runner stays in its
    /// lane and no bounce is started.
    /// </summary>
    [Fact]
    public void TestASlowingObstacleSlowsTheTrackWithoutABounceAndItRecoversByItself()
    {
        var r = new CrashRig();
        var hedge = r.Barrier(new Vector3(0f, 0.45f, 4f), new Vector3(4.2f, 0.9f, 2f), TypeBarrier.slowSpeed);
        r.DriveTowardsRunner(hedge.gameObject);

        Assert.True(r.w.StepUntil(() => r.m.speedAddMoreUse < 1f, 60) > 0);
        Assert.Equal(TypeCollider.slower, r.hero.typeCollider);
        // The hedge is driven by the same factor, so it nearly stops as well while the slowdown
        // lasts.
        Assert.True(r.m.speedAddMoreUse < 0.1f, $"the hit all but stops the track ({r.m.speedAddMoreUse})");
        Assert.Equal(StatusGame.play, r.m.statusGame);
        Assert.Equal(1, r.m.distanceEnemy);
        Assert.True(r.hero.doneBackHero, "a slowing obstacle does not bounce the runner");

        // with no move of the runner the world is back at full speed within a moment
        int frames = r.w.StepUntil(() => r.m.speedAddMoreUse >= 1f, 120);
        // The limit is the recovery time in frames at 60 per second, rounded up, plus two frames
        // of slack: a recovery of 0.5 s would allow 32. The lower bound of 1 rules out a factor
        // that was already back at full speed.
        Assert.InRange(frames, 1, (int)MathF.Ceiling(HeroController.SlowRecoverSeconds * 60f) + 2);
        Assert.Equal(StatusGame.play, r.m.statusGame);
    }

    /// <summary>
    /// Two reasons make a contact harmless here: the box carries no BarrierInformation, or the
    /// runner is in one of three special moves while touching a real barrier.
    /// </summary>
    [Theory]
    [InlineData("an undescribed box", "Default", "")]
    [InlineData("an undescribed track part", "LYR-Terrain", "")]
    [InlineData("a barrier during a jetpack flight", "LYR-Barrier", "rocket")]
    [InlineData("a barrier during a trampoline leap", "LYR-Barrier", "jumper")]
    [InlineData("a barrier during a hoverbike flight", "LYR-Barrier", "cable")]
    public void TestHarmlessHeadOnContactsChangeNothing(string what, string layer, string flight)
    {
        var r = new CrashRig();
        var box = r.w.AddBox("Box", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.5f), r.w.world.LayerMask.NameToLayer(layer));
        // Only the barrier rows get a description, and it is one that crashes the runner in the
        // head-on test, so the flight flag alone must prevent the crash.
        if (layer == "LYR-Barrier") box.AddComponent<BarrierInformation>().typeFalling = TypeFalling.front;
        r.m.useRocket = flight == "rocket";
        r.m.useJumper = flight == "jumper";
        r.m.useCable = flight == "cable";
        r.DriveTowardsRunner(box);

        // Thirty frames move the box up to 10 units from a face at z 3.75, enough to reach the
        // runner.
        r.Step(30);

        // This proves that the contact took place; without it the checks below would also pass for
        // a box that never arrived.
        Assert.True(r.hero.typeCollider == TypeCollider.front, $"{what}: touched as {r.hero.typeCollider}");
        Assert.Equal(StatusGame.play, r.m.statusGame);
        Assert.Equal(StatusHero.run, r.hero.statusHero);
        Assert.Equal(2, r.m.distanceEnemy);
        Assert.Equal(1f, r.m.speedAddMoreUse);
        Assert.True(r.hero.doneBackHero);
        Assert.False(r.hero.IsInvoking(nameof(HeroController.ShowBoxSaveMe)));
    }

    /// <summary>
    /// While the runner bounces off the train, a second barrier is moved onto it. The board decides
    /// between losing the run and losing only the board.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestBeingPushedIntoABarrierWhileBouncingIsACrashOrCostsTheBoard(bool board)
    {
        var r = new CrashRig();
        r.m.useSkis = board;
        TrainOnTheRight(r);
        var car = r.Barrier(new Vector3(0f, 1f, 12f), new Vector3(2f, 2f, 3f), name: "Car");
        // Speed 0 keeps the car at z 12 until ontoRunner is set, so the mover serves only to place
        // it at the right moment in a frame.
        var drive = r.DriveTowardsRunner(car.gameObject, 0f);

        r.hero.MoveRight(false);
        r.w.StepUntil(() => r.hero.mesStartBack, 30);
        // The car must already be on the runner's list of watched colliders when the bounce
        // starts, before it is moved.
        Assert.Contains(car.GetComponent<BoxCollider>()!, r.hero.listCollCheck);
        // Drive acts on this at the start of the next frame, ahead of the runner's own update, so
        // the single step below is enough for the overlap to be judged.
        drive.ontoRunner = r.w.runner;
        r.Step(1);

        if (board)
        {
            Assert.Equal(StatusGame.play, r.m.statusGame);
            Assert.False(car.gameObject.activeSelf);
            Assert.False(r.m.useSkis);
            Assert.Equal(2, r.m.distanceEnemy);
            Assert.True(r.w.StepUntil(() => r.hero.doneBackHero, 60) > 0, "the bounce goes on");
            Assert.Equal(0f, r.Position.X, 3);
        }
        else
        {
            Assert.Equal(StatusGame.over, r.m.statusGame);
            // The car's own typeFalling is back, which gives fallA in a head-on hit. Being pushed
            // into it during a bounce gives the backScene pose instead.
            Assert.Equal(StatusHero.fallB, r.hero.statusHero);
            Assert.Equal(TypeAniRun.dieBackScene, r.hero.mesAniRunNow);
            // A crash ends the bounce, whereas the board case lets it run on to the lane's middle.
            Assert.False(r.hero.mesStartBack);
        }
    }

    /// <summary>
    /// Standing on a barrier also means touching it, so the bounce must leave out the one that
    /// carries the runner.
    /// </summary>
    [Fact]
    public void TestTheBarrierUnderTheFeetIsNoThreatDuringABounce()
    {
        var r = new CrashRig();
        // The barrier's top is at 1.3 (centre 0.65 plus half of 1.3), so the runner starts 0.2
        // above it and lands by falling. The barrier reaches x 2.2 and the runner's inner side is
        // at about 1.9 when it touches the train, so it still has support there.
        r.w.runner.transform.position = new Vector3(0f, 1.5f, 0f);
        r.Barrier(new Vector3(0f, 0.65f, 0f), new Vector3(4.4f, 1.3f, 20f), TypeBarrier.neverFall, name: "Under");
        TrainOnTheRight(r);
        // The move may begin only after the landing has been registered; otherwise the runner
        // would still be in the air with no barrier known to be under its feet.
        r.w.StepUntil(() => r.hero.checkEnterExitCol?.name == "Under", 60);

        r.hero.MoveRight(false);
        r.w.StepUntil(() => r.hero.mesStartBack, 30);
        r.w.StepUntil(() => r.hero.doneBackHero, 60);

        Assert.Equal(StatusGame.play, r.m.statusGame);
        Assert.Equal(0f, r.Position.X, 3);
        Assert.Equal(1.3f, r.Position.Y, 2);
    }

    /// <summary>
    /// The wall has the width and lane distance of the train that causes a stumble; the board
    /// together with supportSkis turns the same touch into a ride.
    /// </summary>
    [Theory]
    [InlineData(true, false, TypeAniRun.wallLeftSkis)]
    [InlineData(false, false, TypeAniRun.wallRightSkis)]
    [InlineData(false, true, TypeAniRun.wallRightSkisMagnet)]
    public void TestOnTheBoardAWallThatAllowsItIsRiddenAlong(bool left, bool magnet, TypeAniRun clip)
    {
        var r = new CrashRig();
        r.m.useSkis = true;
        r.m.useMagnet = magnet;
        var board = r.w.world.CreateObject("Board");
        var sparks = board.AddComponent<PlaySparksSkis>();
        sparks.parLeft = r.w.world.CreateObject("SparksLeft", board.transform).AddComponent<ParticleSystem>();
        sparks.parRight = r.w.world.CreateObject("SparksRight", board.transform).AddComponent<ParticleSystem>();
        sparks.parLeft.playOnAwake = sparks.parRight.playOnAwake = false;
        // The runner finds the spark effects through skisNow, so the board object has to be
        // assigned before the wall is touched.
        r.hero.skisNow = board;
        var wall = r.Barrier(new Vector3(left ? -5f : 5f, 2f, 0f), new Vector3(4.2f, 4f, 40f), name: "Wall");
        wall.supportSkis = true;

        if (left) r.hero.MoveLeft(false);
        else r.hero.MoveRight(false);
        Assert.True(r.w.StepUntil(() => r.hero.handleJumpSkisWall != 0, 30) > 0);

        // The value records the side of the ride, 1 for left and 2 for right, and returns to 0
        // once the runner is back in its lane.
        Assert.Equal(left ? 1 : 2, r.hero.handleJumpSkisWall);
        Assert.Equal(clip, r.hero.mesAniRunNow);
        Assert.True(r.hero.mesStartJump, "it rides up the wall");
        Assert.True(r.hero.stopMoveLeftRight);
        // Only the sparks on the wall's side may play, so both are checked against the same flag,
        // one of them negated.
        Assert.Equal(left, sparks.parLeft.isPlaying);
        Assert.Equal(!left, sparks.parRight.isPlaying);
        // A ride is no stumble, so the chaser stays where the rig put it.
        Assert.Equal(2, r.m.distanceEnemy);

        // at the top of the ride it drops back to its lane at half the bounce speed
        Assert.True(r.w.StepUntil(() => r.hero.mesStartBack, 120) > 0);
        Assert.Equal(r.hero.numSpeedAct * r.hero.speedMoveBack * 0.5f, r.hero.speedBack, 4);
        Assert.True(r.w.StepUntil(() => r.hero.doneBackHero, 120) > 0);
        Assert.Equal(0f, r.Position.X, 3);
        Assert.Equal(0, r.hero.handleJumpSkisWall);
        Assert.Equal(StatusGame.play, r.m.statusGame);
        Assert.True(r.m.useSkis);
    }

}

/// <summary>
/// A running runner (the runner's test world) with the chaser far behind (<c>distanceEnemy</c> 2), so that one
/// stumble alone is not a catch, and without the run's own drop-back five seconds in; obstacles can be driven towards the runner like the streamed track, and the
/// effect sounds go to a small player pool so that what played can be read back.
/// </summary>
internal sealed class CrashRig
{
    public readonly HeroTestWorld w;
    public readonly List<AudioSource> players = new();

    /// <summary>
    /// The order matters: the players are registered before the run starts so that sounds from the
    /// start on can use them, and the chaser's distance is set after StartRun so that the start
    /// cannot overwrite it.
    /// </summary>
    public CrashRig(int distance = 2)
    {
        w = new HeroTestWorld(play: false);
        for (int i = 0; i < 4; i++)
        {
            var p = w.world.CreateObject("Player" + i);
            // A player that started by itself would make Played report a sound that nobody asked
            // for.
            p.AddComponent<AudioSource>().playOnAwake = false;
            w.modules.audioSource.Add(p);
            players.Add(p.GetComponent<AudioSource>()!);
        }
        w.StartRun();
        m.distanceEnemy = distance;
        // the run's own drop-back after its first seconds is not part of these stories
        hero.CancelInvoke(nameof(HeroController.UpdateFarEnemy));
    }

    public HeroController hero => w.hero;
    public Modules m => w.modules;
    public Vector3 Position => w.Position;

    public void Step(int frames = 1) => w.Step(frames);
    public void StepSeconds(float seconds) => w.StepSeconds(seconds);

    /// <summary>A described obstacle on "LYR-Barrier" with its centre and size.</summary>
    public BarrierInformation Barrier(Vector3 center, Vector3 size, TypeBarrier type = TypeBarrier.normal,
        TypeFalling falling = TypeFalling.back, string name = "Barrier")
    {
        var bi = w.AddBarrier(name, center, size, type);
        bi.typeFalling = falling;
        return bi;
    }

    /// <summary>Moves <paramref name="target"/> towards the runner at <paramref name="speed"/> units/s times the world's speed factor, while the run plays.</summary>
    public Drive DriveTowardsRunner(GameObject target, float speed = 20f)
    {
        // The mover sits on an object of its own, so switching the target off does not switch the
        // mover off with it.
        var d = w.world.CreateObject("Drive").AddComponent<Drive>();
        d.target = target;
        d.speed = speed;
        return d;
    }

    /// <summary>A fresh clip, to tell which sound played.</summary>
    public static AudioClip Clip(string name) => new(name, new float[4410]);

    /// <summary>
    /// Compares clips by reference, so two clips of equal name and length stay distinct. A player
    /// counts only while it is still sounding, so this has to be asked soon after the event.
    /// </summary>
    public bool Played(AudioClip clip)
    {
        foreach (var p in players)
            if (ReferenceEquals(p.clip, clip) && p.isPlaying) return true;
        return false;
    }

    /// <summary>The chaser, restarted behind the runner.</summary>
    public EnemyController AddChaser()
    {
        var chaser = CharacterFactory.BuildChaser(w.world).GetComponent<EnemyController>()!;
        // The sound is turned off before the restart, so ReStart already runs with it off.
        chaser.playAudio = false;
        chaser.ReStart(false);
        return chaser;
    }

    /// <summary>The stream's stand-in: runs before the runner in each frame.</summary>
    [ExecutionOrder(-100)]
    internal sealed class Drive : Component
    {
        public GameObject? target;
        public float speed;
        /// <summary>When set, the target is put on the runner's feet at the next frame (a car driving into it).</summary>
        public GameObject? ontoRunner;

        /// <summary>
        /// A pending placement goes first and ignores the run's status; ordinary driving needs a
        /// target and a run in play, so obstacles stand still once the runner has crashed.
        /// </summary>
        protected override void Update()
        {
            var m = World.GetService<Modules>();
            if (ontoRunner != null && target != null)
            {
                // The lift of 1 suits a box 2 high whose position is its middle: its underside
                // ends up level with the runner's feet.
                target.transform.position = ontoRunner.transform.position + new Vector3(0f, 1f, 0f);
                // Clearing the request makes the placement happen once; otherwise the target would
                // stay glued to the runner.
                ontoRunner = null;
                return;
            }
            if (target == null || m.statusGame != StatusGame.play) return;
            // Obstacles come along negative z. At speed 20, factor 1 and 60 frames a second a step
            // is about 0.33 units; at a factor of 0.1 it shrinks to about 0.03.
            target.transform.position += new Vector3(0f, 0f, -speed * m.speedAddMoreUse * Time.deltaTime);
        }
    }
}
