/*
 * Runs a ParticleSystem inside a TestGame and checks its emission, ageing, motion, allocation and
 * response to being switched off and on. Build makes one object and applies the settings while the
 * scene is being built, so they are in place before the first frame. The tests then move time on
 * with Frames or Seconds, or call Simulate directly, and read the counts and flags. Sixty default
 * frames make one second, which the expected numbers rely on.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.Particles;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Build(TestGame game, Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        game.Build(s =>
        {
            ps = s.CreateObject("smoke").AddComponent<ParticleSystem>();
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void APlayingSystemEmitsAtItsRateAndStoppingLeavesTheLiveOnesToFinish()
    {
        using var game = new TestGame();
        // 50 a second for one second gives 50, or 49 if rounding holds the last one back. The 10 s
        // lifetime outlasts the two seconds run here, so no death can disturb the count.
        var ps = Build(game, p => { p.emissionRate = 50; p.lifetime = 10; });
        Assert.True(ps.IsPlaying);
        game.Frames(60);
        Assert.InRange(ps.AliveCount, 49, 50);

        ps.Stop();
        int alive = ps.AliveCount;
        game.Frames(60);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(alive, ps.AliveCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var game = new TestGame();
        var ps = Build(game, p => { p.playOnAwake = false; p.lifetime = 0.5f; });
        ps.Emit(10);
        game.Seconds(0.45f);
        Assert.Equal(10, ps.AliveCount);
        game.Seconds(0.1f);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void EmissionStopsAtTheCapAndAtTheEndOfAOneShotDuration()
    {
        using var game = new TestGame();
        var ps = Build(game, p => { p.playOnAwake = false; p.maxParticles = 100; p.lifetime = 10; });
        ps.Emit(500);
        Assert.Equal(100, ps.AliveCount);
        ps.Clear();

        ps.looping = false;
        ps.duration = 0.5f;
        ps.emissionRate = 20;
        ps.burstOnPlay = 5;
        // The burst gives 5 at once, then 20 a second for 0.5 s adds about 10, hence 14 or 15
        // below. One second is run so that the duration is well past.
        ps.Play();
        Assert.Equal(5, ps.AliveCount);
        game.Seconds(1f);
        Assert.False(ps.IsPlaying);
        Assert.InRange(ps.AliveCount, 14, 15);
    }

    [Fact]
    public void ParticlesFlyAlongTheTurnedConeAndStayInTheWorldWhenTheEmitterMoves()
    {
        using var game = new TestGame();
        var ps = Build(game, p =>
        {
            p.playOnAwake = false;
            p.spread = 0;
            p.speed = 2;
            p.gravity = 10;
            p.lifetime = 1;
            p.startSize = 1;
            p.endSize = 0;
            p.startColor = Color.White;
            p.endColor = Color.Black;
        });
        ps.Transform.Position = new Vector3(0, 1, 0);
        // Local up turned to world +x.
        ps.Transform.Rotation = MathX.Euler(0, 0, -90);
        ps.Emit(1);
        ps.Transform.Position = new Vector3(50, 50, 50);
        // Half a second: x moves 2 * 0.5 = 1, gravity brings the y velocity to -10 * 0.5 = -5, and
        // size and colour are halfway. The y position gets a wide range because the drop depends
        // on how the steps are summed.
        game.Frames(30);

        var p = ps.Alive[0];
        Assert.Equal(0.5f, p.Age, 4);
        Assert.True(MathF.Abs(p.Velocity.X - 2f) < 1e-4f && MathF.Abs(p.Velocity.Y + 5f) < 1e-3f, $"velocity {p.Velocity}");
        Assert.Equal(1f, p.Position.X, 3);
        Assert.True(p.Position.Y < 1f && p.Position.Y > -1.6f, $"position {p.Position}");
        Assert.Equal(0.5f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
    }

    [Fact]
    public void SwitchingTheObjectOffClearsItAndOnAgainReplays()
    {
        using var game = new TestGame();
        var ps = Build(game, p => { p.emissionRate = 30; p.lifetime = 5; });
        game.Frames(30);
        Assert.True(ps.AliveCount > 0);
        ps.Object.SetActive(false);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
        ps.Object.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        using var game = new TestGame();
        var ps = Build(game, p => { p.emissionRate = 600; p.lifetime = 0.5f; p.maxParticles = 200; });
        // 600 a second living 0.5 s would settle at 300, so the cap of 200 is reached before
        // measuring starts.
        for (int i = 0; i < 200; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 1000; i++) ps.Simulate(1f / 60f); }));
        Assert.True(ps.AliveCount > 100);
    }
}
