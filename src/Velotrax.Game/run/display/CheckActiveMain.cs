namespace Velotrax.Game.Run.Display;

/// <summary>Shows the terrain pool exactly while its own object (on the main page) is shown.</summary>
public sealed class CheckActiveMain : GameBehaviour
{
    protected override void OnEnable() => Modules.poolTerrains?.SetActive(true);

    protected override void OnDisable() => Modules.poolTerrains?.SetActive(false);
}
