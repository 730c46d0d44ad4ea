/*
 * Tests the table that ties actions to keyboard keys and pad buttons, and how input state reads
 * it. An action has two keyboard slots and a pad button. Changes go through TryBind, which either
 * applies one fully or refuses it with a reason, and the table can be written to text and parsed
 * back. The rules guarded throughout are that a key drives at most one action and that damaged
 * text still leaves each action usable.
 */
using Velotrax.Engine.Input;

namespace Velotrax.Engine.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// Covers each reason for refusal on both devices where it applies, next to bindings that must
    /// succeed. The last column is a piece of the message shown to the player, so rewording those
    /// messages breaks rows here.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Jump, BindingDevice.Keyboard, 0, Key.J, true, "")]
    [InlineData(InputAction.Jump, BindingDevice.Keyboard, 1, Key.A, false, "already does Left")]   // clash with another action
    [InlineData(InputAction.Jump, BindingDevice.Pad, 0, Key.PadLeft, false, "already does Left")]
    [InlineData(InputAction.Jump, BindingDevice.Keyboard, 0, Key.Escape, false, "kept for the menus")]
    [InlineData(InputAction.Jump, BindingDevice.Pad, 0, Key.PadB, false, "kept for the menus")]
    [InlineData(InputAction.Jump, BindingDevice.Keyboard, 0, Key.PadA, false, "not a key")]         // wrong device
    [InlineData(InputAction.Jump, BindingDevice.Pad, 0, Key.J, false, "not a pad button")]
    [InlineData(InputAction.Jump, BindingDevice.Pad, 0, Key.PadLB, true, "")]
    [InlineData(InputAction.Jump, BindingDevice.Keyboard, 0, Key.W, true, "")]                      // its own other key moves
    public void BindingsRefuseClashesReservedKeysAndTheWrongDevice(InputAction action, BindingDevice device, int slot, Key key, bool ok, string why)
    {
        var b = new InputBindings();
        string before = b.Serialize();
        Assert.Equal(ok, b.TryBind(action, device, slot, key, out var refusal));
        if (!ok)
        {
            Assert.Contains(why, refusal);
            // Comparing the whole text also catches a half-done change, such as a key taken from
            // its old slot before the refusal.
            Assert.Equal(before, b.Serialize()); // a refusal changes nothing
            return;
        }
        Assert.True(b.IsBound(action, key));
        Assert.Equal(action, b.ActionOf(key));
        // W starts in Jump's second slot. Binding it to the first must empty the second, or the
        // action would hold the same key twice.
        if (key == Key.W) Assert.Equal(Key.None, b.GetKey(action, 1)); // moved from the other slot, not doubled
    }

    [Fact]
    public void ARebindingSurvivesTheTextRoundTripAndResetRestoresTheDefaults()
    {
        var b = new InputBindings();
        Assert.True(b.TryBind(InputAction.HeadStart, BindingDevice.Keyboard, 0, Key.Q, out _));
        Assert.True(b.TryBind(InputAction.Pause, BindingDevice.Pad, 0, Key.PadSelect, out _));
        // Leaves an empty slot, to check that the text keeps it empty and parsing does not fill it
        // with the default A again.
        b.Clear(InputAction.Left, BindingDevice.Keyboard, 1);
        var back = InputBindings.Parse(b.Serialize());
        Assert.Equal(b.Serialize(), back.Serialize());
        Assert.Equal(InputAction.HeadStart, back.ActionOf(Key.Q));
        Assert.Null(back.ActionOf(Key.A));
        // Pause moved to PadSelect, so its former button must be free after the round trip and not
        // come back as a default.
        Assert.Null(back.ActionOf(Key.PadStart));
        back.ResetToDefaults();
        Assert.Equal(new InputBindings().Serialize(), back.Serialize());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("Jump=Escape,None,PadUp")]          // reserved key: the default stays
    [InlineData("Jump=A,None,PadUp")]               // clashes with Left's default: the default stays
    [InlineData("Fly=Q,None,PadUp;Jump=Up")]         // unknown action, short entry
    [InlineData("Jump=PadA,W,Up")]                   // keys of the wrong device
    public void ADamagedLineNeverLocksThePlayerOut(string? text)
    {
        // Parse takes null and nonsense without throwing. A bad entry costs only the change it
        // asked for, and the defaults fill in.
        var b = InputBindings.Parse(text);
        foreach (InputAction a in Enum.GetValues<InputAction>())
        {
            // One of the two keyboard slots may be empty, but not both; the pad has a single slot,
            // so that one must be filled.
            Assert.True(b.GetKey(a, 0) != Key.None || b.GetKey(a, 1) != Key.None, $"{a} has no key");
            Assert.NotEqual(Key.None, b.GetPad(a));
        }
        // no key drives two actions
        foreach (Key k in Enum.GetValues<Key>())
        {
            // Guards against a default being restored onto a key that another action has taken,
            // which would make one press do two things.
            int owners = Enum.GetValues<InputAction>().Count(a => b.IsBound(a, k));
            Assert.True(owners <= 1, $"{k} drives {owners} actions");
        }
    }

    [Fact]
    public void ActionsAreReadFromTheFramesKeys()
    {
        var input = new InputState();
        // PadY is HeadStart's default button, so one press should trigger that action and no
        // other, and count as the player taking part.
        input.PressKey(Key.PadY);
        Assert.True(input.GetActionDown(InputAction.HeadStart));
        Assert.False(input.GetActionDown(InputAction.Jump));
        Assert.True(input.playerActed);
        var debugOnly = new InputState();
        debugOnly.PressKey(Key.F3);
        Assert.False(debugOnly.playerActed); // the debug key does not take over from the autoplayer
        Assert.False(debugOnly.backPressed);
        // The same state goes on from the F3 press, so backPressed must come from PadB alone, one
        // of the keys kept for the menus.
        debugOnly.PressKey(Key.PadB);
        Assert.True(debugOnly.backPressed);
    }
}
