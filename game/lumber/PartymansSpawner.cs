using System.Collections;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// Sends party guests to the bonfire: the first timber on the fire starts a run that brings its guests one
/// every few seconds; the fire going out ends the run. Every finished wood building invites one guest more.
/// </summary>
public sealed class PartymansSpawner : Behaviour
{
    public const float SpawnGap = 5f;

    /// <summary>Where around the fire the guests stand: this far east of it, and this far either side.</summary>
    public const float NearX = 3f;
    public const float FarX = 15f;
    public const float Side = 15f;

    [Wired]
    internal Partyman? _partymanTemplate;
    internal int _partymansCount = 4;
    [Wired]
    internal Fire? _fire;
    [Wired]
    internal Wallet? _wallet;
    internal bool _canSpawn;
    internal Routine? _spawnRoutine;

    /// <summary>A guest has set off for the fire.</summary>
    public event Action<Partyman>? Spawned;

    public int PartymansCount => _partymansCount;

    public bool IsRunning => _canSpawn;

    protected override void OnEnabled()
    {
        if (_fire == null) return;
        _fire.Burned += StartSpawn;
        _fire.BurnStopped += StopSpawn;
    }

    protected override void OnDisabled()
    {
        if (_fire == null) return;
        _fire.Burned -= StartSpawn;
        _fire.BurnStopped -= StopSpawn;
    }

    public void StartSpawn()
    {
        if (_canSpawn) return;
        _canSpawn = true;
        _spawnRoutine = StartRoutine(Spawning());
    }

    public void StopSpawn()
    {
        if (!_canSpawn) return;
        StopRoutine(_spawnRoutine);
        _spawnRoutine = null;
        _canSpawn = false;
    }

    public void IncreasePartymansCount()
    {
        _partymansCount++;
        if (_canSpawn) Spawn();
    }

    private IEnumerator Spawning()
    {
        for (var k = 0; k < _partymansCount; k++)
        {
            Spawn();
            yield return new WaitSeconds(SpawnGap);
        }
    }

    private void Spawn()
    {
        if (_partymanTemplate == null || _fire == null) return;
        var guest = Instantiate(_partymanTemplate.GameObject, Transform.Position, Quaternion.Identity).GetComponent<Partyman>()!;
        guest.SetFire(_fire);
        if (_wallet != null) guest.SetWallet(_wallet);
        guest.SetBackPoint(Transform);
        var fire = _fire.Transform.Position;
        var place = new Vector3(fire.X + Random.Range(NearX, FarX), guest.Transform.Position.Y, fire.Z + Random.Range(-Side, Side));
        guest.MoveToPosition(place);
        Spawned?.Invoke(guest);
    }
}
