/*
 * Checks the two live views that show a rival's run as small JPEG frames. In the newer one, a
 * writer's UpdateSendImage encodes the runner into byteImage and raises statusSend, the next
 * OnSerializeNetworkView writes that frame, and a reader's OnSerializeNetworkView decodes it into
 * the sprite of its Image. The older one receives its frame as an argument of SendImage. Both ends
 * of the newer view depend on the shared startViewOnline flag, and capturing also on the ping. The
 * tests carry the bytes from writer to reader by hand, so no connection is needed.
 */
using System.Numerics;
using StbImageSharp;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Chaser;
using Velotrax.Game.Multiplayer;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Chaser;

/// <summary>The live view's capture, its one-frame-per-serialization stream and the reader's picture.</summary>
public class LiveViewTests
{
    private sealed class Rig
    {
        public readonly World world = new(new WorldOptions { Seed = 3 });
        public readonly Modules m;
        public readonly RoomNetwork net;
        public readonly GameObject runner;

        /// <summary>
        /// Meets every condition for a capture: a low ping, a running race and a runner to draw. A
        /// test then breaks one condition at a time.
        /// </summary>
        public Rig()
        {
            m = Modules.Install(world);
            net = RoomNetwork.Of(world);
            net.ping = 40;
            m.startViewOnline = true;
            runner = world.CreateObject("Runner");
            m.mainCharacter = runner;
        }

        /// <summary>
        /// The role and the picture are set before CallStart, so start-up already finds them.
        /// Leaving the image null gives a reader with nowhere to show a frame.
        /// </summary>
        public SendViewEnemyNew Live(bool writer, Image? image = null)
        {
            var go = world.CreateObject(writer ? "PreSyncServer(Clone)" : "PreSyncClient(Clone)");
            var live = go.AddComponent<SendViewEnemyNew>();
            live.isWriting = writer;
            live.myImage = image;
            live.CallStart();
            return live;
        }

        public Image Picture() => world.CreateObject("Live").AddComponent<Image>();

        /// <summary>
        /// Returns null when the writer put nothing into the stream, which is how the tests tell a
        /// skipped turn from a sent frame.
        /// </summary>
        public static byte[]? Serialize(SendViewEnemyNew writer)
        {
            var s = NetworkStreamData.ForWriting();
            writer.OnSerializeNetworkView(s);
            return s.Written;
        }
    }

    [Fact]
    public void TestTwoCapturesBetweenSerializationsSendOnlyTheNewerFrameOnce()
    {
        var r = new Rig();
        var w = r.Live(writer: true);
        r.runner.transform.position = new Vector3(-5f, 0f, 0f);
        w.UpdateSendImage();
        var first = w.byteImage;
        r.runner.transform.position = new Vector3(5f, 2f, 0f);
        w.UpdateSendImage();
        var second = w.byteImage;
        // The runner moves between the captures so that the frames differ; otherwise the next
        // check couldn't tell which one was sent.
        Assert.NotEqual(first, second);

        Assert.Same(second, Rig.Serialize(w));
        Assert.Null(Rig.Serialize(w));   // nothing new: nothing written
        // The second capture replaced the waiting one instead of queueing behind it, hence two
        // captured and one sent.
        Assert.Equal((2, 1), (w.captured, w.sent));
    }

    /// <summary>
    /// The ping limit is inclusive: 500 still captures and 501 does not.
    /// </summary>
    public static TheoryData<bool, int, bool> CaptureConditions => new()
    {
        // race running, ping in ms, a frame is captured
        { true, 40, true },
        { true, 500, true },
        { true, 501, false },
        { false, 40, false },
    };

    [Theory]
    [MemberData(nameof(CaptureConditions))]
    public void TestCaptureRunsOnlyInARaceWithAPingOfAtMost500(bool running, int ping, bool captures)
    {
        var r = new Rig();
        r.m.startViewOnline = running;
        r.net.ping = ping;
        var w = r.Live(writer: true);
        w.UpdateSendImage();
        Assert.Equal(captures, w.statusSend);
        Assert.Equal(captures ? 1 : 0, w.captured);
    }

    [Fact]
    public void TestTheCaptureTimerTicksTenTimesASecond()
    {
        var r = new Rig();
        var w = r.Live(writer: true);
        // Sixty steps of 1/60 second make one second, or ten ticks of 0.1. Rounding can push the
        // tenth tick just past the end, so nine is accepted too.
        for (int i = 0; i < 60; i++) r.world.Step(1f / 60f);
        Assert.InRange(w.captured, 9, 10);
    }

    [Fact]
    public void TestTheRaceEndStopsWritingAndReadingAtOnce()
    {
        var r = new Rig();
        var w = r.Live(writer: true);
        var picture = r.Picture();
        var reader = r.Live(writer: false, picture);
        // The frame is captured while the race still runs, so one is really waiting when the flag
        // drops.
        w.UpdateSendImage();
        var frame = w.byteImage!;

        r.m.startViewOnline = false;
        Assert.Null(Rig.Serialize(w));
        Assert.True(w.statusSend);   // still waiting; it is simply not sent once the race is over
        reader.OnSerializeNetworkView(NetworkStreamData.ForReading(frame));
        Assert.Null(picture.sprite);

        r.m.startViewOnline = true;
        // The same bytes that were ignored a moment ago are now shown, so the flag alone caused
        // the refusal.
        reader.OnSerializeNetworkView(NetworkStreamData.ForReading(frame));
        Assert.Same(reader.receiveImage, picture.sprite);
    }

