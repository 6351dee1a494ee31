using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The arrow of the farm tutorial's older phases ("tutor_step"): by phase it points at the Caveman gate, the
/// arena's exit, the chicken farm's pad or the level-up pad, with the popup of that phase.
/// </summary>
public sealed class TutorArrow : RidingArrow
{
    [Wired]
    internal GameObject? _arrow;
    [Wired(Optional = true, Why = "each goal is pointed at only where the scene has it")]
    internal GameObject? _cavemanPortal;
    [Wired(Optional = true, Why = "each goal is pointed at only where the scene has it")]
    internal GameObject? _exitFromArenaButton;
    [Wired(Optional = true, Why = "each goal is pointed at only where the scene has it")]
    internal BuyFarmButton? _buyChickeButton;
    [Wired(Optional = true, Why = "each goal is pointed at only where the scene has it")]
    internal UpgradeSnakeButton? _upgradeSnakeButton;
    [Wired(Optional = true, Why = "a phase without its popup shows only the arrow")]
    internal GameObject? _cavemanTutorUI;
    [Wired(Optional = true, Why = "a phase without its popup shows only the arrow")]
    internal GameObject? _popup_0;
    [Wired(Optional = true, Why = "a phase without its popup shows only the arrow")]
    internal GameObject? _popup_2;
    [Wired(Optional = true, Why = "a phase without its popup shows only the arrow")]
    internal GameObject? _popup_4;
    [Wired(Optional = true, Why = "a phase without its popup shows only the arrow")]
    internal GameObject? _popup_5;
    [Wired(Optional = true, Why = "a phase without its popup shows only the arrow")]
    internal GameObject? _popup_6;
    internal int _tutorStep;

    public int TutorStep => _tutorStep;

    /// <summary>Where the arrow points in the phase read last; none in the phases without a goal.</summary>
    public Transform? Goal => _tutorStep switch
    {
        0 => _cavemanPortal?.Transform,
        2 => _exitFromArenaButton?.Transform,
        3 or 4 => _buyChickeButton?.Transform,
        5 => _upgradeSnakeButton?.Transform,
        _ => null,
    };

    protected override void OnEnabled() => UpdateTutorStep();

    /// <summary>Re-reads the stored tutorial phase and shows its arrow and popup.</summary>
    public void UpdateTutorStep()
    {
        _tutorStep = StoredRanges.TutorPhase();
        switch (_tutorStep)
        {
            case 0:
                _arrow?.SetActive(true);
                _popup_0?.SetActive(true);
                break;
            case 1:
                _cavemanTutorUI?.SetActive(true);
                _arrow?.SetActive(false);
                break;
            case 2:
                _arrow?.SetActive(true);
                _popup_2?.SetActive(true);
                break;
            case 3:
                if (StoredRanges.CurrentLocation() == 0) _arrow?.SetActive(true);
                break;
            case 4:
                _arrow?.SetActive(true);
                _popup_4?.SetActive(true);
                break;
            case 5:
                _arrow?.SetActive(true);
                _popup_5?.SetActive(true);
                break;
            case 6:
                _arrow?.SetActive(false);
                if (Saves.Get.GetInt(Keys.SnakeLevel, 0) <= 1) _popup_6?.SetActive(true);
                break;
        }
    }

    protected override Vector3? GoalPosition => Goal?.Position;
}
