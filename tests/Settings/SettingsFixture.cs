using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Settings;

namespace Talvorin.Tests.Settings;

/// <summary>
/// A small scene on a fresh in-memory store: a main camera (optionally driven by a snapping camera rig) and
/// everything the settings builder makes. Keys can be stored before the scene first loads.
/// </summary>
internal sealed class SettingsFixture
{
    public const float Frame = 1f / 60f;
    public const string PolicyAddress = "https://example.com/privacy";
    public static readonly Vector3 CameraStart = new(0f, 10f, -10f);

    public SettingsFixture(Action<Saves>? storedBefore = null, bool withRig = false, Talvorin.Platform.Storage.IKeyValueStore? store = null)
    {
        Game = HeadlessGame.Start(scene =>
        {
            Camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
            Camera.Transform.Position = CameraStart;
            if (withRig) BuildRig(scene);
            DebugPanel = scene.CreateObject("DebugPanel");
            Rig = SettingsBuilder.Build(scene, new Sprite?[14], new SettingsTuning(0.8f, 0.5f, PolicyAddress), debugPanel: DebugPanel);
        }, new HeadlessOptions { Stored = storedBefore, Frame = Frame, Store = store });
    }

    public HeadlessGame Game { get; }

    public Engine Engine => Game.Engine;

    public Scene Scene => Engine.Scene;

    public SettingsRig Rig { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public VirtualCamera? CameraRig { get; private set; }

    public GameObject DebugPanel { get; private set; } = null!;

    public void Frames(int count) => Game.Frames(count);

    public void Seconds(float seconds) => Game.Seconds(seconds);

    public GameObject Object(string name) => Game.Object(name);

    public void Tap(string buttonName) => Object(buttonName).GetComponent<Button>()!.Click();

    public AudioSource Effect(Talvorin.Settings.SoundEffect effect) => Rig.Sounds._audioSourceArray[(int)effect]!;

    /// <summary>Whether the source was asked to play since the last look (and forgets the request).</summary>
    public static bool AskedToPlay(AudioSource source) => source.TakeRequest() == AudioRequest.Play;

    private void BuildRig(Scene scene)
    {
        var target = scene.CreateObject("CameraTarget");
        CameraRig = scene.CreateObject("CameraRig").AddComponent<VirtualCamera>(v =>
        {
            v.Camera = Camera;
            v.Follow = target.Transform;
            v.Offset = CameraStart;
            v.Damping = 0f;
        });
    }
}
