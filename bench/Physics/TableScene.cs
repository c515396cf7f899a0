/*
 * Builds the scene that the physics benchmarks share and publishes its measurements, so that a
 * caller can aim at an item or rebuild the same layout elsewhere.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Bench.Physics;

/// <summary>A static table with 60 boxes on it in a 10 × 6 grid, built through our components.</summary>
internal static class TableScene
{
    public const int BodyCount = 60;
    public const float TableTop = 1f;
    public const float ItemSize = 0.2f;
    public static readonly Vector3 TableSize = new(6f, 0.2f, 6f);
    /// <summary>
    /// Half the 0.2 thickness below TableTop, which puts the upper face exactly at TableTop.
    /// </summary>
    public static readonly Vector3 TableCentre = new(0f, TableTop - 0.1f, 0f);

    /// <summary>
    /// Integer division picks the row: i = 59 gives column 9, row 5, so (2.1, 1.1, 1.0). The half
    /// item height rests the box's underside on the table.
    /// </summary>
    public static Vector3 ItemPosition(int i) =>
        new(-2.4f + i % 10 * 0.5f, TableTop + ItemSize / 2f, -1.5f + i / 10 * 0.5f);

    public static List<RigidBody> Build(EngineHost host)
    {
        host.Scenes.CreateScene("Bench");
        var table = new SceneObject("Table");
        table.Transform.Position = TableCentre;
        table.AddComponent<BoxCollider>().Size = TableSize;
        var bodies = new List<RigidBody>(BodyCount);
        for (var i = 0; i < BodyCount; i++)
        {
            var item = new SceneObject("Item " + i);
            item.Transform.Position = ItemPosition(i);
            item.AddComponent<BoxCollider>().Size = new Vector3(ItemSize);
            // Added in index order, so bodies[i] is the box at ItemPosition(i).
            bodies.Add(item.AddComponent<RigidBody>());
        }
        return bodies;
    }
}
