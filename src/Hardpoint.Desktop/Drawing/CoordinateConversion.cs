using System.Numerics;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// The one place where game conventions meet raylib/OpenGL conventions.
/// Game space is left-handed (x right, y up, z forward) and game matrices use System.Numerics' row-vector
/// convention. OpenGL eye space is right-handed and looks down −z, and raylib's matrices are column-vector
/// matrices stored element by element (M[r][c] is row r, column c) in a Matrix4x4.
/// The view matrix mirrors z, so vertices stay in game space; <see cref="MeshData"/> winds triangles for it.
/// Game screen pixels run from (0, 0) at the bottom-left; raylib's from the top-left.
/// </summary>
public static class CoordinateConversion
{
    /// <summary>A game world matrix as the column-vector matrix raylib expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(gameWorld);

    /// <summary>View matrix (raylib convention) for a camera at <paramref name="position"/> with game-space axes.</summary>
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, right.Y, right.Z, -Vector3.Dot(right, position),
        up.X, up.Y, up.Z, -Vector3.Dot(up, position),
        -forward.X, -forward.Y, -forward.Z, Vector3.Dot(forward, position),
        0f, 0f, 0f, 1f);

    /// <summary>OpenGL perspective projection (raylib convention); <paramref name="fovYDegrees"/> is vertical.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>Applies a raylib-convention matrix to a column vector.</summary>
    public static Vector4 Apply(in Matrix4x4 raylibMatrix, Vector4 v) => new(
        raylibMatrix.M11 * v.X + raylibMatrix.M12 * v.Y + raylibMatrix.M13 * v.Z + raylibMatrix.M14 * v.W,
        raylibMatrix.M21 * v.X + raylibMatrix.M22 * v.Y + raylibMatrix.M23 * v.Z + raylibMatrix.M24 * v.W,
        raylibMatrix.M31 * v.X + raylibMatrix.M32 * v.Y + raylibMatrix.M33 * v.Z + raylibMatrix.M34 * v.W,
        raylibMatrix.M41 * v.X + raylibMatrix.M42 * v.Y + raylibMatrix.M43 * v.Z + raylibMatrix.M44 * v.W);

    /// <summary>Top edge in raylib pixels of a box whose bottom edge is at game pixel <paramref name="gameY"/>.</summary>
    public static float ToRaylibY(float gameY, float height, float screenHeight) => screenHeight - gameY - height;

    /// <summary>Game pixel y (bottom-left origin) of a raylib pixel y (top-left origin).</summary>
    public static float ToGameY(float raylibY, float screenHeight) => screenHeight - raylibY;
}
