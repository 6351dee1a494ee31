using System.Globalization;
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// The HUD coin number: it rolls to a new balance over a short moment instead of jumping, and the label
/// pops while it counts. Only the display moves; the stored balance is exact at once.
/// </summary>
public sealed class CoinCounter : Behaviour
{
    /// <summary>A roll reaches the balance within this long after the latest change.</summary>
    public const float RollSeconds = 0.6f;

    /// <summary>The slowest roll, in coins per second, so that a small change still visibly ticks.</summary>
    public const float MinRate = 12f;

    public const float PopScale = 1.3f;
    public const float PopSeconds = 0.24f;

    [Wired]
    internal Label? _label;

    private double _shown;
    private int _target;
    private float _rate;
    private bool _showing;
    private float _popTime = PopSeconds;

    /// <summary>The number last written to the label, so a slow roll does not rebuild the same text each frame.</summary>
    private long? _written;

    /// <summary>The number the label shows.</summary>
    public int Shown => (int)_shown;

    /// <summary>The balance the label is rolling to.</summary>
    public int Target => _target;

    public bool Rolling => _shown != _target;

    /// <summary>Shows a balance at once (the first balance shown, or one loaded).</summary>
    public void Show(int balance)
    {
        _showing = true;
        _shown = _target = balance;
        _popTime = PopSeconds;
        _written = null;
        Write();
    }

    /// <summary>Rolls the number to a new balance and pops the label; the first balance shown is set at once.</summary>
    public void RollTo(int balance)
    {
        if (!_showing)
        {
            Show(balance);
            return;
        }
        if (balance == _target) return;
        _target = balance;
        _rate = MathF.Max(MinRate, (float)Math.Abs(_target - _shown) / RollSeconds);
        Pop();
    }

    protected override void OnFrame()
    {
        if (Rolling)
        {
            var step = _rate * Time.DeltaTime;
            _shown = Math.Abs(_target - _shown) <= step ? _target : _shown + Math.Sign(_target - _shown) * step;
            Write();
        }
        if (_popTime < PopSeconds)
        {
            _popTime = MathF.Min(PopSeconds, _popTime + Time.DeltaTime);
            SetScale();
        }
    }

    /// <summary>Starts a pop, or keeps one going: a pop past its peak swings back up from where it is.</summary>
    private void Pop()
    {
        if (_popTime >= PopSeconds) _popTime = 0f;
        else if (_popTime > PopSeconds / 2f) _popTime = PopSeconds - _popTime;
        SetScale();
    }

    private void SetScale()
    {
        if (_label == null) return;
        var swell = _popTime >= PopSeconds ? 1f : 1f + (PopScale - 1f) * MathF.Sin(MathF.PI * _popTime / PopSeconds);
        _label.Transform.LocalScale = new Vector3(swell, swell, 1f);
    }

    private void Write()
    {
        if (_label == null) return;
        var number = (long)Math.Round(_shown, MidpointRounding.ToZero);
        if (number == _written) return;
        _written = number;
        _label.Text = number.ToString(CultureInfo.InvariantCulture);
    }
}
