using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>Brings the tutorial's instruction panel up, for a button of the scene.</summary>
public sealed class InstructionPanelActivator : Behaviour
{
    [Wired]
    internal GameObject? _instructionPanel;

    public void ActivateInstructionPanel() => _instructionPanel?.SetActive(true);
}
