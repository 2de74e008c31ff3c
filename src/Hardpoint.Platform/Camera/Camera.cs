using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A view into the world; the main one is on the object tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>Screen width over height.</summary>
    public float Aspect => Engine.Screen.Height > 0 ? (float)Engine.Screen.Width / Engine.Screen.Height : 1f;

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float nx = w > 0f ? screen.X / w * 2f - 1f : 0f;
        float ny = h > 0f ? screen.Y / h * 2f - 1f : 0f;
        var local = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        var origin = Transform.Position + dir * (Near / Vector3.Dot(dir, Transform.Forward));
        return new Ray(origin, dir);
    }

    /// <summary>World to camera space (row vectors, System.Numerics): x right, y up, z forward.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(rot, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Screen pixels from the bottom-left corner for a world point, with z the depth in front of the
    /// camera in world units (negative behind it, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = h > 0f ? w / h : 1f;
        float z = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float nx = local.X / (z * tanHalf * aspect);
        float ny = local.Y / (z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, depth);
    }
}
