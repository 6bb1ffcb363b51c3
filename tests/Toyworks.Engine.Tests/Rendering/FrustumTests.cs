/*
 * Compares the frustum test with a direct projection of box corners, over 5000 pseudo-random boxes
 * scattered around the point the camera looks at.
 */
using System.Numerics;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Rendering;

/// <summary>Leaving out what lies outside the view never leaves out anything that shows.</summary>
public class FrustumTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_with_a_corner_in_view_is_kept_and_one_far_to_the_side_is_left_out(bool orthographic)
    {
        var world = new TestWorld().world;
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.LookAtFrom(new Vector3(3f, 0f, -2f), 52f, 45f, 30f);
        var viewport = new Vector2(1280f, 720f);
        var frustum = Frustum.FromViewProjection(cam.GetViewProjectionMatrix(viewport.X / viewport.Y));
        // The fixed seed gives the same boxes on each run, so the box number in a failure message
        // can be found again.
        var random = new Random(5);
        // Maps a sample from 0..1 to -range..range.
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        int kept = 0, left = 0;
        for (int i = 0; i < 5000; i++)
        {
            var min = new Vector3(R(1f), R(1f), R(1f));
            var max = min + new Vector3(0.1f + MathF.Abs(R(2f)), 0.1f + MathF.Abs(R(2f)), 0.1f + MathF.Abs(R(2f)));
            var placed = Matrix4x4.CreateScale(0.5f + MathF.Abs(R(2f))) * Matrix4x4.CreateFromYawPitchRoll(R(3f), R(3f), R(3f)) *
                         Matrix4x4.CreateTranslation(3f + R(40f), R(6f), -2f + R(40f));
            bool shows = false;
            for (int corner = 0; corner < 8 && !shows; corner++)
            {
                // The three bits of corner pick min or max per axis: corner 5, binary 101, takes
                // max.X, min.Y and max.Z.
                var local = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                var p = cam.WorldToScreenPoint(Vector3.Transform(local, placed), viewport);
                shows = p.X >= 0 && p.X <= viewport.X && p.Y >= 0 && p.Y <= viewport.Y && p.Z >= cam.nearClipPlane && p.Z <= cam.farClipPlane;
            }
            bool intersects = frustum.Intersects(min, max, placed);
            // Checked in one direction only. A box can cross the view with no corner inside it, so
            // being kept while no corner shows is not an error.
            if (shows) Assert.True(intersects, $"box {i} shows but was left out");
            if (intersects) kept++;
            else left++;
        }
        // Guards against a frustum that keeps or rejects nearly everything, with which the check
        // above would pass or mean little.
        Assert.True(left > 1000 && kept > 500, $"{kept} kept, {left} left out");
    }
}
