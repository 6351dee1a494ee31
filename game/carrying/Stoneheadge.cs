using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Carrying;

/// <summary>A standing column, held still until the snake's body runs into it: then it is let go and falls as it is pushed.</summary>
public sealed class Stoneheadge : Behaviour
{
    [Wired]
    internal Rigidbody? _rigidbody;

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
        if (_rigidbody != null) _rigidbody.IsKinematic = false;
    }
}
