/*
 * Checks SurfaceScroll, which shifts a mesh's surface pattern to make it look as if it runs.
 * Advance is the arithmetic alone: it turns a world velocity and a time into a shift along the
 * mesh's own axes, wrapped into one repeat. The component keeps such a shift from frame to frame
 * while a Run lasts, and links itself to its renderer while it is enabled.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Rendering;

public class SurfaceScrollTests
{
    // The belt's pattern repeats every half metre.
    private const float Repeat = 0.5f;

    /// <summary>
    /// Wrapping brings -0.2 to 0.3 and 1.35 to 0.35. A quarter turn about y lays the mesh's x axis
    /// along world -z, so 0.2 along +z is -0.2 on that axis and wraps to 0.3. Scale and place must
    /// not change the result.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector3, Vector3> Moves => new()
    {
        // What: the mesh's world matrix, a world velocity for one second, the shift it gives along the mesh's own axes.
        { "along x", Matrix4x4.Identity, new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 0) },
        { "backwards wraps into the repeat", Matrix4x4.Identity, new Vector3(-0.2f, 0, 0), new Vector3(0.3f, 0, 0) },
        { "past a repeat", Matrix4x4.Identity, new Vector3(0, 0, 1.35f), new Vector3(0, 0, 0.35f) },
        { "a stretched mesh moves in metres", Matrix4x4.CreateScale(3.85f, 0.04f, 0.6f), new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 0) },
        { "a turned mesh along its own axis", Matrix4x4.CreateRotationY(MathF.PI / 2), new Vector3(0, 0, 0.2f), new Vector3(0.3f, 0, 0) },
        { "turned and moved", Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 1, 2), new Vector3(0.2f, 0, 0), new Vector3(0, 0, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_pattern_moves_along_the_mesh_s_own_axes_in_metres_within_one_repeat(string what, Matrix4x4 world, Vector3 velocity, Vector3 expected)
    {
        var shift = SurfaceScroll.Advance(Vector3.Zero, velocity, 1f, world, SurfaceKind.Belt);
        Assert.True(Vector3.Distance(expected, shift) < 1e-5f, $"{what}: {shift}");
        // The distance check alone would let through a shift just below 0 or exactly at the
        // repeat; the range includes 0 and excludes 0.5.
        Assert.True(shift.X is >= 0 and < Repeat && shift.Y is >= 0 and < Repeat && shift.Z is >= 0 and < Repeat, what);
    }

    [Fact]
    public void A_run_moves_the_pattern_by_speed_times_time_for_its_seconds_then_stands_and_a_stop_stands_it_at_once()
    {
        using var fixture = new HostFixture();
        var obj = new SceneObject("Belt");
        var belt = obj.AddComponent<MeshRenderer>();
        belt.Surface = SurfaceKind.Belt;
        belt.Size = new Vector3(3.85f, 0.04f, 0.6f);
        var scroll = obj.AddComponent<SurfaceScroll>();
        scroll.Renderer = belt;
        Assert.Same(scroll, belt.Scroll);
        fixture.Step();

        const float speed = 1.05f;
        scroll.Run(new Vector3(speed, 0, 0), 1f);
        for (var frame = 1; frame <= 90; frame++)
        {
            fixture.Step();
            // The run lasts 1 s, or 60 frames, so travel stops at 1.05 m, where the wrapped shift
            // is 0.05; the last 30 frames check that it stays there. At frame 30 the belt has gone
            // 0.525 m and the shift is 0.025, hence the comparison through Wrapped.
            var travelled = speed * MathF.Min(frame * HostFixture.Frame, 1f);
            Assert.True(MathF.Abs(Wrapped(scroll.Shift.X - travelled)) < 1e-4f, $"frame {frame}: {scroll.Shift.X} for {travelled} m");
            Assert.Equal(frame < 60, scroll.IsRunning);
        }

        scroll.Run(new Vector3(speed, 0, 0), 1f);
        // 10 of the run's 60 frames, so that Stop cuts it short and the pattern is not standing by
        // itself.
        fixture.Step(10);
        scroll.Stop();
        var stopped = scroll.Shift;
        fixture.Step(10);
        Assert.Equal(stopped, scroll.Shift);

        scroll.Enabled = false;
        Assert.Null(belt.Scroll);
    }

    /// <summary>A difference of shifts as the nearest distance, a whole repeat on looking the same.</summary>
    private static float Wrapped(float d) => d - MathF.Round(d / Repeat) * Repeat;
}
