namespace Roadsmith.Platform.Core;

/// <summary>
/// A scene's services: one instance bound per service type by the scene's installers, handed to every
/// field marked [Inject] before any creation step, and to clones when they are made.
/// </summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> _bindings = new();

    /// <summary>Binds an existing instance as the service for <typeparamref name="T"/>; a second binding replaces the first.</summary>
    public void BindInstance<T>(T instance) where T : class => Bind(typeof(T), instance);

    public void Bind(Type serviceType, object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!serviceType.IsInstanceOfType(instance))
            throw new ArgumentException($"{instance.GetType().Name} is not a {serviceType.Name}", nameof(instance));
        _bindings[serviceType] = instance;
    }

    public bool TryResolve(Type serviceType, out object instance) => _bindings.TryGetValue(serviceType, out instance!);

    public T? Resolve<T>() where T : class => _bindings.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void Clear() => _bindings.Clear();

    /// <summary>Fills the component's [Inject] fields; a field whose type has no binding is a load error.</summary>
    public void InjectInto(Component component, string sceneName)
    {
        foreach (var field in ComponentTypeInfo.Of(component.GetType()).InjectFields)
        {
            if (!TryResolve(field.FieldType, out var service))
                throw new SceneLoadException(sceneName, component.Object.FileId ?? component.Object.Name, component.GetType().Name, field.Name,
                    $"needs the service {field.FieldType.Name}, but no installer in the scene binds one");
            field.SetValue(component, service);
        }
    }
}
