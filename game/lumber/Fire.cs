using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// The bonfire. Each timber the farmer throws on raises its life by a share; the life burns down steadily,
/// shown on its bar and by the size of its flames. A full fire refuses a timber, which stays on the farmer's
/// back. While it burns, party guests gather; when it is out they go home.
/// </summary>
public sealed class Fire : Behaviour, ITimberAddable
{
    public const float LandingRise = 5f;
    public const float JumpPower = 10f;
    public const float JumpSeconds = 0.5f;

    /// <summary>How large the flames grow at full life.</summary>
    public const float FlameScale = 3f;

    /// <summary>How long a rising ember takes, in seconds.</summary>
    public const float EmberSeconds = 1.3f;

    public const float EmberRise = 2.4f;

    [Wired]
    internal Image? _lifeBar;
    [Wired]
    internal Transform? _model;

    /// <summary>Life lost per second.</summary>
    internal float _fireStep = 1f / 90f;
    internal float _fullTimberCount = 20f;
    [Wired]
    internal Transform? _fireFX;
    internal float _currentFireLife;

    /// <summary>The life the fire is lit with when the farm loads (a designer's choice; none by default).</summary>
    internal float _startLife;

    // Where each flame and ember rests, taken the first frame: the flicker plays about it.
    private readonly List<(Transform Piece, Vector3 Position, Vector3 Scale, bool Ember)> _pieces = new();

    /// <summary>The fire is full: the unloader stops.</summary>
    public event Action? Fulled;

    /// <summary>A timber was thrown on.</summary>
    public event Action? Burned;

    /// <summary>The fire is out (raised every step while it stays out).</summary>
    public event Action? BurnStopped;

    public float Life => _currentFireLife;

    public bool IsBurning => _currentFireLife > 0f;

    protected override void OnFirstFrame()
    {
        if (_startLife > 0f)
        {
            _currentFireLife = Math.Min(1f, _startLife);
            Burned?.Invoke();
        }
        if (_fireFX == null) return;
        foreach (var piece in _fireFX.Children) _pieces.Add((piece, piece.LocalPosition, piece.LocalScale, piece.Name.StartsWith("Ember", StringComparison.Ordinal)));
    }

    protected override void OnFixedStep()
    {
        if (_currentFireLife > 0f) _currentFireLife = Math.Max(0f, _currentFireLife - _fireStep * Time.FixedDeltaTime);
        else BurnStopped?.Invoke();
        if (_lifeBar != null) _lifeBar.FillAmount = _currentFireLife;
        if (_fireFX != null) _fireFX.LocalScale = new Vector3(FlameScale * _currentFireLife);
    }

    /// <summary>The flames lick up and down and the embers rise and fade, on the game's clock.</summary>
    protected override void OnFrame()
    {
        if (_currentFireLife <= 0f) return;
        var t = (float)Time.Time;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var (piece, rest, scale, ember) = _pieces[i];
            if (ember)
            {
                var phase = (t / EmberSeconds + i * 0.37f) % 1f;
                piece.LocalPosition = rest + new Vector3(0.15f * MathF.Sin(t * 3f + i), phase * EmberRise, 0f);
                piece.LocalScale = scale * (1f - phase);
            }
            else
            {
                var lick = 1f + 0.22f * MathF.Sin(t * 9f + i * 1.9f) + 0.1f * MathF.Sin(t * 23f + i * 0.7f);
                piece.LocalScale = new Vector3(scale.X * (2f - lick) * 0.5f + scale.X * 0.5f, scale.Y * lick, scale.Z * (2f - lick) * 0.5f + scale.Z * 0.5f);
            }
        }
    }

    /// <summary>
    /// Throws one timber on the fire. A full fire raises <see cref="Fulled"/> and leaves the timber untouched,
    /// still the stack's: the caller keeps it.
    /// </summary>
    public void AddTimber(Timber timber) => TakeTimber(timber);

    /// <summary>Throws one timber on (none: counted without a flight); false when the fire refused it.</summary>
    public bool TakeTimber(Timber? timber)
    {
        if (_currentFireLife >= 1f)
        {
            Fulled?.Invoke();
            return false;
        }
        _currentFireLife += 1f / Math.Max(1f, _fullTimberCount);
        if (timber != null && _model != null) timber.FlyTo(_model.Position + new Vector3(0f, LandingRise, 0f), JumpPower, JumpSeconds);
        Burned?.Invoke();
        return true;
    }
}
