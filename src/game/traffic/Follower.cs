/// <summary>
/// The twin of <see cref="CarPathSpawner"/> whose cars are not set driving: they grow in at their
/// route's start and stand there, unless their template moves them.
/// </summary>
public sealed class Follower : CarSpawnerBase
{
    protected override void Launch(Car car, RoadPath route) { }

    /// <summary>Sets the spawn interval, used from the next one on, and the car speed. Nothing in the game calls it.</summary>
    public void ModifySpeed(float spawnDelay, float speed) => SetRate(spawnDelay, speed);
}
