/*
 * Tests InputField and Dropdown as a user would work them, with clicks from UiScene.Pointer and
 * characters queued by Type. Widgets are built in code at the middle of the canvas, so one shared
 * point, _fieldCentre, hits them. Listeners collect the change and end-edit events in lists or
 * counters, which lets the asserts check how often and in what order they fired as well as the
 * final value.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class TextInputTests : UiScene
{
    private static readonly Vector2 _fieldCentre = new(270, 480);

    private InputField Field(out Text label, out Text placeholder)
    {
        var field = AddImage("Field", Canvas.transform, new(300, 60));
        label = AddLabel("Text", field.transform);
        placeholder = AddLabel("Placeholder", field.transform);
        var input = field.sceneObject.AddComponent<InputField>();
        input.textComponent = label;
        input.placeholder = placeholder;
        return input;
    }

    /// <summary>
    /// The label covers its parent, so raycastTarget is switched off to let presses reach the field
    /// or box behind it.
    /// </summary>
    private static Text AddLabel(string name, Transform parent)
    {
        var rect = Rect(name, parent, Vector2.Zero);
        rect.StretchToParent();
        var text = rect.sceneObject.AddComponent<Text>();
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Queues the whole string before stepping a single frame, so the widget has to work through
    /// several characters in one update.
    /// </summary>
    private static void Type(string characters)
    {
        foreach (var c in characters) Input.AddTypedCharacter(c);
        EngineLoop.StepFrames(1);
    }

    [Fact]
    public void A_clicked_field_takes_typed_characters_deletes_with_backspace_and_submits_with_enter()
    {
        var input = Field(out var label, out var placeholder);
        var changes = new List<string>();
        var ended = new List<string>();
        input.onValueChanged.AddListener(changes.Add);
        input.onEndEdit.AddListener(ended.Add);
        EngineLoop.StepFrames(1);
        Assert.True(placeholder.enabled);

        Type("12"); // not focused yet: ignored
        Assert.Equal("", input.text);

        Pointer(_fieldCentre, true);
        Pointer(_fieldCentre, false);
        Assert.True(input.isFocused);
        // The backspace removes the '>' before the x arrives, and the change list below records
        // this step by step: "12<b>", "12<b", "12<bx".
        Type("12<b>\bx");
        Assert.Equal("12<bx", input.text);
        Assert.False(placeholder.enabled);
        Assert.StartsWith("12<bx", label.text);
        // With rich text on, the typed "<b" could be read as markup instead of being shown as it
        // stands.
        Assert.False(label.richText);

        // Enter ends the edit at once, so the 9 queued behind it in the same frame is dropped.
        Type("\n9");
        Assert.False(input.isFocused);
        Assert.Equal("12<bx", input.text);
        Assert.Equal(["1", "12", "12<", "12<b", "12<b>", "12<b", "12<bx"], changes);
        Assert.Equal(["12<bx"], ended);
        Assert.Equal("12<bx", label.text);
    }

    [Fact]
    public void The_character_limit_stops_typing_and_a_press_elsewhere_ends_the_edit()
    {
        var input = Field(out _, out _);
        input.characterLimit = 3;
        var ended = 0;
        input.onEndEdit.AddListener(_ => ended++);
        input.ActivateInputField();

        Type("12345");
        Assert.Equal("123", input.text);

        Pointer(new Vector2(30, 30), true);
        Pointer(new Vector2(30, 30), false);
        Assert.False(input.isFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Neither_the_limit_nor_a_backspace_splits_a_character_outside_the_basic_plane()
    {
        var input = Field(out _, out _);
        input.characterLimit = 3;
        // The emoji takes two UTF-16 units, making 4 in all; a plain cut at 3 would leave half a
        // pair, so the whole character goes and "ab" remains.
        input.text = "ab\U0001F600";
        Assert.Equal("ab", input.text);

        // A limit of 0 means no limit, so the next text is kept whole until one backspace removes
        // both halves of the pair.
        input.characterLimit = 0;
        input.text = "a\U0001F600";
        input.ActivateInputField();
        Type("\b");
        Assert.Equal("a", input.text);
    }

    [Fact]
    public void A_drop_down_shows_its_options_on_top_and_a_choice_sets_the_value_and_closes_it()
    {
        var box = AddImage("Drop-down", Canvas.transform, new(300, 60));
        var caption = AddLabel("Caption", box.transform);
        var dropdown = box.sceneObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions(["InOutQuad", "Linear", "OutBounce"]);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("InOutQuad", caption.text);

        Pointer(_fieldCentre, true);
        Pointer(_fieldCentre, false);
        Assert.True(dropdown.IsExpanded);

        // Items 64 high with 2 between, from the box's lower edge (y 450) down: the third is centred 164 below it.
        var third = new Vector2(270, 450 - 2 * 66 - 32);
        // The point works out at y 286, inside the third item, whose index is 2.
        Pointer(third, true);
        Pointer(third, false);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("OutBounce", caption.text);
        Assert.Equal([2], chosen);

        // Moving silently back to 0 makes the next assignment a real change: 9 is clamped to the
        // last index, 2, and notifies. The list then reads [2, 2], with no entry for the 0.
        dropdown.SetValueWithoutNotify(0);
        dropdown.value = 9;
        Assert.Equal(2, dropdown.value);
        Assert.Equal([2, 2], chosen);
    }

    [Fact]
    public void A_press_outside_an_open_drop_down_closes_it_without_choosing()
    {
        var box = AddImage("Drop-down", Canvas.transform, new(300, 60));
        var dropdown = box.sceneObject.AddComponent<Dropdown>();
        dropdown.AddOptions(["a", "b"]);
        dropdown.Show();
        EngineLoop.StepFrames(1);

        // The point is clear of both the box and its list, so the press must close the list and
        // leave the value at 0.
        Pointer(new Vector2(30, 900), true);
        Pointer(new Vector2(30, 900), false);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.value);
    }
}
