/*
 * Start makes an engine from a scene-building action, starts it and hands it back, leaving the
 * caller to tick it. HookRecorder sits on objects of such a scene and appends the hooks it
 * receives to a list owned by the test, so several recorders sharing one list show the order
 * across objects.
 */
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

/// <summary>Builds a small engine around a scene-building action and steps it frame by frame.</summary>
internal static class EngineFixture
{
    public const float Frame = 1f / 60f;

    public static Platform.Engine Start(Action<Scene> build, int seed = 1)
    {
        // The seed and the clock's start are constants unless the caller passes another seed, so
        // nothing here is taken from the machine the test runs on.
        var engine = new Platform.Engine(new EngineOptions { Seed = seed, BuildScene = build, ClockStart = new DateTime(2026, 12, 23, 12, 0, 0) });
        engine.Start();
        return engine;
    }
}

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
