namespace Vantrel.Engine;

/// <summary>A curve of keyframes (time, value), evaluated piecewise linearly and held flat outside its keys.</summary>
[ContentType]
public sealed class AnimationCurve
{
    [ContentType]
    public struct Key
    {
        [Designer, Range(0, 3600)] public float Time;
        [Designer, Range(-1e6, 1e6)] public float Value;

        public Key(float time, float value)
        {
            Time = time;
            Value = value;
        }
    }

    [Designer] public List<Key> Keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Key[] keys) => Keys = new List<Key>(keys);

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear01() => new(new Key(0, 0), new Key(1, 1));

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float EndTime => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return keys[^1].Value;
    }
}
