using System.Runtime.InteropServices;

namespace Pavo.Engine;

/// <summary>
/// A float curve of time made of keys joined by cubic Hermite segments: each segment uses the
/// out-tangent of its left key and the in-tangent of its right key. Content files fill the
/// public fields directly; keys that arrive out of order are sorted (stably) the next time the
/// curve is evaluated, so keys sharing a time keep their order and make a jump.
/// </summary>
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = new();
    public CurveWrapMode PreWrapMode = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode = CurveWrapMode.Clamp;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys.AddRange(keys);
        EnsureSorted();
    }

    /// <summary>Number of keys.</summary>
    public int Length => Keys?.Count ?? 0;

    /// <summary>Time from the first key to the last; 0 with fewer than two keys.</summary>
    public float Duration
    {
        get
        {
            if (Length < 2)
                return 0f;
            EnsureSorted();
            return Keys[^1].Time - Keys[0].Time;
        }
    }

    public Keyframe this[int index]
    {
        get => Keys[index];
        set
        {
            Keys[index] = value;
            EnsureSorted();
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), held flat outside it.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key after any keys at the same or earlier time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        Keys ??= new List<Keyframe>();
        EnsureSorted();
        int index = Keys.Count;
        while (index > 0 && Keys[index - 1].Time > key.Time)
            index--;
        Keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => Keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        int count = Length;
        if (count == 0)
            return 0f;
        EnsureSorted();
        ReadOnlySpan<Keyframe> keys = CollectionsMarshal.AsSpan(Keys);
        if (count == 1)
            return keys[0].Value;

        float first = keys[0].Time, last = keys[count - 1].Time;
        float duration = last - first;
        if (duration > 0f && !float.IsNaN(time))
        {
            if (time < first)
                time = Wrap(PreWrapMode, time, first, duration);
            else if (time > last)
                time = Wrap(PostWrapMode, time, first, duration);
        }
        if (!(time > first))
            return keys[0].Value;
        if (time >= last)
            return keys[count - 1].Value;

        // Last key at or before time (binary search; keys are few but curves are evaluated often).
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return EvaluateSegment(keys[lo], keys[hi], time);
    }

    private static float Wrap(CurveWrapMode mode, float time, float first, float duration) => mode switch
    {
        CurveWrapMode.Repeat => first + GameMath.Repeat(time - first, duration),
        CurveWrapMode.PingPong => first + GameMath.PingPong(time - first, duration),
        _ => time,
    };

    private static float EvaluateSegment(in Keyframe left, in Keyframe right, float time)
    {
        float span = right.Time - left.Time;
        if (!(span > 0f))
            return right.Value;
        if (float.IsInfinity(left.OutTangent) || float.IsInfinity(right.InTangent))
            return left.Value;

        float t = (time - left.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float m0 = left.OutTangent * span;
        float m1 = right.InTangent * span;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * left.Value + h10 * m0 + h01 * right.Value + h11 * m1;
    }

    private void EnsureSorted()
    {
        if (Keys is null)
        {
            Keys = new List<Keyframe>();
            return;
        }
        Span<Keyframe> keys = CollectionsMarshal.AsSpan(Keys);
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time >= keys[i - 1].Time)
                continue;
            // Insertion sort: stable, allocation-free and quick for the handful of keys a curve has.
            Keyframe key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > key.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
