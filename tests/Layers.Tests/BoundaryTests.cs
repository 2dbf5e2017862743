using NetArchTest.Rules;
using Roadsmith.Platform.Core;

namespace Roadsmith.Layers.Tests;

/// <summary>What the engine, the game and the desktop may reach: the arrows between the projects point one way.</summary>
public class BoundaryTests
{
    private static readonly System.Reflection.Assembly EngineAssembly = typeof(Component).Assembly;
    private static readonly System.Reflection.Assembly GameAssembly = Roadsmith.Game.GameAssembly.Instance;

    [Fact]
    public void The_engine_uses_nothing_but_itself_the_runtime_and_its_libraries()
    {
        // An allow-list rather than a ban on the game's namespaces: many game types sit in the global
        // namespace or in names the scene files fix, and a ban could not name them all.
        var result = Types.InAssembly(EngineAssembly)
            .Should().OnlyHaveDependencyOn("Roadsmith.Platform", "System", "Microsoft", "StbImageSharp", "StbImageWriteSharp")
            .GetResult();

        Rules.Hold(result, "the engine may use only itself, the .NET runtime, SQLite and the image codecs (never the game or the desktop)");
    }

    [Fact]
    public void Only_the_desktop_uses_raylib()
    {
        var result = Types.InAssemblies([EngineAssembly, GameAssembly])
            .Should().NotHaveDependencyOnAny("Raylib_cs")
            .GetResult();

        Rules.Hold(result, "the engine and the game run headless: only the desktop may use Raylib_cs");
    }

    [Fact]
    public void The_game_reaches_files_only_through_the_store_and_the_content_library()
    {
        var result = Types.InAssembly(GameAssembly)
            .Should().NotHaveDependencyOnAny("System.IO")
            .GetResult();

        Rules.Hold(result, "the game may not use System.IO: files are read and written only by the store (Storage) and the content library (SceneFiles)");
    }
}
