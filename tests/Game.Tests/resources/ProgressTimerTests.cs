/*
 * Exercises ProgressTimer in a small simulated scene made of a timer and the image it fills. Tests
 * call Load first, which builds the scene and then subscribes to the timer's start and finish
 * events. After that they drive the timer directly, move game time with Seconds or Frames, and
 * compare progress, fill amount and the order of names in _events. Time only passes through those
 * calls, so a test can stop one frame short of an event and then step over it.
 */
using System.Numerics;
using Game.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

public sealed class ProgressTimerTests : IDisposable
{
    private readonly TestGame _game = ResourceScene.NewGame();
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    private ProgressTimer Timer => _game.Find<ProgressTimer>();
    private Image Fill => _game.Object("fill").GetComponent<Image>()!;

    /// <summary>
    /// The image is loaded at 0.7 so that a later reading of 0 or 1 must have been written by the
    /// timer.
    /// </summary>
    private void Load(float max, bool resetOnStop = true, bool dropDownOnStop = false, float current = 0f)
    {
        _game.LoadJson($$"""
            { "objects": [
              { "id": "fill", "components": [ { "type": "Image", "fillMethod": "Radial360", "fillAmount": 0.7 } ] },
              { "id": "timer", "components": [ { "type": "ProgressTimer", "_progress": "@fill", "_maxValue": {{max}},
                "_currentValue": {{current}}, "_resetOnStop": {{Json(resetOnStop)}}, "_dropDownOnStop": {{Json(dropDownOnStop)}} } ] } ] }
            """);
        // Find needs the loaded scene, so the listeners are added after LoadJson and record only
        // what is raised from here on.
        Timer.OnCountDownStart.AddListener(() => _events.Add("start"));
        Timer.OnCountDownFinish.AddListener(() => _events.Add("finish"));
    }

    /// <summary>
    /// C# prints a bool as "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool b) => b ? "true" : "false";

    [Fact]
    public void ACountDownFinishesOnceJustAfterItsLengthAndShowsFull()
    {
        Load(max: 2f);
        Assert.Equal(0f, Fill.fillAmount);
        Timer.StartCountDown();
        // Exactly the full length has passed and the finish is still due; it comes with the next
        // frame.
        _game.Seconds(2f);
        Assert.Equal(["start"], _events);
        _game.Frames(1);
        Assert.Equal(["start", "finish"], _events);
        Assert.Equal(1f, Timer.GetProgressPercent());
        Assert.Equal(2f, Timer.GetProgress());
        Assert.Equal(1f, Fill.fillAmount);
        _game.Seconds(1f);
        Assert.Equal(["start", "finish"], _events);
    }

    [Fact]
    public void AnEndedTimerIgnoresStartsUntilItIsReset()
    {
        Load(max: 0.5f, resetOnStop: false);
        Timer.StartCountDown();
        _game.Seconds(1f);
        // The timer ended at 0.5 s. With resetOnStop off, the stop between these two starts leaves
        // it ended, so neither start adds an event.
        Timer.StartCountDown();
        Timer.StopCountDown();
        Timer.StartCountDown();
        Assert.Equal(["start", "finish"], _events);

        Timer.ResetProgress();
        Assert.Equal(0f, Fill.fillAmount);
        Timer.StartCountDown();
        Assert.Equal(["start", "finish", "start"], _events);
    }

    [Fact]
    public void AStopThatResetsClearsTheEndedState()
    {
        Load(max: 0.5f, resetOnStop: true);
        Timer.StartCountDown();
        _game.Seconds(1f);
        Timer.StopCountDown();
        Assert.Equal((0f, 0f), (Timer.GetProgress(), Fill.fillAmount));
        Timer.StartCountDown();
        Assert.Equal(["start", "finish", "start"], _events);
    }

