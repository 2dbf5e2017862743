using System.Collections;

/// <summary>
/// A buy zone paid a little at a time: while the worker stands in it, payments flow from the wallet in a
/// stream that grows and speeds up, and the label and progress image show what is left. The remainder is
/// saved after every payment; at zero the zone reveals its objects with an animation and removes itself.
/// Main thread only.
/// </summary>
public class BuyWithProgress : BuyObject
{
    // Matches the routine scheduler's tolerance for timed waits.
    private const double TimeEpsilon = 1e-6;

    [Scene] private float _waitForBuyTime = 0.4f;
    [Scene] private float _delayBetweenBuys = 0.1f;
    [Scene] private float _delayScaleWithBuy = 0.9f;
    [Scene] private int _startCountForBuy = 5;
    [Scene] private float _maxCountPercentForBuy = 0.01f;
    [Scene] private Image? _progressImage;
    [Scene] private int _currentCost;

    // The payment stream waits a different time after every payment; one reusable wait on a deadline keeps
    // it from allocating a wait object per payment.
    private double _resumeAt;
    private int _waitFrame;
    private WaitUntil? _wait;

    /// <summary>The money still to pay.</summary>
    public int CurrentCost => _currentCost;

    public override int RemainingCost => _currentCost;

    protected override void OnCreate()
    {
        FindComponents();
        PrepareStream();
        _currentCost = cost;
        if (_save != null)
        {
            _save.InitSave();
            _onLoad = OnLoad;
            _save.OnLoad += _onLoad;
            _save.Load(out _currentCost, cost);
        }
        UpdateCostText(_currentCost);
    }

    /// <summary>The worker entered: (re)starts the payment stream from its first, smallest payment.</summary>
    protected override void OnPlayerEnter(Wallet wallet)
    {
        _buying = RestartRoutine(_buying, GetMoney(wallet));
    }

    /// <summary>The worker left: the stream stops; what was paid stays paid.</summary>
    protected override void OnPlayerExit() => StopRoutine(_buying);

    /// <summary>Writes <paramref name="count"/> to the cost label and the share still to pay to the progress image.</summary>
    public void UpdateCostText(int count)
    {
        WriteCost(CostText, count);
        if (_progressImage != null) _progressImage.fillAmount = cost > 0 ? (float)_currentCost / cost : 0f;
    }

    /// <summary>Attached to the slot's load: a zone stored as paid off unlocks at once, without charging.</summary>
    public void OnLoad()
    {
        if (_currentCost <= 0) Unlock();
    }

    /// <summary>
    /// The payment stream: waits, then pays in growing steps with shrinking waits until paid off or the
    /// wallet runs short. One stream object serves every entry, so one run at a time.
    /// </summary>
    public IEnumerator GetMoney(Wallet wallet) => (_stream ??= new PaymentStream(this)).Restart(wallet);

    private PaymentStream? _stream;

    // The stream as a reusable body rather than an iterator, so that an entry allocates nothing.
    private sealed class PaymentStream(BuyWithProgress zone) : IEnumerator
    {
        private Wallet? _wallet;
        private int _state;
        private float _wait;
        private int _payment;

        public object Current { get; private set; } = null!;

        public PaymentStream Restart(Wallet wallet)
        {
            _wallet = wallet;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    if (zone._currentCost <= 0) return false;
                    Current = zone.WaitFor(zone._waitForBuyTime);
                    _state = 1;
                    return true;
                case 1:
                    _wait = zone._delayBetweenBuys;
                    _payment = zone._startCountForBuy;
                    return Pay();
                default:
                    if (zone._currentCost <= 0)
                    {
                        zone._currentCost = 0;
                        zone._save?.Save(0);
                        zone.BuyWithAnimation();
                        _state = 0;
                        return false;
                    }
                    return Pay();
            }
        }

        private bool Pay()
        {
            // Never more than is left: a first payment larger than a small remainder would otherwise
            // overcharge the worker and leave a negative remainder behind.
            int paid = Math.Min(_payment, zone._currentCost);
            if (!_wallet!.Buy(paid)) return false;
            _wait *= zone._delayScaleWithBuy;
            int remainder = zone._currentCost - paid;
            zone._currentCost = remainder;
            if (2 * paid >= remainder) _payment = remainder;
            else if (zone._maxCountPercentForBuy * zone.cost > 2 * paid) _payment = 2 * paid;
            zone._save?.Save(remainder);
            zone.UpdateCostText(zone._currentCost);
            Current = zone.WaitFor(_wait);
            _state = 2;
            return true;
        }

        public void Reset() => _state = 0;
    }

    private WaitUntil WaitFor(float seconds)
    {
        _resumeAt = Time.TimeAsDouble + seconds;
        _waitFrame = Time.FrameCount;
        // Like a timed wait, it never resumes in the frame it began, however short: at most one payment a frame.
        return _wait ??= new WaitUntil(IsDue);
    }

    private bool IsDue() => Time.FrameCount > _waitFrame && Time.TimeAsDouble + TimeEpsilon >= _resumeAt;

    private void PrepareStream()
    {
        _stream ??= new PaymentStream(this);
        _wait ??= new WaitUntil(IsDue);
    }
}
