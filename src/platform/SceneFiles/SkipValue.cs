using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Thrown by a value that refers to an object or component that failed to load: its own problem is
/// already noted, so the value is left out without a second line.
/// </summary>
internal sealed class SkipValue : Exception;
