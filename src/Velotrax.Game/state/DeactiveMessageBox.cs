namespace Velotrax.Game.State;

/// <summary>Receiver of a dialog's animation events: the opening sound and the hiding at the end of the closing.</summary>
public sealed class DeactiveMessageBox : GameBehaviour
{
    /// <summary>Plays the dialog-opening sound.</summary>
    public void PlayAudioShow() => Modules.PlayAudioClipFree(Modules.audioShowMessage, false);

    /// <summary>Hides the object this sits on.</summary>
    public void DeactiveBox() => gameObject.SetActive(false);
}
