namespace Roadsmith.Platform.Sound;

/// <summary>
/// Remembers the sound events that reached the output, so tests (and a silent host) can read what
/// would have been heard: the latest <see cref="Capacity"/> events in order, and a count per sound
/// since the game began. Recording allocates nothing once the ring is full. Main thread.
/// </summary>
public sealed class SoundRecorder
{
    public const int Capacity = 4096;

    private readonly SoundEvent[] _ring = new SoundEvent[Capacity];
    private readonly int[] _plays = new int[SoundCatalog.Count];
    private readonly int[] _dropped = new int[SoundCatalog.Count];
    private int _start, _count;

    /// <summary>The kept events, oldest first.</summary>
    public IReadOnlyList<SoundEvent> Events
    {
        get
        {
            var list = new SoundEvent[_count];
            for (int i = 0; i < _count; i++) list[i] = _ring[(_start + i) % Capacity];
            return list;
        }
    }

    /// <summary>One-shot plays and loop starts of <paramref name="effect"/> since the game began (not reset by <see cref="Clear"/>).</summary>
    public int CountOf(SoundEffect effect) => _plays[(int)effect];

    /// <summary>Plays of <paramref name="effect"/> refused because all its voices were sounding.</summary>
    public int DroppedOf(SoundEffect effect) => _dropped[(int)effect];

    /// <summary>Forgets the kept events; the counts stay.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    internal void Drop(SoundEffect effect) => _dropped[(int)effect]++;

    internal void Record(in SoundEvent e)
    {
        if (e.Kind != SoundEventKind.LoopStop) _plays[(int)e.Effect]++;
        if (_count < Capacity)
        {
            _ring[(_start + _count) % Capacity] = e;
            _count++;
            return;
        }
        _ring[_start] = e;
        _start = (_start + 1) % Capacity;
    }
}
