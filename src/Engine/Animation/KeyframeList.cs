using System.Collections;

namespace Engine;

/// <summary>
/// The keys of one channel of a track, time ascending. Every change tells the clip the track belongs to, so the
/// clip's length and an animator's sampled pose are worked out again only after a change, not at every frame.
/// </summary>
public sealed class KeyframeList<T> : IReadOnlyList<Keyframe<T>>
{
    private readonly AnimationTrack _track;
    private Keyframe<T>[] _keys = System.Array.Empty<Keyframe<T>>();
    private int _count;

    internal KeyframeList(AnimationTrack track) => _track = track;

    public int Count => _count;

    public Keyframe<T> this[int index]
    {
        get => (uint)index < (uint)_count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));
        set
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            _keys[index] = value;
            _track.Changed();
        }
    }

    /// <summary>The keys as they stand, for sampling without copies.</summary>
    internal ReadOnlySpan<Keyframe<T>> Span => new(_keys, 0, _count);

    public void Add(Keyframe<T> key)
    {
        if (_count == _keys.Length)
        {
            System.Array.Resize(ref _keys, Math.Max(4, _count * 2));
        }
        _keys[_count++] = key;
        _track.Changed();
    }

    public void Clear()
    {
        System.Array.Clear(_keys, 0, _count);
        _count = 0;
        _track.Changed();
    }

    public IEnumerator<Keyframe<T>> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
        {
            yield return _keys[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
