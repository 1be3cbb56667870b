/*
 * Drives UI widgets with scripted input and checks what their listeners hear, how the widgets look
 * and which value they end up with. A test builds a UiFixture first, because that starts the host
 * and makes the canvas, then creates widgets through Ui and turns a widget's centre into script
 * coordinates with UiFixture.At. Play installs a new script whose times count from that moment, so
 * consecutive calls can start at 0.1 again. Many listeners append to a local list, so one
 * comparison checks values, count and order together.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void Clicks_reach_listeners_that_can_be_removed_and_added_again()
    {
        var ui = new UiFixture();
        var button = Ui.Button(ui.Canvas.Transform, "GO", null, new(200, 60));
        var clicks = new List<string>();
        void First() => clicks.Add("first");
        void Second() => clicks.Add("second");
        button.onClick.AddListener(First);
        button.onClick.AddListener(Second);
        var at = UiFixture.At(button);
        ui.Play($"0.1 click {at}");
        button.onClick.RemoveListener(First);
        ui.Play($"0.1 click {at}");
        button.onClick.AddListener(First);
        ui.Play($"0.1 click {at}");
        // Listeners run in the order they were added, and adding one again puts it at the end. The
        // three clicks therefore give first, second; then second alone; then second, first.
        Assert.Equal(["first", "second", "second", "second", "first"], clicks);
    }

    [Fact]
    public void A_listener_removed_while_the_click_runs_still_runs_this_time_only()
    {
        var ui = new UiFixture();
        var button = Ui.Button(ui.Canvas.Transform, "GO", null, new(200, 60));
        var count = 0;
        // Removes itself from the event that is calling it, so the change happens in the middle of
        // Invoke.
        void Once() { count++; button.onClick.RemoveListener(Once); }
        button.onClick.AddListener(Once);
        button.onClick.AddListener(() => count += 10);
        button.onClick.Invoke();
        button.onClick.Invoke();
        // The first Invoke adds 1 and 10, the second adds 10, which makes 21. If the removal made
        // the running Invoke skip the next listener, the total would be 11.
        Assert.Equal(21, count);
    }

    public static TheoryData<string, int> ClickCases => new()
    {
        { "plain", 1 },
        { "disabled", 0 },          // not interactable
        { "hidden", 0 },            // its panel deactivated
        { "released outside", 0 },  // pressed on it, let go elsewhere
        { "covered", 0 },           // a later sibling lies over it and takes the pointer
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_needs_an_interactable_visible_button_on_top(string variant, int expected)
    {
        var ui = new UiFixture();
        var panel = Ui.Panel(ui.Canvas.Transform, "Panel", UiTheme.Panel, size: new(400, 300));
        var button = Ui.Button(panel.Transform, "GO", null, new(200, 60));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Read before the switch changes anything, so the variants aim at the same point and
        // differ in just the one condition under test.
        var at = UiFixture.At(button);
        var script = $"0.1 click {at}";
        switch (variant)
        {
            case "disabled": button.interactable = false; break;
            case "hidden": panel.SceneObject.SetActive(false); break;
            case "released outside": script = $"0.1 press {at}\n0.2 release 5 5"; break;
            // Added after the button under the same parent, so it lies on top. Its clear colour
            // shows that a panel takes the pointer even when nothing of it can be seen.
            case "covered": Ui.Panel(panel.Transform, "Cover", Color.Clear, size: new(300, 200)); break;
        }
        ui.Play(script);
        Assert.Equal(expected, clicks);
    }

    [Theory]
    [InlineData(false, "top")]
    [InlineData(true, "bottom")]   // the top canvas's group lets the pointer through
    public void The_canvas_sorted_on_top_takes_the_pointer(bool topLetsThrough, string expected)
    {
        var ui = new UiFixture();
        var top = Ui.Canvas("Top", sortOrder: 5);
        // Made after the top canvas, so creation order alone would favour this one; the sort
        // orders 5 and -1 have to decide.
        var bottom = Ui.Canvas("Bottom", sortOrder: -1);
        var clicked = new List<string>();
        Ui.Button(top.Transform, "Top", () => clicked.Add("top"), new(200, 60));
        var under = Ui.Button(bottom.Transform, "Bottom", () => clicked.Add("bottom"), new(200, 60));
        if (topLetsThrough) top.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The two buttons are made alike on their canvases, so the centre of the lower one is also
        // a point on the upper one.
        ui.Play($"0.1 click {UiFixture.At(under)}");
        Assert.Equal([expected], clicked);
    }

    [Fact]
    public void Hold_buttons_hear_pointer_down_and_up_and_the_look_follows_the_state()
    {
        var ui = new UiFixture();
        var button = Ui.Button(ui.Canvas.Transform, "NITRO", null, new(200, 60));
        // Sits on the button's own object, so the log and the button both receive the same pointer
        // events.
        var log = button.SceneObject.AddComponent<PointerLog>();
        var at = UiFixture.At(button);
        // Installed directly rather than through Play, because the button's state has to be
        // checked between the steps of the script.
        var device = new ScriptedInputDevice($"0.1 move {at}\n0.2 press {at}\n0.6 release {at}\n0.7 move 5 5");
        Engine.Input.Install(device);
        // Stops at 0.15 s, after the move at 0.1 and before the press at 0.2. The later runs stop
        // at 0.35 s, while the button is held, and at 0.85 s, after the pointer has left.
        ui.Host.RunSeconds(0.15f);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.True(UiSystem.IsPointerOverUi);
        ui.Host.RunSeconds(0.2f);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.True(button.targetGraphic!.tint.R < 0.8f, "the pressed look darkens the button");
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        button.interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // The click follows the up event, and the exit comes from the move to the corner at 0.7 s.
        // Disabling the button afterwards adds no event.
        Assert.Equal(["enter", "down", "up", "click", "exit"], log.Events);
        Assert.False(UiSystem.IsPointerOverUi);
    }

    [Fact]
    public void A_finger_drives_the_pointer_like_the_mouse()
    {
        var ui = new UiFixture();
        var button = Ui.Button(ui.Canvas.Transform, "GO", null, new(200, 60));
        var log = button.SceneObject.AddComponent<PointerLog>();
        var at = UiFixture.At(button);
        // The same number in touch and lift ties the two steps to one finger. The script never
        // moves away, yet an exit is expected, because a lifted finger leaves no pointer over the
        // button.
        ui.Play($"0.1 touch 3 {at}\n0.3 lift 3");
        Assert.Equal(["enter", "down", "up", "click", "exit"], log.Events);
    }
}

public class ToggleSliderDropdownTests
{
    /// <summary>
    /// The widget's rectangle in canvas units, with y growing upwards, unlike the script positions
    /// from At. The widget must have a RectTransform that has a canvas rectangle, otherwise this
    /// throws.
    /// </summary>
    static UiRect Rect(Component c) => c.GetComponent<RectTransform>()!.CanvasRect!.Value;

    [Fact]
    public void Clicking_a_toggle_flips_it_shows_its_check_mark_and_tells_listeners()
    {
        var ui = new UiFixture();
        var toggle = Ui.Toggle(ui.Canvas.Transform, "Tilt steering", false, new(300, 40));
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        Assert.False(toggle.graphic!.SceneObject.ActiveSelf);
        var at = UiFixture.At(toggle);
        ui.Play($"0.1 click {at}");
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.SceneObject.ActiveSelf);
        ui.Play($"0.1 click {at}");
        // The second click left the toggle off, so this is a real change; had it notified, a third
        // entry would appear in the list.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void A_copied_toggle_works_on_its_own_parts()
    {
        var ui = new UiFixture();
        var template = Ui.Toggle(ui.Canvas.Transform, "Template", false, new(300, 40));
        // The template moves up by 100 and the copy down by 100, so that the two do not overlap
        // and a click on one cannot land on the other.
        template.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 100);
        var copy = SceneObject.Copy(template.SceneObject, ui.Canvas.Transform).GetComponent<Toggle>()!;
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -100);
        // The copy's reference must lead to its own check mark. If it still led to the template's,
        // clicking the copy would switch the wrong mark.
        Assert.True(copy.graphic!.Transform.IsChildOf(copy.Transform));
        ui.Play($"0.1 click {UiFixture.At(copy)}");
        Assert.Equal((false, true), (template.isOn, copy.isOn));
        Assert.Equal((false, true), (template.graphic!.SceneObject.ActiveSelf, copy.graphic.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value()
    {
        var ui = new UiFixture();
        var slider = Ui.Slider(ui.Canvas.Transform, new(400, 40), 0f, 100f, 50f);
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        var track = slider.area!.CanvasRect!.Value;
        // Maps a fraction of the track to an x position: 0 is its left end and 1 its right end, so
        // 1.4 lies well past the right end. No scale factor is applied, unlike in At, so this
        // needs a canvas drawn at scale 1.
        float X(float fraction) => track.Min.X + track.Size.X * fraction;
        // Script positions count down from the top while canvas y counts up, hence the subtraction
        // from the fixture's default height.
        var y = 720 - track.Center.Y;
        ui.Play($"0.1 press {X(0.25f)} {y}\n0.2 drag {X(0.6f)} {y}\n0.3 drag {X(1.4f)} {y}\n0.4 release {X(1.4f)} {y}");
        // On a range of 0 to 100 the fractions 0.25 and 0.6 give 25 and 60, and 1.4 is held at
        // 100. The release happens at the same place, so it reports no fourth value.
        Assert.Equal([25f, 60f, 100f], seen);
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
        Assert.Equal(1f, slider.handleRect!.anchorMin.X);

        // A NaN (a damaged stored volume) puts the slider at its start rather than nowhere.
        slider.SetValueWithoutNotify(float.NaN);
        // Checks the handle's anchor as well as the value, since a NaN that reached the anchor
        // would spoil the layout even if the value were right.
        Assert.Equal((0f, 0f), (slider.value, slider.handleRect.anchorMin.X));
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_a_chosen_item_becomes_its_value()
    {
        var ui = new UiFixture();
        var dropdown = Ui.Dropdown(ui.Canvas.Transform, ["Low", "Medium", "High"], new(240, 40));
        var seen = new List<int>();
        dropdown.onValueChanged.AddListener(seen.Add);
        ui.Play($"0.1 click {UiFixture.At(dropdown)}");
        Assert.True(dropdown.IsExpanded);
        // The open list is found by the names of its item buttons under the canvas, so renaming
        // the items breaks this lookup.
        var items = ui.Canvas.GetComponentsInChildren<Button>().FindAll(b => b.Name.StartsWith("Item ", StringComparison.Ordinal));
        Assert.Equal(3, items.Count);
        Assert.True(Rect(items[0]).Max.Y <= Rect(dropdown).Min.Y, "the list opens below the drop-down");
        ui.Play($"0.1 click {UiFixture.At(items[2])}");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal((2, "High"), (dropdown.value, dropdown.captionText!.text));

        // A click outside the open list closes it and changes nothing.
        ui.Play($"0.1 click {UiFixture.At(dropdown)}\n0.3 click 5 5");
        Assert.False(dropdown.IsExpanded);
        // Opening the list twice and closing it from outside reported nothing; the one entry is
        // the index of "High".
        Assert.Equal([2], seen);
    }

    [Fact]
    public void A_dropdown_at_the_bottom_of_the_screen_opens_upwards()
    {
        var ui = new UiFixture();
        var dropdown = Ui.Dropdown(ui.Canvas.Transform, ["Low", "Medium", "High"], new(240, 40));
        // Anchored to the bottom edge and raised by 10 units, which leaves too little room below
        // for the list.
        dropdown.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new(240, 40), new(0, 10));
        ui.Play($"0.1 click {UiFixture.At(dropdown)}");
        // Item names carry a zero-based index, so this is "Low", the first choice.
        var first = ui.Canvas.GetComponentsInChildren<Button>().Find(b => b.Name.StartsWith("Item 0", StringComparison.Ordinal))!;
        Assert.True(Rect(first).Min.Y >= Rect(dropdown).Max.Y);
    }
}

public class InputFieldTests
{
    /// <summary>
    /// Gives a field together with a list that collects the text of each finished edit. A limit of
    /// 0 means no limit: the backspace test types sixteen letters into such a field and they all
    /// count.
    /// </summary>
    static (UiFixture, InputField, List<string>) Field(int limit = 0)
    {
        var ui = new UiFixture();
        var field = Ui.InputField(ui.Canvas.Transform, "Your name", new(300, 44), limit);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        return (ui, field, ended);
    }

    [Fact]
    public void Typing_backspace_and_enter_edit_the_text()
    {
        var (ui, field, ended) = Field();
        Assert.True(field.placeholder!.Enabled);
        // After "type" one space ends the command, so the second space in "type  L" is itself
        // typed. "Adda" loses its last letter, then " L" makes "Add L". Return ends the edit, so
        // the last typing reaches no field.
        ui.Play($"0.1 click {UiFixture.At(field)}\n0.2 type Adda\n0.3 tap Backspace\n0.4 type  L\n0.5 tap Return\n0.6 type ignored");
        Assert.Equal("Add L", field.text);
        Assert.Equal(["Add L"], ended);
        Assert.False(field.isFocused);
        Assert.Equal("Add L", field.textComponent!.text);
        Assert.False(field.placeholder.Enabled);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_pause()
    {
        var (ui, field, _) = Field();
        // Held for 0.78 s: one at once, then one every 0.05 s from 0.45 s on (seven more).
        ui.Play($"0.1 click {UiFixture.At(field)}\n0.2 type abcdefghijklmnop\n0.3 down Backspace\n1.08 up Backspace");
        // Sixteen letters less eight deletions leave the first eight.
        Assert.Equal("abcdefgh", field.text);
    }

    /// <summary>
    /// An emoji, an emoji with its skin tone, and a letter with a combining accent each count as
    /// one. "Ana" and two motorcycles are therefore 5 characters, although they take 7 UTF-16
    /// units; cutting by units would split a pair.
    /// </summary>
    [Theory]
    // Typed text, what a field with a limit of 5 keeps, and what one backspace leaves: characters as the reader
    // sees them, never half of one.
    [InlineData("Maximilian", "Maxim", "Maxi")]
    [InlineData("Ana🏍🏍🏍🏍", "Ana🏍🏍", "Ana🏍")]
    [InlineData("Zoë👍🏽x", "Zoë👍🏽x", "Zoë👍🏽")]
    [InlineData("Zoe\u0301😀😀😀", "Zoe\u0301😀😀", "Zoe\u0301😀")]
    public void The_character_limit_and_backspace_work_on_whole_characters(string typed, string kept, string afterBackspace)
    {
        var (ui, field, _) = Field(limit: 5);
        ui.Play($"0.1 click {UiFixture.At(field)}\n0.2 type {typed}");
        Assert.Equal(kept, field.text);
        ui.Play("0.1 tap Backspace");
        Assert.Equal(afterBackspace, field.text);
        // Text set from code has to pass through the same limit as typed text.
        field.text = typed;
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void Clicking_elsewhere_or_hiding_the_field_ends_the_edit()
    {
        var (ui, field, ended) = Field();
        ui.Play($"0.1 click {UiFixture.At(field)}\n0.2 type Ada\n0.3 click 5 5\n0.4 type more");
        Assert.Equal(["Ada"], ended);
        // The new edit goes on from the text already there, so "!" lands after "Ada".
        ui.Play($"0.1 click {UiFixture.At(field)}\n0.2 type !");
        // No frame runs between this and the check, so hiding the field must end the edit at once.
        field.SceneObject.SetActive(false);
        Assert.Equal(["Ada", "Ada!"], ended);
        Assert.Null(UiSystem.Selected);
    }
}
