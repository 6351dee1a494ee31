using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// The pieces of a broken vase: they fly and lie on the ground for 1000 fixed steps (20 s), then lose their
/// colliders and sink through it, and at 1100 steps they are gone.
/// </summary>
public sealed class Shards : Behaviour
{
    public const float SinkStep = 1000f;
    public const float GoneStep = 1100f;

    internal float _time;
    [Wired]
    internal Collider[] _colliders = [];

    protected override void OnFixedStep()
    {
        _time += 1;
        if (_time == SinkStep)
        {
            foreach (var collider in _colliders)
            {
                if (collider == null) continue;
                collider.Enabled = false;
                // A piece lying still is asleep and would hang in the air without what held it up.
                collider.AttachedRigidbody?.WakeUp();
            }
        }
        if (_time == GoneStep) Destroy(GameObject);
    }
}
