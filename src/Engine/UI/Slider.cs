using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default) set by
/// pressing or dragging along the slider. Pressing jumps to the point; dragging follows the
/// pointer with no threshold. The value is measured across the handle's parent rectangle (else
/// the fill's parent, else the slider's own), and shown by stretching the fill rectangle (or
/// setting a filled image's fill amount) and placing the handle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    public GameEvent<float> OnValueChanged = new();

    [Setting] private float _value;

    /// <summary>Setting a different value (after clamping and rounding) raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => GameMath.Approximately(MinValue, MaxValue) ? 0f : GameMath.InverseLerp(MinValue, MaxValue, Value);
        set => Value = GameMath.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>Shows a value without raising <see cref="OnValueChanged"/> (for showing stored settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable)
            FollowPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable)
            FollowPointer(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void FollowPointer(PointerEventData eventData)
    {
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform.Of(GameObject);
        if (!area.ScreenPointToLocalPoint(eventData.Position, out var local))
            return;
        var rect = area.Rect;
        float size = Axis == 0 ? rect.Width : rect.Height;
        if (size <= 0f)
            return;
        float along = Axis == 0 ? local.X - rect.XMin : local.Y - rect.YMin;
        float t = GameMath.Clamp01(along / size);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private float Clamp(float value)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        value = float.IsNaN(value) ? lo : GameMath.Clamp(value, lo, hi);
        return WholeNumbers ? MathF.Round(value) : value;
    }

    private void Set(float value, bool notify)
    {
        value = Clamp(value);
        if (value == _value)
            return;
        _value = value;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect)
        {
            var image = FillRect.GetComponent<Image>();
            if (image is not null && image.Type == ImageType.Filled)
                image.FillAmount = n;
            else
            {
                var min = FillRect.AnchorMin;
                var max = FillRect.AnchorMax;
                SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
                SetAxis(ref max, axis, Reversed ? 1f : n);
                FillRect.AnchorMin = min;
                FillRect.AnchorMax = max;
            }
        }
        if (HandleRect)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
