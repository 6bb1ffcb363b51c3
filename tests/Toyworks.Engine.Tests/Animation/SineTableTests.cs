using System.Numerics;

namespace Toyworks.Engine.Tests.Animation;

/// <summary>The shared sine table poses figures exactly as the library's sine and cosine would, to the eye.</summary>
public class SineTableTests
{
    [Fact]
    public void Sines_cosines_and_part_turns_match_the_library_over_every_angle_a_pose_uses()
    {
        var random = new Random(11);
        for (int i = 0; i < 20000; i++)
        {
            // Waves run on a clock wrapped at an hour: up to 3600 s × 6 Hz × 2π, and negative angles for the poses.
            float radians = (float)((random.NextDouble() * 2 - 1) * 3600 * 6 * Math.Tau);
            if (i % 2 == 0) radians = (float)((random.NextDouble() * 2 - 1) * 7);
            Assert.Equal(MathF.Sin(radians), SineTable.Sin(radians), 1e-5f);
            Assert.Equal(MathF.Cos(radians), SineTable.Cos(radians), 1e-5f);

            float yaw = (float)(random.NextDouble() * 360 - 180), pitch = (float)(random.NextDouble() * 260 - 130), roll = (float)(random.NextDouble() * 90 - 45);
            var expected = Quaternion.CreateFromYawPitchRoll(yaw * MathX.Deg2Rad, pitch * MathX.Deg2Rad, roll * MathX.Deg2Rad);
            var got = SineTable.YawPitchRollDegrees(yaw, pitch, roll);
            Assert.True(MathF.Abs(got.X - expected.X) + MathF.Abs(got.Y - expected.Y) + MathF.Abs(got.Z - expected.Z) + MathF.Abs(got.W - expected.W) < 1e-5f,
                $"{yaw} {pitch} {roll}: {got} instead of {expected}");
        }
        Assert.True(float.IsNaN(SineTable.Sin(float.NaN)));
        Assert.Equal(MathF.Sin(1e12f), SineTable.Sin(1e12f));
    }
}
