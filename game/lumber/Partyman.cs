using System.Collections;
using System.Globalization;
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// A party guest: walks to the bonfire on the navigation grid, celebrates there (a face over the head and a
/// little jump) and pays a few coins every while, a coin flying up with the sum; when the fire goes out it
/// pulls a long face, walks back where it came from and is gone.
/// </summary>
public sealed class Partyman : Behaviour
{
    public const int Pay = 3;
    public const float CheerWait = 8f;
    public const float PayWait = 4f;
    public const float LeaveSeconds = 10f;
    public const float LabelRise = 3f;
    public const float JumpHeight = 0.8f;

    [Wired]
    internal NavAgent? _agent;
    [Wired]
    internal StickmanAnimation? _animator;
    [Wired]
    internal List<EmojiEffect> _positiveEmoji = new();
    [Wired]
    internal List<EmojiEffect> _negativeEmoji = new();
    [Wired]
    internal WorldText? _coinsText;
    internal Fire? _fire;
    internal Wallet? _wallet;
    internal Transform? _backPoint;
    internal bool _isPositive = true;

    /// <summary>The coin that flies up from the guest as it pays.</summary>
    [Wired(Optional = true, Why = "without a coin model the sum alone shows the payment")]
    internal Transform? _coin;

    private Routine? _celebration;

    /// <summary>The guest has paid: the coins.</summary>
    public event Action<int>? Paid;

    public bool IsPositive => _isPositive;

    public NavAgent? Agent => _agent;

    public void SetFire(Fire fire)
    {
        _fire = fire;
        fire.BurnStopped += MoveBack;
    }

    public void SetWallet(Wallet wallet) => _wallet = wallet;

    public void SetBackPoint(Transform backPoint) => _backPoint = backPoint;

    protected override void OnFixedStep() => MoveAnimation(_agent?.CurrentSpeed ?? 0f);

    protected override void OnDestroyed()
    {
        if (_fire != null) _fire.BurnStopped -= MoveBack;
    }

    public void MoveToPosition(Vector3 position)
    {
        if (_agent is { Enabled: true } agent) agent.SetDestination(position);
        if (_celebration == null || _celebration.IsDone) _celebration = StartRoutine(Celebrating());
    }

    /// <summary>The fire is out: the guest goes home, sulking, and is gone a few seconds later.</summary>
    public void MoveBack()
    {
        if (_agent is { Enabled: true } agent && _backPoint != null) agent.SetDestination(_backPoint.Position);
        _isPositive = false;
        PlayOne(_negativeEmoji);
        Destroy(GameObject, LeaveSeconds);
        if (_fire != null) _fire.BurnStopped -= MoveBack;
    }

    public void ResetPath() => _agent?.ResetPath();

    public void MoveAnimation(float speed) => _animator?.MovingAnimation(speed);

    private IEnumerator Celebrating()
    {
        while (_isPositive)
        {
            yield return new WaitSeconds(CheerWait);
            if (!_isPositive) yield break;
            PlayOne(_positiveEmoji);
            Jump();
            yield return new WaitSeconds(PayWait);
            if (!_isPositive) yield break;
            AddMoney();
        }
    }

    /// <summary>Pays the coins (stored at once) and shows them: a coin flies up and "+3" rises and fades.</summary>
    public void AddMoney()
    {
        _wallet?.ChangeCoinCount(Pay);
        Paid?.Invoke(Pay);
        if (_coinsText is { } label)
        {
            var t = label.Transform;
            t.KillTweens();
            label.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", Pay);
            label.Color = label.Color.WithAlpha(1f);
            t.ScaleTo(1f, 0.1f);
            t.MoveLocalYTo(LabelRise, 1f);
            t.ScaleTo(0f, 0.5f).SetDelay(0.7f).OnComplete(() => t.MoveLocalYTo(0f, 0.1f));
            Scene?.Tweens.Fade(label, 0f, 0.5f).SetDelay(0.4f);
        }
        if (_coin != null)
        {
            var coin = _coin;
            coin.KillTweens();
            coin.GameObject.SetActive(true);
            coin.LocalPosition = new Vector3(0f, 2f, 0f);
            coin.LocalScale = Vector3.One;
            coin.JumpLocalTo(new Vector3(0f, 4f, 0f), 1.5f, 1, 0.6f);
            coin.RotateLocalTo(new Vector3(0f, 720f, 90f), 0.6f);
            coin.ScaleTo(0f, 0.25f).SetDelay(0.6f).OnComplete(() => coin.GameObject.SetActive(false));
        }
    }

    private void Jump()
    {
        if (_animator == null) return;
        var model = _animator.Transform;
        var rest = model.LocalPosition with { Y = 0f };
        model.JumpLocalTo(rest, JumpHeight, 2, 0.8f);
    }

    private void PlayOne(List<EmojiEffect> effects)
    {
        if (effects.Count == 0) return;
        effects[Random.Range(0, effects.Count)].Play();
    }
}
