using System.Collections;
using System.Numerics;

/// <summary>
/// The worker: runs the core loop. Every physics step the paver reports whether a road lies beneath;
/// with asphalt in the hands the worker paves, books the newly painted texels against the next payout
/// and the top item's durability, pays the wallet and queues floating money indicators.
/// It also picks up loose stack items that touch it and places its hands while carrying.
/// </summary>
public sealed class Player : Component, ITriggerListener
{
    private const int TweenCapacity = 4000;
    private const int ZeroDifferenceLimit = 60;
    private static readonly Vector3 IndicatorOffset = new(0.8f, 1.5f, 0f);
    private static readonly WaitForSeconds IndicatorPause = new(0.1f);

    [Scene] private Hands _hands = null!;
    [Scene] private IKControl? _handsIK;
    [Scene] private PaverController _paverController = null!;
    [Scene] private Wallet _wallet = null!;
    [Scene] private MoneyParticlesPool? _particlesPool;
    [Scene] private int _resourceDurability = 1000;
    private int _currentResourceDurability;
    [Scene] private int _goalDifferenceToGetIncome = 200;
    private int _currentDifference;
    [Scene] private int _incomePepDifference = 10;
    [Scene] private PlayerMovement _movement = null!;
    private int _zeroDifferenceCount;
    private int _moneyIndicatorsToSpawn;

    private Haptics? _haptics;
    private SoundEvents? _sounds;

    /// <summary>Whether payouts buzz the device; a hired crew member's do not.</summary>
    public bool Vibrates { get; set; } = true;

    /// <summary>The worker's paver in use (scene key "_paverController").</summary>
    public PaverController paverController
    {
        get => _paverController;
        private set => _paverController = value;
    }

    /// <summary>Receives the paving income (scene key "_wallet").</summary>
    public Wallet wallet
    {
        get => _wallet;
        private set => _wallet = value;
    }

    /// <summary>The worker's movement (scene key "_movement").</summary>
    public PlayerMovement movement
    {
        get => _movement;
        private set => _movement = value;
    }

    protected override void OnCreate()
    {
        this.Tweens().SetCapacity(TweenCapacity);
        _haptics = Context.GetSystem<Haptics>();
        _sounds = Context.GetSystem<SoundEvents>();
        _hands.onItemsCountChange += UpdateIkState;
        paverController.currentPaver.isRoadBeneath += ActivatePaver;
        _currentResourceDurability = _resourceDurability;
        StartRoutine(SpawnMoney());
    }

    /// <summary>The per-step paving decision, raised by the paver after it updated its road counters.</summary>
    public void ActivatePaver(bool state)
    {
        var paver = paverController.currentPaver;
        if (!state)
        {
            StopPaving(paver);
            return;
        }
        if (_hands.ItemsAmount() < 1)
        {
            movement.SetWorkingSpeed(false);
            paver.ActivateParticles(false);
            StopPaving(paver);
            return;
        }

        int d = paver.Difference();
        paver.ActivatePaver(true);
        _currentDifference += d;
        _currentResourceDurability -= d;
        // One payout per step at most; a larger balance pays out over the following steps.
        if (_currentDifference >= _goalDifferenceToGetIncome)
        {
            _currentDifference -= _goalDifferenceToGetIncome;
            _moneyIndicatorsToSpawn++;
            if (Vibrates) _haptics?.Vibrate(25);
            wallet.AddMoney(_incomePepDifference);
            _sounds?.Play(SoundEffect.Coin);
        }
        if (_currentResourceDurability <= 0)
        {
            // Any overshoot is dropped: the next item starts with its full durability.
            _currentResourceDurability = _resourceDurability;
            _hands.GetLastItem()?.Disappear();
        }
        if (d != 0)
        {
            _zeroDifferenceCount = 0;
            movement.SetWorkingSpeed(true);
            paver.ActivateParticles(true);
            return;
        }
        // The counter publishes only at its interval, so most steps see nothing new; only a long
        // quiet spell means the paver is really idle.
        _zeroDifferenceCount++;
        if (_zeroDifferenceCount >= ZeroDifferenceLimit)
        {
            paver.ActivatePaver(false);
            movement.SetWorkingSpeed(false);
            paver.ActivateParticles(false);
            _zeroDifferenceCount = 0;
        }
    }

    /// <summary>Shows the queued money indicators, one per 0.1 s, for the component's whole life.</summary>
    public IEnumerator SpawnMoney()
    {
        while (true)
        {
            if (_moneyIndicatorsToSpawn > 0 && _particlesPool != null)
            {
                _moneyIndicatorsToSpawn--;
                var indicator = _particlesPool.GetIndicator();
                indicator.Transform.Position = Transform.Position + IndicatorOffset;
                indicator.StartAction();
            }
            yield return IndicatorPause;
        }
    }

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        var item = other.Object.GetComponent<IStack>();
        if (item != null) _hands.TakeItem(item);
    }

    private void StopPaving(Paver paver)
    {
        movement.SetWorkingSpeed(false);
        paver.ActivatePaver(false);
        paver.ActivateParticles(false);
    }

    private void UpdateIkState(int count)
    {
        if (_handsIK != null) _handsIK.ikActive = count > 0;
    }
}
