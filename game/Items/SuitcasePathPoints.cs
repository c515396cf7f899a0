using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// The suitcases' waypoints of a level: the waiting place, the conveyor, the inspection point and the exit; and the
/// conveyor's belt, whose pattern runs with a suitcase riding it (drawn only).
/// </summary>
[ContentType]
public sealed class SuitcasePathPoints : Component
{
    [Designer, Required] private Transform _startPoint = null!;
    [Designer, Required] private Transform _transporterBeginPoint = null!;
    [Designer, Required] private Transform _transporterEndPoint = null!;
    [Designer, Required] private Transform _inspectionPoint = null!;
    [Designer, Required] private Transform _endPoint = null!;
    [Designer] private Transform? _arrestedEndPoint;
    [Designer] private SurfaceScroll? _transporterBelt;

    public Transform StartPoint => _startPoint;
    public Transform TransporterBeginPoint => _transporterBeginPoint;
    public Transform TransporterEndPoint => _transporterEndPoint;
    public Transform InspectionPoint => _inspectionPoint;
    public Transform EndPoint => _endPoint;
    public Transform? ArrestedEndPoint => _arrestedEndPoint;
    public SurfaceScroll? TransporterBelt => _transporterBelt;
}
