using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// Lays the stored record of the player's timber out again when the farm loads: the logs he carried back on
/// the farmer's stack, the logs that lay chopped on the ground around the drop point.
/// </summary>
public sealed class TimberKeeper : Behaviour
{
    /// <summary>How far from the drop point restored ground logs lie, at most, and how high they start.</summary>
    public const float GroundSpread = 3f;
    public const float GroundHeight = 0.6f;

    [Wired]
    internal Stack? _stack;
    [Wired]
    internal GameObject? _timberTemplate;
    [Wired]
    internal Transform? _groundPoint;

    protected override void OnFirstFrame()
    {
        if (_stack == null || _timberTemplate == null) return;
        var onStack = TimberRecord.OnStack();
        for (var i = 0; i < onStack; i++)
        {
            var timber = Instantiate(_timberTemplate, _stack.Transform).GetComponent<Timber>();
            if (timber == null) return;
            timber.SetKept(true);
            timber.ChangeOnPickup();
            _stack.PlaceAtOnce(timber);
        }
        if (_groundPoint == null) return;
        var onGround = TimberRecord.OnGround();
        var at = _groundPoint.Position;
        for (var i = 0; i < onGround; i++)
        {
            var point = new Vector3(at.X + Random.Range(-GroundSpread, GroundSpread), GroundHeight + 0.4f * (i % 3), at.Z + Random.Range(-GroundSpread, GroundSpread));
            var timber = Instantiate(_timberTemplate, point, MathUtil.Euler(0f, Random.Range(0f, 180f), 90f), _groundPoint.Parent).GetComponent<Timber>();
            timber?.SetKept(true);
        }
    }
}
