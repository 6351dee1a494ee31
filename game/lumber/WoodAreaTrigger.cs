using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Lumber;

/// <summary>
/// The wood area behind its gates. Closed, its portal shows once the snake has reached level 4; paid, the
/// area opens for good: the gates swing open, the wall across them goes, the road and the trees come out.
/// An open area opens again a second after every load. The farmer stepping in puts down what he carries in
/// his hands and takes the axe from its stump; stepping out, he puts the axe back.
/// </summary>
public sealed class WoodAreaTrigger : Behaviour, IActivatableByPortal
{
    public const int OpenLevel = 4;
    public const float RestoreDelay = 1f;
    public const float LevelCheckSeconds = 1f;

    [Wired]
    internal GameObject? _gatesWall;
    [Wired]
    internal GameObject? _road;
    [Wired]
    internal TimberTreesSpawner? _treesSpawner;
    [Wired]
    internal CirclePortal? _circlePortal;
    [Wired]
    internal WoodGates? _gates;
    [Wired(Optional = true, Why = "an area without its creak opens and equips silently")]
    internal AudioSource? _audio;
    [Wired]
    internal PlayerLumberjack? _farmerLumberjack;
    [Wired]
    internal Transform? _axe;
    [Wired]
    internal Transform? _axePoint;

    private int _overlaps;
    private bool _isOpen;

    /// <summary>The area has been bought (raised once, after it has opened): the build pads it brings open with it.</summary>
    public event Action? Bought;

    public bool IsOpen => _isOpen;

    /// <summary>The area's stored flag: 1 once bought.</summary>
    public static bool IsStoredOpen() => StoredRanges.Switch(Keys.WoodAreaOpened, 0) == 1;

    protected override void OnEnabled()
    {
        if (IsStoredOpen())
        {
            Invoke(nameof(OpenArea), RestoreDelay);
            return;
        }
        CheckLevel();
        if (!_isOpen) InvokeRepeating(nameof(CheckLevel), LevelCheckSeconds, LevelCheckSeconds);
    }

    protected override void OnDisabled() => CancelInvoke();

    /// <summary>Shows the portal once the snake has reached the opening level (checked every second while closed).</summary>
    public void CheckLevel()
    {
        if (_isOpen || IsStoredOpen())
        {
            CancelInvoke(nameof(CheckLevel));
            return;
        }
        if (StoredRanges.SnakeLevel() >= OpenLevel && _circlePortal != null && !_circlePortal.GameObject.ActiveSelf) _circlePortal.GameObject.SetActive(true);
    }

    public bool CheckActivation() => true;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) { }

    /// <summary>The portal is paid: the flag is stored, the area opens and its build pads open with it.</summary>
    public void Activate()
    {
        Saves.Get.AddInt(Keys.WoodAreaOpened, 1);
        OpenArea();
        Bought?.Invoke();
    }

    public void OpenArea()
    {
        CancelInvoke(nameof(CheckLevel));
        _isOpen = true;
        _gatesWall?.SetActive(false);
        _road?.SetActive(true);
        _treesSpawner?.GameObject.SetActive(true);
        _circlePortal?.GameObject.SetActive(false);
        _gates?.Open();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsFarmersTower(other, out var tower)) return;
        if (_overlaps++ > 0) return;
        tower.DropItems(null);
        if (_axe != null) _farmerLumberjack?.SetAxeStatus(true, _axe);
        _audio?.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsFarmersTower(other, out _) || _overlaps == 0) return;
        if (--_overlaps > 0) return;
        if (_axePoint != null) _farmerLumberjack?.SetAxeStatus(false, _axePoint);
        _audio?.Play();
    }

    /// <summary>Only the farmer works in the wood: the snake's tower passing through changes nothing.</summary>
    private bool IsFarmersTower(Collider other, out SnakeSlotsPool tower)
    {
        tower = null!;
        if (other.GetComponent<SnakeSlotsPool>() is not { } pool || _farmerLumberjack == null) return false;
        if (!pool.Transform.IsChildOf(_farmerLumberjack.Transform)) return false;
        tower = pool;
        return true;
    }
}
