/*
 * Builds a complete joystick scene in a headless host and lets a test drive it and read back what
 * happened. Press, DragTo and Release change the scripted mouse and then run one frame, so the
 * controller has already reacted when they return. Listeners turn the controller's events into
 * short strings in Journal, and Take hands those over and clears them. The rig owns the host, so a
 * test must dispose the rig when done.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

/// <summary>
/// A joystick on a 960x540 overlay canvas: the controller on a full-screen space rectangle
/// centred on the screen, with a full-screen activation area, a background and a knob at the
/// centre. Space coordinates are pixels from the screen's centre, y up. Every event the
/// controller raises is written to <see cref="Journal"/>.
/// </summary>
internal sealed class ControllerRig : IDisposable
{
    /// <summary>
    /// Objects are built under an inactive root, then configured, then given listeners, and only
    /// then activated. That order lets the test's settings apply before the controller first runs
    /// and lets the journal catch events from its very first frame.
    /// </summary>
    public ControllerRig(Action<PAVO_Controller>? configure = null, bool eventSystem = true, bool touch = false)
    {
        Host = new HeadlessHost();
        // Set before the controller exists, so that it finds the chosen touch support from its
        // first frame on.
        Host.Input.TouchSupported = touch;
        // Left out on request, for tests of how the controller behaves when UI raycasts cannot
        // work.
        if (eventSystem)
            new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = new GameObject("Joystick");
        // Keeps the controller from starting while its knob, background and ranges are still
        // unset.
        root.SetActive(false);
        root.Transform.SetParent(Canvas.Transform, false);
        Space = Stretch(root.AddComponent<RectTransform>());
        Area = Child("Area", root);
        Stretch(Area.GetComponent<RectTransform>()!);
        // Background and knob do not take raycasts, so by default a press is caught by the
        // activation area beneath them. A test that wants the knob itself to be pressed must turn
        // its raycast target on.
        Background = Child("Background", root, raycast: false);
        Knob = Child("Knob", root, raycast: false);
        Background.Color = Color.White;
        Knob.Color = Color.White;
        Controller = root.AddComponent<PAVO_Controller>();
        Controller.Knob = Knob;
        Controller.Background = Background;
        Controller.ActivationArea = Area.GameObject;
        Controller.KnobMaxRange = 100f;
        Controller.ApplyTouchColorOnKnob = true;
        // Touched is red, disabled is grey and idle is white, so a test can tell the state from
        // the knob's colour alone.
        Controller.OnTouchColor_Knob = new Color(1f, 0f, 0f, 1f);
        Controller.ApplyDisableColorOnKnob = true;
        Controller.OnDisableColor_Knob = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Runs after the defaults above, so a test can override any of them, including clearing
        // the activation area.
        configure?.Invoke(Controller);
        Controller.OnInputDetected.AddListener(() => Journal.Add("input"));
        Controller.OnExceedMinRange.AddListener(d => Journal.Add("exceed " + Text(d)));
        Controller.OnReturnMinRange.AddListener(() => Journal.Add("return"));
        Controller.OnRawValueChange.AddListener(v => Journal.Add("raw " + Text(v)));
        Controller.OnDirectionChange.AddListener(d => Journal.Add("direction " + Text(d)));
        Controller.OnSwipeDetected.AddListener(d => Journal.Add("swipe " + Text(d)));
        Controller.OnSoftRelease.AddListener(() => Journal.Add("soft"));
        Controller.OnRelease.AddListener(real => Journal.Add("release " + (real ? "true" : "false")));
        root.SetActive(true);
        // One frame passes before the test gets the rig, so its first press meets a controller
        // that is already running.
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Space { get; }

    public Image Area { get; }

    public Image Background { get; }

    public Image Knob { get; }

    public PAVO_Controller Controller { get; }

    public List<string> Journal { get; } = new();

    public ScriptedInput Input => Host.Input;

    /// <summary>The screen pixel (y down) of a space point (from the centre, y up).</summary>
    public static Vector2 Screen(float x, float y) => new(480f + x, 270f - y);

    /// <summary>
    /// Two decimals and the invariant culture keep journal entries the same on any machine:
    /// (0.7071, 0.7071) becomes "(0.71, 0.71)" and (1, 0) becomes "(1, 0)", with no trailing zeros.
    /// </summary>
    public static string Text(Vector2 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##})");

    public Vector2 KnobAt => Local(Knob);

    public Vector2 BackgroundAt => Local(Background);

    public void Press(float x, float y)
    {
        Input.MousePosition = Screen(x, y);
        Input.MouseDown();
        Host.RunFrame();
    }

    public void DragTo(float x, float y)
    {
        Input.MousePosition = Screen(x, y);
        Host.RunFrame();
    }

    public void Release()
    {
        Input.MouseUp();
        Host.RunFrame();
    }

    /// <summary>The journal since the last call.</summary>
    public List<string> Take()
    {
        // Copied before clearing, because Clear empties the same list that the listeners write to.
        var taken = Journal.ToList();
        Journal.Clear();
        return taken;
    }

    /// <summary>
    /// Rounds to three decimals so that tests can compare positions exactly: 56.5685 becomes
    /// 56.569.
    /// </summary>
    private static Vector2 Local(Graphic g)
    {
        var p = g.Transform.LocalPosition;
        return new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));
    }

    /// <summary>
    /// With the anchors on the parent's opposite corners and no extra size, the rectangle fills its
    /// parent whatever size that has.
    /// </summary>
    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Makes an 80 by 80 image under the parent. The activation area starts at this size too, and
    /// is stretched over the whole space afterwards.
    /// </summary>
    private static Image Child(string name, GameObject parent, bool raycast = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(80f, 80f);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = raycast;
        return image;
    }

    public void Dispose() => Host.Dispose();
}
