using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Multiplayer;

/// <summary>
/// Quick match: connects, joins a random room or creates one when none is free, and once a rival is in the
/// room exchanges pictures and counts 3, 2, 1, 0 a second apart; at 0 the creator starts the handshake.
/// </summary>
public sealed class MessageFindOpponent : GameBehaviour, IRoomCallbacks
{
    public Image? myAvatar;
    public Image? enemyAvatar;
    public GameObject? iconLoading;
    public Text? numLoading;
    public bool randomRoom;
    public int countTime = 3;
    public bool isClose;
    /// <summary>the waiting text while a room is sought.</summary>
    public const string Searching = "Searching";
    /// <summary>a room this dialog asked for (random join or create) has not arrived yet; the room manager clears it.</summary>
    public bool awaitingRoom;
    /// <summary>the named-room lobby, opened from this dialog's "Rooms" button.</summary>
    public GameObject? networkBox;

    private NetworkMagnager? Manager => Modules.networkManager?.GetComponent<NetworkMagnager>();
    private RoomNetwork Network => RoomNetwork.Of(World);

    protected override void Awake() => Network.AddCallbackTarget(this);

    protected override void OnDestroy() => World.TryGetService<RoomNetwork>()?.RemoveCallbackTarget(this);

    public void CallStart()
    {
        var m = Modules;
        var net = Network;
        // there is no cached region to forget: the relay is the game's own service
        if (!net.connected) net.ConnectUsingSettings(NetworkMagnager.GameVersion);
        m.fbEnemyAvatar = null;
        if (myAvatar != null) myAvatar.sprite = m.fbMyAvatar ?? m.iconAvatarNull;
        UpdateAvatarEnemy();
        iconLoading?.SetActive(true);
        numLoading?.gameObject.SetActive(false);
        randomRoom = false;
        isClose = false;
        countTime = 3;
        CheckRooms();
    }

    public void CheckRooms()
    {
        var net = Network;
        if (net.inRoom)
        {
            if (net.room!.playerCount == 2)
            {
                Manager?.SyncAvatar();
                iconLoading?.SetActive(false);
                if (numLoading != null)
                {
                    numLoading.gameObject.SetActive(true);
                    numLoading.text = countTime.ToString(CultureInfo.InvariantCulture);
                }
                Invoke(nameof(RunCountTime), 1f);
                return;
            }
            Invoke(nameof(CheckRooms), 1f);
            return;
        }
        if (net.insideLobby && !randomRoom)
        {
            awaitingRoom = net.JoinRandomRoom();
            randomRoom = true;
        }
        Invoke(nameof(CheckRooms), 1f);
    }

    /// <summary>No free room: this device creates one (the relay names it) and waits there for a rival.</summary>
    public void OnRandomJoinFailed(string reason)
    {
        if (isClose || !isActiveAndEnabled) return;
        var manager = Manager;
        long seed = manager != null && manager.fairRace ? NewSeed() : 0;
        awaitingRoom = Network.CreateRoom(null, 2, seed);
    }

    public void OnCreateRoomFailed(string reason) => awaitingRoom = false;

    /// <summary>The connection dropped: the countdown stops and the waiting text says the game is reconnecting.</summary>
    public void OnReconnecting(string reason)
    {
        if (isClose || !isActiveAndEnabled) return;
        CancelInvoke();
        numLoading?.gameObject.SetActive(false);
        iconLoading?.SetActive(true);
        iconLoading?.GetComponent<TextLoading>()?.CallStart(AllLanguages.menuReconnecting);
    }

    /// <summary>Back: the search goes on from where it is (in the room again, or looking for one).</summary>
    public void OnReconnected()
    {
        if (isClose || !isActiveAndEnabled) return;
        var loading = iconLoading?.GetComponent<TextLoading>();
        if (loading != null)
        {
            loading.originText = Searching;
            if (loading.textLoading != null) loading.textLoading.text = Searching;
        }
        countTime = 3;
        awaitingRoom = false;
        randomRoom = Network.inRoom;
        CancelInvoke();
        CheckRooms();
    }

    /// <summary>The reconnect failed for good: the dialog closes as its close button does.</summary>
    public void OnDisconnected(string reason)
    {
        if (isClose || !isActiveAndEnabled) return;
        ButtonCloseBox();
    }

    // the room filled: check at once rather than at the next second, so both devices count down together
    public void OnPlayerConnected(int actor) => CheckNow();

    public void OnJoinedRoom() => CheckNow();

    private void CheckNow()
    {
        if (isClose || !isActiveAndEnabled || !IsInvoking(nameof(CheckRooms))) return;
        CancelInvoke(nameof(CheckRooms));
        CheckRooms();
    }

    /// <summary>A fresh track seed for the room, never 0 (which means "no shared seed").</summary>
    private long NewSeed()
    {
        int s = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
        return s;
    }

    public void RunCountTime()
    {
        countTime -= 1;
        if (numLoading != null) numLoading.text = countTime.ToString(CultureInfo.InvariantCulture);
        if (countTime > 0)
        {
            Invoke(nameof(RunCountTime), 1f);
            return;
        }
        CancelInvoke();
        if (Network.isMasterClient) Manager?.StartGame();
    }

    public void UpdateAvatarEnemy()
    {
        var m = Modules;
        if (enemyAvatar != null) enemyAvatar.sprite = m.fbEnemyAvatar ?? m.iconAvatarNull;
    }

    public void ButtonCloseBox()
    {
        CancelInvoke();
        Dialog.Close(gameObject);
        if (Network.inRoom) Manager?.CancelRoom();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        isClose = true;
    }

    /// <summary>From quick match to the named-room lobby.</summary>
    public void ButtonRooms()
    {
        ButtonCloseBox();
        if (networkBox == null) return;
        networkBox.SetActive(true);
        networkBox.GetComponent<MessageNetwork>()?.CallStart();
        Dialog.Open(networkBox);
    }
}
