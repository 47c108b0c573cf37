namespace TractorSiege.Game.Presentation;

/// <summary>
/// A keyframed float curve for custom easing: cubic Hermite segments between keys sorted by time,
/// held flat at the first and last key's value outside their times.
/// </summary>
public sealed class EasingCurve
{
    private readonly List<CurveKey> keys = new();

    public EasingCurve()
    {
    }

    public EasingCurve(params CurveKey[] keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static EasingCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public void AddKey(CurveKey key)
    {
        var index = keys.Count;
        while (index > 0 && keys[index - 1].Time > key.Time) index--;
        keys.Insert(index, key);
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[count - 1].Time) return keys[count - 1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
             + (s3 - 2f * s2 + s) * span * a.OutTangent
             + (-2f * s3 + 3f * s2) * b.Value
             + (s3 - s2) * span * b.InTangent;
    }
}
