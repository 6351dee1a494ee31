using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>The tutorial chain: shows the current step and stores each step the player completes.</summary>
public sealed class Tutorial : Behaviour
{
    internal int _currentStepNumber;

    /// <summary>The step shown now.</summary>
    public int CurrentStepNumber => _currentStepNumber;

    /// <summary>True once the last step is done.</summary>
    public bool IsFinished => false;

    /// <summary>Marks the current step done.</summary>
    public void AddReadyStep() { }

    /// <summary>Shows the step that is now current.</summary>
    public void ShowCurrentStep() { }
}
