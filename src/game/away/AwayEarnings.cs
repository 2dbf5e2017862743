using System.Collections;
using System.Globalization;

/// <summary>
/// What the level's traffic earned while the game was closed. Shortly after the level starts (once
/// roads restored from the store have reported finished) it claims the game's time away, prices it at
/// the traffic running now and, when that comes to anything, shows its panel; "Collect" pays it once.
/// </summary>
public sealed class AwayEarnings : Component
{
    private const float FadeTime = 0.4f;

    [Inject] private Wallet _wallet = null!;
    [Scene] private CanvasGroup? _group;
    [Scene] private TextLabel? _amountText;
    [Scene] private float _showDelay = 0.5f;
    [Scene] private int _moneyPerCar = 10;
    [Scene] private float _maxHours = 2f;
    [Scene] private float _minMinutes = 1f;

    private readonly List<CarSpawnerBase> _spawners = new();
    private readonly List<RoadWithCarsQueues> _tollRoads = new();
    private int _pending;
    private bool _shown;

    /// <summary>Money waiting for "Collect"; 0 once collected or when there was nothing.</summary>
    public int Pending => _pending;

    /// <summary>Whether the panel is up, or on its way in.</summary>
    public bool IsShown => _shown;

    /// <summary>Shown and faded all the way in, so that a tap lands on it.</summary>
    public bool IsReady => _shown && (_group is null || _group.alpha >= 0.99f);

    protected override void OnStart()
    {
        if (_group != null)
        {
            _group.alpha = 0f;
            _group.blocksRaycasts = false;
        }
        StartRoutine(ShowWhenReady());
    }

    /// <summary>
    /// The money for <paramref name="gap"/> at <paramref name="moneyPerMinute"/>: nothing without a gap,
    /// for a clock that went backwards or a gap under <paramref name="minGap"/>; at most <paramref name="cap"/> is paid for.
    /// </summary>
    public static int Earnings(TimeSpan? gap, float moneyPerMinute, TimeSpan cap, TimeSpan minGap)
    {
        if (gap is not { } away || away < minGap || away <= TimeSpan.Zero) return 0;
        if (!(moneyPerMinute > 0f) || !float.IsFinite(moneyPerMinute)) return 0;
        if (away > cap) away = cap;
        // Rates come as floats (60 / 2.25 s is not exact), so a whole amount must not lose a coin to rounding.
        double money = Math.Floor(away.TotalMinutes * moneyPerMinute + 1e-3);
        return (int)Math.Min(money, int.MaxValue);
    }

    /// <summary>Money a minute the level's running traffic brings in: its cars a minute times the money per car.</summary>
    public float MoneyPerMinute()
    {
        float cars = 0f;
        Scene!.FindAll(_spawners, includeInactive: false);
        foreach (var s in _spawners)
            if (s.IsActiveAndEnabled) cars += s.CarsPerMinute;
        Scene.FindAll(_tollRoads, includeInactive: false);
        foreach (var t in _tollRoads)
            if (t.IsActiveAndEnabled) cars += t.CarsPerMinute;
        return cars * _moneyPerCar;
    }

    /// <summary>The "Collect" button: pays what is pending, once, and closes the panel.</summary>
    public void Collect()
    {
        if (_pending > 0)
        {
            int amount = _pending;
            _pending = 0;
            _wallet.AddMoney(amount);
            this.PlaySound(SoundEffect.Coin);
        }
        Hide();
    }

    private IEnumerator ShowWhenReady()
    {
        yield return new WaitForSeconds(_showDelay);
        // Claimed whatever the level holds, so that a later scene of this run cannot pay for it again.
        var gap = Context.TimeAway.Claim();
        var cap = TimeSpan.FromHours(Math.Max(0f, _maxHours));
        var minGap = TimeSpan.FromMinutes(Math.Max(0f, _minMinutes));
        _pending = Earnings(gap, MoneyPerMinute(), cap, minGap);
        if (_pending <= 0) yield break;
        if (gap is { } g) Log.Info($"Away for {g.TotalMinutes:0} min: the roads earned {_pending}.");
        Show();
    }

    private void Show()
    {
        _shown = true;
        if (_amountText != null) _amountText.Text = "+" + Format(_pending) + "$";
        if (_group is null) return;
        _group.blocksRaycasts = true;
        this.Tweens().Alpha(_group, 1f, FadeTime).SetEase(Ease.OutCubic);
    }

    private void Hide()
    {
        if (!_shown) return;
        _shown = false;
        if (_group is null) return;
        _group.blocksRaycasts = false;
        this.Tweens().Alpha(_group, 0f, FadeTime).SetEase(Ease.OutCubic);
    }

    private static string Format(int money) => money < 1000
        ? money.ToString(CultureInfo.InvariantCulture)
        : (money / 1000f).ToString("F1", CultureInfo.InvariantCulture) + "K";
}
