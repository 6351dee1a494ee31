using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Settings;

/// <summary>
/// The game's sixteen sound effects, each played only while the "Sound" switch is on. The five farm-animal
/// voices share one cooldown: at most one every 30 s, and none in the first 30 s after the scene loads.
/// </summary>
public sealed class Sounds : Behaviour
{
    public const int EffectCount = 16;
    public const float FarmSoundInterval = 30f;
    public const float CutPitchMin = 0.8f;
    public const float CutPitchMax = 1.2f;

    [Wired]
    internal AudioSource?[] _audioSourceArray = new AudioSource?[EffectCount];

    private float _farmSoundCooldown;

    public void DieSound() => Play(SoundEffect.Die);

    public void TakeSound() => Play(SoundEffect.Take);

    public void DestructionSound() => Play(SoundEffect.Destruction);

    public void ChickenSound() => PlayFarmSound(SoundEffect.Chicken);

    public void DuckSound() => PlayFarmSound(SoundEffect.Duck);

    public void SheepSound() => PlayFarmSound(SoundEffect.Sheep);

    public void PigSound() => PlayFarmSound(SoundEffect.Pig);

    public void CowSound() => PlayFarmSound(SoundEffect.Cow);

    public void BuySound() => Play(SoundEffect.Buy);

    public void UpgradeSound() => Play(SoundEffect.Upgrade);

    public void BigUpgradeSound() => Play(SoundEffect.BigUpgrade);

    public void UnloadSound() => Play(SoundEffect.Unload);

    public void UpgraderSound() => Play(SoundEffect.Upgrader);

    public void WhooeSound() => Play(SoundEffect.Whooe);

    /// <summary>Snips at a random pitch in [0.8, 1.2], so a row of cuts never sounds the same twice.</summary>
    public void CutSound()
    {
        if (!Switches.IsOn(LiteralKeys.Sound)) return;
        var source = SourceOf(SoundEffect.Cut);
        if (source == null) return;
        source.Pitch = Random.Range(CutPitchMin, CutPitchMax);
        source.Play();
    }

    public void WaterSound() => Play(SoundEffect.Water);

    protected override void OnFixedStep() => _farmSoundCooldown += Time.FixedDeltaTime;

    private void Play(SoundEffect effect)
    {
        if (Switches.IsOn(LiteralKeys.Sound)) SourceOf(effect)?.Play();
    }

    private void PlayFarmSound(SoundEffect effect)
    {
        if (!Switches.IsOn(LiteralKeys.Sound) || _farmSoundCooldown <= FarmSoundInterval) return;
        _farmSoundCooldown = 0f;
        SourceOf(effect)?.Play();
    }

    private AudioSource? SourceOf(SoundEffect effect) =>
        (int)effect < _audioSourceArray.Length ? _audioSourceArray[(int)effect] : null;
}
