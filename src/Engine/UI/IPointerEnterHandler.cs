namespace Pavo.Engine;

/// <summary>Told when a pointer comes over this object's element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
