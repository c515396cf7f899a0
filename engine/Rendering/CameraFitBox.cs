using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A world-space box that <see cref="CameraFit"/> keeps in view: inside the screen less the fit's margin, or, with
/// <see cref="ClearOfHud"/>, inside the part of the screen that the heads-up panels leave free.
/// </summary>
[ContentType]
public struct CameraFitBox
{
    [Designer] public string Name;
    [Designer, Range(-10000, 10000)] public Vector3 Center;
    [Designer, Range(0, 1000)] public Vector3 Size;
    [Designer] public bool ClearOfHud;
}
