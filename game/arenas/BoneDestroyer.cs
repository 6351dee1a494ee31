using Talvorin.Platform;

namespace Talvorin.Arenas;

/// <summary>Clears a ragdoll away: it shrinks from step 126, its colliders go at step 175 and it is gone at step 200.</summary>
public sealed class BoneDestroyer : Behaviour
{
    public const int ShrinkAfter = 125;
    public const int CollidersOffAt = 175;
    public const int GoneAt = 200;
    public const float ShrinkPerStep = 0.95f;

    internal float _time;
    [Wired]
    internal Collider[] _colliders = [];
    [Wired]
    internal Transform[] _transform = [];

    protected override void OnFixedStep()
    {
        _time += 1f;
        if (_time > ShrinkAfter)
        {
            foreach (var part in _transform) part.LocalScale *= ShrinkPerStep;
        }
        if (_time == CollidersOffAt)
        {
            foreach (var collider in _colliders) collider.Enabled = false;
        }
        if (_time == GoneAt) Destroy(GameObject);
    }
}
