using System.Numerics;

/// <summary>
/// Drives the cars of one toll lane, level content of our own: sits on the lane's head, where the toll
/// road places its new cars as children. Each car moves up the lane tile by tile, into a tile only once
/// it is free, holding its tile until it reaches the next one (so a waiting queue keeps the lane full);
/// it stops on a paying tile while the barrier lifts, then drives off to the exit and vanishes.
/// </summary>
public sealed class TollLane : Component
{
    [Scene] private List<RoadTile> _tiles = new();
    [Scene] private Transform? _exit;
    [Scene] private float _speed = 6f;
    [Scene] private float _boothWait = 0.8f;

    private const float Arrive = 0.05f;
    private const float TurnRate = 10f;

    private struct Rider
    {
        public Car Car;
        public int Tile;      // the tile it holds; -1 while it waits at the head
        public float Wait;
        public bool Leaving;
    }

    private readonly List<Rider> _riders = new(8);

    /// <summary>Cars this lane is moving.</summary>
    public int RiderCount => _riders.Count;

    protected override void OnFrame()
    {
        AdoptNewCars();
        float dt = Time.DeltaTime;
        for (int i = 0; i < _riders.Count; i++)
        {
            var r = _riders[i];
            if (r.Car.IsDestroyed || r.Car.Object.IsDestroyPending)
            {
                if (r.Tile >= 0 && r.Tile < _tiles.Count && _tiles[r.Tile]._currentCar == r.Car) _tiles[r.Tile].SetCar(null);
                _riders.RemoveAt(i--);
                continue;
            }
            Step(ref r, dt);
            _riders[i] = r;
        }
    }

    private void Step(ref Rider r, float dt)
    {
        if (r.Leaving)
        {
            if (_exit is null || MoveTowards(r.Car, _exit.Position, dt)) r.Car.DestroyCar();
            return;
        }
        if (r.Wait > 0f)
        {
            r.Wait -= dt;
            return;
        }
        int next = r.Tile + 1;
        if (next >= _tiles.Count)
        {
            if (r.Tile >= 0) _tiles[r.Tile].SetCar(null);
            r.Tile = -1;
            r.Leaving = true;
            return;
        }
        var tile = _tiles[next];
        if (!tile.IsEmpty() || IsClaimed(next, r.Car)) return;
        if (!MoveTowards(r.Car, tile.Transform.Position, dt)) return;
        if (r.Tile >= 0) _tiles[r.Tile].SetCar(null);
        r.Tile = next;
        tile.SetCar(r.Car);
        if (tile.needToPay) r.Wait = _boothWait;
    }

    // Only one tile's car can head for the next tile, but several cars may wait at the head for the
    // first: they go in the order they came.
    private bool IsClaimed(int tile, Car self)
    {
        if (tile != 0) return false;
        foreach (var other in _riders)
            if (!other.Leaving && other.Tile == -1) return other.Car != self;
        return false;
    }

    /// <summary>Moves the car towards <paramref name="goal"/>, turning it to face its way; true once there.</summary>
    private bool MoveTowards(Car car, Vector3 goal, float dt)
    {
        var t = car.Transform;
        var pos = t.Position;
        var to = goal - pos;
        float distance = to.Length();
        if (distance <= Arrive)
        {
            t.Position = goal;
            return true;
        }
        float step = _speed * dt;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            var facing = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            t.Rotation = Quaternion.Slerp(t.Rotation, facing, MathF.Min(1f, TurnRate * dt));
        }
        if (step >= distance)
        {
            t.Position = goal;
            return true;
        }
        t.Position = pos + to * (step / distance);
        return false;
    }

    private void AdoptNewCars()
    {
        var head = Transform;
        for (int c = 0; c < head.ChildCount; c++)
        {
            var car = head.GetChild(c).Object.GetComponent<Car>();
            if (car is null || car.IsVanishing || IsRiding(car)) continue;
            _riders.Add(new Rider { Car = car, Tile = -1 });
        }
    }

    private bool IsRiding(Car car)
    {
        foreach (var r in _riders)
            if (r.Car == car) return true;
        return false;
    }
}
