namespace Vantrel.Engine;

/// <summary>Keyframed curves of transforms beneath an animator, and timed events.</summary>
[ContentType]
public sealed class AnimationClip
{
    [Designer] public string Name = "";
    [Designer] public bool Loop;

    /// <summary>Seconds; 0 takes the last key or event time.</summary>
    [Designer, Range(0, 3600)] public float Length;

    [Designer] public List<AnimationClipCurve> Curves = new();
    [Designer] public List<AnimationClipEvent> Events = new();

    public AnimationClip()
    {
    }

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>The clip's length in seconds.</summary>
    public float GetLength()
    {
        if (Length > 0f) return Length;
        var length = 0f;
        foreach (var c in Curves) length = MathF.Max(length, c.Curve.EndTime);
        foreach (var e in Events) length = MathF.Max(length, e.Time);
        return length;
    }

    /// <summary>Adds a curve from (time, value) pairs.</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, params AnimationCurve.Key[] keys)
    {
        Curves.Add(new AnimationClipCurve { Path = path, Property = property, Curve = new AnimationCurve(keys) });
        return this;
    }

    public AnimationClip AddEvent(float time, string function, string parameter = "")
    {
        Events.Add(new AnimationClipEvent { Time = time, Function = function, Parameter = parameter });
        return this;
    }
}
