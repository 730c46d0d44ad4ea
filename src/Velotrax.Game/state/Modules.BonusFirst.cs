using Velotrax.Game.Run;
using Velotrax.Game.Ui;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>Coins of the one-time first bonus.</summary>
    public const int BonusFirstCoins = 5000;

    /// <summary>
    /// The one-time first bonus, the first time a revive offer ends without a revive: 5000 coins and the reward
    /// hoverboard (<see cref="codeSkisReward"/>), then its dialog, whose button ends the run.
    /// </summary>
    public void ShowBonusFirst()
    {
        // given once per installation
        if (bonusFirst >= 1)
        {
            HandleGameOver();
            return;
        }
        totalCoin += BonusFirstCoins;
        SaveCoin();
        if (!listSkisUnlock.Contains(codeSkisReward))
        {
            listSkisUnlock.Add(codeSkisReward);
            SaveListSkisUnlock();
        }
        bonusFirst = 1;
        SaveBonusWinFirst();

        var box = bonusFirstBox;
        if (box == null || box.IsDestroyed || box.GetComponent<MessageBonusFirst>() == null)
        {
            // a scene without the dialog: nothing to close, the run ends now
            HandleGameOver();
            return;
        }
        box.SetActive(true);
        UiBuilder.SetTrigger(box, "TriOpen");
    }
}
