using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Stands in, in a running game, for a template that did not load (a level with a mistake in
/// it): the scene that refers to it loads and its other templates play, and a copy of the
/// stand-in shows the load message on screen, where the template's objects would have been.
/// Checks of content never use stand-ins: there the fault fails the check.
/// </summary>
public sealed class BrokenContent : Behaviour
{
    public const string StandInName = "Broken content";
    public const int SortingOrder = 900;
    public static readonly Color MessageColor = new(1f, 0.45f, 0.4f, 1f);

    /// <summary>The line above the message.</summary>
    public string Heading = "This level cannot be played:";

    /// <summary>The load message: file, object, field and the problem.</summary>
    public string Message = "";

    /// <summary>The label showing <see cref="Message"/> once the copy runs.</summary>
    public Text? Label { get; private set; }

    /// <summary>A detached stand-in for a template that failed with <paramref name="error"/>.</summary>
    internal static GameObject StandIn(ContentError error)
    {
        var root = GameObject.CreateDetached(StandInName);
        root.AddComponent<BrokenContent>().Message = error.Message;
        return root;
    }

    protected override void Start()
    {
        if (Heading == "This level cannot be played:")
            Log.Error("A level that did not load was started: " + Message);
        var canvasObject = new GameObject("Content fault");
        canvasObject.Transform.SetParent(Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.ScaleWithScreenSize = true;
        var labelObject = new GameObject("Message");
        labelObject.Transform.SetParent(canvasObject.Transform, false);
        var rect = labelObject.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.05f, 0.3f);
        rect.AnchorMax = new Vector2(0.95f, 0.7f);
        rect.SizeDelta = Vector2.Zero;
        Label = labelObject.AddComponent<Text>();
        Label.Value = Heading + "\n" + LogText.Quote(Message, 400);
        Label.FontSize = 22f;
        Label.Color = MessageColor;
        Label.RaycastTarget = false;
    }
}
