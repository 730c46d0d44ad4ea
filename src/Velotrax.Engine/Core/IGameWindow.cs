namespace Velotrax.Engine.Core;

/// <summary>The desktop side of a running game: fills the world's input, draws it, takes screenshots.</summary>
public interface IGameWindow : IDisposable
{
    bool ShouldClose { get; }
    /// <summary>Real seconds since the previous frame.</summary>
    float FrameSeconds { get; }
    /// <summary>Reads the window's input into <see cref="World.Input"/> before the frame runs.</summary>
    void PollInput(World world);
    /// <summary>Draws the world's cameras and UI after the frame's logic.</summary>
    void Render(World world);
    /// <summary>Saves the last drawn frame as a PNG.</summary>
    void SaveScreenshot(string path);
}
