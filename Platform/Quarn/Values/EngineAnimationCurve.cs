namespace Quarn;

/// <summary>The engine's animation curve: keys of (time, value), evaluated by linear interpolation.</summary>
public sealed class EngineAnimationCurve
{
    private readonly List<(float Time, float Value)> _keys = [];

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public void AddKey(float time, float value)
    {
        int i = _keys.FindIndex(k => k.Time > time);
        _keys.Insert(i < 0 ? _keys.Count : i, (time, value));
    }

    /// <summary>The curve's value at a time; the first or last key's value outside the keys, 0 without keys.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time <= t1)
            {
                var (t0, v0) = _keys[i - 1];
                float f = (time - t0) / (t1 - t0);
                return v0 + ((v1 - v0) * f);
            }
        }

        return _keys[^1].Value;
    }
}
