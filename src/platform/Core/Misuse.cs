using System.Diagnostics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// Lifecycle misuse that a Release build quietly ignores (so a player's game goes on) but a Debug
/// build throws for, so tests and developers see it where it happens.
/// </summary>
internal static class Misuse
{
    [Conditional("DEBUG")]
    public static void IfDestroyed(SceneObject target, string use)
    {
        if (target.IsDestroyed) throw new InvalidOperationException($"{use} '{target.Path}', which was destroyed.");
    }

    [Conditional("DEBUG")]
    public static void IfDestroyed(Component target, string use)
    {
        if (target.IsDestroyed) throw new InvalidOperationException($"{use} {target.GetType().Name} on '{target.Object.Path}', which was destroyed.");
    }

    /// <summary>A call made at a moment of the frame or of a scene's life where it cannot be honoured.</summary>
    [Conditional("DEBUG")]
    public static void OutOfTurn(bool allowed, string message)
    {
        if (!allowed) throw new InvalidOperationException(message);
    }
}
