using System.Collections;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// One garden bed: its planting spots (laid out by its sections), the crops on them and its round of work,
/// empty → seeding → watering → cutting → harvesting → empty. The bed moves on when every crop has passed a
/// step, and stores its phase, its seed and each spot's step as they change, so a bed left in the middle of
/// its round finds it again after a retry, a trip or a quit, timers included.
/// </summary>
public sealed class GardenBedPool : Behaviour
{
    public const float PollSeconds = 1f;

    private static readonly WaitSeconds PollWait = new(PollSeconds);

    /// <summary>The bed's number: part of the keys its state is stored under.</summary>
    internal int _id;
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal BoxCollider? _collider;
    internal Vector3 _colliderSize;
    internal Vector3 _colliderCenter;
    [Wired(Optional = true, Why = "set when a seed is sown: an empty bed has planted nothing yet")]
    internal GardenBedFruit? _flowerTemplate;

    /// <summary>The crop templates by seed number, to plant again what the bed held when it was last left.</summary>
    [Wired]
    internal List<GardenBedFruit> _fruitTemplates = new();
    internal List<GardenBedSlot> _slots = new();
    internal List<GardenBedFruit> _fruits = new();
    internal int _spawnersCount;
    private Routine? _stateUpdateRoutine;
    private FarmingPhase _currentPhase;

    // Whether the stored phase has been read, and how many spots have been looked up in the store.
    private bool _phaseRead;
    private int _slotsRead;

    /// <summary>Raised on every phase change, before the phase changes.</summary>
    public event Action<FarmingPhase>? PhaseStarted;

    public FarmingPhase CurrentPhase => _currentPhase;

    public int Id => _id;

    public IReadOnlyList<GardenBedSlot> Slots => _slots;

    public IReadOnlyList<GardenBedFruit> Fruits => _fruits;

    public int SpawnersCount => _spawnersCount;

    public bool IsPolling => _stateUpdateRoutine is { IsDone: false };

    public GardenBedFruit? FlowerTemplate => _flowerTemplate;

    /// <summary>
    /// A bed whose store says it is in the middle of a round but that has no crop left to finish it (its spots
    /// were lost) would never be empty again: it starts afresh. A bed found in the middle of a round moves on as far as its crops had come (a sprout whose time ran out
    /// while the game was closed is up).
    /// </summary>
    protected override void OnFirstFrame()
    {
        ReadPhase();
        if (_currentPhase == FarmingPhase.None) return;
        if (_fruits.Count > 0)
        {
            Advance(withSound: false);
            return;
        }
        Log.Info($"stored \"{GardenBedRecord.PhaseKey(_id)}\" was {_currentPhase} with no crop on the bed; the bed is empty again");
        SetPhase(FarmingPhase.None);
    }

    protected override void OnDisabled() => SwitchStateUpdate(false);

    /// <summary>A section has laid out its spots: the second one widens the bed's volume over both; the spots find what they held.</summary>
    public void AddSpawner()
    {
        _spawnersCount += 1;
        if (_spawnersCount == 2 && _collider != null)
        {
            _collider.Size = _colliderSize;
            _collider.Center = _colliderCenter;
        }
        RestoreSpots();
    }

    public void AddSlot(GardenBedSlot slot)
    {
        slot.SetBed(this, _slots.Count);
        _slots.Add(slot);
    }

    /// <summary>The swish of seeds shaken onto a spot.</summary>
    public void PlaySow() => _sounds?.WhooeSound();

    /// <summary>Stores the step a spot has reached, with the moment it began.</summary>
    public void StoreStep(GardenBedSlot slot, GardenSpotStep step) => GardenBedRecord.StoreStep(_id, slot.Index, step, Engine.Clock.Now);

    /// <summary>
    /// Moves the bed on as far as its crops allow: sown → watering, grown → cutting, cut → harvesting. In the
    /// cutting phase every check plays the snip.
    /// </summary>
    public void CheckPhase(GardenBedFruit? bedFruit) => Advance(withSound: true);

    private void Advance(bool withSound)
    {
        if (_currentPhase == FarmingPhase.Seeding)
        {
            if (_fruits.Exists(static f => !f.IsSeeded)) return;
            SetPhase(FarmingPhase.Watering);
        }
        if (_currentPhase == FarmingPhase.Watering)
        {
            if (_fruits.Exists(static f => !f.IsGrowed)) return;
            SetPhase(FarmingPhase.Cutting);
        }
        if (_currentPhase != FarmingPhase.Cutting) return;
        if (withSound) _sounds?.CutSound();
        if (_fruits.Exists(static f => !f.IsCutted)) return;
        SetPhase(FarmingPhase.Harvesting);
    }

