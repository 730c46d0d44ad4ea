using Velotrax.Game.State;

namespace Velotrax.Game.Track;

/// <summary>The first checks every obstacle and pickup makes when its segment is laid.</summary>
internal static class PlacementGate
{
    /// <summary>
    /// True when the object may go on to its show-or-alternate draw: never in the guide; in play always; in the
    /// menu, the intro and the balloon flight only when <paramref name="aheadZ"/> (an obstacle's rear edge, an
    /// item's z) is beyond `rangeTakeOff`; in the bonus transition always while the bonus road runs, else by distance.
    /// </summary>
    public static bool Passes(Modules m, float aheadZ)
    {
        if (m.gameGuide == "YES") return false;
        switch (m.statusGame)
        {
            case StatusGame.play:
                return true;
            case StatusGame.menu:
            case StatusGame.start:
            case StatusGame.flyScene:
                return aheadZ > m.rangeTakeOff;
            case StatusGame.bonusEffect:
                return m.useBonus || aheadZ > m.rangeTakeOff;
            default:
                return false;
        }
    }
}
