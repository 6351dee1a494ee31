using System.Numerics;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Farmer;

/// <summary>
/// The farmer's own fishing. Stepping into a fishing spot he takes the rod from the pier into his hand and
/// casts the bobber out; a fish bites (the bobber is pulled under with a splash) just before each catch
/// moment of his fishing animation, and at the catch the fish flies ashore. Stepping out, he puts the rod
/// back. He has no limit: the shore keeps every fish he lands.
/// </summary>
public sealed class PlayerFisherman : Behaviour
{
    public const float RodSeconds = 0.6f;
    public const float RodPunchSeconds = 0.2f;
    public const float RodPunch = 1.3f;
    public const float CastSeconds = 0.6f;
    public const float CastHeight = 2.5f;
    public const float ReelSeconds = 0.3f;
    public const float TurnSeconds = 0.3f;

    /// <summary>How long before the catch the fish bites, at the least and at the most.</summary>
    public const float BiteLeadMin = 0.35f;
    public const float BiteLeadMax = 0.9f;

    [Wired]
    internal StickmanAnimation? _playerAnimation;
    [Wired]
    internal List<Fish> _fishTemplates = new();
    [Wired]
    internal Sounds? _sounds;
    [Wired]
    internal Vibration? _vibration;
    [Wired]
    internal Transform? _rodModel;
    [Wired]
    internal Transform? _rodPierPoint;
    [Wired]
    internal Transform? _rodPlayerPoint;
    internal FishingCircle? _fishingCircle;
    [Wired(Optional = true, Why = "with one model only, the one hand holds the rod")]
    internal List<Transform> _rodPlayerPoints = new();
    [Wired(Optional = true, Why = "without a bobber the farmer fishes unseen bites")]
    internal Bobber? _bobber;
    [Wired(Optional = true, Why = "without a rod tip the bobber is cast from the hand")]
    internal Transform? _rodTip;
    [Wired(Optional = true, Why = "without a splash the fish leave the water quietly")]
    internal GameObject? _splash;

    // The farmer's body and his catching trigger each report the spot: he has left it when both have.
    private int _overlaps;
    private double _nextBiteAt = -1;
    private double _nextCatchAt = -1;
    private bool _listening;

    /// <summary>The fishing spot the farmer stands in, or null.</summary>
    public FishingCircle? FishingCircle => _fishingCircle;

    /// <summary>Whether the farmer stands in a fishing spot with his rod out.</summary>
    public bool IsFishing => _fishingCircle != null;

    /// <summary>When the next bite shows, in game seconds (negative when none is due).</summary>
    public double NextBiteAt => _nextBiteAt;

    public void SetAnimator(StickmanAnimation animation)
    {
        if (_listening && _playerAnimation != null) _playerAnimation.Catching -= CatchFish;
        // The model put away lets go of the rod, so that it walks again when it is next worn.
        _playerAnimation?.SetRod(false);
        _playerAnimation = animation;
        if (_listening) _playerAnimation.Catching += CatchFish;
        // The hand of the model now worn holds the rod from here on, at once if it is out.
        foreach (var point in _rodPlayerPoints)
        {
            if (!point.IsChildOf(animation.Transform)) continue;
            _rodPlayerPoint = point;
            break;
        }
        if (_fishingCircle == null) return;
        _playerAnimation.SetRod(true);
        if (_rodModel != null && _rodPlayerPoint != null) _rodModel.SetParent(_rodPlayerPoint, false);
    }

    protected override void OnEnabled()
    {
        if (_playerAnimation != null) _playerAnimation.Catching += CatchFish;
        _listening = true;
    }

    protected override void OnDisabled()
    {
        if (_playerAnimation != null) _playerAnimation.Catching -= CatchFish;
        _listening = false;
        // Put away while fishing (the player switched avatars): he hears no leaving, so he leaves here.
        if (_fishingCircle != null) Leave();
        _overlaps = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var circle = other.GetComponent<FishingCircle>();
        if (circle == null) return;
        if (circle == _fishingCircle)
        {
            _overlaps++;
            return;
        }
        if (_fishingCircle != null) return;
        _overlaps = 1;
        Enter(circle);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var circle = other.GetComponent<FishingCircle>();
        if (circle == null || circle != _fishingCircle) return;
        if (--_overlaps > 0) return;
        Leave();
    }

