using System.Numerics;
using Inkstep.Desktop.Render;

namespace Inkstep.Desktop.Tests.Render;

public class FrustumTests
{
    // A camera at the origin looking down −z (Raylib's world), 60° tall, 9:16, seeing from 0.3 to 100.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * CameraMatrices.Perspective(60f, 9f / 16f, 0.3f, 100f));

    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, false)]     // behind the camera
    [InlineData(0f, 0f, 10f, 11f, true)]       // behind, but big enough to reach into view
    [InlineData(20f, 0f, -10f, 0.5f, false)]   // far off to the right
    [InlineData(3.4f, 0f, -10f, 0.5f, true)]   // just past the right edge, its rim still inside
    [InlineData(0f, -12f, -10f, 1f, false)]    // below the view
    [InlineData(0f, 0f, -150f, 10f, false)]    // beyond the far plane
    [InlineData(0f, 0f, -0.1f, 0.1f, false)]   // nearer than the near plane
    public void Only_what_lies_wholly_outside_the_view_is_left_out(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, View.MayContain(new Vector3(x, y, z), radius));
}
