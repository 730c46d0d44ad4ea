/*
 * Checks the text field: gaining and losing focus, typed characters against key presses, the
 * placeholder, the length limit and the caret. Each test drives a Fixture, which builds one field,
 * records its change and end events, and turns taps and typing into simulated input followed by a
 * frame. A test has to call Focus before Type for the characters to reach the field. Values set
 * from code take effect at once, without a frame in between.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Input;
using Velotrax.Engine.UI;

namespace Velotrax.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// One field covering (40, 300)-(440, 350) with its label and placeholder. The two lists
    /// collect the event arguments in order, so tests can check how often an event fired as well as
    /// its text.
    /// </summary>
    private sealed class Fixture
    {
        public readonly UiWorld u = new();
        public readonly InputField field;
        public readonly Text label, placeholder;
        public readonly List<string> changes = new(), ends = new();

        /// <summary>
        /// A limit of 0 means no limit, which is why the other tests can type freely.
        /// </summary>
        public Fixture(int limit = 0)
        {
            var bg = UiFactory.CreateImage(u.root, "InputNameRoom", Color.white, 40, 300, 400, 50);
            label = UiFactory.CreateText(bg.transform, "Text", "", 10, TextAnchor.MiddleLeft, Color.black);
            placeholder = UiFactory.CreateText(bg.transform, "Placeholder", "Enter room name", 10, TextAnchor.MiddleLeft, Color.gray);
            field = bg.gameObject.AddComponent<InputField>();
            field.textComponent = label;
            field.placeholder = placeholder;
            field.characterLimit = limit;
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ends.Add);
            u.Step();
        }

        public void Focus() => u.Tap(200, 325);

        /// <summary>
        /// Characters and keys are queued first and then handled together in a single frame. Keys
        /// are let go only after that frame, so the field sees them held while it runs; the next
        /// frame starts with them released.
        /// </summary>
        public void Type(string chars, params Key[] keys)
        {
            foreach (var c in chars) u.world.Input.TypeChar(c);
            foreach (var k in keys) u.world.Input.PressKey(k);
            u.Step();
            foreach (var k in keys) u.world.Input.ReleaseKey(k);
        }
    }

    [Fact]
    public void TypingNeedsFocusAndBackspaceDeletes()
    {
        var f = new Fixture();
        // Typing without focus is dropped, not kept for later: these letters are missing from the
        // text after Focus.
        f.Type("ab");
        Assert.Equal("", f.field.text);
        f.Focus();
        Assert.True(f.field.isFocused);
        Assert.Same(f.field, f.u.events.focusedInput);
        f.Type("ab\n\bc"); // control characters are not text
        f.Type("", Key.Backspace);
        f.Type("d");
        Assert.Equal("abd", f.field.text);
        // One change event covers all the characters of a frame, so "abc" arrives once and not
        // letter by letter.
        Assert.Equal(new[] { "abc", "ab", "abd" }, f.changes);
        Assert.Equal("abd", f.label.text);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("pressElsewhere")]
    [InlineData("hidden")]
    public void TheEditEndsWithTheTextAndTypingStops(string how)
    {
        var f = new Fixture();
        f.Focus();
        f.Type("Room1");
        switch (how)
        {
            case "enter": f.Type("", Key.Enter); break;
            case "escape": f.Type("", Key.Escape); break;
            case "pressElsewhere": f.u.Tap(200, 700); break;
            // No frame runs between this and the checks, so hiding the field has to end the edit
            // immediately.
            case "hidden": f.field.gameObject.SetActive(false); break;
        }
        Assert.False(f.field.isFocused);
        Assert.Null(f.u.events.focusedInput);
        // Escape also keeps the typed text; it does not restore the earlier one. The single entry
        // shows that the edit ended only once.
        Assert.Equal(new[] { "Room1" }, f.ends);
        f.Type("x");
        Assert.Equal("Room1", f.field.text);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmpty()
    {
        var f = new Fixture();
        Assert.Equal(new[] { "Enter room name" }, f.u.Draw().Lines());
        f.Focus();
        f.Type("<color=red>x");
        Assert.False(f.placeholder.enabled);
        Assert.Contains("<color=red>x", f.u.Draw().Lines()); // typed tags are shown as typed
        // Clearing the text from code brings the placeholder back without a frame or a key press.
        f.field.text = "";
        Assert.True(f.placeholder.enabled);
        Assert.Equal(new[] { "Enter room name" }, f.u.Draw().Lines());
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndForCode()
    {
        var f = new Fixture(limit: 3);
        f.Focus();
        f.Type("abcd");
        Assert.Equal("abc", f.field.text);
        f.Type("e");
        Assert.Equal("abc", f.field.text);
        // The "e" typed into the full field changed nothing and so raised no second event.
        Assert.Single(f.changes);
        f.field.text = "hello";
        Assert.Equal("hel", f.field.text);
        // Lowering the limit cuts the text already there, from "hel" to "he".
        f.field.characterLimit = 2;
        Assert.Equal("he", f.field.text);
    }

    [Fact]
    public void AFieldThatIsNotInteractableCannotBeFocused()
    {
        var f = new Fixture();
        f.field.interactable = false;
        f.Focus();
        f.Type("a");
        Assert.False(f.field.isFocused);
        Assert.Equal("", f.field.text);
    }

    [Fact]
    public void FocusMovesBetweenFieldsAndTheCaretSitsAfterTheText()
    {
        var f = new Fixture();
        var otherBg = UiFactory.CreateImage(f.u.root, "InputNamePlay", Color.white, 40, 400, 400, 50);
        var other = otherBg.gameObject.AddComponent<InputField>();
        other.textComponent = UiFactory.CreateText(otherBg.transform, "Text", "", 10, TextAnchor.MiddleLeft, Color.black);
        f.u.Step();
        f.Focus();
        f.Type("ab");
        // The caret is recognised among the rects by its width alone, so no background may be that
        // wide. Single also proves that just the focused field draws one.
        var caret = f.u.Draw().Of("rect").Single(c => c.max.X - c.min.X == other.caretWidth);
        Assert.Equal(40f + 11f, caret.min.X, 3); // two letters of 5.5
        Assert.Equal(300f + (50f - 12f) / 2f, caret.min.Y, 3);

        // This press does two jobs in one tap: it ends the first field's edit with "ab" and
        // focuses the other field.
        f.u.Tap(200, 425);
        Assert.True(other.isFocused);
        Assert.False(f.field.isFocused);
        Assert.Equal(new[] { "ab" }, f.ends);
        f.Type("z");
        Assert.Equal(("ab", "z"), (f.field.text, other.text));
    }
}
