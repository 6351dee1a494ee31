using System.Numerics;

namespace Talvorin.Desktop.Rendering;

/// <summary>The sun, the ambient light, the sky and the haze. Colours are linear 0–1 values.</summary>
public sealed class Lighting
{
    /// <summary>Unit direction from the ground toward the sun (south-west and high, behind a camera looking north).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.55f));

    public Vector3 SunColor { get; set; } = new(0.62f, 0.58f, 0.52f);

    /// <summary>Ambient light on faces turned up.</summary>
    public Vector3 SkyAmbient { get; set; } = new(0.56f, 0.62f, 0.70f);

    /// <summary>Ambient light on faces turned down.</summary>
    public Vector3 GroundAmbient { get; set; } = new(0.42f, 0.40f, 0.38f);

    /// <summary>Strength of the bright rim on silhouettes.</summary>
    public float Rim { get; set; } = 0.12f;

    public Vector3 SkyTop { get; set; } = new(0.36f, 0.64f, 0.95f);

    /// <summary>The sky at the horizon, also the colour distant things fade into.</summary>
    public Vector3 SkyHorizon { get; set; } = new(0.84f, 0.92f, 0.98f);

    /// <summary>Distance at which the haze starts.</summary>
    public float FogStart { get; set; } = 140f;

    /// <summary>Distance at which everything is haze.</summary>
    public float FogEnd { get; set; } = 420f;
}
