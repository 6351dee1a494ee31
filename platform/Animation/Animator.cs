namespace Talvorin.Platform;

/// <summary>
/// An animation controller's parameters by name (floats, booleans and one-shot triggers) and its
/// animation events. Procedural animation behaviours read the parameters each frame and raise the
/// events at the moments of their clips (a chop's hit, a catch).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();

    /// <summary>Raised with the event's name when a clip reaches one of its event moments.</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Reads and clears a trigger, as the state that reacts to it does (with none set, nothing is looked up).</summary>
    public bool ConsumeTrigger(string name) => _triggers.Count != 0 && _triggers.Remove(name);

    /// <summary>Called by the clip player at an event moment.</summary>
    public void RaiseEvent(string name) => AnimationEvent?.Invoke(name);
}
