using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// The farmer's side of the garden: which beds he stands in, the tool in his hand and whether he is at work.
/// Walking onto an empty bed offers the seed panel; a chosen seed, or a bed entered half-way through its
/// round, puts the tool of its phase in his hand (he drops what he carries first, and walks slower). While he
/// works he catches nothing; he stops when the crops are cut or when he leaves the last bed he stands in.
/// </summary>
public sealed class WateringPlayer : Behaviour
{
    [Wired]
    internal StickmanAnimation? _farmerAnimator;
    [Wired]
    internal FarmerMover? _farmerMover;
    [Wired]
    internal SeederTrigger? _seeder;
    [Wired]
    internal GameObject? _waterCan;
    [Wired]
    internal GameObject? _scissors;
    [Wired]
    internal SeedsChooser? _startSeedingPanel;
    [Wired]
    internal SnakeSlotsPool? _slotsPool;
    [Wired]
    internal Transform? _dropPoint;
    [Wired]
    internal AudioSource? _waterAudio;
    [Wired]
    internal List<GardenBedFruit> _gardenFruitsTemplates = new();
    internal List<GardenBedPool> _currentBeds = new();
    internal bool _inActivity;

    /// <summary>How fast the farmer walks with a tool in his hand.</summary>
    internal float _workSpeed = 10f;

    /// <summary>How fast he walks once he has put the tool away.</summary>
    internal float _walkSpeed = 20f;

    /// <summary>Whether the farmer is at work in a bed: while he is, he catches nothing.</summary>
    public bool InActivity => _inActivity;

    public IReadOnlyList<GardenBedPool> CurrentBeds => _currentBeds;

    /// <summary>The tool in his hand now: the seed bag, the watering can, the scissors, or none.</summary>
    public string? Tool =>
        _seeder is { GameObject.ActiveSelf: true } ? "seeder"
        : _waterCan is { ActiveSelf: true } ? "water can"
        : _scissors is { ActiveSelf: true } ? "scissors"
        : null;

    /// <summary>The animation of the model shown now: the model switch hands the mover the new one.</summary>
    private StickmanAnimation? Hands => _farmerMover?._animation ?? _farmerAnimator;

    /// <summary>Put away (the snake in play), he stands in no bed and holds no tool; brought back, the beds under him are found again.</summary>
    protected override void OnDisabled()
    {
        foreach (var bed in _currentBeds)
        {
            bed.PhaseStarted -= SetPhase;
            bed.SwitchStateUpdate(false);
        }
        _currentBeds.Clear();
        StopActivity();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<GardenBedPool>() is not { } bed) return;
        switch (bed.CurrentPhase)
        {
            case FarmingPhase.None:
                if (_currentBeds.Contains(bed)) return;
                _currentBeds.Add(bed);
                bed.PhaseStarted += SetPhase;
                bed.SwitchStateUpdate(true);
                if (!_inActivity) _startSeedingPanel?.GameObject.SetActive(true);
                break;
            case FarmingPhase.Seeding:
                _inActivity = true;
                _seeder?.GameObject.SetActive(true);
                TakeTool();
                break;
            case FarmingPhase.Watering:
                _inActivity = true;
                _waterCan?.SetActive(true);
                _scissors?.SetActive(false);
                TakeTool();
                PlayWater(true);
                break;
            case FarmingPhase.Cutting:
                _inActivity = true;
                _waterCan?.SetActive(false);
                _scissors?.SetActive(true);
                TakeTool();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<GardenBedPool>() is not { } bed) return;
        if (_currentBeds.Remove(bed))
        {
            bed.PhaseStarted -= SetPhase;
            bed.SwitchStateUpdate(false);
        }
        if (_currentBeds.Count == 0) StopActivity();
    }

    /// <summary>A seed button: the first bed he stands in is sown with <paramref name="seedCurrencyType"/> and the seed bag comes out.</summary>
    public void StartActivity(int seedCurrencyType)
    {
        if (_currentBeds.Count == 0 || seedCurrencyType < 0 || seedCurrencyType >= _gardenFruitsTemplates.Count) return;
        var bed = _currentBeds[0];
        if (bed.CurrentPhase != FarmingPhase.None) return;
        // The bed's phase, its seed and its new crops are stored as one.
        Saves.Get.Batch(() =>
        {
            bed.SetPhase(FarmingPhase.Seeding);
            bed.SpawnFruits(_gardenFruitsTemplates[seedCurrencyType]);
        });
        _startSeedingPanel?.GameObject.SetActive(false);
        _seeder?.GameObject.SetActive(true);
        TakeTool();
        _inActivity = true;
    }

    /// <summary>Puts every tool away: he catches again and walks at his own pace.</summary>
    public void StopActivity()
    {
        _startSeedingPanel?.GameObject.SetActive(false);
        _inActivity = false;
        Hands?.SomethingInHands(false, false);
        _farmerMover?.SetSpeed(_walkSpeed);
        _waterCan?.SetActive(false);
        _scissors?.SetActive(false);
        _seeder?.GameObject.SetActive(false);
        PlayWater(false);
    }

    /// <summary>A registered bed moved on: the tool in his hand follows it.</summary>
    private void SetPhase(FarmingPhase phase)
    {
        switch (phase)
        {
            case FarmingPhase.Watering:
                _waterCan?.SetActive(true);
                _seeder?.GameObject.SetActive(false);
                Hands?.SomethingInHands(true, false);
                PlayWater(true);
                break;
            case FarmingPhase.Cutting:
                _waterCan?.SetActive(false);
                _scissors?.SetActive(true);
                PlayWater(false);
                break;
            case FarmingPhase.Harvesting:
                StopActivity();
                break;
        }
    }

    /// <summary>Taking a tool: what he carries goes down at the drop point, his hands take the tool and he slows to his working pace.</summary>
    private void TakeTool()
    {
        _slotsPool?.DropItems(_dropPoint);
        Hands?.SomethingInHands(true, false);
        _farmerMover?.SetSpeed(_workSpeed);
    }

    private void PlayWater(bool on)
    {
        if (_waterAudio == null) return;
        if (on && Switches.IsOn(LiteralKeys.Sound)) _waterAudio.Play();
        else _waterAudio.Stop();
    }
}
