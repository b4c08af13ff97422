namespace Pavo.Engine;

/// <summary>A widget that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code or the keyboard: raises <see cref="OnClick"/> when interactable and running.</summary>
    public void Press()
    {
        if (IsInteractable)
            OnClick.Invoke();
    }
}
