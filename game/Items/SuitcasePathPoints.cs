using Vantrel.Engine;

namespace Vantrel;

/// <summary>The suitcases' waypoints of a level: the waiting place, the conveyor, the inspection point and the exit.</summary>
[ContentType]
public sealed class SuitcasePathPoints : Component
{
    [Designer, Required] private Transform _startPoint = null!;
    [Designer, Required] private Transform _transporterBeginPoint = null!;
    [Designer, Required] private Transform _transporterEndPoint = null!;
    [Designer, Required] private Transform _inspectionPoint = null!;
    [Designer, Required] private Transform _endPoint = null!;
    [Designer] private Transform? _arrestedEndPoint;

    public Transform StartPoint => _startPoint;
    public Transform TransporterBeginPoint => _transporterBeginPoint;
    public Transform TransporterEndPoint => _transporterEndPoint;
    public Transform InspectionPoint => _inspectionPoint;
    public Transform EndPoint => _endPoint;
    public Transform? ArrestedEndPoint => _arrestedEndPoint;
}
