using System.Globalization;

/// <summary>
/// The player's money: one balance, shown on a label, announced on every change and stored through the
/// companion <see cref="SaveInPrefs"/> on the same object. The balance stops at the ends of the 32-bit
/// range instead of wrapping. Main thread only; events are raised after the balance has changed.
/// </summary>
public sealed class Wallet : Component
{
    private const int InfiniteMoney = 999000;

    [Scene] private TextLabel? _moneyText;
    [Scene] private int _startMoney;
    private int _moneyValue;

    /// <summary>Raised with the new balance after every change; the wallet's own slot saves during it.</summary>
    public event Action<int>? OnMoneyChange;

    /// <summary>Raised with the amount added, after <see cref="OnMoneyChange"/>.</summary>
    public event Action<int>? OnMoneyAdd;

    /// <summary>Raised with the price paid, after <see cref="OnMoneyChange"/>.</summary>
    public event Action<int>? OnMoneySpend;

    private SaveInPrefs? _save;

    /// <summary>The current balance.</summary>
    public int MoneyValue => _moneyValue;

    protected override void OnCreate()
    {
        _save = GetComponent<SaveInPrefs>();
        if (_save != null)
        {
            _save.Load(out _moneyValue, _startMoney);
            OnMoneyChange += _save.Save;
        }
        else
        {
            _moneyValue = _startMoney;
            Log.Error($"Wallet on '{Object.Path}' has no SaveInPrefs beside it; the balance will not be kept.");
        }
        UpdateTextValue();
    }

    /// <summary>Adds <paramref name="count"/> (of either sign) to the balance; <see cref="OnMoneyAdd"/> reports what was actually added.</summary>
    public void AddMoney(int count)
    {
        int before = _moneyValue;
        _moneyValue = SaturatingAdd(before, count);
        UpdateTextValue();
        OnMoneyChange?.Invoke(_moneyValue);
        OnMoneyAdd?.Invoke(_moneyValue - before);
    }

    /// <summary>Pays <paramref name="price"/> when the balance covers it; false, with nothing changed or raised, when it does not.</summary>
    public bool Buy(int price)
    {
        if (_moneyValue < price) return false;
        _moneyValue = SaturatingAdd(_moneyValue, -(long)price);
        UpdateTextValue();
        OnMoneyChange?.Invoke(_moneyValue);
        OnMoneySpend?.Invoke(price);
        return true;
    }

    /// <summary>Whether the balance is at least <paramref name="count"/>.</summary>
    public bool CanAfford(int count) => _moneyValue >= count;

    /// <summary>Writes the balance to the label: plain below 1000, else thousands with one decimal and "K" (1500 → 1.5K).</summary>
    public void UpdateTextValue()
    {
        if (_moneyText is null) return;
        // Formatted into the label's own buffer: a payout makes no string.
        Span<char> chars = stackalloc char[48];
        int length;
        if (_moneyValue < 1000)
        {
            _moneyValue.TryFormat(chars, out length, provider: CultureInfo.InvariantCulture);
        }
        else
        {
            ((float)_moneyValue / 1000f).TryFormat(chars, out length, "F1", CultureInfo.InvariantCulture);
            chars[length++] = 'K';
        }
        _moneyText.SetText(chars[..length]);
    }

    /// <summary>A developer shortcut: 999000 on the label and in memory, without an event or a save.</summary>
    public void SetInfinite()
    {
        _moneyValue = InfiniteMoney;
        UpdateTextValue();
    }

    private static int SaturatingAdd(int value, long delta) => (int)Math.Clamp(value + delta, int.MinValue, int.MaxValue);
}
