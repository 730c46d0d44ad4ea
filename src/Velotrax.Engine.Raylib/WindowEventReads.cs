namespace Velotrax.Engine.Raylib;

/// <summary>
/// When the window's events must be read before the input is. raylib reads them in EndDrawing, after the swap, or
/// when asked (PollInputEvents); every read first empties the key and character queues the previous read filled, so
/// two reads without an input read between them drop the keys typed in between, and none leaves the input stale.
/// A frame shown by EndDrawing has read them; one shown by a bare swap (a pipelined frame) leaves it to the next
/// input read, right before the step that uses it.
/// </summary>
public sealed class WindowEventReads
{
    // the window has just opened: raylib has read its first events
    private bool _fresh = true;

    /// <summary>Called before the input is read; true when the events must be read first.</summary>
    public bool BeforeInput()
    {
        bool read = !_fresh;
        _fresh = false;
        return read;
    }

    /// <summary>The frame was shown by raylib's EndDrawing, which read the events.</summary>
    public void ShownByEndDrawing() => _fresh = true;

    /// <summary>The frame was shown by a bare buffer swap: the events wait for the next input read.</summary>
    public void ShownBySwap() => _fresh = false;
}
