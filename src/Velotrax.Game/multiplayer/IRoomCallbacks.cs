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
    /// <summary>the connection to the service is gone.</summary>
    void OnDisconnected(string reason) { }
    void OnRoomListUpdate() { }
}
