using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Drawing;

/// <summary>A perspective camera in game coordinates.</summary>
public struct RenderCamera
{
    public Vector3 Position;

    /// <summary>Orientation in game space: the camera looks along rotated +z with rotated +y up.</summary>
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public float Near;
    public float Far;

    public RenderCamera(Vector3 position, Quaternion rotation, float fieldOfView = 60f, float near = 0.3f, float far = 1000f)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>, y up.</summary>
    public static RenderCamera LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f, float near = 0.3f, float far = 1000f) =>
        new(position, Rotations.LookRotation(target - position), fieldOfView, near, far);

    public readonly Matrix4x4 ViewMatrix() => CoordinateConversion.View(Position, Right, Up, Forward);

    public readonly Matrix4x4 ProjectionMatrix(float aspect) => CoordinateConversion.Perspective(FieldOfView, aspect, Near, Far);

    /// <summary>
    /// Screen position of a world point in game pixels ((0, 0) bottom-left) and its depth along the view
    /// direction in world units; a negative depth means behind the camera.
    /// </summary>
    public readonly Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        Vector4 eye = CoordinateConversion.Apply(ViewMatrix(), new Vector4(world, 1f));
        Vector4 clip = CoordinateConversion.Apply(ProjectionMatrix(screenWidth / screenHeight), eye);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(
            (clip.X / w * 0.5f + 0.5f) * screenWidth,
            (clip.Y / w * 0.5f + 0.5f) * screenHeight,
            -eye.Z);
    }
}
