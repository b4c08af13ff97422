namespace Pavo.Engine;

/// <summary>Told when a pointer pressed on this object first moves (beyond the drag threshold, when it applies).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
