/*
 * Checks the conversions between the game's coordinates (y up, screen origin at the bottom left)
 * and those raylib draws with. The camera tests project known world points, through WorldToScreen
 * or the raw view and projection matrices, and look at which side of the screen centre they land.
 * The remaining tests call CoordinateConversion directly for overlay heights and for world
 * matrices.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class CoordinateConversionTests
{
    const float W = 1280, H = 720;

    /// <summary>
    /// The view matrix is applied first and the projection second. The result is not divided by W,
    /// so its sign still tells whether a point is ahead or behind.
    /// </summary>
    static Vector4 Clip(in RenderCamera camera, Vector3 p) =>
        CoordinateConversion.Apply(camera.ProjectionMatrix(W / H), CoordinateConversion.Apply(camera.ViewMatrix(), new Vector4(p, 1f)));

    [Fact]
    public void Camera_looking_forward_sees_forward_right_and_up_the_game_way()
    {
        var camera = new RenderCamera(Vector3.Zero, Quaternion.Identity);

        Vector4 ahead = Clip(camera, new Vector3(0f, 0f, 10f));
        Assert.True(ahead.W > 0f, "a point at +z is behind a camera that looks along +z");
        Assert.InRange(ahead.Z / ahead.W, -1f, 1f);
        Assert.True(Clip(camera, new Vector3(0f, 0f, -10f)).W < 0f, "a point at -z is in front");

        Vector3 right = camera.WorldToScreen(new Vector3(3f, 0f, 10f), W, H);
        Vector3 up = camera.WorldToScreen(new Vector3(0f, 3f, 10f), W, H);
        Vector3 centre = camera.WorldToScreen(new Vector3(0f, 0f, 10f), W, H);
        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        // The third component is the distance ahead of the camera, 10 here, not a normalised
        // depth.
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > W / 2 + 50, $"+x drawn at {right.X}, left of centre");
        Assert.True(up.Y > H / 2 + 50, $"+y drawn at game y {up.Y}, below centre (game screen y grows up)");
    }

    // yaw turns +z towards +x; the world point lies ahead, offset to the camera's right.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 2f, 0f, 10f)]
    [InlineData(90f, 10f, 0f, 0f, 10f, 0f, -2f)]
    [InlineData(180f, 0f, 0f, -10f, -2f, 0f, -10f)]
    [InlineData(-90f, -10f, 0f, 0f, -10f, 0f, 2f)]
    public void Yawed_camera_keeps_right_on_the_right(float yawDegrees, float aheadX, float aheadY, float aheadZ, float rightX, float rightY, float rightZ)
    {
        // At 90 degrees the camera looks along +x and its right becomes -z, so (10, 0, -2) lies 2
        // to the right.
        var camera = new RenderCamera(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        Vector3 ahead = camera.WorldToScreen(new Vector3(aheadX, aheadY, aheadZ), W, H);
        Vector3 right = camera.WorldToScreen(new Vector3(rightX, rightY, rightZ), W, H);
        Assert.Equal(W / 2, ahead.X, 1);
        Assert.True(ahead.Z > 0f);
        Assert.True(right.X > W / 2 + 50, $"point on the right drawn at x {right.X}");
    }

    [Fact]
    public void Look_at_points_the_camera_at_the_target_with_y_up()
    {
        RenderCamera camera = RenderCamera.LookAt(new Vector3(4f, 6f, -8f), new Vector3(1f, 2f, 5f));
        Vector3 target = camera.WorldToScreen(new Vector3(1f, 2f, 5f), W, H);
        Assert.Equal(W / 2, target.X, 1);
        Assert.Equal(H / 2, target.Y, 1);
        // The view drops 4 over a length of about 13.9, so the up vector's y is about 0.96. A
        // level right vector then shows that there is no roll.
        Assert.True(camera.Up.Y > 0.9f);
        Assert.Equal(0f, camera.Right.Y, 4);
    }

    [Theory]
    [InlineData(0f, 20f, 720f, 700f)]
    [InlineData(100f, 50f, 720f, 570f)]
    [InlineData(700f, 20f, 720f, 0f)]
    public void Overlay_boxes_flip_from_bottom_left_to_top_left(float gameY, float height, float screenHeight, float raylibTop)
    {
        // With y 100 and height 50 on a 720 screen, the top is 720 - 100 - 50 = 570.
        Assert.Equal(raylibTop, CoordinateConversion.ToRaylibY(gameY, height, screenHeight));
        // The way back gives the box's upper edge in game y, 720 - 570 = 150, not the y it started
        // from.
        Assert.Equal(gameY + height, CoordinateConversion.ToGameY(raylibTop, screenHeight));
    }

    [Fact]
    public void Game_matrix_becomes_a_column_vector_matrix_for_raylib()
    {
        // System.Numerics multiplies row vectors, so this scales first, then rotates, then moves.
        Matrix4x4 world = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, -1f, 9f);
        var p = new Vector3(0.3f, -0.8f, 1.1f);
        Vector4 viaRaylib = CoordinateConversion.Apply(CoordinateConversion.ToRaylib(world), new Vector4(p, 1f));
        Vector3 viaGame = Vector3.Transform(p, world);
        Assert.Equal(viaGame.X, viaRaylib.X, 4);
        Assert.Equal(viaGame.Y, viaRaylib.Y, 4);
        Assert.Equal(viaGame.Z, viaRaylib.Z, 4);
        // W stays 1 only if the translation landed in the part of the matrix that a column vector
        // picks up.
        Assert.Equal(1f, viaRaylib.W, 5);
    }
}
