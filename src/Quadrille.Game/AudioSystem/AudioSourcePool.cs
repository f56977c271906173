using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;

namespace Quadrille.Game.AudioSystem;

/// <summary>
/// Idle sources of a track that plays over itself. Taking one switches it on, returning switches it off (which
/// silences it); a return beyond the idle maximum destroys the source instead.
/// </summary>
public sealed class AudioSourcePool
{
    private readonly Func<AudioSource> _create;
    private readonly Stack<AudioSource> _idle;
    private readonly int _maxSize;

    public AudioSourcePool(Func<AudioSource> create, int defaultCapacity, int maxSize)
    {
        _create = create;
        _maxSize = Math.Max(1, maxSize);
        _idle = new Stack<AudioSource>(Math.Clamp(defaultCapacity, 0, _maxSize));
    }

    public int CountInactive => _idle.Count;

    /// <summary>Sources made by the pool and not destroyed by it.</summary>
    public int CountAll { get; private set; }

    public int CountActive => CountAll - CountInactive;

    public AudioSource Get()
    {
        AudioSource? source = null;
        while (_idle.Count > 0 && source is null)
        {
            var candidate = _idle.Pop();
            if (candidate.IsDestroyed) CountAll--;
            else source = candidate;
        }
        if (source is null)
        {
            source = _create();
            CountAll++;
        }
        source.GameObject.SetActive(true);
        return source;
    }

    public void Release(AudioSource source)
    {
        if (_idle.Contains(source)) return;
        if (source.IsDestroyed)
        {
            CountAll--;
            return;
        }
        source.GameObject.SetActive(false);
        if (_idle.Count < _maxSize)
        {
            _idle.Push(source);
            return;
        }
        CountAll--;
        GameObject.Destroy(source.GameObject);
    }

    /// <summary>Destroys the idle sources.</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            var source = _idle.Pop();
            CountAll--;
            if (!source.IsDestroyed) GameObject.Destroy(source.GameObject);
        }
    }
}
