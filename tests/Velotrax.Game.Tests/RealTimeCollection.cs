namespace Velotrax.Game.Tests;

/// <summary>
/// Tests that run whole games against real sockets in wall-clock time (races through the relay, slow services):
/// they run on their own, after the rest, so a busy test run cannot starve their frames and replies.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";
}
