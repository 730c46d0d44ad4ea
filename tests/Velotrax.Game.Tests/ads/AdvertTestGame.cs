/*
 * Starts headless games for the advert tests and gives them short ways to the controller, the card
 * layer and the paths of the card buttons. Tests call Start first, then Settle whenever a load
 * must have ended.
 */
using Velotrax.Game.Ads;
using Velotrax.Game.State;
using Velotrax.Game.Tests.Host;

namespace Velotrax.Game.Tests.Ads;

/// <summary>A headless game with handles on its advert controller and card layer.</summary>
internal static class AdvertTestGame
{
    public const string Canvas = "HouseAdverts/" + HouseAdLayer.CanvasName + "/";
    public const string InterstitialClose = Canvas + HouseAdLayer.InterstitialName + "/ButtonCloseAd";
    public const string InterstitialAction = Canvas + HouseAdLayer.InterstitialName + "/ButtonAction";
    public const string RewardedClose = Canvas + HouseAdLayer.RewardedName + "/ButtonCloseAd";

    public static HeadlessGame Start(Func<GameSettings, GameSettings>? settings = null, IEnumerable<string>? args = null)
    {
        var g = new HeadlessGame(extraArgs: args);
        // Applied before the first frames below, so the preload at the menu already uses the
        // changed delays and rates.
        if (settings != null) Layer(g).settings = settings(Layer(g).settings);
        g.Frames(2);
        return g;
    }

    public static ADSController Controller(HeadlessGame g) => g.M.AdsInstance!;
    public static HouseAdLayer Layer(HeadlessGame g) => HouseAdLayer.Of(g.World)!;

    /// <summary>Frames until every pending load has ended.</summary>
    public static void Settle(HeadlessGame g) => g.Seconds(Layer(g).settings.advertLoadSeconds + 0.1f);
}
