namespace Roadsmith.Platform.Core;

/// <summary>Marks a field that scene files set by its name and that clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneAttribute : Attribute { }

/// <summary>Marks a field that the scene's service container fills before any creation step.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute { }

/// <summary>
/// Lets a component type run its creation step and enabling ahead of (negative order) or after
/// (positive order) the others of a freshly loaded scene. The default order is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Marks a scene field that is a place or a size in the world (a collider's centre, size or radius):
/// a scene file may set each of its numbers only within ±<see cref="Bound"/>, as it may an object's
/// position and scale. Levels span a few hundred units; a number far beyond that is a slip of the keys.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WorldExtentAttribute : Attribute
{
    /// <summary>How far from the origin, in units, a scene file may place or size anything.</summary>
    public const float Bound = 100_000f;
}
