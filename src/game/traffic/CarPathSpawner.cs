/// <summary>
/// Brings a stretch of road to life once its road parts are finished: reveals its objects, raises
/// <see cref="CarSpawnerBase.OnRoadCompleted"/>, then sends a car along a random route every few seconds.
/// </summary>
public sealed class CarPathSpawner : CarSpawnerBase
{
    protected override void Launch(Car car, RoadPath route) => car.GoToPoint(route.end, CarsSpeed, route.path);
}
