using Talvorin.Guidance;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Swaps the avatar on the home farm between the snake and the farmer, by its HUD button or the Tab key.
/// The avatar put away keeps its place and comes back there; the camera follows the one in play.
/// The snake is in play at start.
/// </summary>
public sealed class AvatarSwitch : Behaviour
{
    public const string ToFarmerText = "Farmer";
    public const string ToSnakeText = "Snake";

    [Wired]
    internal GameObject? _snake;
    [Wired]
    internal Transform? _snakeHeadTarget;
    [Wired]
    internal GameObject? _farmer;
    [Wired]
    internal Transform? _farmerHeadTarget;
    [Wired]
    internal CameraTarget? _cameraTarget;
    [Wired]
    internal Button? _button;
    private bool _isFarmer;

    /// <summary>Whether the farmer is the avatar in play.</summary>
    public bool IsFarmer => _isFarmer;

    /// <summary>Where the avatar in play stands: the farmer, or the snake's head.</summary>
    public Transform? Avatar => _isFarmer ? _farmer?.Transform : _snakeHeadTarget?.Parent;

    protected override void OnEnabled()
    {
        if (_button != null) _button.Clicked += Switch;
        Show();
    }

    protected override void OnDisabled()
    {
        if (_button != null) _button.Clicked -= Switch;
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(GameKey.Tab)) Switch();
    }

    public void Switch()
    {
        _isFarmer = !_isFarmer;
        Show();
    }

    private void Show()
    {
        _snake?.SetActive(!_isFarmer);
        _farmer?.SetActive(_isFarmer);
        var headTarget = _isFarmer ? _farmerHeadTarget : _snakeHeadTarget;
        if (headTarget != null) _cameraTarget?.SetHeadTarget(headTarget);
        if (_button != null) _button.Text = _isFarmer ? ToSnakeText : ToFarmerText;
    }
}
