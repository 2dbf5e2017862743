using System.Reflection;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Physics;
using Roadsmith.Platform.SceneFiles.Values;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Turns the JSON value of a field into the field's type, by asking each kind of value in turn
/// (<see cref="Kinds"/>) whether it reads that type. Errors name the value's <see cref="FieldLocation"/>.
/// </summary>
internal sealed class ValueReader(GameContext context, LayerTable layers, IObjectLookup objects)
{
    // First match wins: templates ("$name") before references, layer masks before plain records.
    private static readonly IValueKind[] Kinds =
    [
        new TextValues(), new BoolValues(), new NumberValues(), new EnumValues(), new VectorValues(), new RotationValues(),
        new ColorValues(), new LayerMaskValues(), new CurveValues(), new TemplateValues(), new ReferenceValues(), new EventValues(),
        new AssetValues(), new ListValues(), new RecordValues(),
    ];

    public GameContext Context { get; } = context;
    public LayerTable Layers { get; } = layers;
    public IObjectLookup Objects { get; } = objects;

    /// <summary>The content folder, or null when the game has none (scenes loaded from text in tests).</summary>
    public ContentLibrary? Content
    {
        get
        {
            try { return Context.Content; }
            catch (DirectoryNotFoundException) { return null; }
        }
    }

    public object? Read(JsonElement value, Type type, FieldLocation at, IdScope scope, bool nullItems = false)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (value.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        var site = new ValueSite(this, at, scope, nullItems);
        foreach (var kind in Kinds)
            if (kind.Reads(type, value)) return kind.Read(value, type, site);
        throw at.Error($"a field of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Sets the fields an entry names on <paramref name="target"/>. With <paramref name="problems"/> each
    /// field that fails is noted and the rest still set; without, the first failure throws.
    /// </summary>
    public void SetMembers(object target, JsonElement entry, FieldLocation at, IdScope scope, LoadProblems? problems, string? skip = null, string? skip2 = null)
    {
        var type = target.GetType();
        var members = ComponentTypeInfo.PlainMembersOf(type);
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name == skip || p.Name == skip2) continue;
            var fieldAt = at.Member(p.Name);
            if (problems is null) SetMember(target, type, members, p, fieldAt, scope);
            else problems.Try(() => SetMember(target, type, members, p, fieldAt, scope));
        }
    }

    /// <summary>A place or size in the world beyond the world's bound is refused: it would put the object where no level reaches.</summary>
    public static void CheckWorldExtent(object? value, JsonElement raw, FieldLocation at)
    {
        bool within = value switch
        {
            float f => MathF.Abs(f) <= WorldExtentAttribute.Bound,
            System.Numerics.Vector3 v => Vector3Within(v),
            _ => true,
        };
        if (!within) throw at.Wrong($"numbers within ±{WorldExtentAttribute.Bound:0} units (the bound of the world)", raw);
    }

    private static bool Vector3Within(System.Numerics.Vector3 v) =>
        MathF.Abs(v.X) <= WorldExtentAttribute.Bound && MathF.Abs(v.Y) <= WorldExtentAttribute.Bound && MathF.Abs(v.Z) <= WorldExtentAttribute.Bound;

    private void SetMember(object target, Type type, IReadOnlyDictionary<string, SettableMember> members, JsonProperty p, FieldLocation at, IdScope scope)
    {
        if (!members.TryGetValue(p.Name, out var member))
            throw at.Error($"{type.Name} has no field of that name that a scene may set");
        var value = Read(p.Value, member.Type, at, scope, member.NullItems);
        if (member.WorldExtent) CheckWorldExtent(value, p.Value, at);
        try { member.Set(target, value); }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            throw at.Error($"{type.Name} refused the value: {(e.InnerException ?? e).Message}");
        }
    }
}
