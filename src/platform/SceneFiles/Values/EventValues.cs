using System.Reflection;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>
/// Scene events: a list of listeners { "target": "@id", "method": name, "component": type, "argument": value }.
/// A listener reaches a public method of the game's own component types on an object of the scene.
/// </summary>
internal sealed class EventValues : IValueKind
{
    private static readonly string[] ListenerKeys = ["target", "method", "argument", "component"];

    public bool Reads(Type type, JsonElement value) => typeof(SceneEvent).IsAssignableFrom(type);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        // Null yields an event without listeners rather than a null field. The nonPublic flag also
        // admits a type whose parameterless constructor is not public.
        var ev = (SceneEvent)Activator.CreateInstance(type, nonPublic: true)!;
        if (value.ValueKind == JsonValueKind.Null) return ev;
        if (value.ValueKind != JsonValueKind.Array) throw site.At.Wrong("a list of listeners {\"target\", \"method\", \"argument\"}", value);
        int i = 0;
        foreach (var entry in value.EnumerateArray())
            ev.SceneListeners.Add(Listener(entry, type, site with { At = site.At.Item(i++) }));
        return ev;
    }

    private static SceneEventListener Listener(JsonElement l, Type eventType, in ValueSite site)
    {
        var at = site.At;
        if (l.ValueKind != JsonValueKind.Object) throw at.Wrong("a listener object", l);
        // Unknown keys are refused, so a misspelt "argment" is reported instead of being taken as
        // a listener without an argument.
        foreach (var p in l.EnumerateObject())
            if (Array.IndexOf(ListenerKeys, p.Name) < 0) throw at.Error($"unknown key {JsonText.Quote(p.Name)} on a listener (known: {string.Join(", ", ListenerKeys)})");
        if (!l.TryGetProperty("target", out var targetEl) || !l.TryGetProperty("method", out var methodEl))
            throw at.Error("a listener needs \"target\" and \"method\"");
        if (methodEl.ValueKind != JsonValueKind.String) throw at.Member("method").Wrong("the name of a public method", methodEl);
        string method = methodEl.GetString()!;
        string? compName = null;
        if (l.TryGetProperty("component", out var ce))
            compName = ce.ValueKind == JsonValueKind.String ? ce.GetString() : throw at.Member("component").Wrong("a component type name", ce);
        // A template's prototype is not in the scene: a method run on it would change an object nobody sees.
        if (targetEl.ValueKind != JsonValueKind.String || targetEl.GetString() is not { } targetText || !targetText.StartsWith('@'))
            throw at.Member("target").Wrong("an object of the scene \"@objectId\"", targetEl);
        var targetObj = ReferenceValues.Target(targetText, site);
        // Presence is what counts: "argument": null is still an argument and calls for a method
        // with one parameter.
        bool hasArg = l.TryGetProperty("argument", out var argEl);
        Component? target = null;
        MethodInfo? found = null;
        // The first component with a suitable method wins, in ComponentList order; "component"
        // narrows the search by short or full type name when several would match.
        foreach (var c in targetObj.ComponentList)
        {
            if (compName != null && c.GetType().Name != compName && c.GetType().FullName != compName) continue;
            found = FindListenerMethod(c.GetType(), method, hasArg, eventType);
            if (found != null) { target = c; break; }
        }
        if (target is null || found is null)
        {
            // The method may belong to a component that failed to load, which is already noted, so
            // the listener is skipped without a second error.
            if (site.Reader.Objects.LostComponents(targetObj)) throw new SkipValue();
            throw at.Error($"no component on {JsonText.Quote(targetObj.Name)}{(compName != null ? $" of type {JsonText.Quote(compName)}" : "")} has a public method "
                + $"{JsonText.Quote(method)} taking {(hasArg ? "one argument" : "no argument or the event's value")}");
        }
        // Index 0 exists because FindListenerMethod, given hasArg, returns only methods with
        // exactly one parameter.
        object? arg = hasArg ? site.Read(argEl, found.GetParameters()[0].ParameterType, at.Member("argument")) : null;
        return new SceneEventListener(target, found, hasArg, arg);
    }

    /// <summary>Public methods of the component's own types only; the engine's base members are not reachable from data.</summary>
    private static MethodInfo? FindListenerMethod(Type type, string name, bool hasArg, Type eventType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            // GetBaseDefinition goes back to where a virtual method was first declared, so an
            // override of a method of Component is still refused, while a method first declared in
            // a subclass passes. IsSpecialName drops property accessors such as set_Speed.
            var declaring = m.GetBaseDefinition().DeclaringType;
            if (m.IsSpecialName || declaring is null || declaring == typeof(Component) || !typeof(Component).IsAssignableFrom(declaring)) continue;
            int n = m.GetParameters().Length;
            if (hasArg && n == 1) return m;
            if (!hasArg && n == 0) return m;
            // With no argument in the file, a one-parameter method fits only an event that
            // supplies a value when raised.
            if (!hasArg && n == 1 && PassesValue(eventType)) return m;
        }
        return null;
    }

    /// <summary>Whether the event type hands its listeners a value: it is, or derives from, SceneEvent&lt;T&gt;.</summary>
    private static bool PassesValue(Type eventType)
    {
        // The base types are walked because a class deriving from SceneEvent<int> need not be
        // generic itself; its base is what matches.
        for (var t = eventType; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return true;
        return false;
    }
}