    protected override void OnFrame()
    {
        if (_fishingCircle == null || _nextBiteAt < 0 || Time.Time < _nextBiteAt) return;
        _nextBiteAt = -1;
        _bobber?.Bite();
        _sounds?.WaterSound();
    }

    private void Enter(FishingCircle circle)
    {
        _fishingCircle = circle;
        _playerAnimation?.SetRod(true);
        TakeRod(_rodPlayerPoint);
        var water = circle.WaterPoint;
        Transform.LookAtTween(new Vector3(water.X, Transform.Position.Y, water.Z), TurnSeconds);
        Cast(water);
        // The animation reaches its first catch moment this long after the rod comes out, then one a cycle.
        _nextCatchAt = Time.Time + StickmanPoser.CatchPhase / StickmanPoser.CastsPerSecond;
        ScheduleBite();
    }

    private void Leave()
    {
        _fishingCircle = null;
        _nextBiteAt = -1;
        _nextCatchAt = -1;
        _playerAnimation?.SetRod(false);
        TakeRod(_rodPierPoint);
        Reel();
    }

    /// <summary>A catch moment of the fishing animation: a fish flies ashore, while he stands in a spot.</summary>
    private void CatchFish()
    {
        if (_fishingCircle == null) return;
        FishShore.Throw(this, Random, _fishTemplates, Transform.Position, _fishingCircle.ShoreId, _sounds, _vibration, _splash);
        _sounds?.WhooeSound();
        _vibration?.Vibrate();
        _nextCatchAt = Time.Time + 1f / StickmanPoser.CastsPerSecond;
        ScheduleBite();
    }

    /// <summary>The next bite comes a random moment before the next catch.</summary>
    private void ScheduleBite() => _nextBiteAt = Math.Max(Time.Time, _nextCatchAt - Random.Range(BiteLeadMin, BiteLeadMax));

    /// <summary>The rod goes to <paramref name="point"/> (his hand, or its rest on the pier) with a pop and a whoosh.</summary>
    private void TakeRod(Transform? point)
    {
        if (_rodModel == null || point == null) return;
        _rodModel.KillTweens(complete: true);
        _rodModel.SetParent(point, true);
        _rodModel.MoveLocalTo(Vector3.Zero, RodSeconds);
        _rodModel.RotateLocalTo(Quaternion.Identity, RodSeconds);
        _rodModel.PunchScale(_rodModel.LocalScale * RodPunch, RodPunchSeconds, 10, 1f);
        _sounds?.WhooeSound();
    }

    /// <summary>The bobber flies from the rod's tip out onto the water, landing with a splash.</summary>
    private void Cast(Vector3 water)
    {
        if (_bobber == null) return;
        var anchor = _bobber.Transform.Parent ?? _bobber.Transform;
        anchor.KillTweens();
        anchor.Position = (_rodTip ?? _rodPlayerPoint ?? Transform).Position;
        anchor.GameObject.SetActive(true);
        var bobber = _bobber;
        anchor.JumpTo(water, CastHeight, 1, CastSeconds).OnComplete(bobber.Splash);
    }

    /// <summary>The bobber is wound in and put away.</summary>
    private void Reel()
    {
        if (_bobber == null) return;
        var anchor = _bobber.Transform.Parent ?? _bobber.Transform;
        if (!anchor.GameObject.ActiveSelf) return;
        anchor.KillTweens();
        var home = (_rodTip ?? _rodPierPoint ?? Transform).Position;
        anchor.JumpTo(home, 1f, 1, ReelSeconds).OnComplete(() => anchor.GameObject.SetActive(false));
    }
}
