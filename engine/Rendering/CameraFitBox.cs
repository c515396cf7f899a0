using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A world-space box that <see cref="CameraFit"/> keeps in view: inside the screen less the fit's margin, or, with
/// <see cref="ClearOfHud"/>, inside the part of the screen that the heads-up panels leave free. On a portrait screen
/// a box with a <see cref="PortraitSize"/> is <see cref="PortraitCenter"/> and <see cref="PortraitSize"/> instead
/// (for what <see cref="PortraitPlacement"/> moves, or a part that may leave a narrow screen).
/// </summary>
[ContentType]
public struct CameraFitBox
{
    [Designer] public string Name;
    [Designer, Range(-10000, 10000)] public Vector3 Center;
    [Designer, Range(0, 1000)] public Vector3 Size;
    [Designer] public bool ClearOfHud;
    [Designer, Range(-10000, 10000)] public Vector3 PortraitCenter;
    [Designer, Range(0, 1000)] public Vector3 PortraitSize;
}
