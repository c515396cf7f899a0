/*
 * Checks when a transform's pose version changes, using a child under a moved and turned parent.
 * Each named case makes one assignment after the version and world matrix are recorded, then
 * compares them.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Objects;

public class TransformTests
{
    /// <summary>
    /// The flag says whether the version must change. A case name here must match a label in the
    /// test's switch, since an unmatched name would assign nothing.
    /// </summary>
    public static TheoryData<string, bool> Sets => new()
    {
        { "same position", false },
        { "same rotation", false },
        { "same scale", false },
        { "moved", true },
        { "turned", true },
        { "zero of the other sign", true },
        { "parent moved", true },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_value_set_again_bit_for_bit_keeps_the_pose_version(string set, bool changes)
    {
        using var f = new HostFixture();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0.5f, 0f, -0.25f);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.2f, 0f, 0.4f);
        child.LocalScale = new Vector3(2f, 1f, 1f);
        var version = child.PoseVersion;
        var world = child.LocalToWorld;

        switch (set)
        {
            case "same position": child.LocalPosition = child.LocalPosition; break;
            case "same rotation": child.LocalRotation = child.LocalRotation; break;
            case "same scale": child.LocalScale = child.LocalScale; break;
            case "moved": child.LocalPosition += new Vector3(0.001f, 0f, 0f); break;
            case "turned": child.LocalRotation = Quaternion.Identity; break;
            // 0f == -0f is true, so comparing by value would miss this change; the bits differ, so
            // the version must change.
            case "zero of the other sign": child.LocalPosition = new Vector3(0.5f, -0f, -0.25f); break;
            case "parent moved": parent.LocalPosition += Vector3.UnitY; break;
        }

        // In the "parent moved" case nothing is set on the child, yet its version must change
        // because its world pose does.
        Assert.Equal(changes, child.PoseVersion != version);
        if (!changes) Assert.Equal(world, child.LocalToWorld);
    }
}
