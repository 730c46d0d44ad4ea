/*
 * Drives two panels, rooms and ranking, from button presses, timers and network events. CallStart
 * must run on each opening: it connects if needed, fills in the saved names and starts the
 * repeating UpdateRooms. Requests go out through RoomNetwork and their answers come back later
 * through the IRoomCallbacks methods, which rebuild the list, show a message or open the room
 * dialog. The ranking is a chain of timed polls: StartLoadRanking posts the player's score,
 * PostDataMultiplayer waits for it and asks for the table, and ShowRanking waits for that and
 * builds the rows.
 */
using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Multiplayer;

/// <summary>
/// The named-room lobby: the player's and the room's names, create, join random, the room list (at most
/// 10 rooms, refreshed every 3 s), a one-second message strip, and the multiplayer ranking tab.
/// </summary>
public sealed class MessageNetwork : GameBehaviour, IRoomCallbacks
{
    public const int MaxRoomsShown = 10;
    public const string MessageNameTaken = "Room name already exists, please enter another name!";
    public const string MessageNoRoom = "No room is found at this time, please create a new room!";
    public const string MessageStarted = "The race was started in this room, please choose another room!";

    /// <summary>
    /// Each panel has a content object and a loading text that trade places: the A pair for the
    /// rooms, the B pair for the ranking.
    /// </summary>
    public GameObject? contentFullA, contentFullB, loadingTextA, loadingTextB;
    public InputField? inputNamePlay, inputNameRoom;
    public GameObject? contentListRoom;
    public GameObject? quickMessageBox;
    public Text? textContentMessage;
    /// <summary>
    /// The placeholder colours as CallStart found them; ReturnColorPlay and ReturnColorRoom restore
    /// them after the red warning.
    /// </summary>
    public Color originColorPlay, originColorRoom;
    public GameObject? panelNetwork, panelRanking;
    public GameObject? listTempMultiPlayer;
    public System.Numerics.Vector3 pointListMultiPlayer;
    public List<Sprite> listAvatarMultiPlayer = new();
    public GameObject? panelTopMultiPlayer;
    /// <summary>
    /// Set once the score post has finished without an error; until then PostDataMultiplayer does
    /// not ask for the ranking.
    /// </summary>
    public bool statusPost;
    /// <summary>the room dialog, opened once this device sits in a room it chose here.</summary>
    public GameObject? roomBox;
    /// <summary>
    /// Read when CallStart starts the timer, so a change takes effect at the next CallStart.
    /// </summary>
    public float refreshSeconds = 3.0f;

    /// <summary>
    /// The latest score post and ranking request; each is disposed before its successor replaces
    /// it.
    /// </summary>
    private WebRequest? _post, _list;
    private RoomNetwork Network => RoomNetwork.Of(World);

    protected override void Awake() => Network.AddCallbackTarget(this);

    protected override void OnDestroy() => World.TryGetService<RoomNetwork>()?.RemoveCallbackTarget(this);

    public void CallStart()
    {
        var m = Modules;
        var net = Network;
        if (!net.connected) net.ConnectUsingSettings(NetworkMagnager.GameVersion);
        if (inputNamePlay != null) inputNamePlay.text = m.namePlayOnline;
        if (inputNameRoom != null) inputNameRoom.text = m.nameRoomOnline;
        if (inputNamePlay?.placeholder != null) originColorPlay = inputNamePlay.placeholder.color;
        if (inputNameRoom?.placeholder != null) originColorRoom = inputNameRoom.placeholder.color;
        contentFullA?.SetActive(false);
        loadingTextA?.SetActive(true);
        panelNetwork?.SetActive(true);
        panelRanking?.SetActive(false);
        // Without this, reopening the lobby would add a second refresh timer to the one still
        // running.
        CancelInvoke(nameof(UpdateRooms));
        InvokeRepeating(nameof(UpdateRooms), 0f, refreshSeconds);
        UpdateRooms();
    }

    /// <summary>
    /// While there is no connection this returns early, so the loading text stays up and the next
    /// tick tries again. The first tick with a connection swaps in the content. In a room no list
    /// is requested; otherwise the answer arrives in OnRoomListUpdate.
    /// </summary>
    public void UpdateRooms()
    {
        var net = Network;
        if (!net.connected) return;
        if (loadingTextA != null && loadingTextA.activeSelf)
        {
            contentFullA?.SetActive(true);
            loadingTextA.SetActive(false);
        }
        if (net.inRoom) return;
        net.RefreshRoomList();
    }

