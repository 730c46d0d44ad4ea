using Velotrax.Engine.Core;
using Velotrax.Game.State;

namespace Velotrax.Game;

/// <summary>Base of the game's components: reaches its world's game state as <c>Modules</c>.</summary>
public abstract class GameBehaviour : Component
{
    private Modules? _modules;

    /// <summary>The game state of the world this component lives in.</summary>
    public Modules Modules => _modules ??= World.GetService<Modules>();
}
