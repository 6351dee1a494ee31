using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.Carrying;

/// <summary>A standing column, held still until the snake's body runs into it: then it is let go and falls as it is pushed.</summary>
public sealed class Stoneheadge : Behaviour
{
    [Wired]
    internal Rigidbody? _rigidbody;

    /// <summary>Heard as it is knocked over, when the camera is within <see cref="_hearingRange"/>; none: it falls silently.</summary>
    internal AudioSource? _fallSound;
    internal float _hearingRange;

    public bool Fallen => _rigidbody is { IsKinematic: false };

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<DragonBody>() != null) LetGo();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<DragonBody>() != null) LetGo();
    }

    private void LetGo()
    {
        if (_rigidbody is not { IsKinematic: true }) return; // knocked over once
        _rigidbody.IsKinematic = false;
        NearSoundPlayer.PlayIfNear(Scene, _fallSound, Transform.Position, _hearingRange);
    }
}
