using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Multiplayer;

namespace Velotrax.Game.Chaser;

/// <summary>
/// The live view on a stream object: the writer films this device's runner into a 60 × 80 texture every
/// 0.1 s (while the ping is at most 500 ms), JPEG-encodes it and writes the newest frame at the next
/// serialization; the reader decodes what arrives into the opponent panel's picture.
/// </summary>
public sealed class SendViewEnemyNew : GameBehaviour, INetworkObserved
{
    public RenderTarget? myRender;
    public Image? myImage;
    public int widthImage = 60;
    public int heighImage = 80;
    public bool isWriting = true;
    public int maxPing = 500;
    public Sprite? sendImage;
    public Sprite? receiveImage;
    public byte[]? byteImage;
    public bool statusSend;
    /// <summary>(x, y, width, height) of the frame in its texture.</summary>
    public (int x, int y, int width, int height) rectImage;
    /// <summary>frames captured and frames written to the stream (the benchmark and tests read them).</summary>
    public int captured, sent, received;

    private readonly LiveFrameCodec _codec = new();

    public void CallStart()
    {
        statusSend = false;
        rectImage = (0, 0, widthImage, heighImage);
        var texture = Sprite.FromPixels(isWriting ? "LiveSend" : "LiveReceive", widthImage, heighImage, new byte[widthImage * heighImage * 4]);
        if (isWriting)
        {
            sendImage = texture;
            InvokeRepeating(nameof(UpdateSendImage), 0.1f, 0.1f);
        }
        else receiveImage = texture;
    }

    /// <summary>Timed every 0.1 s on a writer: captures and encodes a frame, which waits for the next serialization.</summary>
    public void UpdateSendImage()
    {
        var m = Modules;
        if (!m.startViewOnline || sendImage == null) return;
        var net = World.TryGetService<RoomNetwork>();
        if (net == null || net.GetPing() > maxPing) return;
        Capture(sendImage.pixels!);
        sendImage.version++;
        byteImage = _codec.Encode(sendImage.pixels!, widthImage, heighImage);
        statusSend = true;
        captured++;
    }

    /// <summary>Reads the render texture's rectangle, or paints the run where no camera draws into it.</summary>
    private void Capture(byte[] into)
    {
        if (myRender != null && myRender.lastFilledFrame >= 0 && myRender.width == widthImage && myRender.height == heighImage)
        {
            Buffer.BlockCopy(myRender.pixels, 0, into, 0, into.Length);
            return;
        }
        var m = Modules;
        var hero = m.mainCharacter;
        var p = hero != null ? hero.transform.position : default;
        LiveViewPainter.Paint(into, widthImage, heighImage, p.X, p.Y, m.scorePlayer, m.scorePlayer);
    }

    public void OnSerializeNetworkView(NetworkStreamData stream)
    {
        if (!Modules.startViewOnline) return;
        if (stream.isWriting)
        {
            if (!statusSend || byteImage == null) return;
            statusSend = false;
            stream.SendNext(byteImage);
            sent++;
            return;
        }
        if (myImage == null) return;
        byteImage = stream.ReceiveNext();
        receiveImage ??= Sprite.FromPixels("LiveReceive", widthImage, heighImage, new byte[widthImage * heighImage * 4]);
        LiveFrameCodec.DecodeInto(byteImage, receiveImage);
        myImage.sprite = receiveImage;
        received++;
    }
}
