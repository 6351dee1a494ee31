using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// The farmer's own chopping. In the wood area he holds the axe; standing at a grown tree he swings it, and
/// each blow of his chop animation knocks a part off the tree with a thud and a buzz. A blow that finds no
/// tree (it has fallen, or he stepped away) lowers the axe.
/// </summary>
public sealed class PlayerLumberjack : Behaviour
{
    public const float AxeSeconds = 0.6f;
    public const float AxePunchSeconds = 0.2f;
    public const float AxePunch = 1.3f;
    public const int AxePunchVibrato = 10;

    [Wired]
    internal Transform? _axePoint;
    [Wired]
    internal StickmanAnimation? _playerAnimation;
    [Wired(Optional = true, Why = "a farmer without the blow's sound chops silently")]
    internal AudioSource? _audio;
    [Wired]
    internal Vibration? _vibration;
    internal Vector3 _axeStartScale;
    internal TimbersTree? _currentTimbersTree;
    internal Transform? _currentAxe;

    // The farmer's body and his reach each report the tree: he has left it when both have.
    private int _overlaps;
    private StickmanAnimation? _listened;

    public TimbersTree? CurrentTree => _currentTimbersTree;

    public Transform? CurrentAxe => _currentAxe;

    protected override void OnEnabled() => Listen(_playerAnimation);

    protected override void OnDisabled()
    {
        Listen(null);
        _currentTimbersTree = null;
        _overlaps = 0;
        _playerAnimation?.SetAxe(false);
    }

    /// <summary>The farmer's model was exchanged: its animation drives the blows from now on.</summary>
    public void SetAnimator(StickmanAnimation animation)
    {
        var axe = _playerAnimation is { WithAxe: true };
        _playerAnimation?.SetAxe(false);
        _playerAnimation = animation;
        if (axe) animation.SetAxe(true);
        if (IsActiveAndEnabled) Listen(animation);
    }

    private void Listen(StickmanAnimation? animation)
    {
        if (_listened != null) _listened.Choping -= TryToChop;
        _listened = animation;
        if (animation != null) animation.Choping += TryToChop;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<TimbersTree>() is not { } tree || _currentAxe == null) return;
        if (tree == _currentTimbersTree)
        {
            _overlaps++;
            return;
        }
        _overlaps = 1;
        _currentTimbersTree = tree;
        _playerAnimation?.SetAxe(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<TimbersTree>() is not { } tree || tree != _currentTimbersTree) return;
        if (--_overlaps > 0) return;
        _currentTimbersTree = null;
        _playerAnimation?.SetAxe(false);
    }

    /// <summary>One blow of the chop animation.</summary>
    public void TryToChop()
    {
        if (_currentTimbersTree is { IsDestroyed: false, IsAlive: true } tree)
        {
            tree.OnChop();
            _audio?.Play();
            _vibration?.Vibrate();
            return;
        }
        _currentTimbersTree = null;
        _overlaps = 0;
        _playerAnimation?.SetAxe(false);
    }

    /// <summary>Takes <paramref name="axe"/> into his hand (true) or puts the axe in hand on <paramref name="axe"/>, its rest point (false).</summary>
    public void SetAxeStatus(bool isActive, Transform axe)
    {
        if (isActive)
        {
            _currentAxe = axe;
            Move(axe, _axePoint, axe.LocalScale);
            return;
        }
        if (_currentAxe == null) return;
        Move(_currentAxe, axe, axe.LocalScale);
        _currentAxe = null;
        _currentTimbersTree = null;
        _overlaps = 0;
        _playerAnimation?.SetAxe(false);
    }

    private static void Move(Transform axe, Transform? to, Vector3 punchBase)
    {
        axe.KillTweens(complete: true);
        if (to != null) axe.SetParent(to);
        axe.MoveLocalTo(Vector3.Zero, AxeSeconds);
        axe.RotateLocalTo(Quaternion.Identity, AxeSeconds);
        axe.PunchScale(punchBase * AxePunch, AxePunchSeconds, AxePunchVibrato, 1f);
    }
}
