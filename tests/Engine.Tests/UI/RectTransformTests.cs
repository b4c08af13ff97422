using System.Numerics;

namespace Pavo.Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta, screen point (y down), expected local point (from the pivot, y up)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // Bottom-left corner, pivot at its own bottom-left: rect spans x 10..110, y-up 20..70.
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(15, 540 - 25), new(5, 5) },
        // Top-right corner, pivot top-right, pushed in by 10: the pivot is at (950, 530) y-up.
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new(900, 40), new(-50, -30) },
        // Stretched over the screen less 20 each way, pivot in the middle: centre maps to zero.
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -20), new(480, 270), new(0, 0) },
        // Stretched across the top edge, pivot at its top-left corner: top-left of the screen plus 5.
        { new(0, 1), new(1, 1), new(0, 1), new(0, 0), new(0, 80), new(5, 5), new(5, -5) },
        // Centre anchor, pivot at its right edge, moved right by 100.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0.5f), new(100, 0), new(40, 40), new(570, 280), new(-10, -10) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Screen_points_become_local_points_from_the_pivot(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector2 screen, Vector2 expected)
    {
        using var ui = new UiFixture();
        var rect = UiFixture.Element("e", ui.Canvas, anchorMin, anchorMax, pivot, position, size);
        Assert.True(rect.ScreenPointToLocalPoint(screen, out var local));
        Near(expected, local);
        Assert.True(rect.ContainsScreenPoint(screen) == rect.Rect.Contains(local));
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parents_rectangle_and_the_canvas_scale()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleWithScreenSize = true;
        ui.Canvas.ReferenceResolution = new Vector2(1920, 1080); // half the screen: 0.5 pixels per unit
        var panel = UiFixture.Element("panel", ui.Canvas, new(0, 0), new(0, 0), new(0, 0), new(200, 100), new(400, 200));
        var button = UiFixture.Element("button", panel, new(1, 1), new(1, 1), new(1, 1), new(0, 0), new(100, 40));

        Assert.Equal(new Vector2(1920, 1080), ui.Canvas.RectTransform.Size);
        // The panel covers units 200..600 x 100..300, so pixels 100..300 x (540-150)..(540-50).
        Near(new Rect(100, 390, 200, 100), panel.ScreenRect);
        // The button hangs from the panel's top-right corner: units 500..600 x 260..300.
        Near(new Rect(250, 390, 50, 20), button.ScreenRect);
        Assert.True(button.ScreenPointToLocalPoint(new Vector2(275, 400), out var local));
        Near(new Vector2(-50, -20), local);
    }

    [Fact]
    public void A_resized_screen_keeps_corner_anchored_elements_at_their_corner()
    {
        using var ui = new UiFixture();
        var corner = UiFixture.Element("corner", ui.Canvas, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50));
        ui.Host.RunFrame();
        Near(new Rect(900, 480, 50, 50), corner.ScreenRect);

        ui.Input.ScreenWidth = 1280;
        ui.Input.ScreenHeight = 720;
        ui.Host.RunFrame();
        Near(new Rect(1220, 660, 50, 50), corner.ScreenRect);
        Assert.Equal(new Vector2(-10, 10), corner.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_back()
    {
        using var ui = new UiFixture();
        var e = UiFixture.Element("e", ui.Canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, 0), new(10, 10));
        e.Sync();
        Assert.Equal(new Vector3(30, 0, 0), e.Transform.LocalPosition);

        e.Transform.LocalPosition = new Vector3(-40, 5, 0);
        e.Sync();
        Assert.Equal(new Vector2(-40, 5), e.AnchoredPosition);

        e.AnchoredPosition = new Vector2(1, 2);
        e.Sync();
        Assert.Equal(new Vector3(1, 2, 0), e.Transform.LocalPosition);
    }

    [Fact]
    public void A_world_space_canvas_is_seen_through_its_camera()
    {
        using var ui = new UiFixture();
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        var panel = new GameObject("Panel").AddComponent<Canvas>();
        panel.RenderMode = CanvasRenderMode.WorldSpace;
        panel.RectTransform.SizeDelta = new Vector2(4, 2);
        panel.Transform.Position = new Vector3(1, 0, 0);

        var label = UiFixture.Element("label", panel, new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(1, 1));
        // The label's corner is the panel's bottom-left, world (-1, -1, 0); a point half a unit in and up from it:
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, 0));
        Assert.True(label.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local));
        Near(new Vector2(0.5f, 0.5f), local);
        Assert.True(label.ScreenRect.Width > 0);
    }

    [Fact]
    public void An_element_under_no_canvas_converts_nothing()
    {
        using var host = new HeadlessHost();
        var rect = new GameObject("loose").AddComponent<RectTransform>();
        Assert.False(rect.ScreenPointToLocalPoint(new Vector2(10, 10), out _));
        Assert.Equal(default, rect.ScreenRect);
    }

    private static void Near(Rect expected, Rect actual)
    {
        if (Vector2.Distance(expected.Min, actual.Min) > 1e-2f || Vector2.Distance(expected.Size, actual.Size) > 1e-2f)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        if (Vector2.Distance(expected, actual) > 1e-3f)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }
}