    [Fact]
    public void TestAReaderShowsTheDecodedFrameAndKeepsItWhenOneFailsToDecode()
    {
        var r = new Rig();
        var w = r.Live(writer: true);
        var picture = r.Picture();
        var reader = r.Live(writer: false, picture);
        var blind = r.Live(writer: false);
        w.UpdateSendImage();
        var frame = Rig.Serialize(w)!;

        blind.OnSerializeNetworkView(NetworkStreamData.ForReading(frame));
        Assert.Equal(0, blind.received);   // no picture to show it in: ignored

        reader.OnSerializeNetworkView(NetworkStreamData.ForReading(frame));
        var shown = picture.sprite!;
        Assert.Equal((60, 80), (shown.width, shown.height));
        // The pixels are cloned because a failed decode that wrote into the same buffer would
        // otherwise be compared with itself.
        var before = (byte[])shown.pixels!.Clone();
        int version = shown.version;
        // These bytes open with the JPEG start marker but hold no picture, so the failure comes
        // from decoding, not from a missing marker. The unchanged version shows that the sprite
        // wasn't touched.
        reader.OnSerializeNetworkView(NetworkStreamData.ForReading([0xFF, 0xD8, 1, 2, 3]));
        Assert.Equal(before, shown.pixels);
        Assert.Equal(version, shown.version);
    }

    /// <summary>
    /// The picture is 60 wide with lane 0 at column 30, and each lane of 5 units moves the runner
    /// 12 columns: 30 - 12 = 18 and 30 + 12 = 42.
    /// </summary>
    [Theory]
    [InlineData(-5f, 18)]
    [InlineData(0f, 30)]
    [InlineData(5f, 42)]
    public void TestTheHeadlessCaptureIsAJpegOfTheRunnerInItsLane(float laneX, int expectedColumn)
    {
        var r = new Rig();
        var w = r.Live(writer: true);
        r.runner.transform.position = new Vector3(laneX, 0f, 0f);
        w.UpdateSendImage();
        var jpeg = w.byteImage!;
        Assert.Equal((0xFF, 0xD8), (jpeg[0], jpeg[1]));
        Assert.InRange(jpeg.Length, 300, 4000);
        var img = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlue);
        Assert.Equal((60, 80), (img.Width, img.Height));
        // the runner's orange block stands in its lane, above the bottom edge
        int Orange(int x, int y)
        {
            // Pixels are stored row by row with three bytes each, so column 30 of row 64 starts at
            // (64 * 60 + 30) * 3 = 11610. The colour limits are wide because JPEG alters the
            // values slightly.
            int i = (y * 60 + x) * 3;
            return img.Data[i] > 200 && img.Data[i + 1] > 100 && img.Data[i + 1] < 190 && img.Data[i + 2] < 110 ? 1 : 0;
        }
        // Row 0 is the top, so row 64 cuts through the runner while row 20 lies well above it.
        Assert.Equal(1, Orange(expectedColumn, 64));
        Assert.Equal(0, Orange(expectedColumn, 20));
    }
}

/// <summary>The older live view that sends its frames as the remote call "SendImage".</summary>
public class LegacyLiveViewTests
{
    [Fact]
    public void TestSendImageDecodesIntoThePictureAndABadFrameLeavesIt()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var m = Modules.Install(world);
        m.startViewOnline = true;
        var go = world.CreateObject("Legacy");
        // The object stays inactive until myImage is set, so the component doesn't become active
        // without its picture. Once activated it must already own receiveImage.
        go.SetActive(false);
        var view = go.AddComponent<NetworkView>();
        var legacy = go.AddComponent<SendViewEnemy>();
        legacy.myImage = world.CreateObject("Shown").AddComponent<Image>();
        go.SetActive(true);
        Assert.NotNull(legacy.receiveImage);

        var rgba = new byte[60 * 80 * 4];
        LiveViewPainter.Paint(rgba, 60, 80, 5f, 0f, 10f, 500f);
        var jpeg = new LiveFrameCodec().Encode(rgba, 60, 80);
        Assert.True(view.TryInvoke("SendImage", [jpeg]));   // the call reaches the component by its name
        Assert.Same(legacy.receiveImage, legacy.myImage.sprite);
        var shown = (byte[])legacy.receiveImage!.pixels!.Clone();
        // Guards the comparison below: an all-zero picture would stay equal to itself even if
        // nothing had ever been decoded.
        Assert.Contains(shown, b => b != 0);

        legacy.SendImage([1, 2, 3]);
        Assert.Equal(shown, legacy.receiveImage.pixels);
    }
}
