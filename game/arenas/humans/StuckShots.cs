using System.Runtime.CompilerServices;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>
/// The shots stuck in things, oldest first. Only a few stay at once: when one more sticks beyond
/// <see cref="_cap"/>, the oldest shrinks away there and then, so a long fight never buries the snake in
/// arrows. Each scene has one, made when its first shot sticks; a shot signs itself out when it leaves.
/// </summary>
public sealed class StuckShots : Behaviour
{
    public const int DefaultCap = 20;

    private static readonly ConditionalWeakTable<Scene, StuckShots> ByScene = new();

    /// <summary>The most shots that stay stuck at once (at least one).</summary>
    internal int _cap = DefaultCap;

    private readonly List<Bullet> _stuck = new();

    /// <summary>How many shots are stuck and not yet leaving.</summary>
    public int Count => _stuck.Count;

    /// <summary>The scene's list, made the first time a shot sticks.</summary>
    public static StuckShots Of(Scene scene)
    {
        if (ByScene.TryGetValue(scene, out var shots) && !shots.IsDestroyed) return shots;
        shots = scene.CreateObject("StuckShots").AddComponent<StuckShots>();
        ByScene.AddOrUpdate(scene, shots);
        return shots;
    }

    /// <summary>Counts a shot that has just stuck; the oldest ones beyond the cap start shrinking away.</summary>
    public void Add(Bullet shot)
    {
        var cap = Math.Max(1, _cap);
        while (_stuck.Count >= cap)
        {
            var oldest = _stuck[0];
            _stuck.RemoveAt(0);
            oldest.DestroyBullet();
        }
        _stuck.Add(shot);
    }

    /// <summary>A shot that is leaving (shrinking, or gone with what it stuck in) no longer counts.</summary>
    public void Remove(Bullet shot) => _stuck.Remove(shot);
}
