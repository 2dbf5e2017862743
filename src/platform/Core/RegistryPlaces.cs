namespace Roadsmith.Platform.Core;

/// <summary>
/// Where a component stands in the scene's registries: the registries its type belongs to, in the order
/// they were made, and its slot in each (-1 where it is not). Most are in one, which needs no array.
/// </summary>
internal sealed class RegistryPlaces(ComponentRegistry[] of)
{
    private int _first = -1;
    private int[]? _more;

    public ComponentRegistry[] Of { get; set; } = of;

    public int Slot(int position) =>
        position == 0 ? _first : _more is { } more && position - 1 < more.Length ? more[position - 1] : -1;

    public void SetSlot(int position, int slot)
    {
        if (position == 0)
        {
            _first = slot;
            return;
        }
        if (_more is null || position - 1 >= _more.Length)
        {
            int old = _more?.Length ?? 0;
            Array.Resize(ref _more, Math.Max(position, old * 2));
            _more.AsSpan(old).Fill(-1);
        }
        _more[position - 1] = slot;
    }
}
