using Velotrax.Engine.Core;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
}
