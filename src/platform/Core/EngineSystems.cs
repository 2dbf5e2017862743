using System.Collections.Concurrent;
using System.Reflection;

namespace Roadsmith.Platform.Core;

/// <summary>
/// The engine systems of a game or of a scene, one per type, made on first request and kept sorted by
/// their declared place. <see cref="Run"/> walks a game's and a scene's systems together in that
/// place order. Main thread only.
/// </summary>
internal sealed class EngineSystems(object owner, SystemScope scope)
{
    // One constructor object per system and owner type for the process: each keeps its compiled
    // invoker, where looking it up again per game would compile a fresh one for every new game.
    private static readonly ConcurrentDictionary<(Type System, Type Owner), ConstructorInfo?> Constructors = new();

    private readonly List<EngineSystem> _list = new();
    private readonly Dictionary<Type, EngineSystem> _byType = new();

    public T Get<T>() where T : EngineSystem
    {
        if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = Make(typeof(T));
        _byType[typeof(T)] = made;
        int at = 0;
        while (at < _list.Count && _list[at].RunKey < made.RunKey) at++;
        _list.Insert(at, made);
        return (T)made;
    }

    public T? Find<T>() where T : EngineSystem => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public enum Hook { PhysicsStep, Frame, EndFrame, SceneUnloading }

    // In the order of Hook: a watchdog names the hook without the main thread making a string.
    private static readonly string[] HookNames = [nameof(EngineSystem.PhysicsStep), nameof(EngineSystem.Frame), nameof(EngineSystem.EndFrame), nameof(EngineSystem.SceneUnloading)];

    /// <summary>
    /// Runs one hook on the systems of both owners in place order. It goes by place rather than by
    /// index, so a system made inside another's hook runs in the same pass exactly when its place is later.
    /// </summary>
    public static void Run(EngineSystems game, EngineSystems? scene, Hook hook, float value = 0f, Scene? unloading = null, FrameWatch? watch = null)
    {
        long last = long.MinValue;
        while (true)
        {
            var next = NextAfter(game, last);
            if (scene is not null && NextAfter(scene, last) is { } s && (next is null || s.RunKey < next.RunKey)) next = s;
            if (next is null) return;
            last = next.RunKey;
            watch?.In(next, HookNames[(int)hook]);
            switch (hook)
            {
                case Hook.PhysicsStep: next.PhysicsStep(value); break;
                case Hook.Frame: next.Frame(value); break;
                case Hook.EndFrame: next.EndFrame(); break;
                case Hook.SceneUnloading: next.SceneUnloading(unloading!); break;
            }
        }
    }

    /// <summary>The types of both owners' systems in the order their hooks run.</summary>
    public static List<Type> Order(EngineSystems game, EngineSystems? scene)
    {
        var types = new List<Type>();
        long last = long.MinValue;
        while (true)
        {
            var next = NextAfter(game, last);
            if (scene is not null && NextAfter(scene, last) is { } s && (next is null || s.RunKey < next.RunKey)) next = s;
            if (next is null) return types;
            last = next.RunKey;
            types.Add(next.GetType());
        }
    }

    private static EngineSystem? NextAfter(EngineSystems systems, long key)
    {
        var list = systems._list;
        for (int i = 0; i < list.Count; i++)
            if (list[i].RunKey > key) return list[i];
        return null;
    }

    private EngineSystem Make(Type type)
    {
        var place = type.GetCustomAttribute<EngineSystemAttribute>()
            ?? throw new InvalidOperationException($"{type.Name} does not say where it runs: mark it [EngineSystem(scope, order)].");
        if (place.Scope != scope)
            throw new InvalidOperationException(place.Scope == SystemScope.Scene
                ? $"{type.Name} is a scene system: ask the scene for it, not the game."
                : $"{type.Name} is a game system: ask the game context for it, not a scene.");
        var ctor = Constructors.GetOrAdd((type, owner.GetType()), static key =>
                key.System.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, [key.Owner]))
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor taking the {owner.GetType().Name} that owns it.");
        var made = (EngineSystem)ctor.Invoke([owner]);
        made.RunKey = ((long)place.Order << 32) | NameHash(type.FullName ?? type.Name);
        return made;
    }

    // FNV-1a: the same for a type in every run, unlike string.GetHashCode.
    private static uint NameHash(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        return h;
    }
}
