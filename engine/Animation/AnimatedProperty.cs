namespace Vantrel.Engine;

/// <summary>The local transform value that a clip curve drives.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angle in degrees.</summary>
    EulerX,
    EulerY,
    EulerZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
