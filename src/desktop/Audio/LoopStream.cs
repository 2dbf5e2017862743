using Raylib_cs;
using Roadsmith.Platform.Sound;

namespace Roadsmith.Desktop.Audio;

/// <summary>
/// A looping sound fed to the device in chunks, so it joins itself without a gap. Starting and
/// stopping ramp its level over a few tens of milliseconds inside the samples, so neither clicks.
/// <see cref="Update"/> runs once per window frame, paused or not. Main thread.
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    public const int ChunkFrames = 2048;
    private const float RampSeconds = 0.08f;

    private readonly float[] _source;
    private readonly short[] _chunk = new short[ChunkFrames];
    private readonly float _level;
    private readonly float _rampStep;
    private AudioStream _stream;
    private int _position;
    private float _gain;
    private float _target;
    private bool _playing;
    private int _silentChunks;

    public LoopStream(SoundBuffer buffer, float level)
    {
        _source = buffer.Samples;
        _level = level;
        _rampStep = 1f / (RampSeconds * buffer.SampleRate);
        _stream = Raylib.LoadAudioStream((uint)buffer.SampleRate, 16, 1);
    }

    /// <summary>Ramps the loop in or out; a loop ramping out stops once silent.</summary>
    public void Set(bool on)
    {
        _target = on ? 1f : 0f;
        if (!on || _playing) return;
        // Both halves of the device's buffer are filled before it plays, so stale samples never sound.
        while (Raylib.IsAudioStreamProcessed(_stream)) Push();
        Raylib.PlayAudioStream(_stream);
        _playing = true;
        _silentChunks = 0;
    }

    public void Update()
    {
        if (!_playing) return;
        while (Raylib.IsAudioStreamProcessed(_stream)) Push();
        // Stop only once both halves of the device's buffer hold silence: the ramp out has been heard, not cut.
        if (_silentChunks >= 2)
        {
            Raylib.StopAudioStream(_stream);
            _playing = false;
        }
    }

    private void Push()
    {
        var src = _source;
        bool silent = _gain == 0f && _target == 0f;
        for (int i = 0; i < _chunk.Length; i++)
        {
            if (_gain < _target) _gain = MathF.Min(_target, _gain + _rampStep);
            else if (_gain > _target) _gain = MathF.Max(_target, _gain - _rampStep);
            _chunk[i] = (short)(Math.Clamp(src[_position] * _gain * _level, -1f, 1f) * short.MaxValue);
            if (++_position == src.Length) _position = 0;
        }
        _silentChunks = silent ? _silentChunks + 1 : 0;
        fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
    }

    public void Dispose() => Raylib.UnloadAudioStream(_stream);
}
