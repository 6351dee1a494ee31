using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// A crop of a garden bed: it sprouts when sown, grows to full size when watered, tumbles and bounces when
/// cut, and then waits, shaking gently, to be picked up like any other item. Ripe, it is listed in the
/// registry, where customers and garden helpers find it. Produce that lies loose (brought back after a
/// reload) ripens by itself once grown.
/// </summary>
public sealed class GardenBedFruit : Item, IGrowingItem
{
    /// <summary>How big a sprout grows while sown, as a share of the full size.</summary>
    public const float SproutShare = 0.3f;

    public const float CutSeconds = 0.5f;
    public const float CutTilt = 50f;
    public const float CutHop = 2f;
    public const float CutHopSeconds = 0.3f;
    public const float ReadyShakeSeconds = 3f;

    internal float _growTime = 10f;
    [Wired(Optional = true, Why = "a crop without a sparkle ripens unseen")]
    internal GameObject? _readyFX;
    [Wired(Optional = true, Why = "a crop without a burst sprouts quietly")]
    internal GameObject? _seedFX;
    internal GardenBedSlot? _currentSlot;
    internal Vector3 _startScale = Vector3.One;
    internal float _growSpeed;

    private bool _laidOut;
    private bool _ready;
    private bool _listed;

    public GardenBedFruit()
    {
        _isCutted = true;
        _scaleCoeff = 1f;
    }

    /// <summary>Raised when the crop is picked up.</summary>
    public event Action<GardenBedFruit>? PickedUp;

    /// <summary>Raised when the sprout has come up.</summary>
    public event Action<GardenBedFruit>? Seeded;

    /// <summary>Raised when the crop has grown to full size.</summary>
    public event Action<GardenBedFruit>? Growed;

    /// <summary>Raised when the cut crop has landed, ripe.</summary>
    public event Action<GardenBedFruit>? Cutted;

    public GardenBedSlot? CurrentSlot => _currentSlot;

    public float GrowTime => _growTime;

    public Vector3 StartScale => _startScale;

    /// <summary>Whether it waits ripe, shown as ready.</summary>
    public bool IsReady => _ready;

    public void SetBedSlot(GardenBedSlot? slot) => _currentSlot = slot;

    public void SetGrowSpeed(float speed) => _growSpeed = speed;

