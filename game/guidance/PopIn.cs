using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>A window that swells into place each time it shows, overshooting a little, so its arrival is seen.</summary>
public sealed class PopIn : Behaviour
{
    public const float Seconds = 0.22f;
    public const float StartScale = 0.75f;

    private float _elapsed;

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
    }

    protected override void OnFrame()
    {
        if (_elapsed >= Seconds) return;
        _elapsed = MathF.Min(Seconds, _elapsed + Time.DeltaTime);
        var s = StartScale + (1f - StartScale) * BackOut(_elapsed / Seconds);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static float BackOut(float t)
    {
        const float overshoot = 1.7f;
        var u = t - 1f;
        return 1f + u * u * ((overshoot + 1f) * u + overshoot);
    }
}
