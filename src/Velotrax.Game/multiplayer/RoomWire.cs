namespace Velotrax.Game.Multiplayer;

/// <summary>Who a remote call goes to: the other player, the room's master client, or both players.</summary>
public enum RpcTarget
{
    Others = 0,
    MasterClient = 1,
    All = 2,
}

/// <summary>The relay's answer to a room request (contractless MessagePack: the property names are the wire names).</summary>
public sealed class RoomReply
{
    public bool Ok { get; set; }
    public string Error { get; set; } = "";
    public string Room { get; set; } = "";
    public int Actor { get; set; }
    public int Master { get; set; }
    public int Players { get; set; }
    public int MaxPlayers { get; set; }
    public long Seed { get; set; }
}

/// <summary>One room of the lobby's list.</summary>
public sealed class RoomListEntry
{
    public string Name { get; set; } = "";
    public int Players { get; set; }
    public int MaxPlayers { get; set; }
    public bool Open { get; set; }
}

/// <summary>The room this device is in, as the relay last told it.</summary>
public sealed class RoomInfo
{
    public string name = "";
    public int playerCount;
    public int maxPlayers;
    /// <summary>false once the master has started the race: nobody else may join.</summary>
    public bool open = true;
    /// <summary>the room's shared track seed (the fair race); 0 when the creator set none.</summary>
    public long seed;
}

/// <summary>Where the relay lives and how the client talks to it.</summary>
public static class RoomWireNames
{
    public const string HubPath = "/velotrax/rooms";
    public const int ViewsPerActor = 1000;
    /// <summary>serialization ticks a second: one per live-view capture.</summary>
    public const float SerializationRate = 10f;
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(4);
    /// <summary>a dropped connection is made again after these waits, one attempt each; then it is given up.</summary>
    public static readonly TimeSpan[] ReconnectDelays =
    [
        TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(8),
    ];
}
