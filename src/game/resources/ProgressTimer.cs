using System.Collections;

namespace Game.Resources;

/// <summary>
/// A sign with a count-down shown as an image fill: it counts up to <see cref="_maxValue"/> seconds
/// of frame time, raises its start and finish events, and on a stop resets, runs back down or holds.
/// Stays active at zero size when disabled. Driven by listeners set in the scene; main thread only.
/// </summary>
public sealed class ProgressTimer : Sign
{
    [Scene] private Image? _progress;
    [Scene] private float _maxValue;
    [Scene] private float _currentValue;
    [Scene] private bool _resetOnStop = true;
    [Scene] private bool _dropDownOnStop;
    private Routine? _countDown;
    private Routine? _dropCountDown;
    private bool _ended;

    /// <summary>Raised when a count-down starts; listeners are set in the scene or added in code.</summary>
    public SceneEvent OnCountDownStart = new();

    /// <summary>Raised when a count-down reaches its maximum.</summary>
    public SceneEvent OnCountDownFinish = new();

    /// <summary>True once a count-down has finished, until a reset clears it.</summary>
    public bool IsEnded => _ended;

    protected override void OnStart()
    {
        base.OnStart();
        if (_progress != null) _progress.fillAmount = 0f;
    }

    public void SetMaxValues(float max) => _maxValue = max;

    public void SetMaxValues(float max, bool resetOnStop)
    {
        _maxValue = max;
        _resetOnStop = resetOnStop;
    }

    public void SetMaxValues(float max, bool resetOnStop, bool dropDownOnStop)
    {
        _maxValue = max;
        _resetOnStop = resetOnStop;
        _dropDownOnStop = dropDownOnStop;
    }

    /// <summary>Starts or resumes counting up from the current progress; does nothing once ended.</summary>
    public void StartCountDown()
    {
        if (_ended) return;
        StopRoutine(_countDown);
        StopRoutine(_dropCountDown);
        OnCountDownStart.Invoke();
        _countDown = StartRoutine(CountUp());
    }

    /// <summary>Stops counting; then resets to zero, runs back down to zero, or holds, as the timer is set.</summary>
    public void StopCountDown()
    {
        StopRoutine(_countDown);
        if (_resetOnStop)
        {
            _currentValue = 0f;
            _ended = false;
            UpdateCircleProgress();
            return;
        }
        if (_dropDownOnStop)
        {
            StopRoutine(_dropCountDown);
            _dropCountDown = StartRoutine(DropDown());
        }
    }

    /// <summary>Progress back to zero and the ended state cleared.</summary>
    public void ResetProgress()
    {
        _currentValue = 0f;
        _ended = false;
        UpdateCircleProgress();
    }

    /// <summary>Sets the progress, kept within 0 and the maximum.</summary>
    public void SetProgress(float value)
    {
        _currentValue = Math.Clamp(value, 0f, Math.Max(0f, _maxValue));
        UpdateCircleProgress();
    }

    public float GetProgress() => _currentValue;

    /// <summary>The progress as a fraction from 0 to 1; a timer of no length reads 1 once ended and 0 before.</summary>
    public float GetProgressPercent()
    {
        if (_maxValue <= 0f) return _ended ? 1f : 0f;
        return Math.Clamp(_currentValue / _maxValue, 0f, 1f);
    }

    public float GetMaxValue() => _maxValue;

    /// <summary>A timer stays active at zero size when its shrink completes.</summary>
    public override void DisableAction()
    {
    }

    private IEnumerator CountUp()
    {
        while (_currentValue < _maxValue)
        {
            yield return null;
            _currentValue += Time.DeltaTime;
            UpdateCircleProgress();
        }
        _currentValue = Math.Max(0f, _maxValue);
        _ended = true;
        UpdateCircleProgress();
        OnCountDownFinish.Invoke();
    }

    private IEnumerator DropDown()
    {
        while (_currentValue > 0f)
        {
            yield return null;
            _currentValue -= Time.DeltaTime;
            UpdateCircleProgress();
        }
        _currentValue = 0f;
        UpdateCircleProgress();
    }

    private void UpdateCircleProgress()
    {
        if (_progress is null) return;
        float fill = _maxValue > 0f ? _currentValue / _maxValue : (_ended ? 1f : 0f);
        _progress.fillAmount = Math.Clamp(fill, 0f, 1f);
    }
}
