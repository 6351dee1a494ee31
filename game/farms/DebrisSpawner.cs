using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>
/// Lets death skeletons burst out a few dozen per fixed step: when a crowd dies at once, the first ones appear
/// on the spot and the rest over the next steps, so no single step builds them all.
/// </summary>
public sealed class DebrisSpawner : Behaviour
{
    /// <summary>The most skeletons made in one fixed step.</summary>
    public const int PerStep = 25;

    private readonly Queue<GameObject> _templates = new();
    private readonly Queue<Vector3> _places = new();
    private int _made; // since the last fixed step began

    public int Waiting => _templates.Count;

    /// <summary>The scene's spawner, made the first time one is needed.</summary>
    public static DebrisSpawner Of(Scene scene)
    {
        var slot = scene.Service(static () => new Slot());
        if (slot.Spawner is { IsDestroyed: false } spawner) return spawner;
        spawner = scene.CreateObject("Debris").AddComponent<DebrisSpawner>();
        slot.Spawner = spawner;
        return spawner;
    }

    /// <summary>Makes a copy of <paramref name="template"/> at <paramref name="position"/> now, or in a following step when this one has made its share.</summary>
    public void Spawn(GameObject template, Vector3 position)
    {
        if (_templates.Count == 0 && TakeTurn()) Make(template, position);
        else
        {
            _templates.Enqueue(template);
            _places.Enqueue(position);
        }
    }

    protected override void OnFixedStep()
    {
        _made = 0;
        while (_templates.Count > 0 && TakeTurn()) Make(_templates.Dequeue(), _places.Dequeue());
    }

    private bool TakeTurn()
    {
        if (_made >= PerStep) return false;
        _made++;
        return true;
    }

    private void Make(GameObject template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    // The scene's spawner, kept with the scene.
    private sealed class Slot
    {
        public DebrisSpawner? Spawner;
    }
}
