using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// The obstacles of a host and the path search of its agents. The floor is the XZ plane at any height; a path
/// is a visibility-graph shortest path around the obstacles' footprints grown by the agent's radius. Searches
/// reuse the world's buffers and allocate only when the number of obstacles grows.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far beyond a grown footprint path corners lie, so that paths along its sides do not touch it.</summary>
    public const float CornerMargin = 0.02f;

    private const int MaxGoalPushes = 4;

    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private NavFootprint[] _footprints = new NavFootprint[8];
    private bool[] _containsStart = new bool[8];
    private Vector2[] _nodes = new Vector2[2 + 4 * 8];
    private float[] _distance = new float[2 + 4 * 8];
    private int[] _previous = new int[2 + 4 * 8];
    private bool[] _settled = new bool[2 + 4 * 8];
    private int _footprintCount;

    internal NavigationWorld()
    {
    }

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>The enabled agents, for debug drawing of their destinations and paths.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Changes whenever an obstacle comes or goes, so that agents find their paths anew.</summary>
    public int Version { get; private set; }

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (_obstacles.Contains(obstacle)) return;
        _obstacles.Add(obstacle);
        Version++;
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        if (_obstacles.Remove(obstacle)) Version++;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent) => _agents.RemoveReference(agent);

    /// <summary>Whether a point of the floor lies inside an obstacle's footprint grown by <paramref name="radius"/>.</summary>
    public bool IsBlocked(Vector3 point, float radius)
    {
        var p = new Vector2(point.X, point.Z);
        foreach (var obstacle in _obstacles)
            if (obstacle.GetFootprint(radius).Contains(p))
                return true;
        return false;
    }

    /// <summary>Space left between two agents that stand side by side.</summary>
    public const float AgentGap = 0.05f;

    private const int SpotRings = 3;
    private const int SpotsPerSide = 6;

    /// <summary>
    /// Where <paramref name="agent"/> should stand for <paramref name="goal"/>: the goal itself when no other agent
    /// stands there or means to, else the nearest free place on rings around it, tried from the side that
    /// <paramref name="from"/> lies on, outside obstacles. With no free place, the goal.
    /// </summary>
    internal Vector2 FreeSpot(NavAgent agent, Vector2 goal, Vector2 from)
    {
        if (!Taken(agent, goal)) return goal;
        var away = from - goal;
        var baseAngle = away.LengthSquared() > 1e-8f ? MathF.Atan2(away.Y, away.X) : 0f;
        var step = MathF.PI / SpotsPerSide;
        for (var ring = 1; ring <= SpotRings; ring++)
        {
            var distance = ring * (2f * agent.Radius + AgentGap);
            for (var k = 0; k <= 2 * SpotsPerSide; k++)
            {
                // 0, +1, −1, +2, −2, ... steps from the side the agent comes from.
                var turn = (k + 1) / 2 * (k % 2 == 0 ? -1 : 1);
                var angle = baseAngle + turn * step;
                var spot = goal + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
                if (!Taken(agent, spot) && !IsBlocked(new Vector3(spot.X, 0f, spot.Y), agent.Radius)) return spot;
            }
        }
        return goal;
    }

    /// <summary>Whether another agent stands at <paramref name="spot"/>, or means to, closer than the two radii allow.</summary>
    internal bool Taken(NavAgent agent, Vector2 spot)
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var other = _agents[i];
            if (ReferenceEquals(other, agent)) continue;
            var apart = agent.Radius + other.Radius;
            var position = other.Transform.Position;
            if (Vector2.DistanceSquared(spot, new Vector2(position.X, position.Z)) < apart * apart ||
                Vector2.DistanceSquared(spot, other.Claim) < apart * apart)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Finds the shortest path on the floor from <paramref name="start"/> to <paramref name="goal"/> for an agent of
    /// <paramref name="radius"/> and writes its corners after the start, ending with the goal, into
    /// <paramref name="corners"/> (grown when too small). A goal inside an obstacle moves to the nearest point beside it;
    /// a start inside one walks out by the shortest way. Returns the corner count, or -1 when no path exists.
    /// </summary>
    public int FindPath(Vector2 start, Vector2 goal, float radius, ref Vector2[] corners)
    {
        GatherFootprints(radius);
        goal = PushOutOfFootprints(goal);
        var nodeCount = BuildNodes(start, goal);

        int count;
        if (Visible(0, 1)) count = WriteStraight(goal, ref corners);
        else count = SearchGraph(nodeCount, ref corners);
        return count;
    }

    private void GatherFootprints(float radius)
    {
        _footprintCount = _obstacles.Count;
        if (_footprints.Length < _footprintCount)
        {
            var size = Math.Max(_footprintCount, _footprints.Length * 2);
            _footprints = new NavFootprint[size];
            _containsStart = new bool[size];
            var nodes = 2 + 4 * size;
            _nodes = new Vector2[nodes];
            _distance = new float[nodes];
            _previous = new int[nodes];
            _settled = new bool[nodes];
        }
        for (var i = 0; i < _footprintCount; i++) _footprints[i] = _obstacles[i].GetFootprint(radius);
    }

    private Vector2 PushOutOfFootprints(Vector2 point)
    {
        for (var pass = 0; pass < MaxGoalPushes; pass++)
        {
            var moved = false;
            for (var i = 0; i < _footprintCount; i++)
            {
                if (!_footprints[i].Contains(point)) continue;
                point = _footprints[i].PushOut(point, CornerMargin);
                moved = true;
            }
            if (!moved) break;
        }
        return point;
    }

    private int BuildNodes(Vector2 start, Vector2 goal)
    {
        _nodes[0] = start;
        _nodes[1] = goal;
        var count = 2;
        for (var i = 0; i < _footprintCount; i++)
        {
            _containsStart[i] = _footprints[i].Contains(start);
            for (var k = 0; k < 4; k++)
            {
                var corner = _footprints[i].Corner(k, CornerMargin);
                if (!InsideAny(corner)) _nodes[count++] = corner;
            }
        }
        return count;
    }

    private bool InsideAny(Vector2 point)
    {
        for (var i = 0; i < _footprintCount; i++)
            if (_footprints[i].Contains(point))
                return true;
        return false;
    }

    /// <summary>Whether the straight walk between two nodes stays clear; from the start, footprints around it are ignored.</summary>
    private bool Visible(int from, int to)
    {
        var a = _nodes[from];
        var b = _nodes[to];
        var fromStart = from == 0 || to == 0;
        for (var i = 0; i < _footprintCount; i++)
        {
            if (fromStart && _containsStart[i]) continue;
            if (_footprints[i].Blocks(a, b)) return false;
        }
        return true;
    }

    private int SearchGraph(int nodeCount, ref Vector2[] corners)
    {
        for (var i = 0; i < nodeCount; i++)
        {
            _distance[i] = float.PositiveInfinity;
            _previous[i] = -1;
            _settled[i] = false;
        }
        _distance[0] = 0f;
        while (true)
        {
            var u = -1;
            var best = float.PositiveInfinity;
            for (var i = 0; i < nodeCount; i++)
            {
                if (_settled[i] || _distance[i] >= best) continue;
                best = _distance[i];
                u = i;
            }
            if (u < 0) return -1;
            if (u == 1) break;
            _settled[u] = true;
            for (var v = 1; v < nodeCount; v++)
            {
                if (_settled[v]) continue;
                var through = best + Vector2.Distance(_nodes[u], _nodes[v]);
                if (through >= _distance[v] || !Visible(u, v)) continue;
                _distance[v] = through;
                _previous[v] = u;
            }
        }

        var count = 0;
        for (var n = 1; n != 0; n = _previous[n]) count++;
        if (corners.Length < count) corners = new Vector2[Math.Max(count, corners.Length * 2)];
        var index = count;
        for (var n = 1; n != 0; n = _previous[n]) corners[--index] = _nodes[n];
        return count;
    }

    private static int WriteStraight(Vector2 goal, ref Vector2[] corners)
    {
        if (corners.Length < 1) corners = new Vector2[4];
        corners[0] = goal;
        return 1;
    }
}
