using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A finger going down (IsDown) or up at a screen position, in the order the input phase applied them.</summary>
internal readonly record struct FingerTransition(bool IsDown, int FingerId, Vector2 Position);
