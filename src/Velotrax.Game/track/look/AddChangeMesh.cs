using Velotrax.Engine.Core;

namespace Velotrax.Game.Track.Look;

/// <summary>Attaches a copy of <see cref="objectCheck"/> under its own object when it starts (the board-look swapper).</summary>
public sealed class AddChangeMesh : Component
{
    public GameObject? objectCheck;

    protected override void Start()
    {
        if (objectCheck != null) GameObject.Instantiate(objectCheck, transform);
    }
}
