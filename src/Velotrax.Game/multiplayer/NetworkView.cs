using Velotrax.Engine.Core;

namespace Velotrax.Game.Multiplayer;

/// <summary>What a network view's owner writes each serialization tick and its peer reads.</summary>
public interface INetworkObserved
{
    void OnSerializeNetworkView(NetworkStreamData stream);
}

/// <summary>
/// The serialization stream of one network view for one tick: writing on the owner's device, reading on the
/// other. It carries at most one byte array per tick; a second write in the same tick replaces the first.
/// </summary>
public sealed class NetworkStreamData
{
    public bool isWriting { get; private set; }
    public bool isReading => !isWriting;
    private byte[]? _value;
    private bool _unread;

    public static NetworkStreamData ForWriting() => new() { isWriting = true };

    public static NetworkStreamData ForReading(byte[] value) => new() { isWriting = false, _value = value, _unread = true };

    internal void BeginWrite() { _value = null; }

    public void SendNext(byte[] value)
    {
        if (!isWriting) throw new InvalidOperationException("the stream is reading");
        _value = value;
    }

    /// <summary>The value written this tick, if any.</summary>
    public byte[]? Written => isWriting ? _value : null;

    public int Count => _value == null ? 0 : (isWriting || _unread ? 1 : 0);

    public byte[]? ReceiveNext()
    {
        if (isWriting || !_unread) return null;
        _unread = false;
        return _value;
    }
}

/// <summary>
/// An object's identity on the network: its view number, its owner and the remote calls it takes. Calls are
/// registered by name with typed handlers; a call for a name nobody registered is dropped.
/// </summary>
public sealed class NetworkView : Component
{
    public int viewID;
    /// <summary>actor number of the owner; 0 for a scene view that every device has (the room manager's).</summary>
    public int ownerActor;
    /// <summary>the component whose serialization callback this view drives, if any.</summary>
    public INetworkObserved? observed;
    /// <summary>the template name it was network-instantiated from; empty for a scene view.</summary>
    public string prefabName = "";

    private readonly Dictionary<string, Action<object?[]>> _rpcs = new(StringComparer.Ordinal);

    public bool isMine => ownerActor == 0 || (World.TryGetService<RoomNetwork>()?.actor ?? -1) == ownerActor;

    public void RegisterRpc(string method, Action<object?[]> handler) => _rpcs[method] = handler;

    internal bool TryInvoke(string method, object?[] args)
    {
        if (!_rpcs.TryGetValue(method, out var h)) return false;
        h(args);
        return true;
    }

    /// <summary>Sends a remote call to this view's copies on the devices of <paramref name="target"/>.</summary>
    public void RPC(string method, RpcTarget target, params object?[] args) =>
        World.GetService<RoomNetwork>().RPC(this, method, target, args);

    protected override void OnDestroy() => World.TryGetService<RoomNetwork>()?.Forget(this);
}
