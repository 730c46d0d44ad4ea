namespace Velotrax.Game.State;

/// <summary>Plays the bonus-text sound each time its object is shown.</summary>
public sealed class PlayAudioOnEnable : GameBehaviour
{
    protected override void OnEnable() => Modules.PlayAudioClipFree(Modules.audioBonusText, false);
}
