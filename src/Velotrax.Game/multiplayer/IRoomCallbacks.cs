namespace Velotrax.Game.Multiplayer;

/// <summary>
/// Room and connection events of <see cref="RoomNetwork"/>, always called on the main thread between frames.
/// Implement the ones needed; the rest do nothing.
/// </summary>
public interface IRoomCallbacks
{
    void OnJoinedLobby() { }
    /// <summary>this device created the room and is its master client (followed by <see cref="OnJoinedRoom"/>).</summary>
    void OnCreatedRoom() { }
    void OnJoinedRoom() { }
    void OnCreateRoomFailed(string reason) { }
    void OnJoinRoomFailed(string reason) { }
    void OnRandomJoinFailed(string reason) { }
    /// <summary>this device left its room.</summary>
    void OnLeftRoom() { }
    void OnPlayerConnected(int actor) { }
    /// <summary>the other player left the room or lost its connection.</summary>
    void OnPlayerDisconnected(int actor) { }
    void OnMasterClientSwitched(int actor) { }
    /// <summary>the connection to the service is gone for good (asked for, or every reconnect attempt failed).</summary>
    void OnDisconnected(string reason) { }
    /// <summary>the connection dropped; it is being made again, and the room is kept until that is known.</summary>
    void OnReconnecting(string reason) { }
    /// <summary>connected again and in the lobby; <see cref="RoomNetwork.inRoom"/> says whether the room was got back.</summary>
    void OnReconnected() { }
    /// <summary>connected again, but the room could not be got back (after <see cref="OnReconnected"/>).</summary>
    void OnRoomLost(string reason) { }
    void OnRoomListUpdate() { }
}
