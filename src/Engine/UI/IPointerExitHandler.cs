namespace Pavo.Engine;

/// <summary>Told when a pointer leaves this object's element (or is lifted, for a finger).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
