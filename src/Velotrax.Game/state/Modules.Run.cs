using Velotrax.Engine.Audio;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>
    /// Allows or forbids the head start; on a change every head-start button under <see cref="containButtonBuy"/>
    /// shows its lock ("IconLock" picture and its children) exactly while head starts are not allowed.
    /// </summary>
    public void SetAllowHoverbike(bool valueSet)
    {
        if (allowUseHoverbike == valueSet) return;
        allowUseHoverbike = valueSet;
        var contain = containButtonBuy;
        if (contain == null) return;
        var children = contain.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var button = children[i].gameObject.GetComponent<ButtonItemBuy>();
            if (button != null && button.codeItem == "headStart") button.ShowLock(!valueSet);
        }
    }

    /// <summary>Moves the main page's swipe thresholds by the sensitivity setting: 60 gives 48, 0 gives 60, 100 gives 40.</summary>
    public void UpdateValueSensitivity()
    {
        var page = MainPage;
        if (page == null) return;
        int offset = SensitivityOffset(valueSensitivity);
        page.minSwipeDistX = page.originSwipeDistX + offset;
        page.minSwipeDistY = page.originSwipeDistY + offset;
    }

    /// <summary>The nearest integer to (50 − sensitivity) ÷ 10 × 2.</summary>
    public static int SensitivityOffset(int sensitivity) =>
        (int)MathF.Round((50f - sensitivity) / 10f * 2f, MidpointRounding.ToEven);

    /// <summary>The main page on the main camera of this state's world, if the scene has one.</summary>
    public PageMainGame? MainPage
    {
        get
        {
            if (_mainPage != null && !_mainPage.IsDestroyed) return _mainPage;
            _mainPage = World?.Find(MainGameScene.MainCameraName)?.GetComponent<PageMainGame>();
            return _mainPage;
        }
    }

    private PageMainGame? _mainPage;
}
