/*
 * Keeps the room dialog current by polling: CallStart puts up the waiting state and then repeats
 * UpdateStatus, which redraws from Modules.listNamePlayer, the list NetworkMagnager fills. The
 * buttons hand their work to that manager. Close ends the polling, so the dialog should go away
 * through it.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Run;
using Velotrax.Game.Run.Display;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Multiplayer;

/// <summary>The room dialog of the named-room lobby: the room's name and fill, the competitor, kick and start for the creator.</summary>
public sealed class MessageRoom : GameBehaviour
{
    public Text? textTitleMessage;
    public Text? nameCompetitor;
    public ButtonStatus? butKick;
    public ButtonStatus? butStart;
    /// <summary>how often the open dialog refreshes itself from the name list.</summary>
    public float statusPeriod = 0.5f;

    private RoomNetwork Network => RoomNetwork.Of(World);
    private NetworkMagnager? Manager => Modules.networkManager?.GetComponent<NetworkMagnager>();

    public void CallStart()
    {
        ResetDefault();
        // Cancelled first so that opening the dialog again does not leave two refreshes running.
        CancelInvoke(nameof(UpdateStatus));
        InvokeRepeating(nameof(UpdateStatus), statusPeriod, statusPeriod);
    }

    public void ResetDefault()
    {
        if (textTitleMessage != null) textTitleMessage.text = RoomName + " (1/2)";
        if (nameCompetitor != null) nameCompetitor.text = "COMPETITOR";
        butKick?.Disable();
        butStart?.Disable();
    }

    private string RoomName => Network.room?.name ?? "";

    public void UpdateStatus()
    {
        var list = Modules.listNamePlayer;
        // A competitor who leaves shortens the list, and this puts the waiting state back with
        // both buttons off.
        if (list.Count < 2)
        {
            ResetDefault();
            return;
        }
        if (textTitleMessage != null) textTitleMessage.text = RoomName + " (2/2)";
        // Entry 0 is the creator and entry 1 the joiner, so each side shows the other's name. The
        // joiner's buttons stay as ResetDefault left them, disabled.
        if (Network.isMasterClient)
        {
            if (nameCompetitor != null) nameCompetitor.text = list[1];
            butKick?.Enable();
            butStart?.Enable();
        }
        else if (nameCompetitor != null) nameCompetitor.text = list[0];
    }

    public void ButtonKick()
    {
        Manager?.KickPlayer();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    public void ButtonStart()
    {
        if (Network.isMasterClient) Manager?.StartGame();
    }

    public void ButtonClose()
    {
        Manager?.CancelRoom();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Close();
    }

    /// <summary>Closes the dialog (the room was left or the race started).</summary>
    public void Close()
    {
        CancelInvoke(nameof(UpdateStatus));
        if (gameObject.activeSelf) Dialog.Close(gameObject);
    }
}
