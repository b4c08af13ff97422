/*
 * Drives sliders, toggles, buttons and raw pointer events through frames of a headless host, and
 * measures what showing pooled canvases allocates. A test builds its own UiFixture, places
 * elements relative to the centre of the 960x540 canvas and scripts mouse or touch input. The
 * event system turns that input into widget events during the next frame the host runs. Results
 * are read back from listeners, widget properties and rect anchors.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.UI;

public class WidgetTests
{
    // A slider 200 units wide at the canvas centre, with a fill area and a handle area.
    private static Slider MakeSlider(UiFixture ui, out RectTransform fill, out RectTransform handle)
    {
        // Point anchors make the size absolute, so the slider spans x from -100 to 100, and
        // UiFixture.Screen maps one unit to one pixel. A point x therefore lies (x + 100) / 200 of
        // the way along.
        var sliderRect = UiFixture.Element("Slider", ui.Canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 20));
        sliderRect.GameObject.AddComponent<Image>();
        var fillArea = UiFixture.Element("Fill Area", sliderRect, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill = UiFixture.Element("Fill", fillArea, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        var handleArea = UiFixture.Element("Handle Area", sliderRect, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Equal x anchors keep the handle 20 wide wherever the slider moves them, while y anchors
        // 0 to 1 give it the full height. Its area is stretched over the whole slider, so an
        // anchor fraction is a slider fraction.
        handle = UiFixture.Element("Handle", handleArea, Vector2.Zero, new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(20, 0));
        handle.GameObject.AddComponent<Image>();
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_reports_each_change()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out var fill, out var handle);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.Press(UiFixture.Screen(-50, 0));    // a quarter of the way along
        ui.DragTo(UiFixture.Screen(50, 5));    // three quarters, a little off the line
        ui.DragTo(UiFixture.Screen(50, 5));    // no movement: no event
        // (300 + 100) / 200 = 2 is cut to 1. The pointer is outside the slider here, so the drag
        // has to stay with the element that was pressed.
        ui.DragTo(UiFixture.Screen(300, 0));   // far past the end: clamped
        ui.Release();
        // This is the slider's zero end, so a drag that outlived the release would add a fourth
        // value, 0, and fail the checks below.
        ui.DragTo(UiFixture.Screen(-100, 0));  // not pressed any more

        Assert.Equal([0.25f, 0.75f, 1f], values);
        Assert.Equal(1f, slider.Value);
        // The value shows in the anchors: the fill's right edge and both x anchors of the handle
        // equal it on this 0 to 1 range, while the handle's y anchors keep 0 and 1.
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(new Vector2(1f, 0f), handle.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), handle.AnchorMax);
    }

    /// <summary>
    /// The fraction is (x + 100) / 200, mirrored for RightToLeft and then scaled to the range: 0.26
    /// * 10 = 2.6 rounds to 3, 1 - 0.25 gives 0.75, and -1 + 0.5 * 2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, -48f, 3f)]    // 0.26 of 10, rounded
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, -50f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, -1f, 1f, false, 0f, 0f)]
    public void A_press_sets_the_value_across_the_range(SliderDirection direction, float min, float max, bool whole, float x, float expected)
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _, out _);
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        ui.Press(UiFixture.Screen(x, 0));
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Setting_without_notification_changes_the_value_and_its_look_but_raises_nothing()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out var fill, out _);
        var toggleObject = UiFixture.ImageAt("Toggle", ui.Canvas, new(0, 100), new(30, 30)).GameObject;
        var check = UiFixture.ImageAt("Checkmark", toggleObject.Transform, Vector2.Zero, new(20, 20));
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        int raised = 0;
        slider.OnValueChanged.AddListener(_ => raised++);
        toggle.OnValueChanged.AddListener(_ => raised++);

        // The toggle starts on, so both silent calls really change state, and the plain setters
        // after them find the same values already in place.
        slider.SetValueWithoutNotify(0.4f);
        toggle.SetIsOnWithoutNotify(false);
        slider.Value = 0.4f;     // unchanged: nothing to report
        toggle.IsOn = false;

        Assert.Equal(0, raised);
        Assert.Equal(0.4f, slider.Value);
        Assert.Equal(0.4f, fill.AnchorMax.X);
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, check.DrawColor.A);

        // 2 is clamped to 1, which still differs from 0.4 and so counts as one change; the toggle
        // adds the other.
        slider.Value = 2f;
        toggle.IsOn = true;
        Assert.Equal(2, raised);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, check.DrawColor.A);
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_over_it_while_interactable()
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageAt("Button", ui.Canvas, Vector2.Zero, new(100, 40));
        var label = UiFixture.ImageAt("Label", image, Vector2.Zero, new(80, 20)); // a child takes the hit for its button
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button spans x from -50 to 50, so 0 is over it and 200 is clear of it. The click
        // count runs on through the whole test.
        ui.Click(UiFixture.Screen(0, 0));
        Assert.Equal(1, clicks);

        ui.Press(UiFixture.Screen(0, 0));
        ui.DragTo(UiFixture.Screen(200, 0));   // slid off before letting go
        ui.Release();
        Assert.Equal(1, clicks);

        ui.Press(UiFixture.Screen(200, 0));    // pressed elsewhere, released over it
        ui.DragTo(UiFixture.Screen(0, 0));
        ui.Release();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Click(UiFixture.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);

        button.Interactable = true;
        // Press and release are separate here because the pressed tint has to be read while the
        // button is held.
        ui.Press(UiFixture.Screen(0, 0));
        Assert.Equal(button.PressedColor, image.Tint);
        ui.Release();
        Assert.Equal(2, clicks);
        Assert.Equal(Color.White, label.Tint);   // only the target graphic is tinted
    }

    [Fact]
    public void A_toggle_click_flips_it_and_reports_the_new_state()
    {
        using var ui = new UiFixture();
        var toggle = UiFixture.ImageAt("Toggle", ui.Canvas, Vector2.Zero, new(30, 30)).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        ui.Click(UiFixture.Screen(0, 0));
        ui.Click(UiFixture.Screen(0, 0));
        toggle.Interactable = false;
        ui.Click(UiFixture.Screen(0, 0));

        Assert.Equal([false, true], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Fingers_get_their_own_pointer_ids_and_a_drag_waits_for_the_threshold()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        foreach (var (name, x) in new[] { ("left", -200f), ("right", 200f) })
        {
            var go = UiFixture.ImageAt(name, ui.Canvas, new(x, 0), new(100, 100)).GameObject;
            go.AddComponent<PointerRecorder>().Journal = journal;
        }

        ui.Input.TouchDown(3, UiFixture.Screen(-200, 0));
        ui.Input.TouchDown(7, UiFixture.Screen(200, 0));
        ui.Host.RunFrame();
        ui.Input.TouchMove(3, UiFixture.Screen(-195, 0));   // under the 10-pixel threshold
        ui.Host.RunFrame();
        // Now 20 pixels from where it went down, so begin and the first drag come in one frame.
        // The finger is still inside the box, which spans -250 to -150, so letting go also counts
        // as a click.
        ui.Input.TouchMove(3, UiFixture.Screen(-180, 0));
        ui.Host.RunFrame();
        ui.Input.TouchUp(3);
        ui.Input.TouchUp(7);
        ui.Host.RunFrame();

        // The shared journal fixes the order between fingers too. The right finger never moves, so
        // it gets no begin, drag or end.
        Assert.Equal([
            "left:enter:3", "left:down:3",
            "right:enter:7", "right:down:7",
            "left:begin:3", "left:drag:3",
            "left:up:3", "left:click:3", "left:end:3", "left:exit:3",
            "right:up:7", "right:click:7", "right:exit:7",
        ], journal);
    }

    [Fact]
    public void The_mouse_enters_and_leaves_and_is_pointer_minus_one()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        UiFixture.ImageAt("box", ui.Canvas, Vector2.Zero, new(100, 100)).GameObject.AddComponent<PointerRecorder>().Journal = journal;

        ui.MoveTo(UiFixture.Screen(0, 0));
        ui.Host.RunFrame();
        Assert.True(ui.EventSystem!.IsPointerOverGameObject());
        ui.MoveTo(UiFixture.Screen(300, 0));
        ui.Host.RunFrame();
        Assert.False(ui.EventSystem.IsPointerOverGameObject());

        Assert.Equal(["box:enter:-1", "box:exit:-1"], journal);
    }

    [Fact]
    public void Pooled_canvases_shown_together_list_their_graphics_without_allocating()
    {
        // A first world runs the same steps so that what this process does only once (a type's
        // first use) is behind us; the second world's first showing must allocate nothing.
        ShowPooledCanvasesTogether();
        var (spent, shown, drawn) = ShowPooledCanvasesTogether();
        Assert.Equal(0, spent);
        Assert.Equal((10, 10), (shown, drawn));
    }

    private static (long Spent, int Shown, int Drawn) ShowPooledCanvasesTogether()
    {
        using var ui = new UiFixture(eventSystem: false);
        // Floating numbers kept ready: each its own world-space canvas with one text, woken once
        // and put away before anything drew or listed it.
        var numbers = new List<(GameObject Number, Canvas Canvas)>();
        for (int i = 0; i < 10; i++)
        {
            var number = new GameObject("number");
            // Deactivated before its components are added, so they wake in the SetActive(true)
            // below, when the canvas mode and the text are already set.
            number.SetActive(false);
            var canvas = number.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            var text = new GameObject("text");
            text.Transform.SetParent(number.Transform, false);
            text.AddComponent<Text>().Value = "+1";
            number.SetActive(true);
            number.SetActive(false);
            numbers.Add((number, canvas));
        }
        ui.Host.RunFrame();
        // The registry has listed and sorted its canvases before, as a drawn frame does.
        Assert.Empty(ui.Canvas.Graphics);
        Assert.Empty(UiRegistry.Of(ui.Host.World).WorldSpaceCanvases);

        // The counter covers this thread alone, and the measured steps must not allocate
        // themselves: foreach over a List uses a struct enumerator, whereas a capturing lambda
        // here would spoil the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (number, _) in numbers)
            number.SetActive(true);
        int shown = 0;
        foreach (var (_, canvas) in numbers)
            shown += canvas.Graphics.Count;
        // The list was empty before the numbers were shown, as the fixture's overlay canvas is not
        // in it, so ten numbers give ten. Hiding them below is still inside the measurement.
        int drawn = UiRegistry.Of(ui.Host.World).WorldSpaceCanvases.Count;
        foreach (var (number, _) in numbers)
            number.SetActive(false);
        return (GC.GetAllocatedBytesForCurrentThread() - before, shown, drawn);
    }
}
