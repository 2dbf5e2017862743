namespace Roadsmith.Platform.Core;

/// <summary>The active scene, the objects it holds, the instance ids handed out and the components created, at one moment; see <see cref="GameContext.Objects"/>.</summary>
public readonly record struct ObjectsMark(Scene? Scene, int Registered, int InstanceIds, int Created);
