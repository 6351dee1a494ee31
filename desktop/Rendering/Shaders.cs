/*
 * Holds two vertex and fragment pairs as GLSL 3.30 text: one shades world geometry with sun,
 * ambient, rim light and fog, the other draws soft, round, dark patches. Within a pair, each
 * fragment input must match a vertex output in name and type, or the program will not link. The
 * attribute locations must also agree with the C# that feeds them, such as DrawMesh, which sets
 * the instance values as constants.
 */
namespace Talvorin.Desktop.Rendering;

/// <summary>
/// GLSL sources of the world pass. Every draw is instanced: attribute 0 is the position, 1 the normal,
/// 2–5 the instance's model matrix, 6 its colour and 7 its flags (x: 1 lit, 0 unlit).
/// Lighting happens in world space; the reflection of the game's axes lives only in the view matrix.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The columns of aModel receive the rows of the row-vector C# matrix, so translation sits in
    /// the fourth column. With axis scales (2, 1, 1), a normal (1, 1, 0) becomes (0.5, 1, 0); the
    /// 1e-8 floor avoids dividing by zero on a flattened axis.
    /// </summary>
    public const string LitVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in mat4 aModel;
        layout(location = 6) in vec4 aColor;
        layout(location = 7) in vec4 aFlags;
        uniform mat4 uViewProj;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out float vLit;
        void main()
        {
            vec4 world = aModel * vec4(aPosition, 1.0);
            vWorld = world.xyz;
            // Exact for a rotation after a per-axis scale: the inverse transpose is the matrix itself over the squared axis scales.
            mat3 m = mat3(aModel);
            vec3 axisScale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vNormal = m * (aNormal / max(axisScale2, vec3(1e-8)));
            vColor = aColor;
            vLit = aFlags.x;
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// uSunDirection must be unit length and point towards the sun, as it is dotted unnormalised.
    /// Unlit colours skip the lighting but still take fog, which is squared: halfway between uFog.x
    /// and uFog.y it blends in 0.25.
    /// </summary>
    public const string LitFragment = """
        #version 330 core
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in float vLit;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uEye;
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        uniform float uRim;
        out vec4 fragColor;
        void main()
        {
            vec3 base = vColor.rgb;
            vec3 color = base;
            if (vLit > 0.5)
            {
                vec3 n = normalize(vNormal);
                vec3 toEye = normalize(uEye - vWorld);
                float diffuse = max(dot(n, uSunDirection), 0.0);
                vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 4.0) * uRim;
                color = base * (ambient + uSunColor * diffuse) + vec3(rim);
            }
            float fog = clamp((distance(uEye, vWorld) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(color, uFogColor, fog * fog), vColor.a);
        }
        """;

    /// <summary>
    /// vLocal is taken before the model matrix, so the fade stretches with the instance; positions
    /// at ±0.5 map to ±1.
    /// </summary>
    public const string ShadowVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in mat4 aModel;
        layout(location = 6) in vec4 aColor;
        uniform mat4 uViewProj;
        out vec2 vLocal;
        out float vStrength;
        void main()
        {
            vLocal = aPosition.xz * 2.0;
            vStrength = aColor.a;
            gl_Position = uViewProj * (aModel * vec4(aPosition, 1.0));
        }
        """;

    /// <summary>
    /// Full strength holds to radius 0.25, halves at 0.625 and reaches zero at 1, so a quad's
    /// corners are discarded.
    /// </summary>
    public const string ShadowFragment = """
        #version 330 core
        in vec2 vLocal;
        in float vStrength;
        out vec4 fragColor;
        void main()
        {
            float r = length(vLocal);
            float a = vStrength * (1.0 - smoothstep(0.25, 1.0, r));
            if (a <= 0.002) discard;
            fragColor = vec4(0.05, 0.07, 0.12, a);
        }
        """;
}
