using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>A float on the water that never comes to rest; a bite pulls it under with a splash.</summary>
public sealed class Bobber : Behaviour
{
    public const float DriftSeconds = 3f;
    public const float DriftStrength = 3f;
    public const float SwaySeconds = 3f;
    public const float SwayStrength = 10f;
    public const float DipDepth = 0.45f;
    public const float DipSeconds = 0.5f;

    [Wired(Optional = true, Why = "a bobber without its own float model dips as a whole")]
    internal Transform? _float;
    [Wired(Optional = true, Why = "a bobber without a splash dips quietly")]
    internal GameObject? _splash;

    private int _bites;
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private bool _hasRest;

    /// <summary>How many bites it has shown.</summary>
    public int Bites => _bites;

    protected override void OnEnabled()
    {
        if (!_hasRest)
        {
            _restPosition = Transform.LocalPosition;
            _restRotation = Transform.LocalRotation;
            _hasRest = true;
        }
        Transform.ShakePosition(DriftSeconds, new Vector3(DriftStrength, 0f, DriftStrength), 2, 20f).SetLoops(-1, LoopType.Yoyo);
        Transform.ShakeRotation(SwaySeconds, SwayStrength, 2, 40f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Put away (the line wound in): it stops drifting and waits at rest, so each cast drifts anew.</summary>
    protected override void OnDisabled()
    {
        Transform.KillTweens();
        Transform.LocalPosition = _restPosition;
        Transform.LocalRotation = _restRotation;
    }

    /// <summary>A fish bites: the float is pulled under and bobs back up, with a splash.</summary>
    public void Bite()
    {
        _bites++;
        var model = _float ?? Transform;
        model.PunchPosition(new Vector3(0f, -DipDepth, 0f), DipSeconds, 6, 0.6f);
        Splash();
    }

    /// <summary>A splash where the float lies.</summary>
    public void Splash()
    {
        if (_splash != null) Instantiate(_splash, Transform.Position, Quaternion.Identity);
    }
}
