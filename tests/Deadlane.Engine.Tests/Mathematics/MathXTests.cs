/*
 * Checks the vector and rotation helpers of MathX, then the seeded RandomSource. Rotations are
 * mostly judged by what they do, by turning a known axis or measuring the angle between two of
 * them in degrees, because different numbers can describe the same rotation. Comparisons allow for
 * float rounding except where an exact result is the rule.
 */
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Tests.Mathematics;

public class MathXTests
{
    /// <summary>
    /// Measures the distance between the two points, not one component at a time. A NaN in the
    /// result fails too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // positive yaw turns forward to the right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // negative pitch looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_follows_the_left_handed_y_up_convention(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(MathX.Forward, MathX.Euler(x, y, z)));

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.4f, 0.8f)]
    [InlineData(0, 1, 0)]   // straight up: degenerate against the up vector
    public void Look_rotation_turns_forward_onto_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathX.LookRotation(dir);
        Near(dir, Vector3.Transform(MathX.Forward, q));
        // The result must not be upside down. For a direction straight up, the turned up vector
        // lies flat with Y near 0, hence the small negative allowance.
        Assert.True(Vector3.Transform(MathX.Up, q).Y >= -1e-4f);
    }

    [Fact]
    public void Look_rotation_of_zero_is_identity_and_normalise_gives_zero_below_the_epsilon()
    {
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        // 9e-6 must count as zero and 2e-5 must not, which puts the epsilon between them;
        // ApproximatelyEqual is held to the same two values.
        Assert.Equal(Vector3.Zero, MathX.Normalized(new Vector3(9e-6f, 0, 0)));
        Near(MathX.Right, MathX.Normalized(new Vector3(2e-5f, 0, 0)));
        Assert.True(MathX.ApproximatelyEqual(Vector3.Zero, new Vector3(9e-6f, 0, 0)));
        Assert.False(MathX.ApproximatelyEqual(Vector3.Zero, new Vector3(2e-5f, 0, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    public void To_euler_round_trips(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Compares rotations and not the three angles, as 350 degrees could rightly come back as
        // -10.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Angle_move_towards_and_interpolation()
    {
        Assert.Equal(90f, MathX.Angle(MathX.Forward, MathX.Right), 3);
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, MathX.Right));
        Assert.Equal(new Vector3(0, 0, 1), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1));
        // Half a metre is left and the step is 1, so the result lands on the target without
        // overshooting.
        Assert.Equal(new Vector3(0, 0, 5), MathX.MoveTowards(new Vector3(0, 0, 4.5f), new Vector3(0, 0, 5), 1));
        var half = MathX.Slerp(Quaternion.Identity, MathX.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, half), 2);
        var nl = MathX.Nlerp(Quaternion.Identity, MathX.Euler(0, 90, 0), 2f); // clamped
        Assert.True(MathX.Angle(nl, MathX.Euler(0, 90, 0)) < 0.01f);
        // The full turn is 180 degrees and the step limit 90, so it stops halfway.
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0, 180, 0), 90)), 2);
    }

    [Fact]
    public void Random_source_repeats_per_seed_and_stays_in_range()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // ToArray draws the numbers once. Left lazy, the query would draw fresh ones from the
        // source at each enumeration.
        var seqA = Enumerable.Range(0, 50).Select(_ => a.Range(0, 10)).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 50).Select(_ => b.Range(0, 10)).ToArray());
        Assert.NotEqual(seqA, Enumerable.Range(0, 50).Select(_ => c.Range(0, 10)).ToArray());
        // For whole numbers the upper bound is left out: Range(0, 10) gives 0 to 9.
        Assert.All(seqA, v => Assert.InRange(v, 0, 9));
        // Three hundred draws are ample to meet all three values, and the fixed seed makes the
        // outcome the same on each run.
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 300).Select(_ => a.Range(0, 3)).Distinct().OrderBy(v => v));
        // An empty range gives its lower bound.
        Assert.Equal(5, a.Range(5, 5));
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(a.Range(-2f, 3f), -2f, 3f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
        }
    }
}
