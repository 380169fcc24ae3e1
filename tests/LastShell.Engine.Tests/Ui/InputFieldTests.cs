/*
 * Drives an `InputField` with scripted typing and checks its text, caret, label, focus and events.
 * `MakeField` builds the field with a child label, a click at `FieldCentre` focuses it, and `Play`
 * turns a script into key presses and text and then runs one frame. The click has to come first,
 * since input without focus is dropped.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

public class InputFieldTests
{
    private static readonly Vector2 FieldCentre = new(640, 360);

    /// <summary>
    /// A limit of 0 means no limit. The field is not handed its label; the tests read the child's
    /// text to see what the field shows.
    /// </summary>
    private static (InputField Field, Text Label) MakeField(UiScene ui, int limit = 0)
    {
        var go = ui.Panel("In_Name", Rect.Centered(640, 360, 300, 60));
        var label = new GameObject("Label", go);
        label.AddComponent<Widget>(w => w.Rect = new Rect(10, 0, 280, 60));
        var text = label.AddComponent<Text>();
        var field = go.AddComponent<InputField>(f =>
        {
            f.CharacterLimit = limit;
            f.Placeholder = "Enter name...";
        });
        return (field, text);
    }

    /// <summary>Types a script in which "{Name}" presses a key and anything else is typed, then runs a frame.</summary>
    private static void Play(UiScene ui, string script)
    {
        // The capturing group makes `Split` keep the key names: "abc{Left}X" gives "abc",
        // "{Left}", "X". Adjacent keys leave empty parts between them, which are skipped.
        foreach (var part in Regex.Split(script, @"(\{\w+\})"))
        {
            if (part.Length == 0) continue;
            // The range strips the braces. `Enum.Parse` throws on an unknown name, so a misspelt
            // key fails the test instead of being typed.
            if (part.StartsWith('{')) ui.Input.PressKey(Enum.Parse<Key>(part[1..^1]));
            else ui.Input.TypeText(part);
        }
        ui.Host.Step();
    }

    /// <summary>
    /// The caret counts UTF-16 units, but a surrogate pair is removed, stepped over or refused as a
    /// whole: with a limit of 3, "ab" plus a pair would need 4, so neither half goes in. Text over
    /// the limit is cut, not rejected outright: "abc{Left}XYZ" with limit 4 takes X at position 2
    /// and drops YZ. Tabs and control characters are dropped too.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "abc", 3)]
    [InlineData("abc{Backspace}", 0, "ab", 2)]
    [InlineData("abc{Left}{Left}X", 0, "aXbc", 2)]
    [InlineData("abc{Left}{Left}{Backspace}", 0, "bc", 0)]
    [InlineData("abc{Left}{Left}{Delete}", 0, "ac", 1)]
    [InlineData("{Backspace}{Delete}{Left}", 0, "", 0)]
    [InlineData("ab{Right}{Right}{Left}{Left}{Left}c", 0, "cab", 1)]
    [InlineData("abcdef", 3, "abc", 3)]
    [InlineData("abc{Left}XYZ", 4, "abXc", 3)]
    [InlineData("a\u00e9\ud83d\ude00{Backspace}", 0, "a\u00e9", 2)]
    [InlineData("\ud83d\ude00b{Left}{Left}{Delete}", 0, "b", 0)]
    [InlineData("ab\ud83d\ude00", 3, "ab", 2)]
    [InlineData("a\tb\u0001", 0, "ab", 2)]
    public void Editing_follows_the_caret(string script, int limit, string expected, int caret)
    {
        using var ui = new UiScene();
        var (field, label) = MakeField(ui, limit);
        ui.Click(FieldCentre);

        Play(ui, script);

        Assert.Equal((expected, caret), (field.Text, field.CaretPosition));
        Assert.Equal(expected.Length == 0 ? "Enter name..." : expected, label.Value);
    }

    /// <summary>
    /// A line break becomes one space, and "\r\n" counts as one break: "one\r\ntwo\r" is pasted as
    /// "one two ".
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", "xone twoy")]
    [InlineData("one\r\ntwo\r", "xone two y")]
    [InlineData("", "xy")]
    public void Paste_inserts_clipboard_as_one_line_at_caret(string clipboard, string expected)
    {
        using var ui = new UiScene();
        var (field, _) = MakeField(ui);
        ui.Host.Devices.Clipboard.Text = clipboard;
        ui.Click(FieldCentre);

        Play(ui, "xy{Left}{Paste}");

        Assert.Equal(expected, field.Text);
        // The paste goes in between x and y, so the caret ends just before the final y, also when
        // the clipboard is empty.
        Assert.Equal(expected.Length - 1, field.CaretPosition);
    }

    [Fact]
    public void Events_report_changes_and_submit_only()
    {
        using var ui = new UiScene();
        var (field, _) = MakeField(ui, limit: 2);
        var changes = new List<string>();
        var submits = new List<string>();
        field.ValueChanged += changes.Add;
        field.Submitted += submits.Add;
        ui.Click(FieldCentre);

        // "ab" typed in one piece gives one change. The caret moves and the "c" refused by the
        // limit give none, so the second change is the "a" left by Backspace.
        Play(ui, "ab{Left}{Right}c{Enter}{Backspace}{Enter}");
        field.SetTextWithoutNotify("zz");
        // The text is already "zz" from the silent call, so setting it again must raise nothing.
        field.Text = "zz";

        Assert.Equal(new[] { "ab", "a" }, changes);
        Assert.Equal(new[] { "ab", "a" }, submits);
    }

    [Fact]
    public void Typing_reaches_only_a_focused_visible_field()
    {
        using var ui = new UiScene();
        var (field, _) = MakeField(ui);

        Play(ui, "lost");
        Assert.Equal(("", false), (field.Text, field.IsFocused));

        ui.Click(FieldCentre);
        Play(ui, "ab");
        // Hiding a focused field must drop the focus as well as the typing that follows.
        field.GameObject.SetActive(false);
        Play(ui, "cd");
        Assert.Equal(("ab", false), (field.Text, field.IsFocused));

        field.GameObject.SetActive(true);
        ui.Click(FieldCentre);
        // The field spans 490..790 by 330..390, so this click lands outside it and takes the focus
        // away.
        ui.Click(new Vector2(10, 10));
        Play(ui, "ef");
        Assert.Equal(("ab", false), (field.Text, field.IsFocused));
    }

    [Fact]
    public void Label_shows_placeholder_in_its_colour_while_empty()
    {
        using var ui = new UiScene();
        var (field, label) = MakeField(ui);
        Assert.Equal(("Enter name...", field.PlaceholderColor), (label.Value, label.Color));

        // Text set from code is flattened to one line as a paste is, and the caret goes to its
        // end, here 10.
        field.Text = "line\nbreak";

        Assert.Equal(("line break", field.TextColor, 10), (label.Value, label.Color, field.CaretPosition));
    }

    [Fact]
    public void Caret_blinks_in_real_time_and_shows_after_each_edit()
    {
        using var ui = new UiScene();
        var (field, _) = MakeField(ui);
        Assert.False(field.CaretVisible);
        ui.Click(FieldCentre);
        // Stops game time, so the blink can advance only on real time.
        Time.TimeScale = 0;
        // Offsets the samples from the moments of switching. They fall at about 0.1, 0.35, 0.6,
        // 0.85, 1.1 and 1.35 s, which gives two shown, two hidden, two shown.
        ui.Host.RunFor(0.1);

        var seen = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            seen.Add(field.CaretVisible);
            ui.Host.RunFor(0.25);
        }
        // By now about 1.6 s have passed and the caret would be in a hidden half-second, so seeing
        // it proves that typing restarts the blink.
        Play(ui, "a");

        Assert.Equal(new[] { true, true, false, false, true, true }, seen);
        Assert.True(field.CaretVisible);
    }
}
