using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// Navigation for the debug overlay: obstacle footprints on the floor (orange), and for each agent with a
/// destination its path (green) and a cross at the destination (magenta).
/// </summary>
internal static class NavigationMarkers
{
    private const float Lift = 0.02f; // just above the floor, so the lines are not hidden in it
    private const float CrossSize = 0.25f;
    private static readonly RColor ObstacleColor = new(255, 150, 40, 255);
    private static readonly RColor PathColor = new(80, 230, 120, 255);
    private static readonly RColor DestinationColor = new(255, 70, 220, 255);

    public static void Draw(NavigationWorld navigation)
    {
        var obstacles = navigation.Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var footprint = obstacles[i].GetFootprint(0f);
            var y = obstacles[i].Transform.Position.Y + Lift;
            // Corners 0, 1, 3, 2 run around the rectangle.
            var previous = Floor(footprint.Corner(2, 0f), y);
            for (var c = 0; c < 4; c++)
            {
                var next = Floor(footprint.Corner(c == 2 ? 3 : c == 3 ? 2 : c, 0f), y);
                Raylib.DrawLine3D(previous, next, ObstacleColor);
                previous = next;
            }
        }

        var agents = navigation.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.HasDestination) continue;
            var lift = new Vector3(0, Lift, 0);
            var from = agent.Transform.Position + lift;
            for (var c = 0; c < agent.CornerCount; c++)
            {
                var corner = agent.GetCorner(c) + lift;
                Raylib.DrawLine3D(from, corner, PathColor);
                from = corner;
            }
            var d = agent.Destination + lift;
            Raylib.DrawLine3D(d - new Vector3(CrossSize, 0, CrossSize), d + new Vector3(CrossSize, 0, CrossSize), DestinationColor);
            Raylib.DrawLine3D(d - new Vector3(CrossSize, 0, -CrossSize), d + new Vector3(CrossSize, 0, -CrossSize), DestinationColor);
            Raylib.DrawLine3D(d, d + new Vector3(0, 1f, 0), DestinationColor);
        }
    }

    private static Vector3 Floor(Vector2 p, float y) => new(p.X, y, p.Y);
}
