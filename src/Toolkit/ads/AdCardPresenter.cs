namespace Pavo.Toolkit.Ads;

/// <summary>
/// Shows a simulated ad as a full-screen card over the game: a dark backdrop (a click on it
/// counts as a click on the ad), the title "Advertisement", the kind of ad and a close button.
/// The card lives across scene loads, so an ad shown just before a level change stays up
/// until the player closes it. It shows only the ad's kind: no identifier or key of the build.
/// </summary>
public sealed class AdCardPresenter : IAdPresenter
{
    public const string Title = "Advertisement";

    /// <summary>Draws above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    public static readonly Color BackdropColor = new(0.05f, 0.05f, 0.08f, 0.94f);

    private readonly SimulatedAdNetwork? _network;

    /// <param name="network">Told about clicks on the card; none ignores them.</param>
    public AdCardPresenter(SimulatedAdNetwork? network = null) => _network = network;

    /// <summary>The card shown last, while it is up.</summary>
    public AdCard? Current { get; private set; }

    public static string KindLabel(string kind) => kind == "rewarded" ? "Rewarded video" : "Interstitial";

    public void Present(string kind, string placement, Action closed)
    {
        var root = new GameObject("Ad Card");
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.ScaleWithScreenSize = true;

        var backdrop = Element("Backdrop", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = backdrop.AddComponent<Image>();
        image.Color = BackdropColor;
        var body = backdrop.AddComponent<Button>();
        body.UseColorTint = false;
        body.OnClick.AddListener(() => _network?.Click(kind, placement));

        Label("Title", backdrop, Title, 56f, new Vector2(0f, 90f), new Vector2(800f, 80f));
        Label("Kind", backdrop, KindLabel(kind), 30f, new Vector2(0f, 10f), new Vector2(800f, 50f));

        var close = Element("Close", backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(220f, 64f));
        close.AddComponent<Image>().Color = new Color(0.92f, 0.92f, 0.95f, 1f);
        var closeButton = close.AddComponent<Button>();
        var label = Label("Label", close, "Close", 30f, Vector2.Zero, Vector2.Zero, stretch: true);
        label.Color = new Color(0.1f, 0.1f, 0.12f, 1f);

        var card = root.AddComponent<AdCard>();
        card.Open(kind, placement, () =>
        {
            if (Current == card)
                Current = null;
            closed();
        });
        closeButton.OnClick.AddListener(card.Close);
        Current = card;
    }

    private static GameObject Element(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return go;
    }

    private static Text Label(string name, GameObject parent, string value, float size, Vector2 position, Vector2 sizeDelta, bool stretch = false)
    {
        var go = stretch
            ? Element(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            : Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, sizeDelta);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        // Clicks go through to the element below (the card or its button).
        text.RaycastTarget = false;
        return text;
    }
}
