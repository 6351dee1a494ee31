using System.Collections;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// The point the pet trots after. It wanders about its parent (which goes with the player): after a pause of a
/// whole number of seconds from 5 up to 9 it glides over 2 s to a new place at most 5 units from the parent along
/// either flat axis, and so on for as long as it is enabled. Its draws come from a random stream of its own,
/// seeded from the game's, so that the pet changes nothing else in a run.
/// </summary>
public sealed class PetPointMover : Behaviour
{
    /// <summary>Mixed into the game's seed for the point's own stream.</summary>
    public const int SeedSalt = 0x5EED7E7;

    internal int _minPause = 5;
    /// <summary>The upper bound of the pause, left out of the draw.</summary>
    internal int _maxPause = 9;
    internal float _range = 5f;
    internal float _moveSeconds = 2f;

    private GameRandom? _random;
    private Routine? _routine;

    /// <summary>How many times the point has set off to a new place.</summary>
    public int Moves { get; private set; }

    protected override void OnEnabled()
    {
        _random ??= new GameRandom(Random.Seed ^ SeedSalt);
        _routine = StartRoutine(Wander());
    }

    protected override void OnDisabled()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Wander()
    {
        while (true)
        {
            yield return new WaitSeconds(_random!.Range(_minPause, _maxPause));
            var to = new System.Numerics.Vector3(_random.Range(-_range, _range), Transform.Position.Y, _random.Range(-_range, _range));
            Transform.KillTweens();
            Transform.MoveLocalTo(to, _moveSeconds);
            Moves++;
        }
    }
}
