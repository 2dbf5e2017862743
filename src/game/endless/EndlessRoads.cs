namespace Roadsmith.Game.Endless;

/// <summary>
/// The game's supply of endless levels. <see cref="Prepare"/> starts the gate for a level on a worker
/// thread, in a game of its own, so no frame waits for it; <see cref="TryTake"/> hands over the proven level
/// once it is ready. The level being played is served to the content library as the level scene's endless
/// part, and served again whenever the game reopens its content (a reload from the files). Its members are
/// for the main thread; only the proofs run elsewhere.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Tools)]
public sealed class EndlessRoads : EngineSystem
{
    private readonly GameContext _context;
    private readonly Dictionary<(int Seed, int Level), Task<GateResult>> _preparing = new();
    private string? _served;

    private bool _watching;

    public EndlessRoads(GameContext context) => _context = context;

    /// <summary>
    /// Whether the level scene proves the next endless level while one plays (and a level scene started
    /// without its level served fetches one). A proof's own game turns it off, so that a proof never
    /// starts another one behind it or reloads the level it is proving.
    /// </summary>
    public bool PreparesAhead { get; private set; } = true;

    /// <summary>For a proof's own game: serves the level it proves and turns <see cref="PreparesAhead"/> off.</summary>
    public void ServeForProof(GeneratedLevel level)
    {
        PreparesAhead = false;
        Serve(level);
    }

    /// <summary>The level now served as the endless part, null before any.</summary>
    public GeneratedLevel? Served { get; private set; }

    /// <summary>Rejections counted by the gate for the levels taken so far.</summary>
    public int Rejections { get; private set; }

    /// <summary>Starts proving endless level <paramref name="level"/> of <paramref name="seed"/> in the background; asking again for one under way changes nothing.</summary>
    public void Prepare(int seed, int level)
    {
        if (_preparing.ContainsKey((seed, level))) return;
        var start = new ProofStart { ContentRoot = _context.Content.Root };
        _preparing[(seed, level)] = Task.Run(() => EndlessGate.Offer(seed, level, start));
    }

    /// <summary>Whether the level's proof is under way or done.</summary>
    public bool IsPreparing(int seed, int level) => _preparing.ContainsKey((seed, level));

    /// <summary>The gate's result for the level once its proof has finished (it is then forgotten here); false while it runs or before it was asked for.</summary>
    public bool TryTake(int seed, int level, out GateResult result)
    {
        result = null!;
        if (!_preparing.TryGetValue((seed, level), out var task) || !task.IsCompleted) return false;
        _preparing.Remove((seed, level));
        if (task.IsFaulted)
        {
            _context.Log.Error($"The proof of endless level {level} failed: {task.Exception?.GetBaseException().Message}", "endless");
            result = new GateResult(seed, level, null, []);
            return true;
        }
        result = task.Result;
        Rejections += result.Rejections;
        _context.Log.Info(result.Accepted is { } proof
            ? $"Endless level {level} proven: roll {proof.Level.Roll}, won by autoplay in {proof.Seconds:0} s, {result.Rejections} roll(s) refused."
            : $"Endless level {level}: none of {result.Rejections} rolls could be won.", "endless");
        return true;
    }

    /// <summary>Proves the level on this thread and waits for it: for testers who open a level straight away.</summary>
    public GateResult ProveNow(int seed, int level)
    {
        var result = EndlessGate.Offer(seed, level, new ProofStart { ContentRoot = _context.Content.Root });
        Rejections += result.Rejections;
        return result;
    }

    /// <summary>Serves <paramref name="level"/> as the level scene's endless part from now on; the next load of the level scene plays it.</summary>
    public void Serve(GeneratedLevel level)
    {
        Served = level;
        _served = level.Json;
        if (!_watching)
        {
            _watching = true;
            _context.OnContentOpened(library =>
            {
                if (_served != null) library.Replace(EndlessGenerator.PartFile, _served);
            });
        }
        _context.Content.Replace(EndlessGenerator.PartFile, level.Json);
    }

    /// <summary>
    /// Makes endless level <paramref name="level"/> the one the level scene plays: serves it and stores it as the
    /// track's current level with its roll, so that a later start regenerates the same level without a new proof.
    /// </summary>
    public void Play(GeneratedLevel level)
    {
        Serve(level);
        EndlessProgress.Play(_context.Store, level.Level, level.Roll);
    }

    /// <summary>
    /// The current endless level when its proven roll is stored (generated again, the same bytes); null when it
    /// still has to be proven.
    /// </summary>
    public GeneratedLevel? StoredCurrent(int seed)
    {
        var store = _context.Store;
        return EndlessProgress.Roll(store) is { } roll ? EndlessGenerator.Generate(seed, EndlessProgress.Level(store), roll) : null;
    }
}
