using Talvorin.Platform;

namespace Talvorin.Monetisation;

/// <summary>Counts down to the next full-screen advertisement; a level-up brings it closer.</summary>
public sealed class InterstitialLauncher : Behaviour
{
    internal float _levelUpShowTime = 60f;
    internal float _reloadTime;

    public float ReloadTime => _reloadTime;

    /// <summary>A level-up: the next advertisement comes due soon.</summary>
    public void TryToShow()
    {
        if (_levelUpShowTime <= _reloadTime) _reloadTime = _levelUpShowTime - 10f;
    }
}
