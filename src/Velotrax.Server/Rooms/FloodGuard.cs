namespace Velotrax.Server.Rooms;

public enum FloodVerdict
{
    Pass = 0,
    /// <summary>over budget, and the sender has not been told within the last second.</summary>
    DropAndTell = 1,
    Drop = 2,
}

/// <summary>
/// A token bucket per connection: <see cref="RoomLimits.CallsPerSecond"/> sustained, <see cref="RoomLimits.CallBurst"/>
/// at once. The hub runs one call of a connection at a time, so the bucket needs no lock.
/// </summary>
public sealed class FloodGuard
{
    private readonly TimeProvider _clock;
    private double _tokens = RoomLimits.CallBurst;
    private long _last;
    private long _lastTold = long.MinValue;

    public FloodGuard(TimeProvider clock)
    {
        _clock = clock;
        _last = clock.GetTimestamp();
    }

    public FloodVerdict Take()
    {
        long now = _clock.GetTimestamp();
        double seconds = (now - _last) / (double)_clock.TimestampFrequency;
        _last = now;
        _tokens = Math.Min(RoomLimits.CallBurst, _tokens + seconds * RoomLimits.CallsPerSecond);
        if (_tokens >= 1)
        {
            _tokens -= 1;
            return FloodVerdict.Pass;
        }
        if (_lastTold != long.MinValue && (now - _lastTold) < _clock.TimestampFrequency) return FloodVerdict.Drop;
        _lastTold = now;
        return FloodVerdict.DropAndTell;
    }
}
