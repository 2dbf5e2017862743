using System.Reflection;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// An event whose listeners are set in the scene (a component, one of its public methods, an
/// optional fixed argument), plus listeners added in code. Clones copy the scene listeners only.
/// </summary>
public class SceneEvent
{
    internal List<SceneEventListener> SceneListeners { get; } = new();
    private Action? _code;

    public int SceneListenerCount => SceneListeners.Count;

    public void AddListener(Action listener) => _code += listener;
    public void RemoveListener(Action listener) => _code -= listener;
    public void RemoveAllListeners() => _code = null;

    /// <summary>Calls the scene listeners in order, then the code listeners; a listener that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in SceneListeners) l.Invoke(null);
        InvokeCode(_code);
    }

    internal void InvokeCode(Delegate? code)
    {
        if (code is null) return;
        foreach (var d in code.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { ReportCodeFailure(d, e); }
        }
    }

    internal static void ReportCodeFailure(Delegate d, Exception e)
    {
        if (d.Target is Component c) c.Context.Lifecycle.Report(c, "event listener " + d.Method.Name, e);
        else throw new TargetInvocationException(e);
    }

    // Derived event types (a game's own SceneEvent<string> subclass) must clone as themselves.
    internal SceneEvent CreateEmpty() => (SceneEvent)Activator.CreateInstance(GetType(), nonPublic: true)!;

    /// <summary>A copy with the same scene listeners, their targets passed through <paramref name="remap"/>.</summary>
    internal SceneEvent CloneWith(Func<Component, Component> remap)
    {
        var copy = CreateEmpty();
        foreach (var l in SceneListeners) copy.SceneListeners.Add(l with { Target = remap(l.Target) });
        return copy;
    }
}

/// <summary>A scene event that passes a value; a scene listener with a fixed argument gets that argument instead.</summary>
public class SceneEvent<T> : SceneEvent
{
    private Action<T>? _code;

    public void AddListener(Action<T> listener) => _code += listener;
    public void RemoveListener(Action<T> listener) => _code -= listener;

    public void Invoke(T value)
    {
        foreach (var l in SceneListeners) l.Invoke(value);
        if (_code is null) return;
        foreach (var d in _code.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception e) { ReportCodeFailure(d, e); }
        }
    }

}

/// <summary>One listener set in a scene file.</summary>
internal sealed record SceneEventListener(Component Target, MethodInfo Method, bool HasArgument, object? Argument)
{
    public void Invoke(object? passed)
    {
        if (Target.IsDestroyed) return;
        var parameters = Method.GetParameters();
        object?[] args = parameters.Length == 0 ? [] : [HasArgument ? Argument : Convert(passed, parameters[0].ParameterType)];
        try { Method.Invoke(Target, args); }
        catch (TargetInvocationException e) { Target.Context.Lifecycle.Report(Target, "scene event " + Method.Name, e.InnerException ?? e); }
    }

    private static object? Convert(object? value, Type to)
    {
        if (value is null || to.IsInstanceOfType(value)) return value;
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return to.IsValueType ? Activator.CreateInstance(to) : null; }
    }
}
