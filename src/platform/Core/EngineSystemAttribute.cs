namespace Roadsmith.Platform.Core;

/// <summary>
/// Required on every <see cref="EngineSystem"/>: its owner and its place in the frame. Asking the wrong
/// owner for a system, or asking for one without this, throws.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EngineSystemAttribute(SystemScope scope, SystemOrder order) : Attribute
{
    public SystemScope Scope { get; } = scope;
    public SystemOrder Order { get; } = order;
}
