/*
 * Runs money packs and their spawner inside a PavingLevel, stepping simulated time and checking
 * where packs land and which wallet they pay. Each test calls Load first, because Spawner and
 * PackAt look things up in the loaded game. Packs come about in two ways: PackAt puts one from the
 * template at a chosen spot, ready to be touched, while SpawnMoney throws them, so a test has to
 * let time pass before they lie still. xUnit builds a new instance for each test, so no balance or
 * pack carries over from one to the next.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Money;

public sealed class MoneyPackTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    private MoneySpawner Spawner => _level.Game.Object("spawner").GetComponent<MoneySpawner>()!;

    /// <summary>
    /// Packs already marked for destruction are left out, so a collected pack is not counted while
    /// its removal is pending.
    /// </summary>
    private List<MoneyPack> Packs() => _level.Game.Scene.FindAll<MoneyPack>().Where(p => !p.Object.IsDestroyPending).ToList();

    /// <summary>The worker at (0, 0, -10), a flat ground slab 20 across around the origin and a spawner above it.</summary>
    private void Load(string spawner = "", string extra = "")
    {
        // Spawner fields are spliced in with a comma put before them, but extra is pasted as it is
        // and must bring its own leading comma. The slab is 1 high and centred at y = -0.5, which
        // puts its top at y = 0, the height the landing tests expect.
        _level.Load(PavingLevel.WorkerAt(0, -10) + $$"""
            , { "id": "ground", "layer": "Ground", "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [ { "type": "BoxCollider" } ] },
            { "id": "spawner", "components": [ { "type": "MoneySpawner", "_money": "$money-pack", "_groundMask": ["Ground"]{{(spawner.Length > 0 ? ", " + spawner : "")}} } ] }
            {{extra}}
            """);
    }

    private MoneyPack PackAt(float x, float z)
    {
        var template = _level.Game.Context.Content.Template("money-pack");
        return _level.Game.Context.Instantiate(template, new Vector3(x, 0, z), Quaternion.Identity).GetComponent<MoneyPack>()!;
    }

    [Fact]
    public void APackPaysOnceOnlyToTheWalletThatTouchesItAndFliesIntoTheWorker()
    {
        Load();
        var pack = PackAt(0, -10);
        _level.Steps(2);
        // One pack is worth 5; the later sums in this class build on that.
        Assert.Equal(5, _level.Wallet.MoneyValue);
        Assert.False(pack.pickable);

        // The worker stays inside the pack's trigger while it flies: no second payment.
        _level.Game.Seconds(0.1f);
        Assert.Equal(5, _level.Wallet.MoneyValue);
        Assert.True(_level.Game.RunUntil(() => pack.IsDestroyed, 1f), "the pack did not end its flight");
        // 0.9 of the flight at 2.5 a second.
        Assert.InRange(_level.Game.Time.Time, 0.3f, 0.5f);

        // PickUpTo does not look at the flag.
        var other = PackAt(5, 5);
        other.PickUpTo(_level.Wallet);
        other.PickUpTo(_level.Wallet);
        // The touched pack gave 5 and the two direct calls give 5 each, so 5 + 5 + 5 = 15. The
        // guard against paying twice therefore lies with whoever calls PickUpTo, not in the
        // method.
        Assert.Equal(15, _level.Wallet.MoneyValue);
    }

    [Fact]
    public void APackThatHasPaidPaysNoOtherWalletThatTouchesIt()
    {
        // A second wallet on a body of its own stands where the worker does: both touch the pack in one step.
        Load(extra: """
            , { "id": "rival", "position": [0, 0, -10], "components": [ { "type": "Rigidbody" }, { "type": "BoxCollider", "size": [0.5, 2, 0.5] }, { "type": "Wallet" } ] }
            """);
        var rival = _level.Game.Object("rival").GetComponent<Wallet>()!;
        var pack = PackAt(0, -10);
        _level.Steps(3);
        // Only the sum is checked, because which of the two wallets is reached first depends on
        // the order of the contacts. Both being paid would give 10.
        Assert.Equal(5, _level.Wallet.MoneyValue + rival.MoneyValue);

        // Walking through it again while it flies pays nothing either.
        _level.Game.Object("rival").Transform.Position = new Vector3(0, 0, -30);
        _level.Steps(2);
        _level.Game.Object("rival").Transform.Position = pack.Transform.Position;
        _level.Steps(2);
        Assert.Equal(5, _level.Wallet.MoneyValue + rival.MoneyValue);
    }

    [Fact]
    public void AColliderWithoutAWalletOfItsOwnDoesNotCollect()
    {
        // A child collider of the worker carries no wallet; a lone body with a collider neither.
        Load(extra: """, { "id": "stranger", "position": [5, 0, 5], "components": [ { "type": "Rigidbody" }, { "type": "BoxCollider", "isTrigger": true } ] }""");
        // The pack lies on the stranger and far from the worker at (0, -10), so the walletless
        // body is the only one that could collect it.
        var pack = PackAt(5, 5);
        _level.Steps(5);
        Assert.True(pack.pickable);
        Assert.Equal(0, _level.Wallet.MoneyValue);
    }

    [Fact]
    public void WithTheDefaultsTheSpawnerPicksNineColumnsAndTwentyOneRowsOfCells()
    {
        Load();
        var xs = new HashSet<float>();
        var zs = new HashSet<float>();
        // The cells are random, so the loop draws far more often than there are cells: 9 × 21 =
        // 189 cells get about 16 draws each, which makes a row or column that never comes up
        // practically impossible.
        for (int i = 0; i < 3000; i++)
        {
            var cell = Spawner.GetPositionForMoneyRaycast();
            xs.Add(cell.X);
            zs.Add(cell.Z);
            Assert.Equal(2f, cell.Y);
        }
        // Multiples of 0.5 are exact in a float, so the columns from -2 to 2 can be compared
        // without tolerance. The rows are multiples of 0.2, which are not exact, hence the
        // rounding to four decimals below.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => -2f + 0.5f * i), xs.Order());
        Assert.Equal(21, zs.Count);
        Assert.All(zs, z => Assert.Equal(z, MathF.Round(z / 0.2f) * 0.2f, 4));
    }

    [Fact]
    public void PacksOnOneCellStackWithinACallAndTheNextCallCountsAfresh()
    {
        // Zero ranges leave a single cell, so each pack of a call must land on the same spot and
        // stack.
        Load("\"_moneyXSpawnRange\": 0, \"_moneyZSpawnRange\": 0, \"_hitOffset\": [0, 0.05, 0]");
        Spawner.SpawnMoney(3);
        Assert.Equal(3, Spawner.UsedPositions[new Vector3(0, 2, 0)]);
        _level.Game.Seconds(1f);
        // The first pack rests at the hit offset of 0.05 and each further one 0.1 higher. Sorting
        // by height makes the order in which the scene returns the packs irrelevant.
        Assert.Equal([0.05f, 0.15f, 0.25f], Packs().Select(p => p.Transform.Position.Y).Order().Select(y => MathF.Round(y, 3)));

        Spawner.SpawnMoney(1);
        Assert.Equal(1, Spawner.UsedPositions[new Vector3(0, 2, 0)]);
        _level.Game.Seconds(1f);
        // The new pack lands at 0.05 like the first of the earlier call, although three packs
        // already lie there: the stack height comes from the count of the current call, not from
        // what is on the ground.
        Assert.Equal(2, Packs().Count(p => MathF.Abs(p.Transform.Position.Y - 0.05f) < 1e-3f));
    }

    [Fact]
    public void ThrownPacksLandAfterTheirStaggerAndArePickableOnlyAfterTheirBlock()
    {
        Load("\"_leanDelay\": 0.1");
        Spawner.SpawnMoney(4);
        var packs = Packs();
        Assert.Equal(4, packs.Count);
        Assert.All(packs, p => Assert.False(p.IsCollectable));
        // The block can end before a pack has landed: with a stagger of 0.1 the last of four lands
        // at about 2 · 0.1 · 3 + 0.4 = 1.0 s, yet it is collectable by 0.62 s.
        _level.Game.Seconds(0.62f);
        Assert.All(packs, p => Assert.True(p.IsCollectable));
        _level.Game.Seconds(1f);
        // Each lands on the ground (top at y = 0) inside the spawn range, its stack marker back on it.
        Assert.All(packs, p =>
        {
            Assert.Equal(0f, p.Transform.Position.Y, 3);
            Assert.InRange(MathF.Abs(p.Transform.Position.X), 0f, 2f);
            Assert.Equal(p.Transform, p.Transform.GetChild(0).Parent);
        });
    }

    [Fact]
    public void EachPackStartsAboveItsOwnCellAndPackILandsTwiceItsStaggerAfterTheThrowPlusTheFlight()
    {
        const float lean = 0.1f;
        Load("\"_leanDelay\": 0.1, \"_moneyXSpawnRange\": 1, \"_moneyZSpawnRange\": 1", extra: ", { \"id\": \"spawner-at\", \"position\": [2, 0, 0] }");
        // Moving the spawner to x = 2 with a range of 1 puts the cells between x = 1 and 3, and
        // its height of 1 gives the start height 1 - 0.2 = 0.8.
        Spawner.Transform.Position = new Vector3(2, 1, 0);
        Spawner.SpawnMoney(4);
        var packs = Packs();
        // Without a spawn point a pack starts 0.2 below the spawner, over the cell it falls to.
        var starts = packs.Select(p => p.Transform.Position).ToList();
        Assert.All(starts, s => Assert.Equal(0.8f, s.Y, 4));
        _level.Game.Seconds(2f);
        for (int i = 0; i < packs.Count; i++)
        {
            var landed = packs[i].Transform.Position;
            // Exact equality holds only if a pack falls straight down, with x and z untouched by
            // the flight.
            Assert.Equal((landed.X, landed.Z), (starts[i].X, starts[i].Z));
            Assert.InRange(landed.X, 1f, 3f);
        }

        // From a spawn point, with the pack's easing out, the landing moment shows: 2 · stagger · i + 0.4 s.
        foreach (var p in packs) _level.Game.Context.Destroy(p.Object);
        _level.Steps(1);
        // The spawn point has to be set before the throw it is meant for, since a call to
        // SpawnMoney clears it.
        Spawner.SetSpawnPoint(_level.Game.Object("spawner-at").Transform);
        float thrownAt = _level.Game.Time.Time;
        Spawner.SpawnMoney(4);
        // The index in this list is taken as the throw order below, because the expected landing
        // time depends on i.
        packs = Packs();
        var trail = packs.Select(_ => new List<(float Time, Vector3 At)>()).ToList();
        for (int f = 0; f < 100; f++)
        {
            _level.Steps(1);
            for (int i = 0; i < packs.Count; i++) trail[i].Add((_level.Game.Time.Time - thrownAt, packs[i].Transform.Position));
        }
        for (int i = 0; i < packs.Count; i++)
        {
            var end = trail[i][^1].At;
            // The landing moment is the first recorded frame at the final position, so the loop
            // above must outlast the last landing at 1.0 s.
            float first = trail[i].First(t => Vector3.Distance(t.At, end) < 1e-5f).Time;
            // Positions are seen once per frame, so a landing may show up to one step late. Pack
            // 2, for example, is due at 2 · 0.1 · 2 + 0.4 = 0.8 s.
            Assert.InRange(first, 2 * lean * i + 0.4f - 1e-3f, 2 * lean * i + 0.4f + PavingLevel.Step + 1e-3f);
        }
    }

    [Fact]
    public void CellsOverAGapGetNoPackAndAnEmptyCallStillClearsTheCallState()
    {
        Load("\"_moneyXSpawnRange\": 0, \"_moneyZSpawnRange\": 0", extra: ", { \"id\": \"from\", \"position\": [3, 3, 3] }");
        // With the slab inactive the spawner finds no ground under the cell.
        _level.Game.Object("ground").SetActive(false);
        Spawner.SpawnMoney(3);
        Assert.Empty(Packs());
        // A cell is counted when it is picked, whether or not a pack comes of it.
        Assert.Equal(3, Spawner.UsedPositions[new Vector3(0, 2, 0)]);

        Spawner.SetSpawnPoint(_level.Game.Object("from").Transform);
        Spawner.SpawnMoney(0);
        Assert.Empty(Spawner.UsedPositions);
        Assert.Null(Spawner.spawnPoint);
    }
}
