using Velotrax.Engine.Core;

namespace Velotrax.Game.Track;

/// <summary>One scene: the segment codes in track order.</summary>
public sealed class ListCodeTerrain
{
    public List<string> listTerrain = new();
    /// <summary>Name the content gives the scene (messages and tools).</summary>
    public string name = "";
    /// <summary>Bonus scenes are run as the bonus road; the others are normal track.</summary>
    public bool bonus;

    public ListCodeTerrain() { }
    public ListCodeTerrain(IEnumerable<string> codes) => listTerrain.AddRange(codes);
}

/// <summary>One scene's pooled instances, parallel to its code list (a slot is null when no template matched).</summary>
public sealed class ListUseTerrain
{
    public List<GameObject?> listTerrain;

    public ListUseTerrain(List<GameObject?> terrains) => listTerrain = terrains;
}
