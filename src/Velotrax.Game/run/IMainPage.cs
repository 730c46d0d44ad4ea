namespace Velotrax.Game.Run;

/// <summary>
/// What the runner and the end of a run ask of the page controller on the main camera (<see cref="PageMainGame"/>):
/// they find it there by this interface.
/// </summary>
public interface IMainPage
{
    /// <summary>The guide's expected action for <paramref name="fromStep"/> happened; true when the guide moved on.</summary>
    bool AdvanceGuide(int fromStep);

    /// <summary>Back to the menu for a new run.</summary>
    void ResetGame();
}
