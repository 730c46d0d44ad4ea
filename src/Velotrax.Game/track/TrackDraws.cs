using Velotrax.Engine.Core;

namespace Velotrax.Game.Track;

/// <summary>
/// The random draws that lay the track: which segment comes next, which scene follows, whether each obstacle
/// and pickup on a segment shows or lets its alternate stand in, the coins and pickups of a flight.
/// Alone, they come from the world's stream, shared with every other draw of the game. In a race with a shared
/// seed (<see cref="BeginRace"/>) each of them comes from a stream of its own, started afresh from the seed and
/// from where on the track the draw is made (the number of the segment laid, the object on it), so two devices
/// given the same seed lay the same segments and items however differently their players run.
/// </summary>
public sealed class TrackDraws
{
    private const int SegmentSlot = -1;
    private const int KindNormal = 1, KindBonus = 2, KindScene = 3, KindFlight = 4;

    private readonly SeededRandom _world;
    private readonly SeededRandom _race = new(0);
    private readonly SeededRandom _flight = new(0);
    private long _seed;
    private int _laidNormal, _laidBonus, _scenes, _flights;

    public TrackDraws(World world)
    {
        _world = world.Random;
        Current = _world;
    }

    /// <summary>true between <see cref="BeginRace"/> and <see cref="EndRace"/>.</summary>
    public bool racing { get; private set; }

    /// <summary>The world's track draws, made at first use.</summary>
    public static TrackDraws Of(World world)
    {
        var draws = world.TryGetService<TrackDraws>();
        if (draws != null) return draws;
        draws = new TrackDraws(world);
        world.SetService(draws);
        return draws;
    }

    /// <summary>From now on the track is laid from <paramref name="seed"/>, counted from its first segment.</summary>
    public void BeginRace(long seed)
    {
        racing = true;
        _seed = seed;
        _laidNormal = _laidBonus = _scenes = _flights = 0;
        Current = _race;
    }

    /// <summary>Back to the world's stream (the race is over).</summary>
    public void EndRace()
    {
        racing = false;
        Current = _world;
    }

    /// <summary>
    /// The stream the obstacles and pickups of a segment draw from: in a race, the one <see cref="BeginObject"/>
    /// started last; alone, the world's.
    /// </summary>
    public SeededRandom Current { get; private set; } = null!;

    /// <summary>Numbers the segment about to be laid; its choice and its objects' draws hang on that number.</summary>
    public int NextLay(bool bonus) => bonus ? _laidBonus++ : _laidNormal++;

    /// <summary>The stream for the choice of the segment laid as number <paramref name="lay"/>.</summary>
    public SeededRandom ForSegment(int lay, bool bonus) => Start(bonus ? KindBonus : KindNormal, lay, SegmentSlot);

    /// <summary>Starts the stream for object <paramref name="slot"/> of segment <paramref name="lay"/> and its alternates.</summary>
    public void BeginObject(int lay, bool bonus, int slot) => Start(bonus ? KindBonus : KindNormal, lay, slot);

    /// <summary>The stream for the next change of scene.</summary>
    public SeededRandom ForSceneChange() => racing ? Start(KindScene, _scenes++, 0) : _world;

    /// <summary>The stream a flight's coins and pickups draw from; <paramref name="begins"/> starts the next flight's.</summary>
    public SeededRandom ForFlight(bool begins)
    {
        if (!racing) return _world;
        if (begins) _flight.Reseed(Mix(_seed, KindFlight, _flights++, 0));
        return _flight;
    }

    private SeededRandom Start(int kind, int lay, int slot)
    {
        if (!racing) return Current = _world;
        _race.Reseed(Mix(_seed, kind, lay, slot));
        return Current = _race;
    }

    /// <summary>A well-spread 32-bit seed from the race's seed and a place on the track.</summary>
    internal static int Mix(long seed, int kind, int lay, int slot)
    {
        ulong h = (ulong)seed * 0x9E3779B97F4A7C15UL;
        h ^= (ulong)(uint)kind << 56 ^ (ulong)(uint)lay << 20 ^ (uint)slot;
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 33;
        return unchecked((int)h);
    }
}
