using System.Collections;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The money counter over the worker: shows "+ {0}$" with the money just added to the companion
/// wallet, summing amounts that arrive in quick succession into one running total. A show holds the
/// label for 0.3 s, then lets it rise and shrink for <see cref="_showTime"/>; only a show that runs
/// to its end clears the total. Main thread only.
/// </summary>
public sealed class ShowMoneyTaken : Component
{
    private const float HoldTime = 0.3f;

    [Scene] private TextLabel _text = null!;
    private Wallet? _wallet;
    [Scene] private float _showTime;

    // The counter routine runs for the component's life and times the current show. Money arrives
    // with every payout, so a show restarts in place rather than as a new routine each time.
    private Routine? _moneyCounter;
    private Vector3 _startScale;
    private float _startY;
    private int _showCount;

    private Phase _phase;
    private double _phaseEnd;
    private int _phaseFrame;

    private enum Phase { Idle, Holding, Showing }

    /// <summary>The total on display; 0 when no show is running.</summary>
    public int ShowCount => _showCount;

    protected override void OnCreate()
    {
        _wallet = GetComponent<Wallet>();
        // The first payout writes into it: "+ " and ten digits and "$".
        _text.ReserveText(13);
        var label = _text.Transform;
        _startScale = label.LocalScale;
        _startY = label.LocalPosition.Y;
        label.LocalScale = Vector3.Zero;
        if (_wallet != null) _wallet.OnMoneyAdd += ShowMoney;
        else Log.Error($"ShowMoneyTaken on '{Object.Path}' needs a Wallet beside it.");
    }

    protected override void OnEnable()
    {
        if (_moneyCounter is not { IsRunning: true }) _moneyCounter = StartRoutine(MoneyCounter());
    }

    /// <summary>Adds an amount to the running total and restarts the show: the label snaps back to full size at once.</summary>
    public void ShowMoney(int amount)
    {
        this.Tweens().Cancel(_text.Object);
        var label = _text.Transform;
        var p = label.LocalPosition;
        label.LocalPosition = new Vector3(p.X, _startY, p.Z);
        label.LocalScale = _startScale;
        _showCount += amount;
        UpdateText();
        Enter(Phase.Holding, HoldTime);
    }

    /// <summary>The counter routine: after the hold the label rises and shrinks; when the show is over the total is cleared.</summary>
    public IEnumerator MoneyCounter()
    {
        while (true)
        {
            // A wait is over in the first frame after the one it began in that reaches its end, as with a timed wait.
            if (_phase != Phase.Idle && Time.FrameCount > _phaseFrame && Time.TimeAsDouble + 1e-6 >= _phaseEnd)
            {
                if (_phase == Phase.Holding)
                {
                    var tweens = this.Tweens();
                    tweens.MoveLocalY(_text.Object, _startY + 0.4f, _showTime * 0.5f - 0.1f).SetEase(Ease.OutCubic);
                    tweens.Scale(_text.Object, Vector3.Zero, _showTime - 0.1f).SetEase(Ease.OutCubic);
                    Enter(Phase.Showing, _showTime);
                }
                else
                {
                    _showCount = 0;
                    _phase = Phase.Idle;
                }
            }
            yield return null;
        }
    }

    public void UpdateText()
    {
        // "+ {0}$" written into the label's own buffer: a payout makes no string.
        Span<char> chars = stackalloc char[24];
        "+ ".CopyTo(chars);
        _showCount.TryFormat(chars[2..], out int digits, provider: CultureInfo.InvariantCulture);
        chars[2 + digits] = '$';
        _text.SetText(chars[..(3 + digits)]);
    }

    private void Enter(Phase phase, float seconds)
    {
        _phase = phase;
        _phaseEnd = Time.TimeAsDouble + seconds;
        _phaseFrame = Time.FrameCount;
    }
}
