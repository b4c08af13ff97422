/*
 * Checks which UI elements a raycast reports at a screen point and in what order. Each test places
 * images around the centre of a canvas, turns an offset from that centre (y up) into a screen
 * point with UiFixture.Screen, and compares the names found, topmost first. The cases cover
 * nesting, canvas sorting order, elements that must be skipped, alpha thresholds and world-space
 * canvases.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Every_element_under_a_point_comes_back_topmost_first()
    {
        using var ui = new UiFixture();
        // Sizes are centred on the position: "back" reaches 200 units each way and "middle" 100.
        var back = UiFixture.ImageAt("back", ui.Canvas, Vector2.Zero, new(400, 400));
        var middle = UiFixture.ImageAt("middle", back, Vector2.Zero, new(200, 200));
        // Spans x 65 to 115 and y -25 to 25, so it straddles the right edge of "middle" at 100.
        // That gives points in both, such as x = 80, and points in "beside" alone of the two, such
        // as x = 110.
        UiFixture.ImageAt("beside", back, new(90, 0), new(50, 50));
        var front = UiFixture.ImageAt("front", ui.Canvas, Vector2.Zero, new(100, 100));
        var top = new GameObject("TopCanvas").AddComponent<Canvas>();
        // The sorting orders 5 and -1 put "popup" above and "underlay" below everything on the
        // fixture's canvas, although both canvases are created after it.
        top.SortingOrder = 5;
        UiFixture.ImageAt("popup", top, Vector2.Zero, new(20, 20));
        var low = new GameObject("LowCanvas").AddComponent<Canvas>();
        low.SortingOrder = -1;
        UiFixture.ImageAt("underlay", low, Vector2.Zero, new(20, 20));

        Assert.Equal(["popup", "front", "middle", "back", "underlay"], Names(ui, UiFixture.Screen(0, 0)));
        Assert.Equal(["front", "middle", "back"], Names(ui, UiFixture.Screen(40, 40)));
        Assert.Equal(["beside", "back"], Names(ui, UiFixture.Screen(110, 10)));
        Assert.Equal(["beside", "middle", "back"], Names(ui, UiFixture.Screen(80, 0)));
        Assert.Empty(Names(ui, UiFixture.Screen(300, 0)));

        // Drawing order follows the hierarchy: bringing the middle image to the front changes it.
        middle.Transform.SetAsLastSibling();
        Assert.Equal(["middle", "beside", "back"], Names(ui, UiFixture.Screen(80, 0)));
        // Graphics are listed back to front, the reverse of raycast results. "middle" became last
        // only among the children of "back", so "front", a later sibling of "back", still follows
        // it.
        Assert.Equal(["back", "beside", "middle", "front"], ui.Canvas.Graphics.Select(g => g.Name));
    }

    [Fact]
    public void Elements_that_are_not_targets_or_not_running_are_not_found()
    {
        using var ui = new UiFixture();
        // All four images share one place and size, so only their flags can decide which are
        // found.
        UiFixture.ImageAt("target", ui.Canvas, Vector2.Zero, new(100, 100));
        var ghost = UiFixture.ImageAt("ghost", ui.Canvas, Vector2.Zero, new(100, 100));
        ghost.RaycastTarget = false;
        var hidden = UiFixture.ImageAt("hidden", ui.Canvas, Vector2.Zero, new(100, 100));
        hidden.GameObject.SetActive(false);
        var off = UiFixture.ImageAt("off", ui.Canvas, Vector2.Zero, new(100, 100));
        off.Enabled = false;

        Assert.Equal(["target"], Names(ui, UiFixture.Screen(0, 0)));
        // Being no raycast target does not stop "ghost" from being drawn: it stays in Graphics,
        // while the inactive and the disabled image drop out.
        Assert.Equal(["target", "ghost"], ui.Canvas.Graphics.Select(g => g.Name));
    }

    [Fact]
    public void Without_an_event_system_a_raycast_finds_nothing()
    {
        using var ui = new UiFixture(eventSystem: false);
        UiFixture.ImageAt("target", ui.Canvas, Vector2.Zero, new(100, 100));
        Assert.Null(EventSystem.Current);

        // An event system added after the canvas and its image becomes current at once and already
        // finds them.
        var late = new GameObject("EventSystem").AddComponent<EventSystem>();
        Assert.Same(late, EventSystem.Current);
        Assert.Single(late.RaycastAll(UiFixture.Screen(0, 0)));
        // A disabled event system finds nothing even when it is asked directly.
        late.Enabled = false;
        Assert.Empty(late.RaycastAll(UiFixture.Screen(0, 0)));
    }

    // Image set-up, point from the image's centre (y up), hit expected
    public static TheoryData<string, float, FillMethod, int, Vector2, bool> AlphaCases => new()
    {
        { SpriteShapes.Circle, 1f, FillMethod.Horizontal, 0, new(0, 0), true },
        { SpriteShapes.Circle, 1f, FillMethod.Horizontal, 0, new(45, 45), false },  // corner, outside the circle
        { "", 0.5f, FillMethod.Horizontal, 0, new(-20, 0), true },                   // left half is filled
        { "", 0.5f, FillMethod.Horizontal, 0, new(20, 0), false },
        { "", 0.5f, FillMethod.Horizontal, 1, new(20, 0), true },                    // filled from the right
        { "", 0.25f, FillMethod.Vertical, 0, new(0, -40), true },
        { "", 0.25f, FillMethod.Vertical, 0, new(0, 0), false },
        { "", 0.25f, FillMethod.Radial360, 0, new(-30, -10), true },                 // clockwise from the bottom: the lower left quarter
        { "", 0.25f, FillMethod.Radial360, 0, new(30, -10), false },
    };

    /// <summary>
    /// The image reaches 50 units each way. A horizontal fill of 0.5 from origin 0 covers x -50 to
    /// 0, so -20 hits and 20 misses. A vertical fill of 0.25 covers y -50 to -25, so -40 hits and 0
    /// misses. The corner point (45, 45) is about 64 from the centre, outside the circle's radius
    /// of 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(AlphaCases))]
    public void With_an_alpha_threshold_only_visible_pixels_take_hits(string sprite, float fill, FillMethod method, int origin, Vector2 point, bool hit)
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageAt("image", ui.Canvas, Vector2.Zero, new(100, 100));
        image.Sprite = sprite;
        // The fill settings matter only for the Filled type, so the circle rows, with a fill of 1,
        // use Simple.
        image.Type = fill < 1f ? ImageType.Filled : ImageType.Simple;
        image.FillAmount = fill;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.AlphaHitTestMinimumThreshold = 0.1f;
        Assert.Equal(hit, Names(ui, UiFixture.Screen(point.X, point.Y)).Length == 1);

        // With a threshold of 0 the pixels are not consulted: the whole rectangle takes hits, and
        // every point in the table lies inside it.
        image.AlphaHitTestMinimumThreshold = 0f;
        Assert.Single(Names(ui, UiFixture.Screen(point.X, point.Y)));
    }

    [Fact]
    public void Overlay_elements_lie_above_world_space_ones_and_nearer_panels_above_farther()
    {
        using var ui = new UiFixture();
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        // From z = -10 the "near" panel at z = 0 is 10 units away and the "far" one at z = 5 is
        // 15, and both are centred in view.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        foreach (var (name, z) in new[] { ("far", 5f), ("near", 0f) })
        {
            var panel = new GameObject(name + "Canvas").AddComponent<Canvas>();
            panel.RenderMode = CanvasRenderMode.WorldSpace;
            panel.Transform.Position = new Vector3(0, 0, z);
            panel.RectTransform.SizeDelta = new Vector2(4, 4);
            UiFixture.ImageAt(name, panel, Vector2.Zero, new(4, 4));
        }
        UiFixture.ImageAt("hud", ui.Canvas, Vector2.Zero, new(10, 10));
        Assert.Equal(["hud", "near", "far"], Names(ui, UiFixture.Screen(0, 0)));
        // Counts only the two panels; the fixture's overlay canvas is not among them.
        Assert.Equal(2, UiRegistry.Of(ui.Host.World).WorldSpaceCanvases.Count);
    }

    /// <summary>
    /// Keeps the raycast's order, topmost first. It needs a fixture with an event system, which is
    /// why the test without one calls RaycastAll itself.
    /// </summary>
    private static string[] Names(UiFixture ui, Vector2 screen)
        => ui.EventSystem!.RaycastAll(screen).Select(r => r.GameObject.Name).ToArray();
}
