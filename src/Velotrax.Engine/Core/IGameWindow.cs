namespace Velotrax.Engine.Core;

/// <summary>
/// The desktop side of a running game: fills the world's input, draws it, takes screenshots.
/// <para>A frame is either <see cref="Render"/> in one go, or its three parts: <see cref="Prepare"/> (walks the
/// world and builds the frame's vertices in memory, no call into the graphics or window library, so it may run on
/// another thread), <see cref="Draw"/> and <see cref="Present"/> (the window's thread). When <see cref="Pipelined"/>
/// holds, the host runs the next frame's logic and <see cref="Prepare"/> on a worker thread while
/// <see cref="Present"/> shows the current one; input is still read on the window's thread, just before that step.</para>
/// </summary>
public interface IGameWindow : IDisposable
{
    bool ShouldClose { get; }
    /// <summary>Real seconds between the last two <see cref="PollInput"/> calls.</summary>
    float FrameSeconds { get; }
    /// <summary>Whether the host should pipeline frames now (the setting, and an uncapped frame unless forced).</summary>
    bool Pipelined { get; }
    /// <summary>Reads the window's input into <see cref="World.Input"/> before the frame runs (the window's thread).</summary>
    void PollInput(World world);
    /// <summary>Draws the world's cameras and UI after the frame's logic and presents them (the window's thread).</summary>
    void Render(World world);
    /// <summary>
    /// Collects the world's cameras and objects and builds the main view's vertices, without touching the graphics
    /// or window library; any thread, while nothing else uses the world. <paramref name="besidePresent"/>: it runs on
    /// the frame worker while the window presents (the rasteriser's threads then need the cores). Returns its milliseconds.
    /// </summary>
    double Prepare(World world, bool besidePresent = false);
    /// <summary>Uploads what <see cref="Prepare"/> built and draws the 3D pass and the UI, not yet shown (the window's thread).</summary>
    void Draw(World world);
    /// <summary>Shows what <see cref="Draw"/> drew (the buffer swap, then the frame cap's wait). Returns its milliseconds.</summary>
    double Present();
    /// <summary>Saves the last drawn frame as a PNG.</summary>
    void SaveScreenshot(string path);
}
