using System.Numerics;

/// <summary>
/// One tile of a toll lane: holds at most one car. A car set on a paying tile pays 10 into the scene's
/// wallet, honks, lifts the tile's barrier and shows a floating money indicator.
/// </summary>
public sealed class RoadTile : Component
{
    private const int Toll = 10;
    private static readonly Vector3 IndicatorOffset = new(0f, 1.5f, 0f);

    /// <summary>The car on this tile; null when the tile is free.</summary>
    [NonSerialized] public Car? _currentCar;

    /// <summary>Whether a car arriving here pays.</summary>
    public bool needToPay;

    [Scene] private Animator? _barrier;
    [Scene] private MoneyParticlesPool? _particlesPool;
    private Wallet? _wallet;

    protected override void OnCreate() => _wallet = Scene?.FindFirst<Wallet>(includeInactive: true);

    /// <summary>Free, and on an object active in the hierarchy: an inactive tile counts as occupied.</summary>
    public bool IsEmpty() => _currentCar is null && Object.ActiveInHierarchy;

    /// <summary>Puts <paramref name="car"/> on the tile, or frees it with null; a car on a paying tile pays every time it is set.</summary>
    public void SetCar(Car? car)
    {
        _currentCar = car;
        if (!needToPay || car is null) return;
        _wallet?.AddMoney(Toll);
        this.PlaySound(SoundEffect.Horn);
        Pay();
    }

    /// <summary>Lifts the barrier and shows a money indicator above the tile.</summary>
    public void Pay()
    {
        _barrier?.SetTrigger("Pay");
        this.PlaySound(SoundEffect.Barrier);
        if (_particlesPool is null) return;
        var indicator = _particlesPool.GetIndicator();
        indicator.Transform.Position = Transform.Position + IndicatorOffset;
        indicator.StartAction();
    }
}
