namespace Oskerfell.Engine.Animation;

/// <summary>Finds where a time falls among a track's key times.</summary>
internal static class KeyframeSampler
{
    /// <summary>
    /// The key at or before <paramref name="time"/> and the eased fraction of the way to the key after it.
    /// Times before the first key or after the last hold that key.
    /// </summary>
    public static float Locate(float[] times, float time, Interpolation interpolation, out int index)
    {
        var last = times.Length - 1;
        if (time <= times[0])
        {
            index = 0;
            return 0;
        }
        if (time >= times[last])
        {
            index = last;
            return 0;
        }
        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        index = lo;
        var span = times[lo + 1] - times[lo];
        var u = span <= 0 ? 1f : (time - times[lo]) / span;
        return interpolation switch
        {
            Interpolation.Step => 0,
            Interpolation.Smooth => u * u * (3 - 2 * u),
            _ => u,
        };
    }

    /// <summary>Splits (time, value) pairs into sorted arrays; a track needs at least one key.</summary>
    public static (float[] Times, T[] Values) Split<T>((float Time, T Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one keyframe.", nameof(keys));
        var sorted = (((float Time, T Value)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var times = new float[sorted.Length];
        var values = new T[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            if (float.IsNaN(sorted[i].Time)) throw new ArgumentException("A keyframe time is not a number.", nameof(keys));
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
        return (times, values);
    }
}
