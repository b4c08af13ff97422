namespace Pavo.Toolkit.Data;

/// <summary>
/// Turns a button into a shop button: a click pays <see cref="UpgradeCost"/> from an integer
/// currency entry and raises <see cref="OnPurchase"/>. A click the balance cannot pay for
/// takes nothing and raises nothing, and while the balance is short the button shows
/// <see cref="NotEnoughColor"/> and ignores clicks. A one-time button
/// (<see cref="AllowOnePurchase"/>) stops checking and selling after its purchase and can
/// remove itself. Without its currency entry the button warns once and stays disabled.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public Button? UpgradeUIButton;
    public PAVO_Database? DatabaseHolder;
    public string DataName = "";
    public int UpgradeCost = 100;
    public bool DestroyAfterPurchase;
    public bool AllowOnePurchase;
    public Color NotEnoughColor = new(0.6f, 0.6f, 0.6f, 1f);
    public GameEvent OnPurchase = new();

    private IntData? _data;
    private Color _startColor;
    private bool _isPurchased;
    private bool _toggle;
    private Action? _listener;

    public bool IsPurchased => _isPurchased;

    /// <summary>The short-of-currency look is showing.</summary>
    public bool ShowsShort => _toggle;

    /// <summary>The currency entry, or null when the database has none of that name.</summary>
    public IntData? Currency => _data;

    protected override void Awake()
    {
        _data = DatabaseHolder ? DatabaseHolder.Get<IntData>(DataName) : null;
        var image = ButtonImage();
        if (image is not null)
            _startColor = image.Color;
        if (UpgradeUIButton)
        {
            _listener = OnClick;
            UpgradeUIButton.OnClick.AddListener(_listener);
        }
        if (_data is null)
        {
            string database = DatabaseHolder ? $"database '{DatabaseHolder.Name}'" : "no database";
            Log.Warning($"[PAVO] UpgradeButton '{Name}': {database} has no IntData named '{DataName}'; the button is disabled.");
            ShowShort(true);
        }
    }

    protected override void OnDestroy()
    {
        if (UpgradeUIButton && _listener is not null)
            UpgradeUIButton.OnClick.RemoveListener(_listener);
    }

    protected override void Update()
    {
        if (AllowOnePurchase && _isPurchased)
            return;
        CheckCurrency();
    }

    /// <summary>Switches between the normal and the short look when the balance crosses the cost.</summary>
    public void CheckCurrency()
    {
        if (_data is null)
            return;
        ShowShort(_data.value < UpgradeCost);
    }

    public void OnClick()
    {
        if (AllowOnePurchase && _isPurchased)
            return;
        // Paid in full or not at all: a purchase never runs on credit.
        if (_data is null || _data.value < UpgradeCost)
            return;
        _data.Subtract(UpgradeCost);
        _isPurchased = true;
        OnPurchase.Invoke();
        if (DestroyAfterPurchase)
        {
            Destroy(this);
            if (UpgradeUIButton)
                Destroy(UpgradeUIButton.GameObject);
            return;
        }
        if (!AllowOnePurchase)
            CheckCurrency();
    }

    private void ShowShort(bool shortOfCurrency)
    {
        if (shortOfCurrency == _toggle)
            return;
        _toggle = shortOfCurrency;
        var image = ButtonImage();
        if (image is not null)
            image.Color = shortOfCurrency ? NotEnoughColor : _startColor;
        if (UpgradeUIButton)
            UpgradeUIButton.Enabled = !shortOfCurrency;
    }

    private Image? ButtonImage() => UpgradeUIButton ? UpgradeUIButton.GetComponent<Image>() : null;
}
