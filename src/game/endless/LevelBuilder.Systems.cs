using System.Numerics;
using System.Text.Json.Nodes;
using static Roadsmith.Game.Endless.Json;

namespace Roadsmith.Game.Endless;

internal sealed partial class LevelBuilder
{
    private bool HasFactory => _level >= 3;
    private int _factoryCost;
    private readonly List<JsonArray> _stages = new();

    /// <summary>The part of the expected carried-in wallet the level's prices were set to take.</summary>
    private int CarriedIn { get; set; }

    /// <summary>What the level pays a player who wins it: its roads as the worker and crews are paid for them, and the toll.</summary>
    private int Income => EndlessEconomy.Income(_pieces.Sum(p => p.Pay), Hires, _hasToll);

    /// <summary>The wallet a player is expected to bring in.</summary>
    private int Expected => EndlessEconomy.ExpectedWallet(_level, Income);

    // Stage 0 is the level's own list; stage g (from 1) is the container the gate before it opens.
    private JsonArray StageList(int stage) => stage <= 0 ? _objects : _stages[stage - 1];
    private bool HasShops => _level >= 4;
    private int Hires => EndlessEconomy.Hires(_level);

    // The roads are laid to about this length; the money model's spend-down of the campaign wallet uses it too.
    private static int NominalUnits(int level) => EndlessEconomy.NominalUnits(level);

    private void PlaceSupply()
    {
        var pile = Obj(("id", "enPile"), ("template", "res-supply-pile"), ("position", V(-5, 0, 3.5)));
        // With a plant to buy, the pile is the slower way to get asphalt, as in the designed levels.
        if (HasFactory) pile["components"] = List(Comp("Supplier", ("_respawnTime", 2.0), ("_countOnStart", 4), ("_isMaxAtStart", false)));
        _objects.Add(pile);
        _systems.Add("pile");
        _objects.Add(Obj(("id", "enBin"), ("template", "res-trash-bin"), ("position", V(-8, 0, 7.5))));
        _systems.Add("bin");
    }

    /// <summary>
    /// The gates that open the road further on, each standing where the road it sells begins, and priced
    /// from what the road before it pays so that a player with an empty wallet can always go on.
    /// </summary>
    private void PlaceZones()
    {
        var main = _pieces.Where(p => p.Branch == 0).OrderBy(p => p.Order).ToList();
        int gates = Math.Min(_tier.Number, Math.Max(0, main.Count - 1));
        double[] at = gates switch { 1 => [0.5], 2 => [0.38, 0.68], _ => [0.3, 0.52, 0.74] };
        int total = main.Sum(p => p.Pay);
        var cuts = new List<int>();
        for (int g = 0; g < gates; g++)
        {
            int from = cuts.Count > 0 ? cuts[^1] + 1 : 1;
            for (int i = from; i < main.Count; i++)
            {
                if (main.Take(i).Sum(p => p.Pay) < at[g] * total && i < main.Count - 1) continue;
                if (_spurJoints.Any(j => Vector2.Distance(j, StartOf(main[i])) < 1f)) continue;
                // A gate stands where a straight begins, never part way round a bend.
                if (main[i].InBend) continue;
                cuts.Add(i);
                break;
            }
        }
        for (int g = 0; g < cuts.Count; g++)
        {
            int end = g + 1 < cuts.Count ? cuts[g + 1] : main.Count;
            for (int i = cuts[g]; i < end; i++) main[i].SoldBy = g;
        }
        for (int b = 1; b < _branches.Count; b++)
        {
            int soldBy = HostPiece(b).SoldBy;
            foreach (var leg in _branches[b])
                foreach (var p in leg.Pieces) p.SoldBy = soldBy;
        }

        // Every gate after the first stands, with the roads it sells, in a stage the gate before it opens:
        // it shows only once the road up to it is bought, and the gate before counts its roads as still to do.
        for (int g = 1; g < cuts.Count; g++)
        {
            var stage = Obj(("id", $"enStage{g + 1}"), ("name", $"Stage {g + 1}"), ("active", false), ("children", new JsonArray()));
            StageList(g - 1).Add(stage);
            _stages.Add(stage["children"]!.AsArray());
        }

        int pay = _pieces.Sum(p => p.Pay);
        _factoryCost = HasFactory ? Math.Max(100, Round10(pay * 0.08 + Expected * 0.1)) : 0;
        int spent = 0;
        bool factoryPaid = !HasFactory;
        for (int g = 0; g < cuts.Count; g++)
        {
            var first = main[cuts[g]];
            int available = _pieces.Where(p => p.SoldBy < g).Sum(p => p.Pay) - spent;
            // A player may buy the plant as soon as they can pay for it; the gate still has to be in reach after.
            if (!factoryPaid && _factoryCost <= available)
            {
                available -= _factoryCost;
                spent += _factoryCost;
                factoryPaid = true;
            }
            int cost = Math.Max(50, Round10(available * _rng.Range(0.55, 0.68)));
            spent += cost;
            // Last gate of a level past the first is a gradual one: it takes the money bit by bit.
            bool gradual = _level >= 2 && g == cuts.Count - 1;
            var leg = _legOf[first];
            var before = main[cuts[g] - 1];
            var beforeDir = _legOf[before].Dir;
            var corner = _legOf[before] != leg && beforeDir != leg.Dir ? leg.From : StartOf(first);
            var centre = corner + beforeDir * 1.5f;
            string id = $"enGate{g + 1}";
            var sold = _pieces.Where(p => p.SoldBy == g).Select(p => p.Id).Concat(JointsSoldBy(g)).ToList();
            if (g + 1 < cuts.Count) sold.Add($"enStage{g + 2}");
            StageList(g).Add(Obj(
                ("id", id), ("name", gradual ? "Gradual gate" : "Gate"), ("template", gradual ? "buy-zone-progress" : "buy-zone"),
                ("position", V(centre.X, 0, centre.Y)),
                ("components", List(
                    Comp(gradual ? "BuyWithProgress" : "BuyObject", ("_cost", cost), ("_sellingObjects", Refs(sold))),
                    Comp("SaveInPrefs", ("parameter", $"buy.endless.gate{g + 1}")),
                    Comp("RoadsBehindZone")))));
            _taken.Add(Area.Around(centre, 2.5f, 2.5f));
            _prices.Add((gradual ? "gradual gate" : "gate", cost));
        }
        if (cuts.Count > 1) _systems.Add(cuts.Count == 2 ? "a gate" : $"{cuts.Count - 1} gates");
        if (cuts.Count > 0) _systems.Add(_level >= 2 ? "gradual zone" : "a gate");
    }

