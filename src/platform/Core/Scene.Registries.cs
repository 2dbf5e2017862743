namespace Roadsmith.Platform.Core;

// Per-type registries: for the component types someone asks for, the scene's live components of that
// type, so periodic lookups need not walk the whole tree. Types nobody asks for cost one lookup per
// component that joins (a clone, an added component), none when it leaves, nothing while no registry
// exists, and one empty reference on each component.
public sealed partial class Scene
{
    private readonly Dictionary<Type, ComponentRegistry> _registries = new();
    // In the order they were made: a component's places are kept by position in this order.
    private readonly List<ComponentRegistry> _registryOrder = new();
    // Per concrete component type, the registries it belongs to, in the order above; made on first use.
    private readonly Dictionary<Type, ComponentRegistry[]> _registriesOf = new();
    private readonly List<Type> _typesSeen = new();

    /// <summary>
    /// The scene's live components of type <typeparamref name="T"/> (a component class, base class or
    /// interface), inactive ones included, kept up to date from now on. The first ask for a type walks the
    /// scene once, in file order; later ones return the same registry.
    /// </summary>
    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var found)) return (ComponentRegistry<T>)found;
        var made = new ComponentRegistry<T>();
        _registries.Add(typeof(T), made);
        _registryOrder.Add(made);
        // The new registry comes last among its types' ones, so places in the older ones keep their positions.
        foreach (var type in _typesSeen)
            if (made.ItemType.IsAssignableFrom(type)) _registriesOf[type] = [.. _registriesOf[type], made];
        for (int i = 0; i < _roots.Count; i++) JoinNew(_roots[i], made);
        return made;
    }

    private void JoinNew(SceneObject o, ComponentRegistry made)
    {
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !made.ItemType.IsInstanceOfType(c)) continue;
            var of = RegistriesOf(c.GetType());
            if (c.Places is { } places) places.Of = of;
            else c.Places = new RegistryPlaces(of);
            made.Add(c, of.Length - 1);
        }
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) JoinNew(children[i].Object, made);
    }

    private void JoinRegistries(Component c)
    {
        if (_registryOrder.Count == 0 || c.IsDestroyed) return;
        var of = RegistriesOf(c.GetType());
        if (of.Length == 0) return;
        if (c.Places is { } places) places.Of = of;
        else c.Places = new RegistryPlaces(of);
        for (int k = 0; k < of.Length; k++) of[k].Add(c, k);
    }

    private static void LeaveRegistries(Component c)
    {
        if (c.Places is not { } places) return;
        var of = places.Of;
        for (int k = 0; k < of.Length; k++) of[k].Remove(c, k);
        c.Places = null;
    }

    private ComponentRegistry[] RegistriesOf(Type type)
    {
        if (_registriesOf.TryGetValue(type, out var of)) return of;
        var list = new List<ComponentRegistry>();
        foreach (var r in _registryOrder)
            if (r.ItemType.IsAssignableFrom(type)) list.Add(r);
        of = list.Count == 0 ? [] : list.ToArray();
        _registriesOf.Add(type, of);
        _typesSeen.Add(type);
        return of;
    }
}
