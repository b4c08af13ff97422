using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Input;

/// <summary>
/// An on-screen input receiver on a user-interface element: a static or floating joystick (a
/// knob over a background), a touch button or a button that needs a real press. It turns
/// touches, the pointer and the keys into a direction, a magnitude, a swipe and events, tints
/// its knob and background by display state, and can be gated by a cool-down, a charge or a
/// stored threshold. Nothing refers to it in code: designers connect its events in content.
///
/// Positions are in the controller's space: the local coordinates of the background's parent
/// rectangle (else the knob's). Its parts live in the partial files: pointer and touch input
/// of the joystick, the button and keyboard scans, and the buffer that gates it.
/// </summary>
public sealed partial class PAVO_Controller : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string IdleState = "Idle";
    public const string TouchState = "Touch";
    public const string ButtonState = "Button";
    public const string BufferCoolDownState = "BufferCoolDown";
    public const string DisableState = "Disable";

    /// <summary>The controller processes input; change it through <see cref="EnableState"/>.</summary>
    public bool Enable;
    public bool EnableOnStart = true;
    public bool EnableBufferOnStart;
    /// <summary>Process touches and the pointer, and raise the joystick events.</summary>
    public bool EnableTouch = true;
    /// <summary>Process the keyboard for the joystick types.</summary>
    public bool EnableButtons;
    /// <summary>Detect swipes (a dynamic joystick without <see cref="StaticOnDrag"/>).</summary>
    public bool EnableSwipe;
    public ControllerType Type = ControllerType.StaticJoystick;
    public RePositionType OnReleasePositon = RePositionType.ReturnToIdlePostion;
    public InputControl Controls = InputControl.ControlledByScreenTouch_Pointer;
    /// <summary>A key that acts as the button (button types).</summary>
    public KeyCode CustomButtonKey = KeyCode.None;
    public ReturnAxis DirectionSnap = ReturnAxis.FreeDirection;
    /// <summary>The dynamic joystick's origin stays where the press began (and no swipes).</summary>
    public bool StaticOnDrag;

    // Outputs, published each processed frame.
    public bool IsTouched;
    public bool ExceedMinRange;
    public Vector2 RawValue;
    public Vector2 Direction;
    public float Magnitude;

    // The gate (PAVO_Controller.Buffer.cs).
    public BufferControl BufferType = BufferControl.NoBuffer;
    public GameObject? BufferImages;
    public GameObject? OnActiveImages;
    public float BufferTime;
    public float CurrentCharge;
    public ClipPlayer? CoolDownAnimation;
    public ClipPlayer? ChargeAnimation;
    public Image? ChargeBar;
    public Text? TimeRemainText;
    public PAVO_Database? DatabaseHolder;
    public string DataName = "";
    public float Threshold;
    public bool CheckOnlyOnEnable = true;
    public bool UseHighestValue = true;

    public Image? Knob;
    public Image? Background;
    /// <summary>The area that accepts presses; the knob's own object when none.</summary>
    public GameObject? ActivationArea;
    /// <summary>A rectangle (with an image) that the joystick's origin may not leave.</summary>
    public GameObject? JoystickConsitrains;
    /// <summary>Dead-zone radius, in space units.</summary>
    public float KnobMinActiveRange;
    /// <summary>Knob travel radius, in space units.</summary>
    public float KnobMaxRange = 150f;
    /// <summary>Least press-to-release distance of a swipe, in space units.</summary>
    public float SwipeSinstivity = 50f;
    /// <summary>Longest press-to-release time of a swipe, in seconds.</summary>
    public float SwipeDisableDelta = 0.3f;

    public Color OnIdleColor_Knob = Color.White;
    public bool ApplyIdleColorOnKnob;
    public Color OnIdleColor_Background = Color.White;
    public bool ApplyIdleColorOnBackground;
    public Color OnTouchColor_Knob = Color.White;
    public bool ApplyTouchColorOnKnob;
    public Color OnTouchColor_Background = Color.White;
    public bool ApplyTouchColorOnBackground;
    public Color OnButtonInputColor_Knob = Color.White;
    public bool ApplyButtonColorOnKnob;
    public Color OnButtonInputColor_Background = Color.White;
    public bool ApplyButtonColorOnBackground;
    public Color OnCoolDownColor_Knob = Color.White;
    public bool ApplyCoolDownColorOnKnob;
    public Color OnCoolDownColor_Background = Color.White;
    public bool ApplyCoolDownColorOnBackground;
    public Color OnDisableColor_Knob = Color.White;
    public bool ApplyDisableColorOnKnob;
    public Color OnDisableColor_Background = Color.White;
    public bool ApplyDisableColorOnBackground;

    /// <summary>Controllers whose areas take a press away from this one (even when they are disabled).</summary>
    public List<PAVO_Controller> OverridedByList = new();

    public GameEvent OnInputDetected = new();
    public GameEvent<Vector2> OnExceedMinRange = new();
    public GameEvent OnReturnMinRange = new();
    public GameEvent<Vector2> OnRawValueChange = new();
    public GameEvent<Vector2> OnDirectionChange = new();
    public GameEvent<Vector2> OnSwipeDetected = new();
    public GameEvent OnSoftRelease = new();
    public bool DontSendFalseRelease;
    public GameEvent<bool> OnRelease = new();

    private RectTransform? _spaceRT;
    private RectTransform? _knobRT;
    private RectTransform? _bgRT;
    private RectTransform? _constraintRT;
    private Canvas? _canvas;
    private Camera? _uiCam;
    private Vector2 _startOrigin;
    private Vector2 _swipeStartScreen;
    private Vector2 fp;
    private Vector2 lp;
    private Vector2 _lastDirec;
    private Vector2 _lastSwipeDirection;
    private readonly Vector3[] _constraintWorldCorners = new Vector3[4];
    private readonly Vector2[] _constraintLocalCorners = new Vector2[4];
    private float _horizontal;
    private float _vertical;
    private float _angle;
    private float _magnitude;
    private int _fingerId;
    private int _pointerId;
    private bool _isInitialize;
    private bool _isTouched;
    private bool _isSwiped;
    private bool _exceedRangeState;
    private bool _OnButtonRange;
    private bool _softToggle;
    private Color _startBackgroundColor = Color.White;
    private Color _startKnobColor = Color.White;
    private readonly List<RaycastResult> _hits = new();

    /// <summary>The last angle of a static press, in degrees (0 up, 90 right).</summary>
    public float Angle => _angle;

    private bool IsJoystick => Type is ControllerType.StaticJoystick or ControllerType.DynamicJoystick;

    private bool SwipesEnabled => EnableSwipe && !StaticOnDrag;

    private bool ReadsTouch => Controls is InputControl.ControlledByScreenTouch_Pointer or InputControl.ControlledByBoth;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Initialise();
    }

    protected override void OnEnable()
    {
        // The first enable before Start is left to Start, when every setting is in place.
        if (_started)
            Initialise();
    }

    private void Initialise()
    {
        if (_isInitialize)
            return;
        _isInitialize = true;
        if (Background)
            _startBackgroundColor = Background!.Color;
        if (Knob)
            _startKnobColor = Knob!.Color;

        if (JoystickConsitrains)
        {
            var image = JoystickConsitrains!.GetComponent<Image>();
            if (image && image!.IsAlphaReadable)
                image.AlphaHitTestMinimumThreshold = 0.1f;
            else if (image)
                Log.Error("JoystickConsitrains attached image must be Read/Write (Texture Importer > Advanced > Read/Write Enabled).\nError: Joystick constraint hit-test disabled.");
        }

        _knobRT = Knob ? Knob!.GetComponent<RectTransform>() : null;
        _bgRT = Background ? Background!.GetComponent<RectTransform>() : null;
        var spaceOwner = _bgRT ?? _knobRT ?? GetComponent<RectTransform>();
        _spaceRT = spaceOwner?.ParentRect;
        if (_spaceRT is null && spaceOwner is null)
            _spaceRT = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        _canvas = GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        _uiCam = _canvas && _canvas!.RenderMode != CanvasRenderMode.ScreenSpaceOverlay ? _canvas.EventCamera : null;
        _constraintRT = JoystickConsitrains ? JoystickConsitrains!.GetComponent<RectTransform>() : null;
        _startOrigin = _bgRT is not null ? LocalOf(_bgRT) : _knobRT is not null ? LocalOf(_knobRT) : Vector2.Zero;
        fp = lp = _startOrigin;
        Place(fp, lp);

        EnableState(EnableOnStart);
        InitialiseBuffer();
    }

    protected override void Update()
    {
        if (!_isInitialize)
            return;
        EveryFrameThreshold();
        if (!Enable)
            return;
        if (IsJoystick && Controls is InputControl.ControlledByButtons or InputControl.ControlledByBoth && !_isTouched && EnableButtons)
            KeyboardJoystick();
        if (ReadsTouch)
        {
            if (EnableTouch)
            {
                if (IsJoystick)
                {
                    if (PAVOInputCompat.TouchSupported)
                        TouchScan();
                }
                else
                {
                    ButtonScan();
                }
            }
            else if (SwipesEnabled && PAVOInputCompat.TouchSupported)
            {
                TouchScan();
            }
        }
        IsTouched = _isTouched;
        Direction = new Vector2(_horizontal, _vertical);
        RawValue = _magnitude * Direction;
        ExceedMinRange = _magnitude > 0f;
        Magnitude = _magnitude;
    }

    /// <summary>Switches input on or off: "Idle" or "Disable" is shown, and disabling recentres the joystick (a press in progress goes on).</summary>
    public void EnableState(bool enable)
    {
        Enable = enable;
        if (enable)
        {
            ShowState(IdleState);
            return;
        }
        ShowState(DisableState);
        if (OnReleasePositon == RePositionType.StayWhereRelease)
        {
            if (_knobRT is not null)
                SetLocal(_knobRT, _bgRT is not null ? LocalOf(_bgRT) : LocalOf(_knobRT));
        }
        else
        {
            Place(_startOrigin, _startOrigin);
        }
    }

    public Vector2 GetAxis() => new(_horizontal, _vertical);

    public float GetMagnitude() => _magnitude;

    public Vector2 GetRawValue() => _magnitude * new Vector2(_horizontal, _vertical);

    public Vector2 GetSwipeDirection() => _lastSwipeDirection;

    /// <summary>Shows one of the five display states; any other name changes nothing.</summary>
    public void ShowState(string state)
    {
        (Color knob, bool onKnob, Color background, bool onBackground) look;
        switch (state)
        {
            case IdleState: look = (OnIdleColor_Knob, ApplyIdleColorOnKnob, OnIdleColor_Background, ApplyIdleColorOnBackground); break;
            case TouchState: look = (OnTouchColor_Knob, ApplyTouchColorOnKnob, OnTouchColor_Background, ApplyTouchColorOnBackground); break;
            case ButtonState: look = (OnButtonInputColor_Knob, ApplyButtonColorOnKnob, OnButtonInputColor_Background, ApplyButtonColorOnBackground); break;
            case BufferCoolDownState: look = (OnCoolDownColor_Knob, ApplyCoolDownColorOnKnob, OnCoolDownColor_Background, ApplyCoolDownColorOnBackground); break;
            case DisableState: look = (OnDisableColor_Knob, ApplyDisableColorOnKnob, OnDisableColor_Background, ApplyDisableColorOnBackground); break;
            default: return;
        }
        if (Knob)
            Knob!.Color = look.onKnob ? look.knob : _startKnobColor;
        if (Background)
            Background!.Color = look.onBackground ? look.background : _startBackgroundColor;
    }

    // ----- space -----

    /// <summary>A screen point in the controller's space; (0, 0) without a space rectangle.</summary>
    private Vector2 ToSpace(Vector2 screen)
    {
        if (_spaceRT is null)
            return Vector2.Zero;
        return _spaceRT.ScreenPointToLocalPoint(screen, _uiCam, out var local) ? local : Vector2.Zero;
    }

    private static Vector2 LocalOf(RectTransform rect)
    {
        rect.Sync();
        var p = rect.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    private static void SetLocal(RectTransform rect, Vector2 position)
    {
        var p = rect.Transform.LocalPosition;
        rect.Transform.LocalPosition = new Vector3(position, p.Z);
    }

    /// <summary>Background to the origin, knob to the knob position.</summary>
    private void Place(Vector2 origin, Vector2 knob)
    {
        if (_bgRT is not null)
            SetLocal(_bgRT, origin);
        if (_knobRT is not null)
            SetLocal(_knobRT, knob);
    }

    /// <summary>The origin kept inside the constraint rectangle, when there is one.</summary>
    private Vector2 Constrain(Vector2 origin)
    {
        if (_constraintRT is null || _spaceRT is null)
            return origin;
        _constraintRT.GetWorldCorners(_constraintWorldCorners);
        var toSpace = _spaceRT.Transform.WorldToLocalMatrix;
        for (int i = 0; i < 4; i++)
        {
            var local = Vector3.Transform(_constraintWorldCorners[i], toSpace);
            _constraintLocalCorners[i] = new Vector2(local.X, local.Y);
        }
        // Corners: bottom-left, top-left, top-right, bottom-right.
        float x = Math.Clamp(origin.X, MathF.Min(_constraintLocalCorners[0].X, _constraintLocalCorners[2].X), MathF.Max(_constraintLocalCorners[0].X, _constraintLocalCorners[2].X));
        float y = Math.Clamp(origin.Y, MathF.Min(_constraintLocalCorners[0].Y, _constraintLocalCorners[1].Y), MathF.Max(_constraintLocalCorners[0].Y, _constraintLocalCorners[1].Y));
        return new Vector2(x, y);
    }
}