    /// <summary>
    /// What the level sells besides its gates: the plant, the crew, priced so that all the level sells comes
    /// to what it pays with the part of the expected wallet it takes, less 20 to 40 % to spare.
    /// </summary>
    private void PlaceShops()
    {
        double spare = _rng.Range(0.22, 0.38);
        int income = Income;
        CarriedIn = EndlessEconomy.Taken(_level, Expected, income);
        int gates = _prices.Sum(p => p.Cost);
        if (HasFactory) PlaceFactory(_factoryCost);
        // The crew takes what is left: autoplay and a careful player hire only with money the gates do not need.
        int budget = EndlessEconomy.Sales(income, CarriedIn, spare) - gates - _factoryCost;
        for (int h = 0; h < Hires; h++)
        {
            double share = Hires == 1 ? 1.0 : h == 0 ? 0.45 : 0.55;
            PlaceHire(h, Math.Max(150 + 100 * h, Round10(budget * share)));
        }
        if (HasShops) PlaceUpgradeShops();
    }

    private void PlaceFactory(int cost)
    {
        _objects.Add(Obj(("id", "enFactory"), ("template", "res-factory"), ("active", false), ("position", V(-14, 0, 3))));
        _objects.Add(Obj(
            ("id", "enFactoryZone"), ("name", "Factory zone"), ("template", "buy-zone"), ("position", V(-10, 0, -1.9)),
            ("components", List(
                Comp("BuyObject", ("_cost", cost), ("_sellingObjects", Refs(["enFactory"]))),
                Comp("SaveInPrefs", ("parameter", "buy.endless.factory"))))));
        _prices.Add(("factory", cost));
        _systems.Add("plant and shelf");
    }

    private void PlaceHire(int index, int cost)
    {
        string n = index == 0 ? "" : (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float z = index == 0 ? -1f : 3f, crewZ = index == 0 ? -4.5f : 6.5f;
        _objects.Add(Obj(
            ("id", "enHireZone" + n), ("name", index == 0 ? "Hire zone" : "Second hire zone"), ("template", "hire-zone"), ("position", V(5, 0, z)),
            ("components", List(
                Comp("BuyObject", ("_cost", cost), ("_sellingObjects", Refs(["enCrew" + n]))),
                Comp("SaveInPrefs", ("parameter", "hire.endless.crew" + n))))));
        _objects.Add(Obj(
            ("id", "enCrew" + n), ("template", "crew-member"), ("active", false), ("position", V(5, 0, crewZ)),
            ("components", List(Comp("Player", ("_wallet", Ref("worker")), ("_particlesPool", Ref("moneyPool")))))));
        _prices.Add(("hire", cost));
        if (index == 0) _systems.Add("hire zone");
    }
}
