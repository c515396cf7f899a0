using System.Numerics;

namespace Vantrel.Engine;

/// <summary>One recorded point of a trail: where and when (scaled game time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
