using System.Numerics;

namespace Pavo.Engine.Tests.UI;

/// <summary>A headless host with a 960x540 screen, an event system and an overlay canvas, and helpers to lay out elements and point.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(bool eventSystem = true)
    {
        Host = new HeadlessHost();
        if (eventSystem)
            EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public EventSystem? EventSystem { get; }

    public Canvas Canvas { get; }

    public ScriptedInput Input => Host.Input;

    /// <summary>A new element under <paramref name="parent"/> (the canvas by default) with the given layout.</summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A centred, fixed-size element with an image.</summary>
    public static Image ImageAt(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
        return rect.GameObject.AddComponent<Image>();
    }

    /// <summary>The screen point (pixels, y down) of a point of the overlay canvas given from its centre, y up.</summary>
    public static Vector2 Screen(float x, float y) => new(480f + x, 270f - y);

    public void MoveTo(Vector2 screen) => Input.MousePosition = screen;

    /// <summary>Moves there, presses and runs one frame.</summary>
    public void Press(Vector2 screen)
    {
        Input.MousePosition = screen;
        Input.MouseDown();
        Host.RunFrame();
    }

    /// <summary>Moves while held and runs one frame.</summary>
    public void DragTo(Vector2 screen)
    {
        Input.MousePosition = screen;
        Host.RunFrame();
    }

    public void Release()
    {
        Input.MouseUp();
        Host.RunFrame();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
