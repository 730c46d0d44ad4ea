using Velotrax.Engine.Input;

namespace Velotrax.Game.Run;

/// <summary>
/// The first-bonus dialog (<c>Modules.bonusFirstBox</c>): tells the player about the 5000 coins and the hoverboard;
/// its texts follow the main page's language. Its button ends the run.
/// </summary>
public sealed class MessageBonusFirst : GameBehaviour
{
    public void ButtonCloseBox()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        Modules.HandleGameOver();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    protected override void Update()
    {
        if (World.Input.backPressed) ButtonCloseBox();
    }
}
