using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.Arenas;

/// <summary>
/// The crush test and death of an arena human. Once the snake's body has lifted the figure off the
/// ground, four rays along the ground look for body on every side; body all round kills it. A death
/// counts the arena down, pays the era's coins, leaves a weapon, and bursts into a ragdoll.
/// </summary>
public sealed class HumanDieAction : Behaviour
{
    public enum HumanTypeEnum
    {
        Caveman = 1,
        Roman = 2,
        Archer = 3,
        Clerk = 4,
        Spaceman = 5,
    }

    public const float LiftedHeight = 0.1f;
    public const float RayHeight = 0.1f;
    public const float RayLength = 3f;

    private static readonly Vector3[] Directions = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];

    internal int _id;
    [Wired]
    internal GameObject? _ragdoll;
    [Wired]
    internal Wallet? _wallet;
    [Wired(Optional = true, Why = "a human that leaves no weapon has no bag")]
    internal WeaponBag? _weaponBag;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal GameObject? _arrow;
    [Wired(Optional = true, Why = "only the Caveman arena counts its crushes on a tutorial panel")]
    internal TutorCavemanPanel? _tutorCavemanPanel;
    [Wired]
    internal HumansOnStage? _humansOnStagePanel;
    internal WeaponType _weaponType;
    internal RaycastHit? _hit1;
    internal RaycastHit? _hit2;
    internal RaycastHit? _hit3;
    internal RaycastHit? _hit4;
    internal int _layerMask = 256;
    internal HumanTypeEnum _humanType = HumanTypeEnum.Caveman;

    private bool _dead;

    public event Action? Died;

    public WeaponType WeaponType => _weaponType;

    public HumanTypeEnum HumanType => _humanType;

    public int Id => _id;

    protected override void OnFirstFrame() => HelperTargetsPool.Instance?.AddArenaHuman(this);

    protected override void OnFrame() => CheckCrush();

    /// <summary>One frame of the crush test.</summary>
    public void CheckCrush()
    {
        if (_dead) return;
        var p = Transform.Position;
        if (p.Y <= LiftedHeight) return;
        var origin = new Vector3(p.X, RayHeight, p.Z);
        _hit1 = _hit2 = _hit3 = _hit4 = null;
        for (var i = 0; i < Directions.Length; i++)
        {
            if (!Scene!.Physics.Raycast(origin, Directions[i], RayLength, out var hit, _layerMask))
            {
                Transform.Position = new Vector3(p.X, 0f, p.Z);
                return;
            }
            switch (i)
            {
                case 0: _hit1 = hit; break;
                case 1: _hit2 = hit; break;
                case 2: _hit3 = hit; break;
                default: _hit4 = hit; break;
            }
        }
        if (IsBody(_hit1) && IsBody(_hit2) && IsBody(_hit3) && IsBody(_hit4)) Die();
    }

    private static bool IsBody(RaycastHit? hit) => hit is { } h && h.GameObject.GetComponent<DragonBody>() != null;

    public void Die()
    {
        if (_dead) return;
        _dead = true;
        // The arena's count, the tutorial's tally, the weapon and the coins of one crush land as one write:
        // a crash at any moment leaves the human either alive or paid for in full.
        Saves.Get.Batch(() =>
        {
            _tutorCavemanPanel?.AddCaveman();
            var key = Keys.With(Keys.ArenaHumanCount, _id);
            var n = StoredRanges.Amount(key);
            Saves.Get.AddInt(key, Math.Max(0, n - 1));
            _humansOnStagePanel?.UpdateText();
            if (n == 1) _arrow?.SetActive(true);
            _weaponBag?.AddWeapon(_weaponType);
            _wallet?.ChangeCoinCount((int)_humanType);
        });
        if (_ragdoll != null) Instantiate(_ragdoll, Transform.Position, Transform.Rotation);
        _sounds?.DieSound();
        _vibration?.Vibrate();
        HelperTargetsPool.Instance?.RemoveArenaHuman(this);
        Died?.Invoke();
        Destroy(GameObject);
    }
}
