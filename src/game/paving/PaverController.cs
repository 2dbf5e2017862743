
/// <summary>Names the paver the worker uses; read by the worker, the paver shop and the paint tutorial step.</summary>
public sealed class PaverController : Component
{
    [Scene] private Paver _currentPaver = null!;

    public Paver currentPaver
    {
        get => _currentPaver;
        private set => _currentPaver = value;
    }
}