    /// <summary>Tells the listeners, then takes and stores the phase.</summary>
    public void SetPhase(FarmingPhase phase)
    {
        ReadPhase();
        PhaseStarted?.Invoke(phase);
        _currentPhase = phase;
        GardenBedRecord.StorePhase(_id, phase);
    }

    /// <summary>Sows a crop of <paramref name="template"/> on every empty spot, and stores the seed.</summary>
    public void SpawnFruits(GardenBedFruit template)
    {
        _flowerTemplate = template;
        Saves.Get.Batch(() =>
        {
            GardenBedRecord.StoreSeed(_id, Math.Max(0, _fruitTemplates.IndexOf(template)));
            foreach (var slot in _slots)
            {
                if (!slot.IsEmpty) continue;
                Plant(template, slot);
                StoreStep(slot, GardenSpotStep.Planted);
            }
        });
    }

    /// <summary>Starts or stops the once-a-second check of the phase.</summary>
    public void SwitchStateUpdate(bool isOn)
    {
        if (!isOn)
        {
            StopRoutine(_stateUpdateRoutine);
            _stateUpdateRoutine = null;
            return;
        }
        if (IsPolling) return;
        _stateUpdateRoutine = StartRoutine(Poll());
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            CheckPhase(null);
            yield return PollWait;
        }
    }

    private void ReadPhase()
    {
        if (_phaseRead) return;
        _phaseRead = true;
        _currentPhase = GardenBedRecord.Phase(_id);
    }

    /// <summary>Plants again, on the spots not looked up yet, the crops the store says they held, each at its step and timer.</summary>
    private void RestoreSpots()
    {
        ReadPhase();
        var from = _slotsRead;
        _slotsRead = _slots.Count;
        if (_currentPhase == FarmingPhase.None || _fruitTemplates.Count == 0) return;
        var template = _fruitTemplates[GardenBedRecord.Seed(_id, _fruitTemplates.Count)];
        _flowerTemplate = template;
        var now = Engine.Clock.Now;
        for (var i = from; i < _slots.Count; i++)
        {
            var step = GardenBedRecord.Step(_id, i);
            if (step == GardenSpotStep.Empty || !_slots[i].IsEmpty) continue;
            var crop = Plant(template, _slots[i]);
            var secondsIn = step is GardenSpotStep.Seeded or GardenSpotStep.Watered
                ? GardenBedRecord.SecondsIntoStep(_id, i, now, crop.GrowTime)
                : 0f;
            crop.Restore(step, secondsIn);
        }
    }

    private GardenBedFruit Plant(GardenBedFruit template, GardenBedSlot slot)
    {
        var copy = Instantiate(template.GameObject, slot.Transform.Position, template.Transform.Rotation, Transform);
        var crop = copy.GetComponent<GardenBedFruit>()!;
        slot.SetStatus(false, crop);
        crop.SetBedSlot(slot);
        crop.Seeded += OnSeeded;
        crop.Growed += OnGrowed;
        crop.Cutted += OnCutted;
        crop.PickedUp += RemoveItemFromSlot;
        if (crop.DieAction is { } dieAction)
        {
            // A crop belongs to no herd: picking it counts no farm down.
            dieAction.MarkOutsideHerd();
            if (_sounds != null) dieAction.SetSounds(_sounds);
            if (_vibration != null) dieAction.SetVibration(_vibration);
        }
        _fruits.Add(crop);
        return crop;
    }

    // Each crop reports each step once, and keeps listening for the steps still ahead.
    private void OnSeeded(GardenBedFruit crop)
    {
        crop.Seeded -= OnSeeded;
        CheckPhase(crop);
    }

    private void OnGrowed(GardenBedFruit crop)
    {
        crop.Growed -= OnGrowed;
        CheckPhase(crop);
    }

    private void OnCutted(GardenBedFruit crop)
    {
        crop.Cutted -= OnCutted;
        CheckPhase(crop);
    }

    /// <summary>A crop was picked: its spot is empty again (stored with the catch), and the last one empties the bed.</summary>
    private void RemoveItemFromSlot(GardenBedFruit crop)
    {
        crop.PickedUp -= RemoveItemFromSlot;
        Saves.Get.Batch(() =>
        {
            if (crop.CurrentSlot is { } slot)
            {
                slot.SetStatus(true, null);
                StoreStep(slot, GardenSpotStep.Empty);
            }
            crop.SetBedSlot(null);
            _fruits.Remove(crop);
            if (_fruits.Count == 0) SetPhase(FarmingPhase.None);
        });
    }
}
