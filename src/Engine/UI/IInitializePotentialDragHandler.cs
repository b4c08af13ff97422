namespace Pavo.Engine;

/// <summary>Told at a press on an object that can be dragged, before any drag; it may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
