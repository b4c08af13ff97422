namespace Pavo.Engine;

/// <summary>Told on every frame a pointer pressed on this object moves, once dragging has begun.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
