using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// The level-up's own burst around the snake: golden rings sweep out over the ground from the head and a
/// fountain of sparks rises around it and winks out. It plays each time its object is switched on, so the
/// level-up place plays it by switching it off and on again.
/// </summary>
public sealed class LevelUpBurst : Behaviour
{
    public const float RingSeconds = 0.7f;
    public const float RingDelayStep = 0.18f;
    public const float SparkSeconds = 1.1f;
    public const float FadeSeconds = 0.3f;

    /// <summary>The rings, each a flat torus of unit diameter, swept out one after another.</summary>
    [Wired]
    internal List<Transform> _rings = new();

    /// <summary>The sparks, thrown up and out from around the head.</summary>
    [Wired]
    internal List<Transform> _sparks = new();

    /// <summary>How far the rings reach from the head.</summary>
    internal float _reach = 8f;

    /// <summary>How high the sparks rise.</summary>
    internal float _height = 6f;

    /// <summary>How many times the burst has started since the scene loaded.</summary>
    public int Plays { get; private set; }

    /// <summary>Whether any ring or spark is still on its way.</summary>
    public bool IsPlaying => Time.Time < _endsAt;

    private double _endsAt = double.NegativeInfinity;

    protected override void OnEnabled() => Play();

    protected override void OnDisabled()
    {
        foreach (var piece in _rings.Concat(_sparks)) Hide(piece);
        _endsAt = double.NegativeInfinity;
    }

    private void Play()
    {
        Plays++;
        var end = 0f;
        for (var i = 0; i < _rings.Count; i++)
        {
            var ring = _rings[i];
            var delay = i * RingDelayStep;
            Hide(ring);
            ring.LocalPosition = new Vector3(0f, 0.15f, 0f);
            ring.ScaleTo(new Vector3(1.2f, 1f, 1.2f), 0.01f).SetDelay(delay);
            ring.ScaleTo(new Vector3(_reach * 2f, 1f, _reach * 2f), RingSeconds).SetDelay(delay + 0.01f).SetEase(Ease.OutQuad);
            ring.ScaleTo(Vector3.Zero, FadeSeconds).SetDelay(delay + RingSeconds).SetEase(Ease.InQuad);
            end = MathF.Max(end, delay + RingSeconds + FadeSeconds);
        }
        for (var i = 0; i < _sparks.Count; i++)
        {
            var spark = _sparks[i];
            Hide(spark);
            var angle = MathF.Tau * i / _sparks.Count + Random.Range(-0.2f, 0.2f);
            var (sin, cos) = MathF.SinCos(angle);
            var reach = Random.Range(0.45f, 0.9f) * _reach * 0.5f;
            var delay = Random.Range(0f, 0.25f);
            spark.LocalPosition = new Vector3(cos * 0.8f, 0.4f, sin * 0.8f);
            spark.ScaleTo(Vector3.One, 0.01f).SetDelay(delay);
            spark.MoveLocalTo(new Vector3(cos * reach, Random.Range(0.55f, 1f) * _height, sin * reach), SparkSeconds).SetDelay(delay).SetEase(Ease.OutCubic);
            spark.RotateLocalTo(new Vector3(Random.Range(-360f, 360f), Random.Range(-360f, 360f), 0f), SparkSeconds).SetDelay(delay);
            spark.ScaleTo(Vector3.Zero, FadeSeconds).SetDelay(delay + SparkSeconds - FadeSeconds * 0.5f).SetEase(Ease.InQuad);
            end = MathF.Max(end, delay + SparkSeconds + FadeSeconds * 0.5f);
        }
        _endsAt = Time.Time + end;
    }

    private static void Hide(Transform piece)
    {
        piece.KillTweens();
        piece.LocalScale = Vector3.Zero;
    }
}
