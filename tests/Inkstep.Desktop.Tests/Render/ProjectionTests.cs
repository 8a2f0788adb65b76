/*
 * Compares the renderer's CameraMatrices and Handedness with the engine's own camera and
 * transforms, which serve as the reference. Points go from world to screen through both, and one
 * goes back from a window pixel to a ray. Handedness.ModelMatrix yields mirrored world positions,
 * while CameraMatrices.WorldToScreen takes the engine's unmirrored ones, so a test that joins the
 * two must mirror in between, as Project does. Each test builds its own engine and disposes it.
 */
using System.Numerics;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Window;

namespace Inkstep.Desktop.Tests.Render;

/// The world pass draws through matrices built from the engine's camera; a point must land on exactly the
/// pixel the engine's own camera math names, or clicks and ray casts would miss what is drawn.
public class ProjectionTests
{
    public static TheoryData<float, float, float> WorldPoints => new()
    {
        { 0f, 0f, 0f }, { -2f, 0f, -2f }, { 2f, 0f, 2f }, { 1.33f, 0.5f, -1.9f }, { -2.3f, 1.2f, 1.725f }, { 0f, 3f, 4f },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void Renderer_matrices_put_world_points_where_the_engine_camera_says(float x, float y, float z)
    {
        // Two sizes of the same 9:16 shape, a wider one and an orthographic camera, so an error in
        // scale, in aspect or in one kind of projection shows up separately.
        foreach (var (w, h, ortho) in new[] { (540, 960, false), (1080, 1920, false), (700, 960, false), (540, 960, true) })
        {
            var (engine, camera) = TestEngines.WithBoardCamera(w, h, ortho);
            using (engine)
            {
                var world = new Vector3(x, y, z);
                var expected = camera.WorldToScreenPoint(world);
                var matrices = CameraMatrices.For(camera, engine.Screen.Aspect);
                var actual = matrices.WorldToScreen(world, engine.Screen.Width, engine.Screen.Height);
                // The tolerance is in pixels: a twentieth of one.
                Assert.Equal(expected.X, actual.X, 0.05f);
                Assert.Equal(expected.Y, actual.Y, 0.05f);
                Assert.True(actual.Z > 0f, "the point is in front of the camera");
            }
        }
    }

    [Fact]
    public void A_window_pixel_becomes_a_ray_through_the_world_point_drawn_there()
    {
        var (engine, camera) = TestEngines.WithBoardCamera(540, 960);
        using (engine)
        {
            // A window wider than 9:16, so the view sits between bars.
            var view = Letterbox.Fit(700, 960);
            // The screen takes the view's size, not the window's, and must have it before the
            // matrices are built, since they use its aspect. Here the view is 540 wide, with a bar
            // of 80 pixels on each side.
            engine.Screen.Resize(view.Width, view.Height);
            var matrices = CameraMatrices.For(camera, engine.Screen.Aspect);
            var world = new Vector3(1.5f, 0f, -1.5f);
            var screen = matrices.WorldToScreen(world, engine.Screen.Width, engine.Screen.Height);
            var windowPixel = view.ScreenToWindow(new Vector2(screen.X, screen.Y));

            // The pixel goes out to the window and back through the view, so the bars' offset must
            // cancel exactly for the ray to hit.
            var ray = camera.ScreenPointToRay(view.WindowToScreen(windowPixel));
            var toPoint = world - ray.Origin;
            // The distance along the ray to its nearest approach to the point; this holds only for
            // a Direction of unit length.
            var along = Vector3.Dot(toPoint, ray.Direction);
            var miss = Vector3.Distance(ray.Origin + ray.Direction * along, world);
            Assert.True(miss < 1e-3f, $"the ray passes {miss} from the point");
        }
    }

    public static TheoryData<float, float, float> StrokeAngles => new()
    {
        // Stroke angle θ of a piece turned (90°, 0, θ), and the direction it must point on screen.
        { 0f, 1f, 0f }, { 45f, 1f, 1f }, { 90f, 0f, 1f }, { 135f, -1f, 1f }, { 180f, -1f, 0f }, { -135f, -1f, -1f }, { 270f, 0f, -1f }, { -45f, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(StrokeAngles))]
    public void A_flat_piece_points_on_screen_the_way_its_stroke_angle_says(float angle, float screenDx, float screenDy)
    {
        var (engine, camera) = TestEngines.WithBoardCamera();
        using (engine)
        {
            // The 90° about x lays the piece flat on the board, and the third angle then turns it
            // within that plane.
            var piece = TestEngines.Piece(engine, new Vector3(0f, 0.02f, 0f), new Vector3(90f, 0f, angle));
            var model = Handedness.ModelMatrix(piece.Transform);
            var matrices = CameraMatrices.For(camera, engine.Screen.Aspect);
            // The sprite's local x axis, as the world pass transforms its corners (already mirrored).
            var from = Project(matrices, Vector3.Transform(Vector3.Zero, model), engine);
            var to = Project(matrices, Vector3.Transform(Vector3.UnitX, model), engine);
            // Both directions have unit length, so their dot product is the cosine of the angle
            // between them. The limit of 0.93 allows about 21.6°, just under the 22.5° halfway to
            // the next of the eight directions.
            var d = Vector2.Normalize(to - from);
            var expected = Vector2.Normalize(new Vector2(screenDx, screenDy));
            // Perspective bends the angle a little; the direction must still be the right one of eight.
            Assert.True(Vector2.Dot(d, expected) > 0.93f, $"angle {angle} points {d} on screen, expected about {expected}");
        }
    }

    [Fact]
    public void Grid_x_grows_to_the_right_and_grid_y_upward_on_screen()
    {
        var (engine, camera) = TestEngines.WithBoardCamera();
        using (engine)
        {
            // Board mapping of a 3 × 3 grid: point (x, y) lies at (2x - 2, 0, 2y - 2).
            static Vector3 Board(int x, int y) => new(2f * x - 2f, 0f, 2f * y - 2f);
            var m = CameraMatrices.For(camera, engine.Screen.Aspect);
            // The three corners are (-2, 0, -2), (2, 0, -2) and (-2, 0, 2). The first two share a
            // z, so they must also share a screen height, which fails if the camera is rolled.
            var origin = m.WorldToScreen(Board(0, 0), engine.Screen.Width, engine.Screen.Height);
            var right = m.WorldToScreen(Board(2, 0), engine.Screen.Width, engine.Screen.Height);
            var up = m.WorldToScreen(Board(0, 2), engine.Screen.Width, engine.Screen.Height);
            Assert.True(right.X > origin.X + 100f, "x grows to the right");
            Assert.Equal(origin.Y, right.Y, 0.5f);
            Assert.True(up.Y > origin.Y + 100f, "y grows upward (screen y is up)");
        }
    }

    /// <summary>
    /// The model matrix has already mirrored the point, and mirroring it again gives back the
    /// engine's world position that WorldToScreen expects.
    /// </summary>
    private static Vector2 Project(CameraMatrices m, Vector3 mirroredWorld, Inkstep.Engine.GameEngine engine)
    {
        var s = m.WorldToScreen(Handedness.Mirror(mirroredWorld), engine.Screen.Width, engine.Screen.Height);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_model_matrix_matches_the_engine_transform_under_a_parent()
    {
        using var engine = TestEngines.Create();
        var scene = engine.Scenes.ActiveScene;
        var parent = scene.Create("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.EulerAngles = new Vector3(10f, 20f, 30f);
        // The scale is the same on all axes, so the turned child is not skewed.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = scene.Create("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, -1f, 0.25f);
        child.Transform.LocalEulerAngles = new Vector3(90f, 0f, 45f);

        // Zero tests the translation alone, UnitX adds one axis, and the last point uses all three
        // with different sizes and signs, so swapped axes or a lost sign cannot cancel out.
        var model = Handedness.ModelMatrix(child.Transform);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.7f, 1.1f) })
        {
            var expected = Handedness.Mirror(child.Transform.TransformPoint(local));
            var actual = Vector3.Transform(local, model);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} vs {expected}");
        }
    }
}
