using System.Reflection;

namespace Roadsmith.Game;

/// <summary>The game's component types, handed to the engine so that scene files can name them.</summary>
public static class GameAssembly
{
    public static Assembly Instance => typeof(GameAssembly).Assembly;
}
