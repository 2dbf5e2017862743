using Game;
using Roadsmith.Game;
using Roadsmith.Platform;

namespace Roadsmith.StoreWriter;

/// <summary>
/// Plays the game by autoplay until killed, with the store committing as the running game does. At the
/// end of every frame it copies the balance and the level into witness keys, so both land in the same
/// commit: a reopened store whose witnesses disagree with the values holds parts of two commits.
/// </summary>
internal static class Paving
{
    public static void Run(string folder)
    {
        var log = new GameLog { Sink = e => { if (e.Level >= LogLevel.Warning) Console.Error.WriteLine(e.Message); } };
        using var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 1,
            Store = PreferencesStore.Open(folder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene(0);
        context.GetSystem<Autoplayer>();
        context.GetSystem<Witness>();
        context.Frame(1f / 60f);
        context.Store.Flush();
        Console.WriteLine(Burst.ReadyLine);
        Console.Out.Flush();
        context.GetSystem<Witness>().Ready = true;
        while (true)
        {
            context.Frame(1f / 60f);
            // Paced, so that kills at spread moments land at spread points of the level.
            Thread.Sleep(1);
        }
    }

    [EngineSystem(SystemScope.Game, SystemOrder.Tools)]
    private sealed class Witness(GameContext context) : EngineSystem
    {
        private bool _paid;

        /// <summary>Set once "ready" is out, so that "paid" always comes after it.</summary>
        public bool Ready { get; set; }

        protected override void EndFrame()
        {
            int money = context.Store.GetInt(Burst.MoneyKey);
            if (money > 0 && Ready && !_paid)
            {
                _paid = true;
                Console.WriteLine(Burst.PaidLine);
                Console.Out.Flush();
            }
            context.Store.SetInt(Burst.MoneyWitness, money);
            context.Store.SetInt(Burst.LevelWitness, context.Store.GetInt("Level", 1));
        }
    }
}
