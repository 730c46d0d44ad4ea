using Velotrax.Engine.Core;

namespace Velotrax.Game.Run.Display;

/// <summary>Shows a stand-by hoverboard on the character while no board is attached to its bone and the player owns boards.</summary>
public sealed class CheckUseSkis : GameBehaviour
{
    /// <summary>The bone that carries the hoverboard model.</summary>
    public GameObject? boneControllSkis;
    /// <summary>The stand-by board shown instead.</summary>
    public GameObject? meshShowSkis;

    protected override void FixedUpdate()
    {
        if (boneControllSkis == null || meshShowSkis == null) return;
        bool show = boneControllSkis.transform.childCount == 0 && Modules.totalSkis > 0;
        if (meshShowSkis.activeSelf != show) meshShowSkis.SetActive(show);
    }
}
