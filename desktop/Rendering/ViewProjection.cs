using System.Numerics;

namespace Talvorin.Desktop.Rendering;

/// <summary>
/// Where the camera stands and how it projects, in the row-vector convention of
/// <see cref="System.Numerics"/> (clip = world × <see cref="ViewProj"/>).
/// The game's world has +x to the right of a viewer looking along +z with y up, which is the mirror image
/// of OpenGL's eye space; the view matrix carries that reflection, so triangles wound counter-clockwise
/// seen from outside reach the screen clockwise and the renderer culls front faces instead of back faces.
/// </summary>
internal readonly struct ViewProjection
{
    public ViewProjection(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Eye = eye;
        Forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        Right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
        Up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        FieldOfView = fieldOfViewDegrees;
        Aspect = aspect;
        Near = near;
        Far = far;

        var basis = new Matrix4x4(
            Right.X, Up.X, -Forward.X, 0,
            Right.Y, Up.Y, -Forward.Y, 0,
            Right.Z, Up.Z, -Forward.Z, 0,
            0, 0, 0, 1);
        View = Matrix4x4.CreateTranslation(-eye) * basis;

        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        Projection = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
        ViewProj = View * Projection;
        Frustum = new Frustum(ViewProj);
        PixelsPerUnitAtUnitDepth = f * 0.5f; // times the screen height
    }

    public Vector3 Eye { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public float FieldOfView { get; }
    public float Aspect { get; }
    public float Near { get; }
    public float Far { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProj { get; }
    public Frustum Frustum { get; }

    /// <summary>Screen pixels covered by one world unit at depth 1, per pixel of screen height.</summary>
    public float PixelsPerUnitAtUnitDepth { get; }

    /// <summary>
    /// The narrowest window shape that keeps the camera's own vertical field of view: a square. Landscape
    /// windows of any shape see the tuned view; a portrait window opens its view just enough to show the
    /// width a square window shows, so the farm around the snake stays in sight without shrinking the
    /// snake to a speck under a sky of empty space.
    /// </summary>
    public const float KeptAspect = 1f;

    /// <summary>The vertical field of view never opens past this, however tall and narrow the window.</summary>
    public const float MaxFieldOfView = 150f;

    /// <summary>
    /// The vertical field of view to render with in a window of <paramref name="aspect"/> (width / height):
    /// the camera's own in a square window and any wider one; in a portrait window, opened up so the horizontal
    /// view stays what a square window shows.
    /// </summary>
    public static float WidenedForAspect(float fieldOfViewDegrees, float aspect)
    {
        if (!(aspect > 0f) || aspect >= KeptAspect) return fieldOfViewDegrees;
        var halfTan = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f) * KeptAspect / aspect;
        var widened = 2f * MathF.Atan(halfTan) * 180f / MathF.PI;
        return MathF.Min(MathF.Max(widened, fieldOfViewDegrees), MathF.Max(fieldOfViewDegrees, MaxFieldOfView));
    }

    /// <summary>Looks from <paramref name="eye"/> toward <paramref name="target"/> with y up.</summary>
    public static ViewProjection LookAt(Vector3 eye, Vector3 target, float fieldOfViewDegrees, float aspect, float near = 0.3f, float far = 600f)
    {
        var forward = target - eye;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var rotation = RotationFromBasis(Vector3.Normalize(right), Vector3.Normalize(up), Vector3.Normalize(forward));
        return new ViewProjection(eye, rotation, fieldOfViewDegrees, aspect, near, far);
    }

    private static Quaternion RotationFromBasis(Vector3 right, Vector3 up, Vector3 forward) =>
        Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1)));

    /// <summary>Distance of a point in front of the camera along its forward axis.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Eye, Forward);

    /// <summary>
    /// Projects a world point to pixels (x right, y down). False when the point is behind the near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProj);
        if (clip.W <= Near * 0.5f)
        {
            screen = default;
            return false;
        }
        var inv = 1f / clip.W;
        screen = new Vector2((clip.X * inv * 0.5f + 0.5f) * width, (0.5f - clip.Y * inv * 0.5f) * height);
        return true;
    }

    /// <summary>Screen row (pixels from the top) of the horizon, where level directions meet at infinity.</summary>
    public float HorizonRow(float height)
    {
        var flat = new Vector3(Forward.X, 0, Forward.Z);
        if (flat.LengthSquared() < 1e-8f) return Forward.Y < 0 ? float.NegativeInfinity : float.PositiveInfinity;
        var clip = Vector4.Transform(new Vector4(Vector3.Normalize(flat), 0f), ViewProj);
        if (clip.W <= 1e-6f) return Forward.Y < 0 ? float.NegativeInfinity : float.PositiveInfinity;
        return (0.5f - clip.Y / clip.W * 0.5f) * height;
    }
}

/// <summary>The six planes of a view volume, normals pointing inward.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c4 + c1);
        _right = Normalise(c4 - c1);
        _bottom = Normalise(c4 + c2);
        _top = Normalise(c4 - c2);
        _near = Normalise(c4 + c3);
        _far = Normalise(c4 - c3);
    }

    private static Vector4 Normalise(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    /// <summary>Whether a sphere touches the volume (conservative near the corners).</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius
            && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius
            && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius
            && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>Whether a sphere lies wholly inside the volume.</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= radius
            && Vector4.Dot(_right, p) >= radius
            && Vector4.Dot(_bottom, p) >= radius
            && Vector4.Dot(_top, p) >= radius
            && Vector4.Dot(_near, p) >= radius
            && Vector4.Dot(_far, p) >= radius;
    }
}
