/*
 * Lets a test check the order of lifecycle hooks across objects: recorders given the same list
 * append to it as they are called. Log and Label must be set before the first hook of interest,
 * because a hook that comes while Log is null is dropped.
 */
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

/// <summary>Writes every hook it receives into a shared log, as "name:hook".</summary>
internal sealed class HookRecorder : Behaviour
{
    public List<string>? Log;
    public string Label = "";

    private void Add(string hook) => Log?.Add($"{Label}:{hook}");

    protected internal override void OnCreated() => Add("created");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnFirstFrame() => Add("first");
    protected internal override void OnFixedStep() => Add("fixed");
    protected internal override void OnFrame() => Add("frame");
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
    protected internal override void OnApplicationPause(bool paused) => Add(paused ? "pause" : "resume");
    protected internal override void OnApplicationQuit() => Add("quit");
}
