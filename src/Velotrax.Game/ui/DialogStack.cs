using Velotrax.Engine.Core;

namespace Velotrax.Game.Ui;

/// <summary>
/// The shown dialogs of one world, in the order they were opened: the last one still open is the top, which alone
/// takes the back key. A dialog joins when it is shown and leaves when it is hidden; one that is closing stays on the
/// stack (it is still drawn) but is not the top any more.
/// </summary>
public sealed class DialogStack
{
    private readonly List<Dialog> _shown = new();
    private int _backFrame = -1;

    /// <summary>The stack of <paramref name="world"/>, made on first use.</summary>
    public static DialogStack Of(World world)
    {
        var s = world.TryGetService<DialogStack>();
        if (s == null)
        {
            s = new DialogStack();
            world.SetService(s);
        }
        return s;
    }

    /// <summary>The dialogs shown, the first opened first.</summary>
    public IReadOnlyList<Dialog> Shown => _shown;

    /// <summary>The last opened dialog that is open and not closing; null when there is none.</summary>
    public Dialog? Top
    {
        get
        {
            for (int i = _shown.Count - 1; i >= 0; i--)
                if (_shown[i].IsOpen) return _shown[i];
            return null;
        }
    }

    /// <summary>True when no dialog is shown (closing ones count as shown).</summary>
    public bool IsEmpty => _shown.Count == 0;

    /// <summary>The open dialog opened before <paramref name="dialog"/>, if any.</summary>
    public Dialog? Below(Dialog dialog)
    {
        int i = _shown.IndexOf(dialog);
        for (int j = i - 1; j >= 0; j--)
            if (_shown[j].IsOpen) return _shown[j];
        return null;
    }

    /// <summary>Puts the dialog on top (moving it there when it was already shown).</summary>
    public void Push(Dialog dialog)
    {
        _shown.Remove(dialog);
        _shown.Add(dialog);
    }

    public void Remove(Dialog dialog) => _shown.Remove(dialog);

    /// <summary>One press of the back key is used by one dialog: true for the first asker in frame <paramref name="frame"/>.</summary>
    public bool TakeBackKey(int frame)
    {
        if (_backFrame == frame) return false;
        _backFrame = frame;
        return true;
    }
}
