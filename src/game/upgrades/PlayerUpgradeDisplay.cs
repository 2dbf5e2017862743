using System.Globalization;
using DefaultNamespace;

/// <summary>
/// One shop row of a named upgrade: level circles that turn green as levels are bought, the next level's
/// price and a buy button that can click only while the wallet holds the price. It counts the container's
/// announcements rather than reading levels, so the stored levels replayed at the first start colour the
/// circles. Main thread only.
/// </summary>
public sealed class PlayerUpgradeDisplay : Component
{
    [Inject] private UpgradeContainer _container = null!;
    [Inject] private Wallet _wallet = null!;
    [Scene] private string _upgradeName = "";
    [Scene] private List<Image> _circles = new();
    [Scene] private TextLabel? _priceText;
    [Scene] private Button? _upgradeButton;
    // The colour of a bought level's circle; the shipped shops take the palette's green for it.
    [Scene] private Color _filledColor = new(0f, 1f, 0f, 1f);
    private int _filledCircles;

    private Action<string>? _onUpgrade;
    // The price last written, so the label gets a new string only when the price changes.
    private int _shownPrice;
    private bool _priceShown;

    /// <summary>The upgrade this row sells.</summary>
    public string UpgradeName => _upgradeName;

    /// <summary>Circles coloured so far: the level the row shows.</summary>
    public int FilledCircles => _filledCircles;

    /// <summary>The row's buy button, if any.</summary>
    public Button? UpgradeButton => _upgradeButton;

    /// <summary>True once every circle is coloured: the row has nothing left to sell.</summary>
    public bool IsComplete => _filledCircles >= _circles.Count;

    protected override void OnEnable() => _container.OnUpgrade.AddListener(_onUpgrade ??= OnUpgrade);

    protected override void OnDisable()
    {
        if (_onUpgrade != null) _container.OnUpgrade.RemoveListener(_onUpgrade);
    }

    /// <summary>Every frame: the price label and whether the button can click.</summary>
    protected override void OnFrame()
    {
        int price = _container.GetPrice(_upgradeName);
        if (_priceText != null && (!_priceShown || price != _shownPrice))
        {
            // Formatted into the label's own buffer: a price changes at every purchase, in play.
            Span<char> chars = stackalloc char[16];
            chars[0] = '$';
            price.TryFormat(chars[1..], out int digits, default, CultureInfo.InvariantCulture);
            _priceText.SetText(chars[..(1 + digits)]);
            _shownPrice = price;
            _priceShown = true;
        }
        if (_upgradeButton != null) _upgradeButton.interactable = _wallet.MoneyValue >= price;
    }

    /// <summary>The button's click: the wallet pays the price first, and only then is the level raised.</summary>
    public void Upgrade()
    {
        if (!_wallet.Buy(_container.GetPrice(_upgradeName))) return;
        this.PlaySound(SoundEffect.PurchaseChime);
        _container.Upgrade(_upgradeName);
    }

    /// <summary>Listener on the container: one more green circle per announcement of this row's upgrade.</summary>
    public void OnUpgrade(string upgradeName)
    {
        if (!string.Equals(upgradeName, _upgradeName, StringComparison.Ordinal)) return;
        if (_filledCircles < _circles.Count)
        {
            var circle = _circles[_filledCircles];
            if (circle != null) circle.color = _filledColor;
            _filledCircles++;
        }
        if (_filledCircles >= _circles.Count)
        {
            _priceText?.Object.SetActive(false);
            _upgradeButton?.Object.SetActive(false);
        }
    }
}
