/*
 * Checks that a status component switches a button between an enabled and a disabled look, and
 * that the button really stops taking clicks. The nested fixture builds a button object with a
 * background and, on request, a text and an icon child, hands the parts and four colours to the
 * component and counts clicks through a listener. Each test then calls Enable or Disable and reads
 * the state back from the button and the graphics.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run.Display;

namespace Velotrax.Game.Tests.Run.Display;

public class ButtonStatusTests
{
    private static readonly Color EnableBack = Color.FromBytes(40, 200, 90), DisableBack = Color.FromBytes(120, 120, 120);
    private static readonly Color EnableText = Color.white, DisableText = Color.FromBytes(60, 60, 60);

    private sealed class Fixture
    {
        public readonly DisplayTestWorld w = new();
        public readonly Button button;
        public readonly ButtonStatus status;
        public readonly Image background;
        public readonly Text? text;
        public readonly Image? icon;
        public int clicks;

        /// <summary>
        /// With an argument false, both the fixture's field and the component's reference stay
        /// unset, which is the case of a button with no label or icon.
        /// </summary>
        public Fixture(bool withText = true, bool withIcon = true)
        {
            var go = w.Create("ButtonPause", w.main);
            background = go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            button.onClick.AddListener(() => clicks++);
            status = go.AddComponent<ButtonStatus>();
            status.myBackground = background;
            if (withText) text = status.myText = w.Create("Text", go).AddComponent<Text>();
            if (withIcon) icon = status.myIcon = w.Create("Icon", go).AddComponent<Image>();
            status.enableColorBackground = EnableBack;
            status.disableColorBackground = DisableBack;
            status.enableColorText = EnableText;
            status.disableColorText = DisableText;
            w.Frames(1);
        }

        /// <summary>
        /// Calls the click handler directly, so no pointer position or hit test is involved and
        /// only the button itself can refuse the press.
        /// </summary>
        public void Press() => button.OnPointerClick(new PointerEventData());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestColoursAndPressability(bool enable)
    {
        var f = new Fixture();
        // start from the opposite state so every value has to change
        if (enable) f.status.Disable(); else f.status.Enable();
        if (enable) f.status.Enable(); else f.status.Disable();

        bool on = enable;
        Assert.Equal(on, f.button.interactable);
        Assert.Equal(on ? EnableBack : DisableBack, f.background.color);
        Assert.Equal(on ? EnableText : DisableText, f.text!.color);
        Assert.Equal(on ? EnableText : DisableText, f.icon!.color);
        // The press must raise the count to 1 when enabled and leave it at 0 when disabled.
        f.Press();
        Assert.Equal(on ? 1 : 0, f.clicks);
    }

    [Fact]
    public void TestMissingTextAndIconAreSkipped()
    {
        var f = new Fixture(withText: false, withIcon: false);
        f.status.Disable();
        Assert.False(f.button.interactable);
        Assert.Equal(DisableBack, f.background.color);
        f.status.Enable();
        Assert.True(f.button.interactable);
        Assert.Equal(EnableBack, f.background.color);
    }
}
