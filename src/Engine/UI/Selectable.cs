namespace Pavo.Engine;

/// <summary>
/// Base of the widgets a pointer works: whether it takes input at all, and a colour tint of its
/// target graphic for the states normal, highlighted (pointer over it), pressed and disabled.
/// The tint multiplies the graphic's own colour, which stays as designers and code set it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The graphic tinted by the widget's state; the object's own graphic when empty.</summary>
    public Graphic? TargetGraphic;

    public bool UseColorTint = true;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [Setting] private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;

    /// <summary>Takes pointer input; a widget that is not shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value)
                _pressed = false;
            ApplyTint();
        }
    }

    /// <summary>Running and interactable.</summary>
    public bool IsInteractable => IsActiveAndEnabled && _interactable;

    public bool IsPressed => _pressed;

    public bool IsHighlighted => _hovered;

    /// <summary>The graphic the tint goes to.</summary>
    public Graphic? Graphic => TargetGraphic ? TargetGraphic : GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable)
            return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        var g = Graphic;
        if (g && UseColorTint)
            g.Tint = Color.White;
    }

    private void ApplyTint()
    {
        var g = Graphic;
        if (!g || !UseColorTint)
            return;
        g.Tint = !_interactable ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
    }
}
