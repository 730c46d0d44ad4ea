/*
 * Shares a small picture of the run with the room, ten times a second at most. OnEnable makes both
 * buffers, registers the receiving handler and starts the timer. Each tick, UpdateSendImage
 * refills sendImage and sends it encoded; SendImage decodes an arriving payload into receiveImage,
 * which myImage shows.
 */
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Multiplayer;

namespace Velotrax.Game.Chaser;

/// <summary>
/// The older live view: frames go as the remote call "SendImage" to both players (the sender included)
/// instead of through a stream object. The room manager does not use it.
/// </summary>
public sealed class SendViewEnemy : GameBehaviour
{
    public RenderTarget? myRender;
    public Image? myImage;
    public int widthImage = 60;
    public int heighImage = 80;
    public int maxPing = 500;
    public Sprite? sendImage;
    public Sprite? receiveImage;

    private readonly LiveFrameCodec _codec = new();
    /// <summary>
    /// Stays true once set, so enabling again neither registers the handler nor starts the timer a
    /// second time.
    /// </summary>
    private bool _set;

    protected override void OnEnable()
    {
        if (_set) return;
        _set = true;
        // Four bytes per pixel: 60 × 80 gives 19,200 bytes. Set the sizes before the first enable,
        // as the buffers are not remade.
        sendImage = Sprite.FromPixels("LiveSend", widthImage, heighImage, new byte[widthImage * heighImage * 4]);
        receiveImage = Sprite.FromPixels("LiveReceive", widthImage, heighImage, new byte[widthImage * heighImage * 4]);
        GetComponent<NetworkView>()?.RegisterRpc("SendImage", args =>
        {
            if (args.Length == 1 && args[0] is byte[] bytes) SendImage(bytes);
        });
        InvokeRepeating(nameof(UpdateSendImage), 0.1f, 0.1f);
    }

    public void UpdateSendImage()
    {
        var m = Modules;
        if (!m.startViewOnline || sendImage == null) return;
        var net = World.TryGetService<RoomNetwork>();
        var view = GetComponent<NetworkView>();
        // A tick over the ping limit is dropped, not queued; the next one tries again.
        if (net == null || view == null || net.GetPing() > maxPing) return;
        // The sizes must match because the copy takes sendImage's full length from the render
        // target.
        if (myRender != null && myRender.lastFilledFrame >= 0 && myRender.width == widthImage && myRender.height == heighImage)
            Buffer.BlockCopy(myRender.pixels, 0, sendImage.pixels!, 0, sendImage.pixels!.Length);
        else
        {
            var p = m.mainCharacter != null ? m.mainCharacter.transform.position : default;
            LiveViewPainter.Paint(sendImage.pixels!, widthImage, heighImage, p.X, p.Y, m.scorePlayer, m.scorePlayer);
        }
        view.RPC("SendImage", RpcTarget.All, _codec.Encode(sendImage.pixels!, widthImage, heighImage));
    }

    public void SendImage(byte[] bytes)
    {
        if (receiveImage == null) return;
        LiveFrameCodec.DecodeInto(bytes, receiveImage);
        if (myImage != null && myImage.sprite != receiveImage) myImage.sprite = receiveImage;
    }
}
