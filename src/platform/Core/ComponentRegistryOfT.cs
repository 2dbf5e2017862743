using System.Runtime.CompilerServices;

namespace Roadsmith.Platform.Core;

/// <summary>
/// Every live component of type <typeparamref name="T"/> in a scene, inactive objects' and disabled ones
/// included (filter at use), kept up to date as components are added, cloned and destroyed. The order
/// is that of joining, except that a removal moves the last entry into the gap: the same play gives the
/// same order. A foreach allocates nothing; changing the scene's components of the type meanwhile throws.
/// </summary>
public sealed class ComponentRegistry<T> : ComponentRegistry where T : class
{
    internal ComponentRegistry() : base(typeof(T)) { }

    // Only components that are a T ever join, so the cast needs no check.
    public T this[int index] => (uint)index < (uint)_count ? Unsafe.As<T>(_items[index]) : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the entries in order.</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++) into.Add(Unsafe.As<T>(_items[i]));
    }

    public struct Enumerator
    {
        private readonly ComponentRegistry<T> _registry;
        private readonly int _version;
        private int _index;

        internal Enumerator(ComponentRegistry<T> registry)
        {
            _registry = registry;
            _version = registry._version;
            _index = -1;
        }

        public readonly T Current => Unsafe.As<T>(_registry._items[_index]);

        public bool MoveNext()
        {
            if (_version != _registry._version) throw new InvalidOperationException($"The scene's {typeof(T).Name} components changed while they were being walked.");
            return ++_index < _registry._count;
        }
    }
}