    public void SetGrowTime(float seconds) => _growTime = Math.Max(0f, seconds);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A crop enabled again (its carrier put away and brought back) keeps what it has become.
        if (_laidOut) return;
        _laidOut = true;
        _startScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        _isSeeded = false;
        _isGrowed = false;
        _isCutted = false;
        if (_collider != null) _collider.Enabled = false;
        _readyFX?.SetActive(false);
    }

    public override void Seed() => Seed(0f);

    /// <summary>Sown <paramref name="secondsIn"/> seconds ago: the sprout comes up over what is left of the grow time.</summary>
    public void Seed(float secondsIn)
    {
        _isSeeded = true;
        var sprout = _startScale * SproutShare;
        var left = _growTime - secondsIn;
        if (left <= 0f)
        {
            Transform.LocalScale = sprout;
            SeedDone();
            return;
        }
        Transform.LocalScale = sprout * Share(secondsIn);
        Transform.ScaleTo(sprout, left).OnComplete(SeedDone);
    }

    public override void GrowUp() => GrowUp(0f);

    /// <summary>Watered <paramref name="secondsIn"/> seconds ago: the crop grows from a sprout to full size over what is left of the grow time.</summary>
    public void GrowUp(float secondsIn)
    {
        // A sprout still coming up is up at once, so only one growth moves the crop.
        Transform.KillTweens(complete: true);
        _isGrowed = true;
        var left = _growTime - secondsIn;
        if (secondsIn > 0f) Transform.LocalScale = Vector3.Lerp(_startScale * SproutShare, _startScale, Share(secondsIn));
        if (left <= 0f)
        {
            Transform.LocalScale = _startScale;
            GrowDone();
            return;
        }
        Transform.ScaleTo(_startScale, left).OnComplete(GrowDone);
    }

    public override void Cut()
    {
        // A crop still growing is grown at once: what is cut is full-sized.
        Transform.KillTweens(complete: true);
        _isCutted = true;
        var tilt = new Vector3(Random.Range(-CutTilt, CutTilt), Random.Range(-CutTilt, CutTilt), Random.Range(-CutTilt, CutTilt));
        Transform.RotateLocalTo(tilt, CutSeconds);
        Transform.JumpTo(Transform.Position + Vector3.UnitY * CutHop, 1f, 1, CutHopSeconds).SetLoops(2, LoopType.Yoyo).OnComplete(CutDone);
    }

    /// <summary>
    /// Takes up the step the crop's spot had reached when the bed was last left, <paramref name="secondsIn"/>
    /// seconds into it: a sprout or a growth still under way goes on for the time it has left (and reports
    /// when done), one whose time is up stands finished; a cut crop waits ripe.
    /// </summary>
    public void Restore(GardenSpotStep step, float secondsIn)
    {
        switch (step)
        {
            case GardenSpotStep.Seeded when secondsIn < _growTime:
                Seed(secondsIn);
                break;
            case GardenSpotStep.Seeded:
                _isSeeded = true;
                Transform.LocalScale = _startScale * SproutShare;
                break;
            case GardenSpotStep.Watered when secondsIn < _growTime:
                _isSeeded = true;
                GrowUp(secondsIn);
                break;
            case GardenSpotStep.Watered:
                _isSeeded = true;
                _isGrowed = true;
                Transform.LocalScale = _startScale;
                if (_collider != null) _collider.Enabled = true;
                break;
            case GardenSpotStep.Cut:
                RestoreCut();
                break;
        }
    }

    /// <summary>Stood cut when the bed was last left: ripe, waiting to be picked, at once.</summary>
    private void RestoreCut()
    {
        _isSeeded = true;
        _isGrowed = true;
        _isCutted = true;
        Transform.LocalScale = _startScale;
        Transform.LocalRotation = MathUtil.Euler(Random.Range(-CutTilt, CutTilt), Random.Range(-CutTilt, CutTilt), 0f);
        if (_collider != null) _collider.Enabled = true;
        ShowReady(true);
    }

    /// <summary>Taken into a tower: it stops shaking, stops sparkling and leaves the registry.</summary>
    public override void TryToTake()
    {
        if (!_isCutted) return;
        base.TryToTake();
        PickedUp?.Invoke(this);
        if (_collider != null) _collider.Enabled = false;
        ShowReady(false);
        Transform.LocalScale = _startScale;
        Forget();
    }

    /// <summary>
    /// A growth stepped by frames rather than by a tween: true while still growing (and after it is grown),
    /// false on the one call that finds it grown for the first time, which makes it ripe and lists it.
    /// </summary>
    public bool TryGrowByStep()
    {
        var scale = Transform.LocalScale;
        if (scale.X < _startScale.X)
        {
            var step = _growSpeed * Time.DeltaTime;
            Transform.LocalScale = scale + new Vector3(step);
            return true;
        }
        if (_isGrowed) return true;
        if (_collider != null) _collider.Enabled = true;
        ShowReady(true);
        _isGrowed = true;
        return false;
    }

    protected override void OnDestroyed() => Forget();

    private void SeedDone()
    {
        if (_seedFX != null && Scene != null) Instantiate(_seedFX, Transform.Position, Quaternion.Identity);
        Seeded?.Invoke(this);
    }

    private void GrowDone()
    {
        if (_collider != null) _collider.Enabled = true;
        Transform.PunchScale(Transform.LocalScale * 0.2f, 0.5f, 10, 1f);
        Growed?.Invoke(this);
        // Loose produce has no bed to cut it: grown, it is ripe.
        if (_currentSlot != null) return;
        _isSeeded = true;
        _isCutted = true;
        ShowReady(true);
    }

    private void CutDone()
    {
        ShowReady(true);
        Cutted?.Invoke(this);
    }

    private void ShowReady(bool ready)
    {
        _ready = ready;
        _readyFX?.SetActive(ready);
        if (!ready)
        {
            Transform.KillTweens();
            return;
        }
        Transform.ShakeScale(ReadyShakeSeconds, 0.1f, 2, 20f, true).SetLoops(-1, LoopType.Yoyo);
        if (_listed) return;
        _listed = true;
        HelperTargetsPool.Instance?.AddVegetablesItem(this);
    }

    private float Share(float secondsIn) => _growTime <= 0f ? 1f : Math.Clamp(secondsIn / _growTime, 0f, 1f);

    // Picked or gone, it is nobody's target any more, however often it was listed.
    private void Forget()
    {
        _listed = false;
        HelperTargetsPool.Instance?.Forget(this);
    }
}
