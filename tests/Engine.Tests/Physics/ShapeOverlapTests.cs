/*
 * Checks the overlap tests between boxes and spheres as pure geometry, without a host or a scene.
 * Tables of hand-worked pairs settle the right answer for clear and borderline cases. Random pairs
 * then compare the quicker test for rectangular boxes with the general BoxBox, which serves as the
 * reference. Pairs are tested in both orders, because the answer must not depend on which shape
 * comes first. The random tests use fixed seeds, so a failing pair can be reproduced.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// Vectors are multiplied from the left here, so the scale applies first, then the turn, then
    /// the move. Scaling before turning stretches the box along its own axes and keeps its corners
    /// square.
    /// </summary>
    private static Matrix4x4 Pose(Vector3 position, float yawDegrees = 0f, float rollDegrees = 0f, Vector3? scale = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, rollDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Each box is one unit before scaling, so two straight ones meet at a centre distance of 1,
    /// and exact touching counts as overlap. Stretched by 3 along x, one reaches 1.5 + 0.5 = 2 and
    /// meets a box at 1.9. Stretched along y it still reaches only 1.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Matrix4x4, bool> BoxPairs => new()
    {
        { "apart along x", Pose(Vector3.Zero), Pose(new Vector3(1.01f, 0f, 0f)), false },
        { "faces touching", Pose(Vector3.Zero), Pose(new Vector3(1f, 0f, 0f)), true },
        // A unit box turned 45° reaches sqrt(0.5) ≈ 0.707 along x.
        { "turned corner reaching in", Pose(Vector3.Zero), Pose(new Vector3(1.2f, 0f, 0f), yawDegrees: 45f), true },
        { "turned corner short", Pose(Vector3.Zero), Pose(new Vector3(1.25f, 0f, 0f), yawDegrees: 45f), false },
        // Bounds overlap diagonally but the turned boxes' faces stay apart (an edge-edge case).
        { "two turned boxes side by side", Pose(Vector3.Zero, yawDegrees: 45f), Pose(new Vector3(1.1f, 0f, 1.1f), yawDegrees: 45f), false },
        { "edge against edge", Pose(Vector3.Zero, yawDegrees: 45f), Pose(new Vector3(1.3f, 0.9f, 0f), rollDegrees: 45f), false },
        { "scaled along x reaching", Pose(Vector3.Zero, scale: new Vector3(3f, 1f, 1f)), Pose(new Vector3(1.9f, 0f, 0f)), true },
        { "scaled along y missing", Pose(Vector3.Zero, scale: new Vector3(1f, 3f, 1f)), Pose(new Vector3(1.9f, 0f, 0f)), false },
    };

    [Theory]
    [MemberData(nameof(BoxPairs))]
    public void Box_pairs(string name, Matrix4x4 a, Matrix4x4 b, bool overlap)
    {
        var sa = VolumeShape.Box(a, Vector3.Zero, Vector3.One);
        var sb = VolumeShape.Box(b, Vector3.Zero, Vector3.One);
        Assert.True(overlap == VolumeShape.Overlap(sa, sb), name);
        Assert.True(overlap == VolumeShape.Overlap(sb, sa), name + " (swapped)");
    }

    [Fact]
    public void A_slanted_box_under_an_unevenly_scaled_parent_is_tested_as_slanted()
    {
        // Parent stretched along x, child turned 45°: a rhombus-shaped prism.
        var world = Matrix4x4.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f) * Matrix4x4.CreateScale(4f, 1f, 1f);
        // Because the stretch comes after the turn, the box's edges are no longer at right angles.
        // Treating it as a rectangular box would give it the wrong outline.
        var slanted = VolumeShape.Box(world, Vector3.Zero, Vector3.One);
        // Corners at (±2.83, 0) and (0, ±0.71) in x-z: a box at x = 3.2 meets the tip, one at
        // (2.5, 1) sits inside the bounds but beyond the slanted edge (z ≈ 0.2 there).
        var nearTip = VolumeShape.Box(Matrix4x4.CreateTranslation(3.2f, 0f, 0f), Vector3.Zero, Vector3.One);
        var beside = VolumeShape.Box(Matrix4x4.CreateTranslation(2.5f, 0f, 1.0f), Vector3.Zero, Vector3.One);
        Assert.True(VolumeShape.Overlap(slanted, nearTip));
        Assert.False(VolumeShape.Overlap(slanted, beside));
        // The bounds do overlap, so the negative answer above must come from the exact test and
        // not from an early rejection by bounds.
        Assert.True(slanted.BoundsOverlap(beside));
        // The return value says whether the quick test applies, not whether the boxes overlap. A
        // slanted box must be refused, and the out value is then of no use.
        Assert.False(VolumeShape.RectangularBoxes(slanted, beside, out _));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    // Tilted past what counts as standing straight: the full test, which must agree all the same.
    [InlineData(3, 0.01f)]
    public void Boxes_turned_about_the_vertical_agree_with_the_general_test(int seed, float tilt)
    {
        // Random sizes, turns and places around the touching distance, both ways round.
        var random = new Random(seed);
        // Spreads a random number from 0 to 1 evenly over min to max.
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        int overlapping = 0;
        for (int i = 0; i < 4000; i++)
        {
            // The tilt is a pitch for this box and a roll for the other, so the tilted run leans
            // them about different axes. Turns of up to 6.3 radians cover the full circle.
            var a = Matrix4x4.CreateFromYawPitchRoll(Next(0f, 6.3f), tilt, 0f) * Matrix4x4.CreateTranslation(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
            var b = Matrix4x4.CreateFromYawPitchRoll(Next(0f, 6.3f), 0f, tilt) * Matrix4x4.CreateTranslation(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
            // Only this box has its centre shifted away from the pose's origin, which checks that
            // the offset is turned along with the box.
            var sa = VolumeShape.Box(a, new Vector3(Next(-0.2f, 0.2f), 0f, 0f), new Vector3(Next(0.1f, 1.5f), Next(0.1f, 1.5f), Next(0.1f, 1.5f)));
            var sb = VolumeShape.Box(b, Vector3.Zero, new Vector3(Next(0.1f, 1.5f), Next(0.1f, 1.5f), Next(0.1f, 1.5f)));
            bool expected = VolumeShape.BoxBox(sa, sb);
            // A tilt of 0.01 radians must already lose the upright mark, otherwise the third run
            // would not reach the full test.
            Assert.True(VolumeShape.FrameOf(sa).Upright == (tilt == 0f));
            Assert.True(expected == VolumeShape.RectangularBoxes(VolumeShape.FrameOf(sa), VolumeShape.FrameOf(sb)), $"pair {i}");
            Assert.True(expected == VolumeShape.RectangularBoxes(VolumeShape.FrameOf(sb), VolumeShape.FrameOf(sa)), $"pair {i}, swapped");
            overlapping += expected ? 1 : 0;
        }
        // Both answers come up often enough to mean something.
        Assert.InRange(overlapping, 800, 3200);
    }

    /// <summary>
    /// The box's face is at x = 0.5, so a sphere centred at x = 1 needs a radius of 0.5 to reach
    /// it: 0.49 misses and 0.51 touches.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> SpherePairs => new()
    {
        { "sphere off a face", new Vector3(1.0f, 0f, 0f), 0.49f, false },
        { "sphere touching a face", new Vector3(1.0f, 0f, 0f), 0.51f, true },
        // Off a corner: distance to (0.5, 0.5, 0.5) from (1, 1, 1) is sqrt(0.75) ≈ 0.866.
        { "sphere off a corner", new Vector3(1f, 1f, 1f), 0.85f, false },
        { "sphere on a corner", new Vector3(1f, 1f, 1f), 0.88f, true },
        { "sphere inside", new Vector3(0.1f, 0f, 0f), 0.01f, true },
    };

    [Theory]
    [MemberData(nameof(SpherePairs))]
    public void Sphere_against_box(string name, Vector3 center, float radius, bool overlap)
    {
        var box = VolumeShape.Box(Matrix4x4.Identity, Vector3.Zero, Vector3.One);
        var sphere = VolumeShape.Sphere(center, radius);
        Assert.True(overlap == VolumeShape.Overlap(sphere, box), name);
        Assert.True(overlap == VolumeShape.Overlap(box, sphere), name + " (swapped)");
    }
}

public class RectangularBoxTestAgreement
{
    [Fact]
    public void The_fast_test_for_rectangular_boxes_agrees_with_the_general_one()
    {
        var random = new Random(11);
        // Gives values from -range to range, unlike the min and max version in the test above.
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;
        int overlapping = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Every call draws new numbers, so a and b differ. Sizes run from 0.2 to 2.2 and the
            // scale is applied before the turn, so the box stays rectangular. Every fifth pair has
            // no roll, which mixes in simpler positions with fully turned ones.
            VolumeShape Make() => VolumeShape.Box(
                Matrix4x4.CreateScale(0.2f + MathF.Abs(Next(2f)), 0.2f + MathF.Abs(Next(2f)), 0.2f + MathF.Abs(Next(2f)))
                * Matrix4x4.CreateFromYawPitchRoll(Next(MathF.PI), Next(MathF.PI), i % 5 == 0 ? 0f : Next(MathF.PI))
                * Matrix4x4.CreateTranslation(Next(1.5f), Next(1.5f), Next(1.5f)),
                Vector3.Zero, Vector3.One);
            var a = Make();
            var b = Make();
            bool general = VolumeShape.BoxBox(a, b);
            // True here means that the quick test accepts the pair, which it must for each
            // rectangular box. The overlap answer itself is in fast.
            Assert.True(VolumeShape.RectangularBoxes(a, b, out bool fast));
            Assert.Equal(general, fast);
            // The out value is written again by the swapped call, so the next check compares a new
            // answer.
            Assert.True(VolumeShape.RectangularBoxes(b, a, out fast));
            Assert.Equal(general, fast);
            overlapping += general ? 1 : 0;
        }
        // Both outcomes must be well represented for the comparison to mean anything.
        Assert.InRange(overlapping, 4_000, 16_000);
    }
}
