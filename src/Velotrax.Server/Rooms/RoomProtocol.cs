namespace Velotrax.Server.Rooms;

/// <summary>Who a relayed call goes to.</summary>
public enum RpcTarget
{
    /// <summary>every other member of the room.</summary>
    Others = 0,
    /// <summary>the room's master client (the sender included when it is the master).</summary>
    MasterClient = 1,
    /// <summary>every member, the sender included.</summary>
    All = 2,
}

/// <summary>Who may send a relayed call.</summary>
public enum RpcSender
{
    Any = 0,
    MasterOnly = 1,
    NonMasterOnly = 2,
}

/// <summary>The answer to a room request. Contractless MessagePack: property names are the wire names.</summary>
public sealed class RoomReply
{
    public bool Ok { get; set; }
    /// <summary>why a request was refused ("exists", "full", "closed", "missing", "name", ...); empty when it passed.</summary>
    public string Error { get; set; } = "";
    public string Room { get; set; } = "";
    /// <summary>this connection's number in the room (1 for the creator).</summary>
    public int Actor { get; set; }
    public int Master { get; set; }
    public int Players { get; set; }
    public int MaxPlayers { get; set; }
    /// <summary>the room's shared track seed; 0 when the creator asked for none.</summary>
    public long Seed { get; set; }

    public static RoomReply Refused(string error) => new() { Ok = false, Error = error };
}

/// <summary>One row of the lobby's room list.</summary>
public sealed class RoomListEntry
{
    public string Name { get; set; } = "";
    public int Players { get; set; }
    public int MaxPlayers { get; set; }
    public bool Open { get; set; }
}

/// <summary>Method names of the messages the hub sends to clients.</summary>
public static class RoomClientMethods
{
    public const string PlayerJoined = "OnPlayerJoined";
    public const string PlayerLeft = "OnPlayerLeft";
    public const string MasterChanged = "OnMasterChanged";
    public const string Rpc = "OnRpc";
    public const string Instantiate = "OnInstantiate";
    public const string Serialize = "OnSerialize";
    public const string Refused = "OnRefused";
}

/// <summary>The limits the hub holds every client to.</summary>
public static class RoomLimits
{
    public const string HubPath = "/velotrax/rooms";
    public const int MaxPlayers = 2;
    public const int MaxNameLength = 64;
    public const int MaxVersionLength = 16;
    /// <summary>largest picture (live frame or avatar) relayed; a bigger one is refused, the connection kept.</summary>
    public const int MaxFrameBytes = 16 * 1024;
    /// <summary>above this a message is not even read: the framework closes that client's connection.</summary>
    public const int MaxMessageBytes = 64 * 1024;
    /// <summary>room list rows returned by one request.</summary>
    public const int MaxListedRooms = 50;
    /// <summary>sustained calls a second one client may make (a race needs about 12: ten frames, ping, a call).</summary>
    public const double CallsPerSecond = 40;
    /// <summary>calls a client may make in a burst above the sustained rate.</summary>
    public const double CallBurst = 60;
    /// <summary>view numbers of a network-instantiated object: actor × this + a number below it.</summary>
    public const int ViewsPerActor = 1000;
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(1);
    /// <summary>a client silent this long is gone: its room hears that it left. Clients must ping at <see cref="KeepAlive"/>.</summary>
    public static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(4);
}

/// <summary>A remote call the relay knows: who may send it, where it goes, and its arguments.</summary>
public sealed record RpcRule(RpcSender Sender, RpcTarget Target, RpcArg[] Args);

/// <summary>One argument of a relayed call, with its largest accepted size.</summary>
public sealed record RpcArg(bool Bytes, int MaxLength);

/// <summary>The game's remote calls, by name. Anything not listed is refused.</summary>
public static class RpcRules
{
    private static readonly RpcArg Name = new(false, RoomLimits.MaxNameLength);
    private static readonly RpcArg NameList = new(false, RoomLimits.MaxPlayers * (RoomLimits.MaxNameLength + 1));
    private static readonly RpcArg Picture = new(true, RoomLimits.MaxFrameBytes);

    public static readonly IReadOnlyDictionary<string, RpcRule> Table = new Dictionary<string, RpcRule>(StringComparer.Ordinal)
    {
        ["AskJoinRoom"] = new(RpcSender.NonMasterOnly, RpcTarget.MasterClient, [Name]),
        ["SendJoinRoom"] = new(RpcSender.MasterOnly, RpcTarget.Others, [NameList]),
        ["SendKickPlayer"] = new(RpcSender.MasterOnly, RpcTarget.Others, [Name]),
        ["SendSyncServer"] = new(RpcSender.MasterOnly, RpcTarget.Others, []),
        ["SendSyncClient"] = new(RpcSender.NonMasterOnly, RpcTarget.MasterClient, []),
        ["SendStartGame"] = new(RpcSender.MasterOnly, RpcTarget.All, []),
        ["SendSyncAvatar"] = new(RpcSender.Any, RpcTarget.Others, [Picture]),
        ["SendNullAvatar"] = new(RpcSender.Any, RpcTarget.Others, []),
        ["SendImage"] = new(RpcSender.Any, RpcTarget.All, [Picture]),
    };
}