    /// <summary>The list arrived: rebuilds the rows from the "Item" template.</summary>
    public void OnRoomListUpdate()
    {
        // An answer that arrives after a room was joined is dropped, as the room dialog has taken
        // over.
        if (contentListRoom == null || Network.inRoom) return;
        var template = contentListRoom.transform.Find("Item")?.gameObject;
        var children = contentListRoom.transform.Children;
        // Going from the end keeps the remaining indices valid even if destroying a row shortens
        // the list.
        for (int i = children.Count - 1; i >= 0; i--)
            if (children[i].gameObject != template) GameObject.Destroy(children[i].gameObject);
        if (template == null) return;
        // Shown while it is copied, so that the rows come out visible, and hidden again after the
        // loop.
        template.SetActive(true);
        var rooms = Network.roomList;
        for (int i = 0; i < rooms.Count && i < MaxRoomsShown; i++)
        {
            var row = GameObject.Instantiate(template, contentListRoom.transform);
            row.name = "Room" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var rt = row.GetComponent<RectTransform>();
            // Offsets count from the template: with a RowStep of 46 the first row lies at its Y +
            // 46 and the third at its Y + 138.
            if (rt != null) rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, rt.anchoredPosition.Y + (i + 1) * RowStep);
            SetText(row, "Member", rooms[i].Players.ToString(CultureInfo.InvariantCulture) + "/" +
                rooms[i].MaxPlayers.ToString(CultureInfo.InvariantCulture));
            SetText(row, "Name", rooms[i].Name);
            var button = row.GetComponent<ButtonRoom>();
            // The row's click sends this name to ButtonJoinSelect. Only the name is set here; the
            // target object stays as the copied row has it.
            if (button != null) button.nameRoom = rooms[i].Name;
        }
        template.SetActive(false);
    }

    /// <summary>Height of one row of the room list (the template sits one step above the first row).</summary>
    public float RowStep = 46f;

    /// <summary>
    /// A row without the named child or its Text is left as it is, so a template may omit a column.
    /// </summary>
    private static void SetText(GameObject row, string child, string text)
    {
        var t = row.transform.Find(child)?.gameObject.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    public void ShowQuickMessage(string text, float timeHide)
    {
        // Drops the hide still pending from an earlier message, which would cut this one short:
        // with one-second messages at 0 s and 0.6 s, the strip hides at 1.6 s, not at 1 s.
        CancelInvoke(nameof(HideQuickMessage));
        quickMessageBox?.SetActive(true);
        if (textContentMessage != null) textContentMessage.text = text;
        Invoke(nameof(HideQuickMessage), timeHide);
    }

    public void HideQuickMessage() => quickMessageBox?.SetActive(false);

    /// <summary>
    /// Trims the name first, so one made of spaces counts as empty. A usable name is stored and
    /// saved; an empty one turns the placeholder red for a second, and the false result makes the
    /// calling button stop.
    /// </summary>
    public bool CheckAndSavePlay()
    {
        string name = (inputNamePlay?.text ?? "").Trim();
        if (name.Length > 0)
        {
            Modules.namePlayOnline = name;
            Modules.SaveNetworkNamePlay();
            return true;
        }
        if (inputNamePlay?.placeholder != null) inputNamePlay.placeholder.color = new Color(1f, 0f, 0f, 1f);
        Invoke(nameof(ReturnColorPlay), 1.0f);
        return false;
    }

    /// <summary>
    /// Works as CheckAndSavePlay does, for the room name; only creating a room needs it.
    /// </summary>
    public bool CheckAndSaveRoom()
    {
        string name = (inputNameRoom?.text ?? "").Trim();
        if (name.Length > 0)
        {
            Modules.nameRoomOnline = name;
            Modules.SaveNetworkNameRoom();
            return true;
        }
        if (inputNameRoom?.placeholder != null) inputNameRoom.placeholder.color = new Color(1f, 0f, 0f, 1f);
        Invoke(nameof(ReturnColorRoom), 1.0f);
        return false;
    }

    public void ReturnColorPlay()
    {
        if (inputNamePlay?.placeholder != null) inputNamePlay.placeholder.color = originColorPlay;
    }

    public void ReturnColorRoom()
    {
        if (inputNameRoom?.placeholder != null) inputNameRoom.placeholder.color = originColorRoom;
    }

    public void ButtonCreateRoom()
    {
        // The player's name is checked first and a failure ends the test, so with both fields
        // empty only that one turns red.
        if (!CheckAndSavePlay() || !CheckAndSaveRoom()) return;
        var manager = Modules.networkManager?.GetComponent<NetworkMagnager>();
        // The upper bound is exclusive, so a fair race gets a seed from 1 to int.MaxValue - 1.
        // Zero is kept for "no shared seed", used when fairRace is off or there is no manager.
        long seed = manager != null && manager.fairRace ? System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue) : 0;
        // A request refused on the spot is reported here; a refusal by the relay comes later
        // through OnCreateRoomFailed.
        if (!Network.CreateRoom(Modules.nameRoomOnline, 2, seed)) ShowQuickMessage(MessageNameTaken, 1.0f);
    }

    public void ButtonJoinRandom()
    {
        if (!CheckAndSavePlay()) return;
        // The outcome comes back as OnJoinedRoom or OnRandomJoinFailed.
        Network.JoinRandomRoom();
    }

    /// <summary>
    /// ButtonRoom calls this by its name through SendMessage, so renaming it breaks the row clicks
    /// without a compile error.
    /// </summary>
    public void ButtonJoinSelect(string roomName)
    {
        if (!CheckAndSavePlay()) return;
        Network.JoinRoom(roomName);
    }

    // the relay's answers to the requests made here
    public void OnCreateRoomFailed(string reason)
    {
        // The quick-match dialog listens to the same RoomNetwork, so its failures arrive here too;
        // the check keeps a closed lobby quiet.
        if (isActiveAndEnabled) ShowQuickMessage(MessageNameTaken, 1.0f);
    }

    public void OnRandomJoinFailed(string reason)
    {
        if (isActiveAndEnabled) ShowQuickMessage(MessageNoRoom, 1.0f);
    }

    public void OnJoinRoomFailed(string reason)
    {
        if (isActiveAndEnabled) ShowQuickMessage(MessageStarted, 1.0f);
    }

    public void OnJoinedRoom()
    {
        // Joins made by quick match also raise this event; the room dialog opens only if this
        // lobby is active. Creating a room leads here as well, since OnJoinedRoom follows
        // OnCreatedRoom.
        if (!isActiveAndEnabled || roomBox == null) return;
        roomBox.SetActive(true);
        roomBox.GetComponent<MessageRoom>()?.CallStart();
        Dialog.Open(roomBox);
    }

    /// <summary>
    /// Unlike the other answers this has no active check, so the room dialog is closed even when
    /// the lobby is hidden.
    /// </summary>
    public void OnLeftRoom() => roomBox?.GetComponent<MessageRoom>()?.Close();

    /// <summary>The connection dropped: the list waits behind the reconnecting text until the lobby is back.</summary>
    public void OnReconnecting(string reason)
    {
        if (!isActiveAndEnabled) return;
        contentFullA?.SetActive(false);
        // Showing this text also arms UpdateRooms, which swaps the content back in only while the
        // text is active.
        loadingTextA?.SetActive(true);
        loadingTextA?.GetComponent<TextLoading>()?.CallStart(AllLanguages.menuReconnecting);
    }

    public void OnReconnected()
    {
        // Refreshes at once instead of waiting for the next tick. If the room was regained, the
        // content returns but no list is requested.
        if (isActiveAndEnabled) UpdateRooms();
    }

    public void OnRoomLost(string reason) => roomBox?.GetComponent<MessageRoom>()?.Close();

    public void ButtonCloseBox()
    {
        CancelInvoke(nameof(UpdateRooms));
        CancelInvoke(nameof(HideQuickMessage));
        // The pending hide was just cancelled, so the strip has to be hidden by hand.
        quickMessageBox?.SetActive(false);
        Dialog.Close(gameObject);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    public void ButtonNetwork()
    {
        panelNetwork?.SetActive(true);
        panelRanking?.SetActive(false);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    /// <summary>
    /// Each press posts the score and loads the table afresh. The room list's timer keeps running
    /// behind this panel.
    /// </summary>
    public void ButtonRanking()
    {
        panelNetwork?.SetActive(false);
        panelRanking?.SetActive(true);
        contentFullB?.SetActive(false);
        loadingTextB?.SetActive(true);
        StartLoadRanking();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    // ---- the multiplayer ranking over the score service ----

    public void StartLoadRanking()
    {
        // Reset before the new post, so that an earlier success cannot let the table be requested
        // too soon.
        statusPost = false;
        var m = Modules;
        var http = Http;
        _post?.Dispose();
        string id = World.TryGetService<DeviceServices>()?.DeviceUniqueIdentifier ?? "Null";
        _post = http.PostForm(m.linkPost,
        [
            new("table", "useVelotrax"), new("idUser", id), new("name", m.namePlayOnline.Length > 0 ? m.namePlayOnline : "Null"),
            new("avatar", "Null"), new("score", MathUtil.RoundToInt(m.totalScore).ToString(CultureInfo.InvariantCulture)),
            new("country", "Null"), new("win", m.winNow.ToString(CultureInfo.InvariantCulture)),
            new("lose", m.loseNow.ToString(CultureInfo.InvariantCulture)), new("fail", m.failNow.ToString(CultureInfo.InvariantCulture)),
        ]);
        Invoke(nameof(PostDataMultiplayer), 0f);
    }

    /// <summary>
    /// Looks at the post once a second until it has succeeded, so the table is requested after the
    /// player's own score was sent.
    /// </summary>
    public void PostDataMultiplayer()
    {
        if (_post != null && _post.isDone && _post.error == null) statusPost = true;
        if (!statusPost)
        {
            Invoke(nameof(PostDataMultiplayer), 1.0f);
            return;
        }
        _list?.Dispose();
        // The limit matches the cap of 30 lines in ShowRanking; raise both together.
        _list = Http.PostForm(Modules.linkGetDataMultiplayer, [new("table", "useVelotrax"), new("limit", "30")]);
        Invoke(nameof(ShowRanking), 0.1f);
    }

    /// <summary>Builds the ranking rows ("name;avatar;value" a line) once the list arrived.</summary>
    public void ShowRanking()
    {
        if (_list == null) return;
        if (!_list.isDone)
        {
            Invoke(nameof(ShowRanking), 0.1f);
            return;
        }
        if (_list.error != null || listTempMultiPlayer == null || panelRanking == null) return;
        // The previous table goes first, so that reloading does not stack a second one over it.
        if (panelTopMultiPlayer != null) GameObject.Destroy(panelTopMultiPlayer);
        var top = GameObject.Instantiate(listTempMultiPlayer, listTempMultiPlayer.transform.parent);
        top.name = "TopMultiPlayer";
        top.SetActive(true);
        panelTopMultiPlayer = top;
        var rowTemplate = top.transform.Find("Row")?.gameObject;
        string text = _list.text;
        // The text "null" stands for an empty ranking: the table still opens, without rows.
        if (rowTemplate != null && text != "null")
        {
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length && i < 30; i++)
            {
                var parts = lines[i].Split(';');
                // Skips short lines, such as the empty one after a final line break. Rank and
                // position follow the line index, so a skipped line leaves its number unused. From
                // "A;x;12" the row shows "A" and "12"; the middle part is not used.
                if (parts.Length < 3) continue;
                var row = GameObject.Instantiate(rowTemplate, top.transform);
                row.name = "Row" + (i + 1).ToString(CultureInfo.InvariantCulture);
                var rt = row.GetComponent<RectTransform>();
                // Here the first row takes the template's own place and the third lies 80 further,
                // unlike the room list, which starts one step away.
                if (rt != null) rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, rt.anchoredPosition.Y + i * 40f);
                SetText(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture));
                SetText(row, "Name", parts[0]);
                SetText(row, "Value", parts[2]);
            }
        }
        rowTemplate?.SetActive(false);
        contentFullB?.SetActive(true);
        loadingTextB?.SetActive(false);
    }

    /// <summary>
    /// Creates the service on first use and registers it with the world, so later lookups get the
    /// same one.
    /// </summary>
    private HttpService Http
    {
        get
        {
            var h = World.TryGetService<HttpService>();
            if (h != null) return h;
            h = new HttpService();
            World.SetService(h);
            return h;
        }
    }
}
