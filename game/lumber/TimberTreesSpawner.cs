using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// Keeps a tree on each of the wood area's spawn points: switched on, it grows one on every point; a tree
/// chopped down is followed by a new one on its point, growing over <see cref="_respawnTime"/> seconds.
/// </summary>
public sealed class TimberTreesSpawner : Behaviour
{
    public const float FirstGrowSeconds = 1f;

    [Wired]
    internal Transform? _treesPool;
    [Wired]
    internal List<Transform> _spawnPoints = new();
    [Wired]
    internal List<GameObject> _timberTreeTemplates = new();
    internal float _respawnTime = 15f;

    private readonly List<TimbersTree?> _trees = new();

    /// <summary>The tree on each spawn point, or none while a new one is about to be spawned.</summary>
    public IReadOnlyList<TimbersTree?> Trees => _trees;

    protected override void OnEnabled()
    {
        for (var i = 0; i < _spawnPoints.Count; i++) Spawn(i, FirstGrowSeconds);
    }

    protected override void OnDisabled()
    {
        foreach (var tree in _trees)
        {
            if (tree == null || tree.IsDestroyed) continue;
            tree.Finished -= SpawnByNumber;
            Destroy(tree.GameObject);
        }
        _trees.Clear();
    }

    /// <summary>The tree on point <paramref name="n"/> has vanished: a new one grows there.</summary>
    public void SpawnByNumber(int n) => Spawn(n, _respawnTime);

    private void Spawn(int n, float growTime)
    {
        if (n < 0 || n >= _spawnPoints.Count || _timberTreeTemplates.Count == 0) return;
        var template = _timberTreeTemplates[Random.Range(0, _timberTreeTemplates.Count)];
        var copy = Instantiate(template, _spawnPoints[n].Position, Quaternion.Identity, _treesPool);
        var tree = copy.GetComponent<TimbersTree>();
        while (_trees.Count <= n) _trees.Add(null);
        if (_trees[n] is { } old) old.Finished -= SpawnByNumber;
        _trees[n] = tree;
        if (tree == null) return;
        tree.SetIdNumber(n);
        tree.Finished += SpawnByNumber;
        tree.GrowUp(growTime);
    }
}
