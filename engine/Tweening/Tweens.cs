namespace Vantrel.Engine;

/// <summary>Tweens that are not about a transform: floats, alphas and sequences.</summary>
public static class Tweens
{
    /// <summary>
    /// Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.
    /// It stops quietly when <paramref name="owner"/> is destroyed; without an owner it runs on the current host.
    /// </summary>
    public static Tween Float(EngineObject? owner, float from, float to, float duration, Action<float> setter) =>
        new(FloatTween.Start(HostOf(owner), owner, from, to, duration, setter));

    /// <summary>Tweens the alpha from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this IAlphaTarget target, float to, float duration) =>
        AlphaTween.Start(HostOf(target as EngineObject), target, to, duration);

    /// <summary>An empty running sequence; it stops quietly when <paramref name="owner"/> is destroyed.</summary>
    public static Sequence Sequence(EngineObject? owner = null) => new(SequenceTween.Start(HostOf(owner), owner));

    internal static EngineHost HostOf(EngineObject? obj) => obj switch
    {
        Component c => c.Host,
        SceneObject o => o.Host,
        _ => EngineHost.Current,
    };
}
