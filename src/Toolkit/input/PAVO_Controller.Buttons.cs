/*
 * Runs once per frame from Update: ButtonScan for the button types, KeyboardJoystick for the
 * joystick types while no press is in progress. Fingers and the mouse share one press, which
 * passes through StartButtonPress, ButtonHeld and ButtonRelease, with SoftRelease for sliding off
 * without letting go. Between frames _isTouched says a press is on, _softToggle that the pointer's
 * highlight is on, and _OnButtonRange keeps the latest area test, which ButtonRelease reports
 * without testing again.
 */
namespace Pavo.Toolkit.Input;

/// <summary>The button types' scan (a custom key, touches, the mouse) and the keyboard joystick.</summary>
public sealed partial class PAVO_Controller
{
    private void ButtonScan()
    {
        // The key wins over the pointer: in a frame where it goes down, is held or comes up, the
        // method returns before touches and the mouse are read.
        if (CustomButtonKey != KeyCode.None)
        {
            if (PAVOInputCompat.GetKeyDown(CustomButtonKey))
            {
                _isTouched = true;
                ShowState(TouchState);
                OnInputDetected.Invoke();
                return;
            }
            if (PAVOInputCompat.GetKey(CustomButtonKey))
                return;
            if (PAVOInputCompat.GetKeyUp(CustomButtonKey))
            {
                _isTouched = false;
                OnRelease.Invoke(true);
                ShowState(IdleState);
                return;
            }
        }

        // A MouseButton waits for _isTouched, so a mouse held down elsewhere and moved onto it
        // does nothing; on a Button the same move starts a press through ButtonHeld.
        bool needsPress = Type == ControllerType.MouseButton;
        foreach (var touch in PAVOInputCompat.Touches)
        {
            switch (touch.phase)
            {
                case CompatTouch.Began:
                    _OnButtonRange = AreaTest(touch.position);
                    if (_OnButtonRange)
                    {
                        _fingerId = touch.fingerId;
                        StartButtonPress();
                    }
                    break;
                case CompatTouch.Moved:
                    if (touch.fingerId == _fingerId && (!needsPress || _isTouched))
                        ButtonHeld(touch.position);
                    break;
                case CompatTouch.Ended:
                case CompatTouch.Cancelled:
                    if (touch.fingerId == _fingerId && (!needsPress || _isTouched))
                    {
                        ButtonRelease();
                        _fingerId = -1;
                    }
                    break;
            }
        }

        if (!PAVOInputCompat.MousePresent)
            return;
        var mouse = PAVOInputCompat.MousePosition;
        bool held = PAVOInputCompat.GetMouseButton(0);
        // Hovering highlights a Button without a press: OnInputDetected is not raised, yet leaving
        // raises OnSoftRelease.
        if (Type == ControllerType.Button && !held)
        {
            _OnButtonRange = AreaTest(mouse);
            if (_OnButtonRange && !_softToggle)
            {
                _softToggle = true;
                ShowState(TouchState);
            }
            else if (!_OnButtonRange && _softToggle)
            {
                SoftRelease();
            }
        }
        if (PAVOInputCompat.GetMouseButtonDown(0))
        {
            _OnButtonRange = AreaTest(mouse);
            if (_OnButtonRange)
                StartButtonPress();
        }
        if (held && (!needsPress || _isTouched))
            ButtonHeld(mouse);
        // A plain button counts every release of the primary button, wherever the press began.
        if (PAVOInputCompat.GetMouseButtonUp(0) && (!needsPress || _isTouched))
            ButtonRelease();
    }

    private void StartButtonPress()
    {
        _isTouched = true;
        _softToggle = true;
        ShowState(TouchState);
        OnInputDetected.Invoke();
    }

    /// <summary>A finger or the held mouse over the button, or off it.</summary>
    private void ButtonHeld(Vector2 position)
    {
        _OnButtonRange = AreaTest(position);
        if (_OnButtonRange)
        {
            // _isTouched survives sliding off, so coming back restores the highlight without
            // raising OnInputDetected again.
            if (!_isTouched)
                StartButtonPress();
            if (!_softToggle)
            {
                _softToggle = true;
                ShowState(TouchState);
            }
        }
        else if (_softToggle)
        {
            SoftRelease();
        }
    }

    private void SoftRelease()
    {
        _softToggle = false;
        OnSoftRelease.Invoke();
        ShowState(IdleState);
    }

    private void ButtonRelease()
    {
        _softToggle = false;
        _isTouched = false;
        // Letting go off the button passes false to OnRelease, or raises nothing when
        // DontSendFalseRelease is set.
        if (_OnButtonRange || !DontSendFalseRelease)
            OnRelease.Invoke(_OnButtonRange);
        ShowState(IdleState);
    }

    private void KeyboardJoystick()
    {
        bool up = PAVOInputCompat.GetKey(KeyCode.UpArrow) || PAVOInputCompat.GetKey(KeyCode.W);
        bool down = PAVOInputCompat.GetKey(KeyCode.DownArrow) || PAVOInputCompat.GetKey(KeyCode.S);
        bool left = PAVOInputCompat.GetKey(KeyCode.LeftArrow) || PAVOInputCompat.GetKey(KeyCode.A);
        bool right = PAVOInputCompat.GetKey(KeyCode.RightArrow) || PAVOInputCompat.GetKey(KeyCode.D);
        Vector2 v;
        // Opposite keys do not cancel: up beats down and left beats right. With up and right held,
        // four-way snapping gives (0, 1); otherwise (1, 1) is scaled below to about (0.71, 0.71).
        if (DirectionSnap == ReturnAxis.Snap_4_Direction)
            v = up ? new(0f, 1f) : down ? new(0f, -1f) : left ? new(-1f, 0f) : right ? new(1f, 0f) : Vector2.Zero;
        else
            v = new Vector2(left ? -1f : right ? 1f : 0f, up ? 1f : down ? -1f : 0f);
        float length = v.Length();
        v = length > 1e-5f ? v / length : Vector2.Zero;
        _horizontal = v.X;
        _vertical = v.Y;
        if ((v - _lastDirec).LengthSquared() < 1e-10f)
            return;

        bool none = v == Vector2.Zero;
        ShowState(none ? IdleState : ButtonState);
        Place(_startOrigin, _startOrigin + v * KnobMaxRange);
        // _lastDirec still holds the previous direction, so only the step out of rest raises
        // OnInputDetected; going from up to up and right raises just OnDirectionChange.
        if (_lastDirec == Vector2.Zero)
            OnInputDetected.Invoke();
        OnDirectionChange.Invoke(v);
        if (none)
            OnRelease.Invoke(true);
        _lastDirec = v;
    }
}