    [Theory]
    // Reset: back to zero at once.
    [InlineData(true, false, 0f, 0f)]
    // Drop-down: falls by the frame time each frame, to exactly zero.
    [InlineData(false, true, 1.5f, 0f)]
    // Hold: stays where it stopped.
    [InlineData(false, false, 1.5f, 1.5f)]
    public void AStopResetsDropsDownOrHolds(bool resetOnStop, bool dropDownOnStop, float rightAfterStop, float later)
    {
        Load(max: 2f, resetOnStop, dropDownOnStop);
        Timer.StartCountDown();
        _game.Seconds(1.5f);
        Assert.Equal(1.5f, Timer.GetProgress(), 4);
        Timer.StopCountDown();
        Assert.Equal(rightAfterStop, Timer.GetProgress(), 4);
        // One frame after the stop the value is one step below 1.5, and the fill is that value
        // divided by the maximum of 2.
        if (dropDownOnStop)
        {
            _game.Frames(1);
            Assert.Equal(1.5f - ResourceScene.Step, Timer.GetProgress(), 4);
            Assert.Equal((1.5f - ResourceScene.Step) / 2f, Fill.fillAmount, 4);
        }
        // Two seconds outlast the 1.5 s that a fall from 1.5 needs.
        _game.Seconds(2f);
        Assert.Equal(later, Timer.GetProgress(), 4);
        // Compared without a tolerance: the fall must end on zero itself, not a rounding error
        // away from it.
        if (dropDownOnStop) Assert.Equal(0f, Timer.GetProgress());
        Assert.Equal(later / 2f, Fill.fillAmount, 4);
    }

    [Fact]
    public void AHeldTimerResumesFromWhereItStopped()
    {
        Load(max: 2f, resetOnStop: false);
        Timer.StartCountDown();
        _game.Seconds(1.5f);
        Timer.StopCountDown();
        _game.Seconds(1f);
        Timer.StartCountDown();
        // 1.5 s held plus 0.5 s reaches the length of 2 without passing it, so the finish again
        // needs one more frame. The pause adds nothing.
        _game.Seconds(0.5f);
        Assert.Equal(["start", "start"], _events);
        _game.Frames(1);
        Assert.Equal(["start", "start", "finish"], _events);
    }

    [Fact]
    public void StartingDuringADropDownStopsItAndCountsUpFromThere()
    {
        Load(max: 2f, resetOnStop: false, dropDownOnStop: true);
        Timer.StartCountDown();
        _game.Seconds(1f);
        Timer.StopCountDown();
        _game.Seconds(0.5f);
        Timer.StartCountDown();
        // Up to 1, down to 0.5, then up to 1 again. A drop-down still running beside the count
        // would cancel it and leave 0.5.
        _game.Seconds(0.5f);
        Assert.Equal(1f, Timer.GetProgress(), 4);
    }

    /// <summary>
    /// Each row gives the maximum, the value set, the value kept and the fill. Setting 5 of 2 keeps
    /// 2 and fills 1; a maximum of zero or below gives 0 for both.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, 0f, 0f)]
    [InlineData(2f, 5f, 2f, 1f)]
    [InlineData(2f, 0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void SetProgressKeepsWithinZeroAndTheMaximum(float max, float set, float value, float fill)
    {
        Load(max);
        Timer.SetProgress(set);
        Assert.Equal(value, Timer.GetProgress());
        Assert.Equal(fill, Fill.fillAmount);
        Assert.Equal(fill, Timer.GetProgressPercent());
    }

    [Fact]
    public void ATimerOfNoLengthFinishesAtOnceWithoutAnInvalidFill()
    {
        Load(max: 0f);
        Timer.StartCountDown();
        // No frame has run: both events are raised inside StartCountDown.
        Assert.Equal(["start", "finish"], _events);
        Assert.Equal(1f, Fill.fillAmount);
        Assert.Equal(1f, Timer.GetProgressPercent());
        Timer.ResetProgress();
        Assert.Equal(0f, Fill.fillAmount);
        // Progress and length are both 0 here, and a plain 0 / 0 would give NaN.
        Assert.False(float.IsNaN(Timer.GetProgressPercent()));
    }

    [Fact]
    public void SetMaxValuesSetsTheLengthAndTheStopModes()
    {
        Load(max: 2f);
        Timer.SetMaxValues(1f, resetOnStop: false, dropDownOnStop: false);
        Assert.Equal(1f, Timer.GetMaxValue());
        Timer.StartCountDown();
        _game.Seconds(0.5f);
        Timer.StopCountDown();
        Assert.Equal(0.5f, Timer.GetProgress(), 4);
        Timer.SetMaxValues(3f, resetOnStop: true);
        // The timer is already stopped and holds 0.5. A further stop still applies the newly set
        // reset mode and takes it to 0.
        Timer.StopCountDown();
        Assert.Equal((3f, 0f), (Timer.GetMaxValue(), Timer.GetProgress()));
    }

    [Fact]
    public void ADisabledTimerStaysActiveAtZeroSize()
    {
        Load(max: 2f);
        Timer.Enable();
        _game.Seconds(0.5f);
        Timer.Disable();
        _game.Seconds(0.5f);
        // Only the scale goes to zero; the object stays active, unlike a Sign, which deactivates
        // itself after Disable.
        Assert.True(Timer.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, Timer.Transform.LocalScale);
    }
}
