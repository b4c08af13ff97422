/*
 * Turns pointer callbacks into lines of text, so a test can compare which events arrived, and in
 * what order, with a plain list. Every handler goes through Write, which appends to Journal.
 */
namespace Pavo.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives, with the pointer id, into a shared journal.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Each recorder starts with a list of its own; assign one list to several recorders to see the
    /// order of events across objects.
    /// </summary>
    [NotSetting] public List<string> Journal = new();

    /// <summary>
    /// A recorder named "a" that is pressed by pointer 1 adds "a:down:1".
    /// </summary>
    private void Write(string what, PointerEventData e) => Journal.Add($"{Name}:{what}:{e.PointerId}");

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Write("begin", eventData);
    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Write("end", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Write("enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Write("exit", eventData);
}
