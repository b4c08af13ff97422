namespace Pavo.Engine;

/// <summary>Told when a pointer goes down over this object's element (or one below it that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
