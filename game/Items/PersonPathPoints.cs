/*
 * Exposes five transforms, assigned through designer fields, as read-only properties; it holds no
 * movement logic.
 */
using Vantrel.Engine;

namespace Vantrel;

/// <summary>The passengers' waypoints of a level.</summary>
[ContentType]
public sealed class PersonPathPoints : Component
{
    [Designer, Required] private Transform _startPoint = null!;
    [Designer, Required] private Transform _beforeDoorPoint = null!;
    [Designer, Required] private Transform _inspectionPoint = null!;
    [Designer, Required] private Transform _endPoint = null!;
    /// <summary>
    /// Required here, whereas the arrested end point in SuitcasePathPoints is nullable.
    /// </summary>
    [Designer, Required] private Transform _arrestedEndPoint = null!;

    /// <summary>
    /// Returns the transform itself, not a copied position, so a caller that sets its Position
    /// moves the waypoint.
    /// </summary>
    public Transform StartPoint => _startPoint;
    public Transform BeforeDoorPoint => _beforeDoorPoint;
    public Transform InspectionPoint => _inspectionPoint;
    public Transform EndPoint => _endPoint;
    public Transform ArrestedEndPoint => _arrestedEndPoint;
}
