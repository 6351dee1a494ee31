using System.Collections;
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// A tree to chop. It grows from nothing on its spawn point; grown, its trigger lets the farmer's axe at it.
/// Each blow knocks off its top part and drops <see cref="_count"/> logs from above it, one every tenth of a
/// second; with the last part gone the tree shrinks away and tells its spawner, which grows a new one there.
/// </summary>
public sealed class TimbersTree : Behaviour
{
    public const float DropHeight = 4f;
    public const float DropSpread = 0.2f;
    public const float DropInterval = 0.1f;
    public const float ShakeSeconds = 0.3f;
    public const float ShakeStrength = 0.3f;
    public const int ShakeVibrato = 5;
    public const float ShakeRandomness = 90f;
    public const float VanishSeconds = 0.2f;
    public const float MarkerSeconds = 0.5f;

    [Wired]
    internal GameObject? _timberTemplate;
    [Wired]
    internal List<GameObject> _parts = new();
    internal int _count = 3;
    [Wired]
    internal Collider? _triggerCollider;
    /// <summary>The chips a blow sends up: a template, copied at the tree on every blow.</summary>
    [Wired(Optional = true, Why = "a tree without its chips takes blows quietly to the eye")]
    internal GameObject? _treeOnChopFX;
    [Wired(Optional = true, Why = "a tree without its ground marker grows all the same")]
    internal Transform? _circleCanvas;
    internal int _idNumber;
    internal Vector3 _startScale;
    internal bool _isAlive = true;

    private bool _hasStartScale;

    /// <summary>Raised with the tree's spawn point index when it has vanished.</summary>
    public event Action<int>? Finished;

    public bool IsAlive => _isAlive;

    public int IdNumber => _idNumber;

    /// <summary>The parts still standing.</summary>
    public int PartsLeft => _parts.Count;

    /// <summary>Grown: its trigger is on and it can be chopped.</summary>
    public bool IsGrown => _triggerCollider is { Enabled: true };

    public void SetIdNumber(int number) => _idNumber = number;

    protected override void OnEnabled()
    {
        if (_hasStartScale) return;
        _startScale = Transform.LocalScale;
        _hasStartScale = true;
    }

    /// <summary>Grows from nothing to full size in <paramref name="growTime"/> seconds; then it can be chopped.</summary>
    public void GrowUp(float growTime)
    {
        if (!_hasStartScale) OnEnabled();
        if (_triggerCollider != null) _triggerCollider.Enabled = false;
        if (_circleCanvas != null) _circleCanvas.LocalScale = Vector3.Zero;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(_startScale, growTime).OnComplete(Grown);
    }

    private void Grown()
    {
        if (_triggerCollider != null) _triggerCollider.Enabled = true;
        _circleCanvas?.ScaleTo(Vector3.One, MarkerSeconds);
    }

    /// <summary>One blow of the axe: the top part flies off and logs drop; the last part fells the tree.</summary>
    public void OnChop()
    {
        if (_parts.Count == 0) return;
        var part = _parts[^1];
        _parts.RemoveAt(_parts.Count - 1);
        Destroy(part);
        // Each blow sends up a burst of chips of its own, which clears itself: a felled tree's last burst
        // outlives the tree.
        if (_treeOnChopFX != null) Instantiate(_treeOnChopFX, Transform.Position + Vector3.UnitY * 1.5f, Quaternion.Identity, Transform.Parent);
        Transform.KillTweens(complete: true);
        Transform.ShakeScale(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true);
        StartRoutine(DropTimbers(Transform.Position, Transform.Parent));
        if (_parts.Count > 0) return;

        _isAlive = false;
        // A shrinking tree no longer takes blows.
        if (_triggerCollider != null) _triggerCollider.Enabled = false;
        Transform.KillTweens(complete: true);
        Transform.ScaleTo(Vector3.Zero, VanishSeconds).OnComplete(Vanished);
    }

    private void Vanished()
    {
        if (_triggerCollider != null) _triggerCollider.Enabled = false;
        Finished?.Invoke(_idNumber);
        // Gone from sight, the tree stays until the last blow's logs have all dropped.
        Destroy(GameObject, DropInterval * (_count + 1));
    }

    /// <summary>
    /// Drops the blow's logs one by one from above the tree. They fall into the tree's own pool (not the tree,
    /// which may vanish first), so they leave with the farm when it is put away.
    /// </summary>
    private IEnumerator DropTimbers(Vector3 at, Transform? pool)
    {
        for (var k = 0; k < _count; k++)
        {
            var point = new Vector3(at.X + Random.Range(-DropSpread, DropSpread), DropHeight, at.Z + Random.Range(-DropSpread, DropSpread));
            yield return new WaitSeconds(DropInterval);
            if (_timberTemplate == null) yield break;
            var log = Instantiate(_timberTemplate, point, Quaternion.Identity, pool);
            if (log.GetComponent<Timber>() is { } timber) TimberRecord.Dropped(timber);
        }
    }
}
