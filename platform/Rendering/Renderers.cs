using System.Numerics;

namespace Talvorin.Platform;

/// <summary>The primitive solids every model is built from. Each has unit size and is centred on its object.</summary>
public enum Shape
{
    /// <summary>A 1 × 1 × 1 cube.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,
    /// <summary>A cone of base diameter 1 and height 1, apex up (+y).</summary>
    Cone,
    /// <summary>A capsule of diameter 1 and total height 2 along y.</summary>
    Capsule,
    /// <summary>A ring of outer diameter 1 lying in the xz plane, tube thickness set by <see cref="ShapeRenderer.Thickness"/>.</summary>
    Torus,
    /// <summary>A flat 1 × 1 square in the xz plane, facing up.</summary>
    Plane,
}

/// <summary>Anything drawn with a material.</summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private bool _visible = true;

    /// <summary>What it is drawn with. Another material counts as a change of what its object holds (see <see cref="Transform.ContentVersion"/>); a change of the material's own colour does not.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            Owner?.Transform.MarkContentChanged();
        }
    }

    /// <summary>Whether the renderer draws at all (its object must be active too). A change counts as a change of what its object holds.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            Owner?.Transform.MarkContentChanged();
        }
    }
}

/// <summary>Draws one primitive solid with the object's world transform.</summary>
public sealed class ShapeRenderer : Renderer
{
    private Shape _shape;
    private float _thickness = 0.2f;

    /// <summary>Which solid it draws. A change counts as a change of what its object holds (see <see cref="Transform.ContentVersion"/>): the solid's reach may differ.</summary>
    public Shape Shape
    {
        get => _shape;
        set => ChangeSolid(ref _shape, value);
    }

    /// <summary>For tori: the tube's diameter relative to the ring's outer diameter.</summary>
    public float Thickness
    {
        get => _thickness;
        set => ChangeSolid(ref _thickness, value);
    }

    private void ChangeSolid<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.Transform.MarkContentChanged();
    }
}

/// <summary>A soft round shadow on the ground under the object.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 1f;

    /// <summary>0 (invisible) to 1 (darkest).</summary>
    public float Strength { get; set; } = 0.35f;
}

/// <summary>A mark drawn before a world text, so that what its colour says also reads without colour.</summary>
public enum TextMark
{
    None,
    /// <summary>A tick: met, affordable.</summary>
    Tick,
    /// <summary>A cross: short.</summary>
    Cross,
}

/// <summary>A text drawn in the world at the object's position, facing the camera.</summary>
public sealed class WorldText : Renderer
{
    private string _text = "";
    private TextMark _mark;
    private string? _shown;

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            _text = value ?? "";
            _shown = null;
        }
    }

    /// <summary>A tick or a cross after the text (a price's colour says the same); none by default.</summary>
    public TextMark Mark
    {
        get => _mark;
        set
        {
            if (_mark == value) return;
            _mark = value;
            _shown = null;
        }
    }

    /// <summary>
    /// What is drawn: the text, then the mark if any (after it, so a cross never reads as "times" before a
    /// number), with spaces before the text about as wide as the mark, so the text itself stays where it stood
    /// (beside its icon); made once per change, not per frame.
    /// </summary>
    public string Shown => _shown ??= _mark switch
    {
        TextMark.Tick => MarkBalance + _text + "\u2713",
        TextMark.Cross => MarkBalance + _text + "\u2717",
        _ => _text,
    };

    private const string MarkBalance = "  ";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Outline colour for legibility over any background.</summary>
    public Rgba Outline { get; set; } = new(0, 0, 0, 160);

    /// <summary>
    /// A floating reward ("+3" over a crushed human or a sale): the host draws it within a readable size
    /// band whatever its distance, and moves it clear of the HUD (or leaves it out where it cannot be).
    /// </summary>
    public bool Floating { get; set; }

    /// <summary>A round badge (a coin) drawn just left of the text in this colour; none while transparent.</summary>
    public Rgba Badge { get; set; } = Rgba.Clear;
}

/// <summary>The viewpoint the host renders from.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 600f;

    public Vector3 Forward => Transform.Forward;

    /// <summary>The scene's main camera: the first active one, or null.</summary>
    public static Camera? Main(Scene? scene) => scene?.FindFirst<Camera>();
}
