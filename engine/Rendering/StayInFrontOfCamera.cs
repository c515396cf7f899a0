namespace Vantrel.Engine;

/// <summary>
/// Keeps its object a fixed distance in front of the main camera, on the camera's line of sight and turned as
/// the camera is, wherever the camera has been placed for the screen.
/// </summary>
[ContentType]
public sealed class StayInFrontOfCamera : Component
{
    [Designer, Range(0.001, 10000)] public float Distance = 1f;

    protected override void OnStarted() => Follow();

    protected override void OnLateFrameUpdate() => Follow();

    private void Follow()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var t = camera.Transform;
        Transform.SetPositionAndRotation(t.Position + t.Forward * Distance, t.Rotation);
    }
}
