using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Lumber;

/// <summary>
/// The timber on the farmer's back, in columns of <see cref="_heightCount"/> logs: the first column one
/// step behind the stack's origin, each further column one step further back. A new log jumps into the
/// next place; the last log stacked is the first one unloaded, and the next log fills the place it left.
/// </summary>
public sealed class Stack : Behaviour
{
    public const float TurnSeconds = 0.5f;
    public const float JumpPower = 15f;
    public const float JumpSeconds = 0.7f;
    public const float PunchSeconds = 0.3f;
    public const float PunchFactor = 0.9f;

    /// <summary>The tutorial step that shows the wood area's portal, and the one a first stacked log completes.</summary>
    public const int PortalTutorStep = 9;
    public const int ChopTutorStep = 10;

    internal int _heightCount = 3;
    internal float _step = 0.4f;
    [Wired(Optional = true, Why = "no operation of the stack plays it")]
    internal GameObject? _effect;
    internal Vector3 _effectScale = new(0.4f, 0.4f, 0.4f);
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal Sounds? _sounds;
    [Wired(Optional = true, Why = "a farm without its tutorial has no step to complete")]
    internal Tutorial? _tutorial;
    internal Vector3 _startTimberPosition;
    internal Vector3 _currentTimberPosition;
    internal int _collsCount = 3;
    internal List<Timber> _timbers = new();

    public int TimbersCount => _timbers.Count;

    public IReadOnlyList<Timber> Timbers => _timbers;

    protected override void OnFirstFrame()
    {
        _startTimberPosition = Vector3.Zero;
        _collsCount = 1;
    }

    /// <summary>The local place of the log that would be number <paramref name="n"/> on the stack (from 0).</summary>
    public Vector3 PlaceOf(int n)
    {
        var h = Math.Max(1, _heightCount);
        var columns = n / h + 1;
        return new Vector3(
            _startTimberPosition.X,
            _startTimberPosition.Y + _step * (n - h * (columns - 1)),
            _startTimberPosition.Z - _step * columns);
    }

    /// <summary>Puts a log on the stack: it turns to lie across and jumps into the next place.</summary>
    public void AddTimber(Timber timber)
    {
        var target = Place(timber);
        var t = timber.Transform;
        t.RotateLocalTo(Timber.LyingEuler, TurnSeconds);
        t.JumpLocalTo(target, JumpPower, 1, JumpSeconds).OnComplete(() => Landed(timber));
        _timbers.Add(timber);
        if (StoredRanges.TutorMark(PortalTutorStep) == StoredRanges.TutorStepDone && StoredRanges.TutorMark(ChopTutorStep) != StoredRanges.TutorStepDone && _tutorial != null)
        {
            _tutorial.AddReadyStep();
            _tutorial.ShowCurrentStep();
        }
    }

    /// <summary>Puts a log in the next place at once, without a sound: the stack laid out again on a load.</summary>
    public void PlaceAtOnce(Timber timber)
    {
        var target = Place(timber);
        timber.Transform.LocalPosition = target;
        timber.Transform.LocalEulerAngles = Timber.LyingEuler;
        _timbers.Add(timber);
    }

    /// <summary>The top log, left where it is; none on an empty stack.</summary>
    public Timber? PeekTimber() => _timbers.Count == 0 ? null : _timbers[^1];

    /// <summary>Takes the top log off the stack; none on an empty stack.</summary>
    public Timber? TryGetTimber()
    {
        if (_timbers.Count == 0) return null;
        var timber = _timbers[^1];
        _timbers.RemoveAt(_timbers.Count - 1);
        _currentTimberPosition = _timbers.Count > 1 ? _timbers[^2].Transform.Position : _startTimberPosition;
        return timber;
    }

    private Vector3 Place(Timber timber)
    {
        var n = _timbers.Count;
        _collsCount = n / Math.Max(1, _heightCount) + 1;
        var target = PlaceOf(n);
        _currentTimberPosition = target;
        timber.Transform.SetParent(Transform);
        return target;
    }

    private void Landed(Timber timber)
    {
        _vibration?.Vibrate();
        _sounds?.UnloadSound();
        if (timber.IsDestroyed || timber.IsDelivered) return;
        timber.Transform.PunchScale(timber.Transform.LocalScale * PunchFactor, PunchSeconds, 2, 1f);
    }
}
