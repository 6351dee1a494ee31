using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>
/// The tutorial's line of instruction on the HUD, and the hint that shows how to steer: it comes up a few
/// seconds into the first step and goes as soon as the player takes the stick.
/// </summary>
public sealed class InstructionPanel : Behaviour
{
    [Wired(Optional = true, Why = "kept for scenes that show a pointing hand; nothing moves it")]
    internal GameObject? _hand;
    [Wired]
    internal GameObject? _sign8;
    [Wired(Optional = true, Why = "a panel with only the steering hint shows no instruction")]
    internal Label? _text;
    [Wired(Optional = true, Why = "a panel with only the steering hint has no backing to hide")]
    internal GameObject? _line;

    public string Instruction => _text?.Text ?? "";

    public bool HintShown => _sign8?.ActiveSelf ?? false;

    /// <summary>Shows the steering hint after <paramref name="delay"/> seconds.</summary>
    public void ActivateWithDelay(float delay) => Invoke(nameof(Activate), delay);

    /// <summary>Shows <paramref name="instruction"/>; an empty one hides the line.</summary>
    public void Show(string instruction)
    {
        if (_text != null) _text.Text = instruction;
        _line?.SetActive(instruction.Length > 0);
    }

    internal void Activate() => _sign8?.SetActive(true);

    protected override void OnFrame()
    {
        if (_sign8 is { ActiveSelf: true } && Input.Stick != Vector2.Zero) _sign8.SetActive(false);
    }
}
