using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// One log of timber. It drops from a chopped tree with a random spin and tumbles on the ground until the
/// farmer walks over it; picked up, it stops being a body of its own and rides on his stack; unloaded, it
/// flies to a consumer and is gone with a puff and a knock.
/// </summary>
public sealed class Timber : Behaviour
{
    /// <summary>Each component of the spin a new log gets is uniform in ±this, times <see cref="SpinScale"/>.</summary>
    public const float SpinRange = 50f;
    public const float SpinScale = 50f;
    public const float TurnSeconds = 0.5f;

    /// <summary>The fastest a log spins, in radians a second.</summary>
    public const float MaxSpin = 7f;

    /// <summary>The turn a log takes on the stack and on its way to a consumer: lying across the farmer's back.</summary>
    public static readonly Vector3 LyingEuler = new(90f, 90f, 0f);

    /// <summary>The puff a delivered log leaves: a template, copied where the log vanishes.</summary>
    [Wired(Optional = true, Why = "a log without its puff leaves quietly to the eye")]
    internal GameObject? _dieFX;
    [Wired(Optional = true, Why = "a log without its knock leaves silently")]
    internal AudioSource? _audio;
    internal Rigidbody? _rigidbody;
    internal Collider? _collider;

    private bool _pickedUp;
    private bool _delivered;
    private bool _isKept;
    private bool _spinPending;
    private Vector3 _spin;

    /// <summary>Taken off the ground: riding on a stack (or on the way to it).</summary>
    public bool IsPickedUp => _pickedUp;

    /// <summary>Taken by a consumer: flying to it, or gone.</summary>
    public bool IsDelivered => _delivered;

    /// <summary>Counted in the stored record of the player's timber (see <see cref="TimberRecord"/>).</summary>
    public bool IsKept => _isKept;

    internal void SetKept(bool kept) => _isKept = kept;

    public Rigidbody? Rigidbody => _rigidbody;

    public Collider? Collider => _collider;

    protected override void OnEnabled()
    {
        FindBody();
        if (_pickedUp)
        {
            ChangeOnPickup();
            return;
        }
        _spin = new Vector3(
            Random.Range(-SpinRange, SpinRange),
            Random.Range(-SpinRange, SpinRange),
            Random.Range(-SpinRange, SpinRange)) * SpinScale;
        _spinPending = true;
    }

    // The spin goes on once the log is a body in the world; a log spins no faster than MaxSpin, so that a hard
    // knock tumbles it rather than flinging it off the farm.
    protected override void OnFixedStep()
    {
        if (!_spinPending || _rigidbody == null) return;
        if (_pickedUp || _rigidbody.IsKinematic)
        {
            _spinPending = false;
            return;
        }
        if (!_rigidbody.IsSimulated) return;
        _spinPending = false;
        _rigidbody.AddTorque(_spin, ForceMode.Impulse);
        var spin = _rigidbody.AngularVelocity;
        if (spin.Length() > MaxSpin) _rigidbody.AngularVelocity = Vector3.Normalize(spin) * MaxSpin;
    }

    protected override void OnDisabled()
    {
        // Only a delivered log goes with a puff: one on the stack of a farmer put away, or on the ground
        // of a farm being left, is only out of sight.
        if (!_delivered || Scene == null) return;
        if (_dieFX != null) Instantiate(_dieFX, Transform.Position, Quaternion.Identity, Transform.Parent);
        _audio?.Play();
    }

    private void FindBody()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
    }

    /// <summary>Picked up: it no longer collides and no longer falls, the stack moves it from now on.</summary>
    public void ChangeOnPickup()
    {
        _pickedUp = true;
        // A log laid on the stack of a farmer who is put away has not been enabled yet.
        if (_rigidbody == null || _collider == null) FindBody();
        if (_collider != null) _collider.Enabled = false;
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
    }

    /// <summary>
    /// The flight into a consumer: off the stack, turned to lie across, one jump to <paramref name="landing"/>
    /// (a world point) and destroyed on landing. Calling it is taking the log.
    /// </summary>
    public void FlyTo(Vector3 landing, float jumpPower, float duration)
    {
        _delivered = true;
        Transform.KillTweens();
        Transform.SetParent(null);
        Transform.RotateLocalTo(LyingEuler, TurnSeconds);
        Transform.JumpTo(landing, jumpPower, 1, duration).OnComplete(() => Destroy(GameObject));
    }

    /// <summary>Marks the log taken by a consumer that moves it its own way.</summary>
    public void MarkDelivered() => _delivered = true;
}
