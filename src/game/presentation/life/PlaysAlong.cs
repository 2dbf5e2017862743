/// <summary>
/// Plays its object's particle system while <see cref="_leader"/> plays and stops it with the leader:
/// the dust kicked up under the paver while its smoke puffs. Our own presenter; main thread, every frame.
/// </summary>
public sealed class PlaysAlong : Component
{
    [Scene] private ParticleSystem? _leader;
    private ParticleSystem? _own;

    protected override void OnCreate() => _own = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (_own is null || _leader is null) return;
        if (_leader.IsPlaying && !_own.IsPlaying) _own.Play();
        else if (!_leader.IsPlaying && _own.IsPlaying) _own.Stop();
    }
}
