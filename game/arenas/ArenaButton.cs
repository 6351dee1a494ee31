using Talvorin.Carrying;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Unlocking;

namespace Talvorin.Arenas;

/// <summary>
/// A travel gate: a floor button whose circle fills while a snake head stands on it. Full, it records the
/// carried items, writes the travel times and the new location, and loads the whole scene again.
/// </summary>
public sealed class ArenaButton : Behaviour
{
    public enum _arenaTypeEnum
    {
        Caveman = 0,
        Roman = 1,
        Archer = 2,
        Clerk = 3,
        Spaceman = 4,
    }

    public enum _arenaTypeDirectionEnum
    {
        ToArena = 0,
        FromArena = 1,
    }

    internal int _eventID;
    internal bool _isExit;
    internal _arenaTypeEnum _arenaType;
    internal _arenaTypeDirectionEnum _arenaTypeDirection;
    [Wired]
    internal Transform? _parent;
    [Wired]
    internal Image? _circleImage;
    internal int _nextLocationNumber;
    [Wired]
    internal SnakeMover? _snakeMover;
    [Wired(Optional = true, Why = "a gate with no tower to read records nothing carried")]
    internal SnakeSlotsPool? _snakeSlotsPool;
    [Wired]
    internal GameObject? _loadingScreen;
    internal float _percentFill;
    internal bool _goUp;
    internal float _currentScale = 1f;

    public event Action? Activated;

    public float PercentFill => _percentFill;

    public int NextLocationNumber => _nextLocationNumber;

    public bool IsExit => _isExit;

    public _arenaTypeEnum ArenaType => _arenaType;

    /// <summary>How the circle fills: a snake head on it, faster while the snake is slow.</summary>
    public FillKind FillKind => FillKinds.Gate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (FillKind.Filler(other) == null) return;
        _goUp = true;
        FillKind.SwellOn(_parent, ref _currentScale);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (FillKind.Filler(other) == null) return;
        _percentFill = FillKind.AfterLeave(_percentFill);
        _goUp = false;
        FillKind.SwellOff(_parent, _currentScale);
    }

    protected override void OnFixedStep()
    {
        if (_goUp && _snakeMover != null) _percentFill = FillKind.Step(_percentFill, _snakeMover.Speed);
        if (FillKind.IsFull(_percentFill)) Fire();
        if (_circleImage != null) _circleImage.FillAmount = _percentFill;
    }

    private void Fire()
    {
        _percentFill = 0f;
        TutorialAnalytics();
        Activated?.Invoke();
        Saves.Get.Batch(() =>
        {
            _snakeSlotsPool?.SaveItemsList();
            if (!_isExit) GAInstance.Get.CirclePortalEvent(TutorialEventType.Arena, _eventID);
            SetLastSession();
            ReloadScene();
        });
        _percentFill = 0f;
        _goUp = false;
    }

    /// <summary>The first trip through a gate, and the first way back out of an arena, are tutorial milestones.</summary>
    private void TutorialAnalytics()
    {
        if (StoredRanges.TutorMark(1) != StoredRanges.TutorStepDone)
        {
            GAInstance.Get.TutorEvent(1);
            Log.Diagnostic("tutorEvent 1");
        }
        if (StoredRanges.TutorMark(2) != StoredRanges.TutorStepDone && _isExit)
        {
            GAInstance.Get.TutorEvent(3);
            Log.Diagnostic("tutorEvent 3");
        }
    }

    /// <summary>Writes the time of the arena the gate belongs to, and of the farm when it leads into the arena.</summary>
    private void SetLastSession()
    {
        var now = Engine.Clock.Now;
        SessionTimes.Write((int)_arenaType + 1, now);
        if (_arenaTypeDirection == _arenaTypeDirectionEnum.ToArena) SessionTimes.Write(0, now);
    }

    private void ReloadScene()
    {
        Saves.Get.AddInt(Keys.PrevLocationNumber, StoredRanges.CurrentLocation());
        Saves.Get.AddInt(Keys.CurrentLocationNumber, _nextLocationNumber);
        _loadingScreen?.SetActive(true);
        Engine.RequestReload();
    }
}
