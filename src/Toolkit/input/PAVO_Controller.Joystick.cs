/*
 * Turns a finger or pointer into one press that runs through Press, Drag and Release. Update calls
 * TouchScan where touch is supported, and the pointer handlers act only where it is not, so one
 * contact is not handled twice. fp is the joystick's origin and lp the knob's place, both in the
 * controller's space: Press sets them, Drag updates them and Release reads what was left. Results
 * gather in private fields that Update copies to the public outputs, while events are raised at
 * once.
 */
namespace Pavo.Toolkit.Input;

/// <summary>The joystick types: touches on touch devices, pointer notifications elsewhere, and the press, drag and release they lead to.</summary>
public sealed partial class PAVO_Controller
{
    private void TouchScan()
    {
        foreach (var touch in PAVOInputCompat.Touches)
        {
            switch (touch.phase)
            {
                case CompatTouch.Began:
                    // Compared with the state published last frame: a second finger down in the
                    // same frame as the first may take the press over.
                    if (!IsTouched)
                        Press(touch.position, touch.fingerId, fromTouch: true);
                    break;
                case CompatTouch.Moved:
                    if (_isTouched && touch.fingerId == _fingerId)
                        Drag(touch.position);
                    break;
                case CompatTouch.Ended:
                case CompatTouch.Cancelled:
                    if (_isTouched && touch.fingerId == _fingerId)
                        Release(touch.position, fromTouch: true);
                    break;
            }
        }
    }

    /// <summary>
    /// The handlers are not called from Update, so the conditions it checks before TouchScan have
    /// to be repeated here.
    /// </summary>
    private bool AcceptsPointer =>
        !PAVOInputCompat.TouchSupported && Enable && (EnableTouch || SwipesEnabled) && ReadsTouch && IsJoystick;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // The knob follows from the first pixel; the event system's drag threshold would swallow small moves.
        eventData.UseDragThreshold = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (AcceptsPointer)
            Press(eventData.Position, eventData.PointerId, fromTouch: false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (AcceptsPointer && _isTouched && eventData.PointerId == _pointerId)
            Drag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (AcceptsPointer && _isTouched && eventData.PointerId == _pointerId)
            Release(eventData.Position, fromTouch: false);
    }

