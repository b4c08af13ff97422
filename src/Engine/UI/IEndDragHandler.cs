namespace Pavo.Engine;

/// <summary>Told when a drag that began on this object ends with the pointer coming up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
