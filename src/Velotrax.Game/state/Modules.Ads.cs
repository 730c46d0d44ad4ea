using Velotrax.Game.Ads;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>The world's advert controller, once it has woken (none in a detached record).</summary>
    public ADSController? AdsInstance => World == null ? null : ADSController.Instance(World);

    /// <summary>
    /// One interstitial pacing point: every <see cref="timeShowInterstitial"/>-th point shows the interstitial if
    /// one is loaded; the count restarts there whether or not one was shown.
    /// </summary>
    public void CheckShowAds()
    {
        if (runTimeShowInterstitial < timeShowInterstitial - 1)
        {
            runTimeShowInterstitial += 1;
            return;
        }
        AdsInstance?.ShowInterstitial();
        runTimeShowInterstitial = 0;
    }
}