    /// <summary>
    /// Whether the controller's area (its activation area, else its knob's object) lies under a
    /// screen point. The mouse position is used unless it is (0, 0), when the touch's is.
    /// </summary>
    public bool AreaTest(Vector2 touchPosition)
    {
        var area = ActivationArea ? ActivationArea : Knob ? Knob!.GameObject : null;
        if (area is null)
            return false;
        var events = EventSystem.Current;
        if (events is null)
        {
            Log.Warning("PAVO_Controller: No EventSystem in scene; UI raycasts are disabled.");
            return false;
        }
        var mouse = PAVOInputCompat.MousePosition;
        var point = mouse != Vector2.Zero ? mouse : touchPosition;
        events.RaycastAll(point, _hits);
        // Any hit counts, not just the first, and its parents are climbed, so a press on a child
        // of the area is accepted too.
        foreach (var hit in _hits)
        {
            for (var t = hit.GameObject.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject == area)
                    return true;
            }
        }
        return false;
    }

    private void Press(Vector2 screen, int id, bool fromTouch)
    {
        _isTouched = AreaTest(screen);
        foreach (var other in OverridedByList)
        {
            if (other && other.AreaTest(screen))
                _isTouched = false;
        }
        if (!_isTouched)
            return;
        if (fromTouch)
            _fingerId = id;
        else
            _pointerId = id;

        if (Type == ControllerType.DynamicJoystick && SwipesEnabled)
            StartRoutine(SwipeWindow());

        var p = ToSpace(screen);
        // Despite its name this is in the controller's space, so Release converts its own point
        // before measuring the swipe.
        _swipeStartScreen = p;
        fp = Type == ControllerType.DynamicJoystick ? p : _startOrigin;
        fp = Constrain(fp);
        lp = p;

        // A static stick can be pressed away from its centre and so has a direction at once; a
        // dynamic one waits for Drag.
        if (Type == ControllerType.StaticJoystick)
        {
            lp = ControllerMath.LimitToCircle(lp, fp, KnobMaxRange);
            float distance = Vector2.Distance(lp, fp);
            if (distance > KnobMinActiveRange)
            {
                _exceedRangeState = true;
                // With a dead zone of 30 and a range of 150, a press 90 away gives (90 - 30) / 120
                // = 0.5.
                _magnitude = MathF.Max(0f, (distance - KnobMinActiveRange) / (KnobMaxRange - KnobMinActiveRange));
                var offset = p - fp;
                float length = offset.Length();
                var unit = length > 1e-5f ? offset / length : Vector2.Zero;
                // X comes before Y, so the angle runs clockwise from up: an offset straight right
                // gives 90 degrees, which the sine and cosine below turn back into (1, 0).
                float a = MathF.Atan2(unit.X, unit.Y) * (180f / MathF.PI);
                a = ControllerMath.SnapAngle(a, DirectionSnap);
                _angle = a;
                float radians = a * (MathF.PI / 180f);
                _horizontal = MathF.Sin(radians);
                _vertical = MathF.Cos(radians);
                OnExceedMinRange.Invoke(new Vector2(_horizontal, _vertical));
            }
        }

        ShowState(TouchState);
        Place(fp, lp);
        if (EnableTouch)
            OnInputDetected.Invoke();
    }

    private System.Collections.IEnumerator SwipeWindow()
    {
        // Release reports a swipe only while this flag is set, so a slow drag does not count as
        // one.
        _isSwiped = true;
        yield return new WaitForSeconds(SwipeDisableDelta);
        _isSwiped = false;
    }

    private void Drag(Vector2 screen)
    {
        var p = ToSpace(screen);
        lp = p;
        if (Type == ControllerType.StaticJoystick || StaticOnDrag)
        {
            lp = ControllerMath.LimitToCircle(p, fp, KnobMaxRange);
        }
        else
        {
            // With a range of 150 and the finger 200 from fp, fp moves 50 towards the finger.
            float distance = Vector2.Distance(p, fp);
            bool moved = false;
            if (distance > KnobMaxRange)
            {
                // The origin is pulled along so that the finger sits on the rim.
                fp += (p - fp) / distance * (distance - KnobMaxRange);
                moved = true;
            }
            // The constraint may hold the origin back and leave the finger out of range, so after
            // a pull the knob is limited again.
            fp = Constrain(fp);
            lp = moved ? ControllerMath.LimitToCircle(p, fp, KnobMaxRange) : p;
        }

        float e = Vector2.Distance(fp, lp);
        var direction = e > 1e-4f ? (lp - fp) / e : Vector2.Zero;
        // Snapping turns the direction but keeps the distance e, so the knob moves onto the
        // snapped line and the magnitude is unaffected.
        direction = ControllerMath.Snap(direction, DirectionSnap);
        if (DirectionSnap != ReturnAxis.FreeDirection && direction.LengthSquared() >= 1e-10f)
            lp = fp + direction * e;
        // The direction is set even inside the dead zone; the magnitude is 0 there, which makes
        // the raw value zero as well.
        _horizontal = direction.X;
        _vertical = direction.Y;
        _magnitude = KnobMaxRange <= KnobMinActiveRange + 1e-4f
            ? 0f
            : Math.Clamp((e - KnobMinActiveRange) / (KnobMaxRange - KnobMinActiveRange), 0f, 1f);
        Place(fp, lp);
        if (!EnableTouch)
            return;

        // With a dead zone of 45 the state turns on above 45 and off below 45 / 1.125 = 40; in
        // between it stays as it was.
        if (e > KnobMinActiveRange && !_exceedRangeState)
        {
            _exceedRangeState = true;
            OnExceedMinRange.Invoke(direction);
        }
        else if (e < KnobMinActiveRange / 1.125f && _exceedRangeState)
        {
            // The gap between the two thresholds keeps the events from flickering at the dead zone's edge.
            _exceedRangeState = false;
            OnReturnMinRange.Invoke();
        }
        OnRawValueChange.Invoke(_magnitude * direction);
        OnDirectionChange.Invoke(direction);
    }

    private void Release(Vector2 screen, bool fromTouch)
    {
        _isTouched = false;
        if (fromTouch)
            _fingerId = -1;
        else
            _pointerId = -1;
        // Shown before the events below, so a handler that shows another state has the last word.
        ShowState(IdleState);

        var rest = OnReleasePositon == RePositionType.StayWhereRelease ? fp : _startOrigin;
        Place(rest, rest);
        if (Type == ControllerType.DynamicJoystick && OnReleasePositon == RePositionType.StayWhereRelease)
            _startOrigin = fp;

        if (_isSwiped && Vector2.Distance(ToSpace(screen), _swipeStartScreen) > SwipeSinstivity)
        {
            // Must be read before the axes are zeroed below. It is the direction of the last drag,
            // not the line from press to release.
            _lastSwipeDirection = new Vector2(_horizontal, _vertical);
            OnSwipeDetected.Invoke(_lastSwipeDirection);
        }
        if (!EnableTouch)
            return;

        // fp and lp are still those of the last press or drag, since Place moves only the visuals.
        // With a dead zone of 45, a knob left 20 from the origin gives false.
        bool exceeded = Vector2.Distance(fp, lp) > KnobMinActiveRange;
        _exceedRangeState = false;
        _magnitude = 0f;
        _horizontal = _vertical = 0f;
        OnRawValueChange.Invoke(Vector2.Zero);
        if (exceeded || !DontSendFalseRelease)
            OnRelease.Invoke(exceeded);
    }
}
