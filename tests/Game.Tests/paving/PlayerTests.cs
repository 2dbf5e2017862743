/*
 * Runs a worker and its paver through whole simulation steps and checks what paving pays, how long
 * a carried item lasts, and when the paver, the smoke and the walking speed change. xUnit builds a
 * new instance for each test, so the constructor's scene and the paint cursor start afresh. A test
 * usually fills the hands with Carry, lets two steps pass, puts texels down with Paint or Book,
 * and then reads wallet, hands and components back from the scene. Step counts matter throughout:
 * paint is published in one step and booked in the next, so a step more or less shifts the
 * expected numbers.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Paving;

/// <summary>
/// The worker standing with its paver over a 4 × 16 road (4096 texels) whose counter publishes every
/// frame. Its own brush has no size, so the only new paint is what a test puts down.
/// </summary>
public sealed class PlayerTests : IDisposable
{
    private readonly PavingLevel _level = new();
    /// <summary>
    /// Index of the next unpainted texel, kept across Paint calls so that later calls never repaint
    /// old texels, which would add no new paint.
    /// </summary>
    private int _cursor;

    public PlayerTests()
    {
        // Six items, a0 to a5, lie 20 units off so that the worker does not touch them; Carry
        // fetches them by id.
        var blocks = Enumerable.Range(0, 6).Select(i => $$"""{ "id": "a{{i}}", "position": [20, 0, {{i}}], "components": [ { "type": "Asphalt" } ] }""");
        _level.Load(PavingLevel.WorkerAt(0, 0) + ", " + PavingLevel.RoadAt("road", 0, 8, width: 4, length: 16, recount: 0)
            + ", " + string.Join(", ", blocks));
        _level.Game.Object("worker/brush").GetComponent<SphereBrush>()!.radius = 0f;
    }

    public void Dispose() => _level.Dispose();

    private Hands Hands => _level.Hands;
    private int Money => _level.Wallet.MoneyValue;
    private NearbyHitPainter Painter => _level.Game.Object("worker/paver").GetComponent<NearbyHitPainter>()!;
    private ParticleSystem Smoke => _level.Game.Object("worker/smoke").GetComponent<ParticleSystem>()!;
    private PaintableTexture Texture => _level.Game.Object("road").GetComponent<PaintableTexture>()!;

    /// <summary>
    /// Takes a0, a1 and so on in that order, so after Carry(3) the top item is a2. Numbering
    /// restarts at a0 on each call and the scene holds six, so call it once per test with at most
    /// 6.
    /// </summary>
    private void Carry(int items)
    {
        for (int i = 0; i < items; i++) Assert.True(Hands.TakeItem(_level.Game.Object("a" + i).GetComponent<IStack>()!));
    }

    /// <summary>Paints <paramref name="texels"/> fresh texels; the step after the next publication books them.</summary>
    private void Paint(int texels)
    {
        // Rows are 32 texels wide: cursor 450 falls on column 2 of row 14. The texture has 4096
        // texels, which is the limit for one test's paint in total.
        for (int n = 0; n < texels; n++, _cursor++) Texture.SetTexel(_cursor % 32, _cursor / 32, PavingLevel.Paint);
    }

    /// <summary>Paints, lets the counter publish, then runs the step that books the texels.</summary>
    private void Book(int texels)
    {
        Paint(texels);
        // The first step publishes the new count and the second books it, so assertions right
        // after Book see exactly one booking step.
        _level.Steps(2);
    }

    [Fact]
    public void OnARoadWithEmptyHandsThePaverStaysOffAndNothingIsPaid()
    {
        _level.Steps(2);
        // The same 450 texels earn 20 in the next test, where items are carried, so the zero here
        // comes from the empty hands.
        Book(450);

        Assert.False(Painter.Enabled);
        Assert.Equal(5f, _level.Movement.Speed);
        Assert.Equal(0, Money);
    }

    [Fact]
    public void OnePayoutPerStepAndTheRestCarriesOver()
    {
        Carry(3);
        _level.Steps(2);

        // A payout is 10 for 200 texels. Of 450, the booking step pays the first 200, the
        // following step the second, and 50 remain, too few for the five steps after that.
        Book(450);
        Assert.Equal(10, Money);
        Assert.True(Painter.Enabled);
        _level.Steps(1);
        Assert.Equal(20, Money);
        _level.Steps(5);
        Assert.Equal(20, Money);

        // 50 were left over; 150 more make the third payout.
        Book(150);
        Assert.Equal(30, Money);
    }

    [Fact]
    public void AnItemLastsItsDurabilityAndAnOvershootIsNotChargedToTheNext()
    {
        Carry(3);
        _level.Steps(2);
        // The last item taken is the first to be used up. It is fetched now because it is
        // destroyed later in the test.
        var top = _level.Game.Object("a2");

        // An item lasts 1000 texels. The 500 beyond that are dropped: the next item still survives
        // 999 and goes with one more.
        Book(1500);
        Assert.Equal(2, Hands.ItemsAmount());
        // The used item has already left the hands' count but hangs under the worker itself until
        // its disappearance ends.
        Assert.Same(_level.Game.Object("worker").Transform, top.Transform.Parent);
        _level.Game.Seconds(0.5f);
        Assert.True(top.IsDestroyed);

        Book(999);
        Assert.Equal(2, Hands.ItemsAmount());
        Book(1);
        Assert.Equal(1, Hands.ItemsAmount());
    }

    // Empty hands on a road run the "nothing carried" branch, which asks for the normal speed and then
    // does everything of the "no road" branch, asking again: the speed change restarts twice in that step.
    [Theory]
    [InlineData("leave the road", 1)]
    [InlineData("run out of asphalt", 2)]
    public void StoppingWorkSwitchesThePaverAndTheSmokeOffAndTurnsBackToTheNormalSpeedInTheSameStep(string how, int restarts)
    {
        Carry(1);
        _level.Steps(2);
        Book(100);
        Assert.True(Smoke.IsPlaying);
        // Forty steps of 0.02 s are 0.8 s, enough for the speed to settle at the working value of
        // 3, which the sum at the end starts from.
        _level.Steps(40);
        Assert.Equal(3f, _level.Movement.Speed);

        // Both ways end the work: z -30 is off the road, and taking the only item empties the
        // hands.
        if (how == "leave the road") _level.Worker.Transform.Position = new Vector3(0, 0, -30);
        else Hands.GetLastItem();
        _level.Steps(1);

        Assert.False(Painter.Enabled);
        Assert.False(Smoke.IsPlaying);
        // Speed climbs by 3 per second and each restart advances it by one step at once: 3.06
        // after one restart, 3.12 after two.
        Assert.Equal(3f + restarts * 3f * PavingLevel.Step, _level.Movement.Speed, 1e-4f);
    }

    [Fact]
    public void AfterSixtyQuietStepsTheSmokeStopsAndTheWorkerGoesBackToNormalSpeed()
    {
        Carry(1);
        _level.Steps(2);
        Book(100);
        _level.Steps(40);
        Assert.True(Smoke.IsPlaying);
        Assert.Equal(3f, _level.Movement.Speed);

        // With the 40 steps above this makes 59 quiet steps since the booking, the last at which
        // smoke still plays; the 60th stops it.
        _level.Steps(19);
        Assert.True(Smoke.IsPlaying);
        _level.Steps(1);
        Assert.False(Smoke.IsPlaying);
        // Long enough for the climb from 3 back to 5, and it shows that the smoke does not restart
        // while no paint is added.
        _level.Steps(40);
        Assert.False(Smoke.IsPlaying);
        Assert.Equal(5f, _level.Movement.Speed);
    }

    [Fact]
    public void SixtyStepsWithoutNewPaintSwitchThePaverOffForOneStep()
    {
        Carry(1);
        var painterOn = new List<bool>();
        for (int step = 0; step < 125; step++)
        {
            _level.Steps(1);
            painterOn.Add(Painter.Enabled);
        }

        // Turns list positions into step numbers counted from 1. Off at exactly 60 and 120 means
        // that the paver is on again at 61 and that the quiet count starts over.
        var offSteps = painterOn.Select((on, i) => (on, i)).Where(p => !p.on).Select(p => p.i + 1);
        Assert.Equal([60, 120], offSteps);
    }

    [Fact]
    public void TheHandsArePlacedWhileAnythingIsCarried()
    {
        // No step runs in this test, so the flag has to change within the take and release calls
        // themselves. Releasing one of two items must leave it on.
        var ik = _level.Worker.GetComponent<IKControl>()!;
        Assert.False(ik.ikActive);
        Carry(2);
        Assert.True(ik.ikActive);
        Hands.GetLastItem();
        Assert.True(ik.ikActive);
        Hands.GetLastItem();
        Assert.False(ik.ikActive);
    }

    [Fact]
    public void WhileTheHandsArePlacedTheAnimatorsHandGoalsFollowTheTargets()
    {
        var animator = _level.Worker.GetComponent<Animator>()!;
        _level.Steps(1);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarGoal.LeftHand));

        Carry(1);
        _level.Steps(1);
        var target = _level.Game.Object("worker/leftHandTarget").Transform;
        Assert.Equal((1f, 1f), (animator.GetIKPositionWeight(AvatarGoal.LeftHand), animator.GetIKRotationWeight(AvatarGoal.RightHand)));
        Assert.Equal(target.Position, animator.GetIKPosition(AvatarGoal.LeftHand));
    }

    [Fact]
    public void PayoutsShowOneFloatingIndicatorPerTenthOfASecondOverTheWorker()
    {
        var pool = _level.Game.Object("moneyPool").GetComponent<MoneyParticlesPool>()!;
        Carry(1);
        _level.Steps(2);
        // 600 texels are three payouts of 200, hence the 30 in money and the three indicators.
        Paint(600);

        // Three payouts in three steps leave the pool as a trail, one indicator every 0.1 s (5 steps).
        var risesAt = new List<int>();
        int showing = 0;
        for (int step = 0; step < 30; step++)
        {
            _level.Steps(1);
            var shown = pool.Transform.Children.Where(c => c.Position.Y > 0f).ToList();
            Assert.All(shown, c => Assert.Equal(0.8f, c.Position.X, 1e-4f));
            Assert.All(shown, c => Assert.InRange(c.Position.Y, 1.5f, 3.01f));
            // Only a growing count is noted, so the third indicator must appear before the first
            // one goes, or its rise would be missed.
            if (shown.Count > showing) risesAt.Add(step);
            showing = shown.Count;
        }
        Assert.Equal(30, Money);
        // Differences between neighbouring rises; two entries of 5 prove that there were exactly
        // three rises, five steps apart.
        Assert.Equal([5, 5], risesAt.Zip(risesAt.Skip(1), (a, b) => b - a));
        _level.Game.Seconds(0.6f);
        Assert.Equal(3, pool.IdleCount);
    }

    [Fact]
    public void LooseAsphaltTouchingTheWorkerIsPickedUp()
    {
        // Replaces the constructor's scene. The road lies far off so that paving plays no part,
        // and the item 6 units away must stay where it is, which the count of 1 shows.
        _level.Load(PavingLevel.WorkerAt(0, 0) + ", " + PavingLevel.LooseAsphaltAt("loose", 0, 0) + ", " + PavingLevel.LooseAsphaltAt("far", 6, 0)
            + ", " + PavingLevel.RoadAt("road", 30, 30));
        _level.Steps(3);

        Assert.Equal(1, Hands.ItemsAmount());
        Assert.Same(_level.Game.Object("worker/hold").Transform, _level.Game.Object("loose").Transform.Parent);
    }
}
