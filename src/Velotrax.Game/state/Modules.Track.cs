using Velotrax.Game.Track;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    private TerrainController? _terrainController;

    /// <summary>The streaming controller on the main camera (cached once found).</summary>
    internal TerrainController? FindTerrainController()
    {
        if (_terrainController is { IsDestroyed: false }) return _terrainController;
        _terrainController = World?.Find("Main Camera")?.GetComponent<TerrainController>();
        return _terrainController;
    }

    /// <summary>
    /// Takes the terrain resume point from the streaming controller (scene, position, z, runner ground height and
    /// the codes on screen). A position of −1 (nothing on screen suits the menu) keeps the previous point.
    /// </summary>
    public void UpdateIndexRunTerrain()
    {
        var controller = FindTerrainController();
        if (controller == null) return;
        var point = controller.GetPointRunTerrain();
        int position = (int)Math.Round(point.Y, MidpointRounding.ToEven);
        if (position < 0) return;
        indexTypeTerrain = (int)Math.Round(point.X, MidpointRounding.ToEven);
        indexRunTerrain = position;
        pointRunTerrain = point.Z;
        pointHeroTerrain = point.W;
        listCodeTerrain = controller.listCodeTerrain;
        SaveIndexTypeTerrain();
        SaveIndexRunTerrain();
        SavePointRunTerrain();
        SavePointHeroTerrain();
        SaveCodeRunTerrain();
    }

    /// <summary>The streaming step has laid the bonus road's first segment going forwards.</summary>
    internal void BonusRoadLaid(int typeMessage) => OnBonusRoadLaid(typeMessage);

    // the bonus-road banner (ShowMessageBonusRoad) comes with the game-over and bonus-road work, which implements this
    partial void OnBonusRoadLaid(int typeMessage);
}
