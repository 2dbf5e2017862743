namespace Roadsmith.Platform.Core;

/// <summary>
/// A scene or template file that cannot be loaded, with what a level designer needs to find and mend
/// it: the file, the object, the component, the field, and what was expected against what was found.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string? objectId, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectId, component, field, problem), inner)
    {
        File = file;
        ObjectId = objectId;
        ComponentType = component;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectId { get; }
    public string? ComponentType { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Compose(string file, string? obj, string? comp, string? field, string problem)
    {
        var where = file;
        if (obj != null) where += $", object '{obj}'";
        if (comp != null) where += $", component {comp}";
        if (field != null) where += $", field {field}";
        return $"{where}: {problem}";
    }
}
