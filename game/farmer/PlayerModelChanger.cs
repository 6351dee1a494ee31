/*
 * Each press of Q steps to the next model, shows it, hides the last one and passes its animation
 * to the components that keep their own reference to the farmer's animation.
 */
using Talvorin.Carrying;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>A development aid: the key Q dresses the farmer in his next model.</summary>
public sealed class PlayerModelChanger : Behaviour
{
    [Wired]
    internal List<GameObject> _models = new();
    /// <summary>
    /// Read with the same index as _models, so it needs one entry per model, in the same order.
    /// </summary>
    [Wired]
    internal List<StickmanAnimation> _animators = new();
    [Wired]
    internal FarmerMover? _farmerMover;
    [Wired]
    internal PlayerIdleAction? _playerIdleAction;
    [Wired]
    internal PlayerFisherman? _playerFisherman;
    [Wired(Optional = true, Why = "a farmer without an axe has no blows to re-point")]
    internal PlayerLumberjack? _playerLumberjack;
    [Wired]
    internal SnakeSlotsPool? _snakeSlotsPool;
    private int _currentModelNumber;
    private int _prevModelNumber = 1;

    public int CurrentModelNumber => _currentModelNumber;

    protected override void OnFrame()
    {
        if (Input.WasPressed(GameKey.Q)) ChangeModel();
    }

    private void ChangeModel()
    {
        // With a single model there is nothing to change to: swapping it for itself would hide it.
        if (_models.Count < 2) return;
        _prevModelNumber = _currentModelNumber;
        // Wraps after the last model: with three, 2 goes to (2 + 1) % 3 = 0.
        _currentModelNumber = (_currentModelNumber + 1) % _models.Count;
        _models[_currentModelNumber].SetActive(true);
        _models[_prevModelNumber].SetActive(false);
        HandOver(_animators[_currentModelNumber]);
    }

    private void HandOver(StickmanAnimation animation)
    {
        // WateringPlayer gets no call here because it reads the animation through the mover.
        _farmerMover?.SetAnimator(animation);
        _playerIdleAction?.SetAnimator(animation);
        _playerFisherman?.SetAnimator(animation);
        // Carries the axe flag over, so a model swapped in mid-chop keeps chopping.
        _playerLumberjack?.SetAnimator(animation);
        _snakeSlotsPool?.SetAnimator(animation);
    }
}
