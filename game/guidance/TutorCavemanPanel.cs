using System.Globalization;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The first task of a new player, in the Caveman arena: crush ten cavemen. The panel counts them; the
/// way out stays shut until the tenth, which completes the first tutorial step and points the arrow at
/// the exit. Once the step is done the panel does not show again.
/// </summary>
public sealed class TutorCavemanPanel : Behaviour
{
    public const int Goal = 10;
    public const int Step = 0;

    [Wired]
    internal Label? _cavemanCountText;
    [Wired]
    internal GameObject? _exitButton;
    [Wired]
    internal TutorialArrow? _tutorArrow;
    [Wired]
    internal GameObject? _cavemanPanel;
    internal int _cavemanCount;

    /// <summary>Kept for listeners of the panel; nothing raises it.</summary>
#pragma warning disable CS0067
    public event Action? Fulled;
#pragma warning restore CS0067

    public int CavemanCount => _cavemanCount;

    private static bool StepDone => StoredRanges.TutorMark(Step) == StoredRanges.TutorStepDone;

    protected override void OnEnabled()
    {
        _tutorArrow?.GameObject.SetActive(false);
        if (StepDone)
        {
            GameObject.SetActive(false);
            return;
        }
        // The way out is shut only while the arena holds the cavemen the task asks for: with fewer there
        // would be no way to finish it, and no way out.
        if (StoredRanges.Amount(Keys.With(Keys.ArenaHumanCount, 0)) >= Goal) _exitButton?.SetActive(false);
    }

    /// <summary>One more caveman crushed.</summary>
    public void AddCaveman()
    {
        _cavemanCount++;
        if (_cavemanCount > Goal) return;
        if (_cavemanCountText != null)
        {
            _cavemanCountText.Text = _cavemanCount.ToString(CultureInfo.InvariantCulture) + "/" + Goal.ToString(CultureInfo.InvariantCulture);
        }
        if (_cavemanCount != Goal) return;
        if (!StepDone) _tutorArrow?.GameObject.SetActive(true);
        _exitButton?.SetActive(true);
        _tutorArrow?.SetTarget(_exitButton?.Transform);
        Saves.Get.AddInt(Keys.With(Keys.TutorShowed, Step), StoredRanges.TutorStepDone);
        GAInstance.Get.TutorEvent(2);
        Log.Diagnostic("tutorEvent 2");
    }
}
