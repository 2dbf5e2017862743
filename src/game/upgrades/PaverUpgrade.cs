using System.Globalization;
using System.Numerics;

/// <summary>
/// The paver width shop's panel: sells the paver's width level by level from a price table and a width
/// table, shows the level and the next price, and keeps the level in the companion <see cref="SaveInPrefs"/>.
/// The width it sets is absolute, replacing whatever the "Width" upgrade multiplied in. It pops up while the
/// worker stands in the factory's shop zone (<see cref="FactoryShop"/>). Main thread only.
/// </summary>
public sealed class PaverUpgrade : Component, ILabelTexts
{
    private const float ShowTime = 0.5f;
    private const float HideTime = 0.3f;

    private Player? _player;
    [Scene] private int[] _cost = [];
    [Scene] private float[] _width = [];
    private int _currentLvl;
    [Scene] private Button? _upgradeButton;
    [Scene] private TextLabel? _lvlText;
    [Scene] private TextLabel? _costText;
    private SaveInPrefs? _save;

    /// <summary>The current level, 0-based.</summary>
    public int CurrentLevel => _currentLvl;

    /// <summary>The highest level: the price table's length less one (its last price is never charged).</summary>
    public int MaxLevel => _cost.Length - 1;

    /// <summary>The price of the next level; none at the highest level.</summary>
    public int? NextPrice => _currentLvl < MaxLevel ? _cost[_currentLvl] : null;

    public Button? UpgradeButton => _upgradeButton;

    protected override void OnCreate()
    {
        if (_upgradeButton != null) _upgradeButton.Clicked += Buy;
        _player = Scene?.FindFirst<Player>();
        _save = GetComponent<SaveInPrefs>();
        if (_player is null) Log.Error($"PaverUpgrade on '{Object.Path}' finds no Player in the scene; it sells nothing.");
        if (_save is null) Log.Error($"PaverUpgrade on '{Object.Path}' has no SaveInPrefs beside it; its level will not be kept.");
        if (_cost.Length == 0 || _width.Length < _cost.Length)
        {
            Log.Error($"PaverUpgrade on '{Object.Path}': _cost needs at least one entry and _width at least as many as _cost (found {_cost.Length} and {_width.Length}); it sells nothing.");
            _cost = [];
            if (_upgradeButton != null) _upgradeButton.interactable = false;
            return;
        }
        if (_save != null && _save.Load(out int level, 0)) _currentLvl = level;
        // A level saved before the tables were shortened would index past them.
        if (_currentLvl > MaxLevel)
        {
            Log.Warning($"PaverUpgrade on '{Object.Path}': stored level {_currentLvl} is past the tables' last level {MaxLevel}; using {MaxLevel}.");
            _currentLvl = MaxLevel;
        }
        UpdatePaver();
    }

    protected override void OnDestroy()
    {
        if (_upgradeButton != null) _upgradeButton.Clicked -= Buy;
    }

    /// <summary>Pops the panel up: scale 1 in 0.5 s, easing out.</summary>
    public void Show()
    {
        DisableTweens();
        this.Tweens().Scale(Object, Vector3.One, CalmMotion.Pop(this, ShowTime)).SetEase(Ease.OutCubic);
    }

    /// <summary>Shrinks the panel away: scale 0 in 0.3 s, backing in.</summary>
    public void Hide()
    {
        DisableTweens();
        this.Tweens().Scale(Object, Vector3.Zero, HideTime).SetEase(Ease.InBack);
    }

    /// <summary>The button's click: the worker's wallet pays the next level's price, then the level is applied and saved.</summary>
    public void Buy()
    {
        // At the highest level the button cannot click; a call from elsewhere must not charge the last
        // price, which no level follows.
        if (_player is null || _currentLvl >= MaxLevel) return;
        if (!_player.wallet.Buy(_cost[_currentLvl])) return;
        this.PlaySound(SoundEffect.PurchaseChime);
        _currentLvl++;
        UpdatePaver();
        _save?.Save(_currentLvl);
    }

    /// <summary>Sets the paver to the current level's width and writes the labels.</summary>
    public void UpdatePaver()
    {
        if (MaxLevel < 0) return;
        _player?.paverController.currentPaver.SetScale(_width[_currentLvl]);
        if (_currentLvl == MaxLevel)
        {
            if (_lvlText != null) _lvlText.Text = "shop.levelMax";
            _costText?.Object.SetActive(false);
            if (_upgradeButton != null) _upgradeButton.interactable = false;
            return;
        }
        // Into the labels' own buffers: they change at every purchase, in play.
        var texts = Context.GetSystem<TextLookup>();
        Write(_lvlText, texts.Get("shop.levelPrefix"), _currentLvl);
        Write(_costText, texts.Get("shop.costPrefix"), _cost[_currentLvl]);
    }

    public IEnumerable<(TextLabel Label, string Text)> TextsShown(Func<string, string> lookup)
    {
        if (_lvlText != null)
        {
            yield return (_lvlText, lookup("shop.levelMax"));
            yield return (_lvlText, lookup("shop.levelPrefix") + "99");
        }
        if (_costText != null) yield return (_costText, lookup("shop.costPrefix") + (_cost.Length > 0 ? _cost.Max() : 0).ToString(CultureInfo.InvariantCulture));
    }

    private static void Write(TextLabel? label, string prefix, int value)
    {
        if (label is null) return;
        Span<char> chars = stackalloc char[64];
        if (prefix.Length > 48) prefix = prefix[..48];
        prefix.CopyTo(chars);
        value.TryFormat(chars[prefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        label.SetText(chars[..(prefix.Length + digits)]);
    }

    private void DisableTweens() => this.Tweens().Cancel(Object);
}
