using System.Text.Json;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Where a value sits in the content: the file, the object's id, the component's type and the field
/// (with list places and member names: "_pairs[2].Name"). Every load error is made from one.
/// </summary>
internal readonly record struct FieldLocation(string File, string? Object = null, string? Component = null, string? Field = null)
{
    public FieldLocation OnObject(string id) => new(File, id);

    public FieldLocation OnComponent(string type) => this with { Component = type, Field = null };

    public FieldLocation At(string field) => this with { Field = field };

    public FieldLocation Item(int index) => this with { Field = $"{Field}[{index}]" };

    public FieldLocation Member(string name) => this with { Field = Field is null ? name : $"{Field}.{name}" };

    public SceneLoadException Error(string problem, Exception? inner = null) => new(File, Object, Component, Field, problem, inner);

    public SceneLoadException Wrong(string expected, JsonElement found) => Error($"expected {expected}, found {JsonText.Describe(found)}");
}
