using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.Farms;

/// <summary>Now and then a bought farm's animals call out when a snake's head comes into the pen.</summary>
public sealed class FarmSound : Behaviour
{
    /// <summary>Chance in percent that a head's entry is answered.</summary>
    public const int ChancePercent = 30;

    /// <summary>The kind of farm; the value is also the farm's number.</summary>
    public enum _farmTypeEnum
    {
        Chicken = 0,
        Duck = 1,
        Sheep = 2,
        Pig = 3,
        Cow = 4,
    }

    internal _farmTypeEnum _farmType;
    [Wired]
    internal Sounds? _sounds;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SnakeHead>() == null) return;
        if (Random.Range(0, 100) >= ChancePercent || !AnimalFarm.IsBought((int)_farmType)) return;
        Play();
    }

    private void Play()
    {
        if (_sounds == null) return;
        switch (_farmType)
        {
            case _farmTypeEnum.Chicken: _sounds.ChickenSound(); break;
            case _farmTypeEnum.Duck: _sounds.DuckSound(); break;
            case _farmTypeEnum.Sheep: _sounds.SheepSound(); break;
            case _farmTypeEnum.Pig: _sounds.PigSound(); break;
            case _farmTypeEnum.Cow: _sounds.CowSound(); break;
        }
    }
}
