namespace Velotrax.Server.Rooms;

/// <summary>
/// How long rooms live. A room is deleted at once when its last member leaves; one whose members vanished
/// without leaving (their server process was killed, so nobody ever told the store) goes once nobody has used it
/// for <see cref="Lifetime"/>. Every call of a seated member refreshes its room, at most once per
/// <see cref="RefreshEvery"/>; a game in a room pings each second, so a room in use never runs out.
/// </summary>
public sealed record RoomOptions
{
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromMinutes(2);

    /// <summary>an unused room goes after this long (default 2 minutes).</summary>
    public TimeSpan Lifetime { get; init; } = DefaultLifetime;

    /// <summary>a member's calls refresh its room at most this often (default 15 s; kept well below the lifetime).</summary>
    public TimeSpan RefreshEvery { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>the refresh interval actually used: never more than a quarter of the lifetime.</summary>
    internal TimeSpan RefreshInterval => RefreshEvery < Lifetime / 4 ? RefreshEvery : Lifetime / 4;
}
