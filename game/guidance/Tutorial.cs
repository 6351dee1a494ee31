using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Guidance;

/// <summary>
/// The tutorial chain that leads a new player through the early farm. Each step switches its objects, flies the
/// camera to its goal and points the tutorial arrow there; it is done when its goal happens (a portal opened,
/// the chest taken, or an event another part of the farm reports) and the next step shows. Done steps are
/// stored, so a restart picks up at the first step not done, with what the done steps left on the farm.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>The coins a player holds while the first step runs, at every load.</summary>
    public const int StartCoins = 15;

    public const float HintDelay = 4f;
    public const float FlightDelay = 0.7f;
    public const float FlightBack = 3f;

    [Wired]
    internal CameraTarget? _cameraTarget;
    [Wired]
    internal List<TutorialStep> _targets = new();
    [Wired]
    internal InstructionPanel? _instructionPanel;
    [Wired]
    internal ChestButton? _chestButton;
    [Wired]
    internal TutorialArrow? _tutorialArrow;
    [Wired(Optional = true, Why = "the coin label is refreshed when the first step sets the coins, where the farm has one")]
    internal Wallet? _wallet;
    [Wired(Optional = true, Why = "a chain without a farewell just ends")]
    internal GameObject? _lastPopup;
    internal int _currentStepNumber;

    // Set while the farm loads: the chest opens itself on its first frame from the stored mark.
    private bool _loading;

    /// <summary>The step shown now.</summary>
    public int CurrentStepNumber => _currentStepNumber;

    /// <summary>True once the last step is done.</summary>
    public bool IsFinished => _targets.Count == 0 || IsDone(_targets.Count - 1);

    public IReadOnlyList<TutorialStep> Steps => _targets;

    /// <summary>A step is done once stored as such.</summary>
    public static bool IsDone(int step) => StoredRanges.TutorMark(step) == StoredRanges.TutorStepDone;

    /// <summary>Raised after each step is shown, with its number.</summary>
    public event Action<int>? StepShown;

    protected override void OnEnabled()
    {
        if (IsFinished)
        {
            // Done, the chain shows nothing more, but what its steps left on the farm stays there.
            foreach (var step in _targets) step.EnableAfterTutor();
            return;
        }
        _loading = true;
        try
        {
            ShowCurrentStep();
        }
        finally
        {
            _loading = false;
        }
    }

    protected override void OnDisabled() => Unwire(_currentStepNumber);

    /// <summary>Marks the current step done.</summary>
    public void AddReadyStep()
    {
        Saves.Get.AddInt(Keys.With(Keys.TutorShowed, _currentStepNumber), StoredRanges.TutorStepDone);
        Log.Diagnostic("ready STEP " + _currentStepNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the first step not done, switching on what each done step before it leaves on.</summary>
    public void ShowCurrentStep()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            if (IsDone(i))
            {
                _targets[i].EnableAfterTutor();
                continue;
            }
            _tutorialArrow?.GameObject.SetActive(true);
            ShowStep(i);
            Log.Diagnostic("ENABLE ARROW");
            return;
        }
        // Past the last step: nothing is pointed at any more, and the farewell says so.
        Unwire(_currentStepNumber);
        if (!_loading) _lastPopup?.SetActive(true);
        _tutorialArrow?.SetTarget(null);
        _tutorialArrow?.GameObject.SetActive(false);
        _instructionPanel?.Show("");
        StepShown?.Invoke(_targets.Count);
    }

    private void ShowStep(int n)
    {
        _currentStepNumber = n;
        switch (n)
        {
            case 0:
                Wire(Portal(0));
                Saves.Get.AddInt(Keys.WalletCoin, StartCoins);
                _wallet?.UpdateText();
                TutorEvent(0);
                _instructionPanel?.ActivateWithDelay(HintDelay);
                break;
            case 1:
                Unwire(Portal(0));
                break;
            case 2:
                Wire(Portal(2));
                TutorEvent(4);
                break;
            case 3:
                Unwire(Portal(2));
                Wire(Portal(3));
                TutorEvent(5);
                break;
            case 4:
                Saves.Get.AddBool(Keys.ChestOpened, true);
                Unwire(Portal(3));
                if (_chestButton != null)
                {
                    UnwireChest();
                    _chestButton.Used += AddReadyStep;
                    _chestButton.Used += ShowCurrentStep;
                    // Opened now, in play, the chest shows its pad at once; at a load it opens itself.
                    if (!_loading && _chestButton._chest is { } chest && !_chestButton.GameObject.ActiveSelf) chest.OpenChest();
                }
                TutorEvent(6);
                break;
            case 5:
                UnwireChest();
                Wire(Portal(5));
                TutorEvent(7);
                break;
            case 6:
                Unwire(Portal(5));
                TutorEvent(8);
                break;
            case 7:
                Wire(Portal(7));
                TutorEvent(9);
                break;
            case 8:
                Unwire(Portal(7));
                _tutorialArrow?.GameObject.SetActive(false);
                break;
            case 9:
                _tutorialArrow?.GameObject.SetActive(true);
                Wire(Portal(9));
                break;
            case 10:
                Unwire(Portal(9));
                break;
            case 12:
            case 13:
                _tutorialArrow?.GameObject.SetActive(false);
                break;
        }
        Log.Diagnostic(" current STEP " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var step = _targets[n];
        if (step.CanMoveToTarget && step.TargetTransform != null) _cameraTarget?.MoveToPoint(step.TargetTransform, FlightDelay, FlightBack);
        step.Activate();
        _tutorialArrow?.SetTarget(step.TargetTransform);
        _instructionPanel?.Show(step.Instruction);
        StepShown?.Invoke(n);
    }

    private CirclePortal? Portal(int step) => step < _targets.Count ? _targets[step].NextCirclePortal : null;

    private void Wire(CirclePortal? portal)
    {
        if (portal == null) return;
        // Never twice: a step shown again while current must not complete two steps at once.
        portal.Activated -= AddReadyStep;
        portal.Activated -= ShowCurrentStep;
        portal.Activated += AddReadyStep;
        portal.Activated += ShowCurrentStep;
    }

    private void Unwire(CirclePortal? portal)
    {
        if (portal == null) return;
        portal.Activated -= AddReadyStep;
        portal.Activated -= ShowCurrentStep;
    }

    private void UnwireChest()
    {
        if (_chestButton == null) return;
        _chestButton.Used -= AddReadyStep;
        _chestButton.Used -= ShowCurrentStep;
    }

    /// <summary>Leaves whatever the step listens to, when the tutorial goes away with its farm.</summary>
    private void Unwire(int step)
    {
        if (step < _targets.Count) Unwire(_targets[step].NextCirclePortal);
        UnwireChest();
    }

    private static void TutorEvent(int value)
    {
        GAInstance.Get.TutorEvent(value);
        Log.Diagnostic("tutorEvent " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
