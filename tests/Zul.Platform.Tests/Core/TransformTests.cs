/*
 * Checks the axis conventions of Transform, its parent and child links, and the conversion between
 * Euler angles and quaternions. Each test poses one or more new objects and compares the resulting
 * vectors within a small tolerance, because rotations leave rounding errors. In these conventions
 * an unrotated object faces +Z with +X to its right and +Y up, and angles are in degrees.
 */
namespace Zul.Platform.Tests.Core;

public sealed class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_looks_down()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(30, 0, 0);
        // A positive pitch tips forward downwards: at 30 degrees its Y is -sin 30 = -0.5, just
        // under the limit.
        Assert.True(t.Forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 170, 5)]
    [InlineData(80, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        // Compares the two rotations and not the angles, since different Euler triples can
        // describe the same rotation.
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_or_the_local_values()
    {
        var bed = new GameObject("bed").Transform;
        bed.Position = new Vector3(10, 1, 0);
        bed.EulerAngles = new Vector3(0, 90, 0);
        var car = new GameObject("car").Transform;
        car.Position = new Vector3(12, 2, 0);

        car.SetParent(bed, worldPositionStays: true);
        Near(new Vector3(12, 2, 0), car.Position);
        // The world offset from the bed is (2, 1, 0). The bed's forward is +X, so the 2 becomes
        // local Z, and the 1 stays as height.
        Near(new Vector3(0, 1, 2), car.LocalPosition); // the bed faces +X after its yaw

        bed.Position += new Vector3(0, 0, 5); // the car rides the bed
        Near(new Vector3(12, 2, 5), car.Position);

        var other = new GameObject("other").Transform;
        other.SetParent(bed, worldPositionStays: false);
        // With worldPositionStays false the local values are kept: a new object sits at local
        // zero, so it jumps to the bed's position.
        Near(Vector3.Zero, other.LocalPosition);
        Near(bed.Position, other.Position);
    }

    [Fact]
    public void Children_are_found_by_index_and_path()
    {
        var root = new GameObject("FL").Transform;
        var a = new GameObject("roda").Transform;
        a.SetParent(root, false);
        var b = new GameObject("lod").Transform;
        b.SetParent(a, false);
        Assert.Same(b, root.GetChild(0).GetChild(0));
        Assert.Same(b, root.Find("roda/lod"));
        Assert.Null(root.Find("roda/nothing"));
        // b is already a grandchild of root, so this link would close a loop in the hierarchy and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var t = new GameObject("cam").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(Vector3.Zero);
        // The expected direction is target minus position, (0, 0, 0) - (0, 5, -10) = (0, -5, 10),
        // brought to unit length.
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
    }
}
