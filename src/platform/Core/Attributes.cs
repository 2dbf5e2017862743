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
