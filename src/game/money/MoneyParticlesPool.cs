
/// <summary>
/// The pool of floating money indicators. Indicators leave from the front of the idle list and come
/// back to its end; the pool grows by one only when it runs empty and never shrinks.
/// </summary>
public sealed class MoneyParticlesPool : Component
{
    [Scene] private MoneyParticle _indicatorTemplate = null!;
    private readonly List<MoneyParticle> _indicators = new();
    [Scene] private int _startCount;

    /// <summary>Number of idle indicators.</summary>
    public int IdleCount => _indicators.Count;

    protected override void OnCreate()
    {
        for (int i = 0; i < _startCount; i++) AddNewIndicator();
    }

    /// <summary>The least recently used idle indicator, taken out of the pool; the caller places it and starts it.</summary>
    public MoneyParticle GetIndicator()
    {
        if (_indicators.Count == 0) AddNewIndicator();
        var indicator = _indicators[0];
        _indicators.RemoveAt(0);
        return indicator;
    }

    /// <summary>Makes one more indicator, parked, at the end of the idle list.</summary>
    public void AddNewIndicator()
    {
        var indicator = Instantiate(_indicatorTemplate, Transform);
        _indicators.Add(indicator);
        indicator.SetPool(this);
        indicator.ResetIndicator();
    }

    /// <summary>Parks an indicator at the end of the idle list; one that is already idle is only parked again.</summary>
    public void ReturnToPool(MoneyParticle particle)
    {
        if (!_indicators.Contains(particle)) _indicators.Add(particle);
        particle.ResetIndicator();
    }
}
