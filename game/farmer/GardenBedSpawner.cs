using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Lays out the planting spots of one section of a bed in a grid, the first time the section is shown: rows
/// of <c>_countByX</c> + 1 spots along x, <c>_countByY</c> + 1 rows along z (after which the layout starts
/// again on top of the first spots), and registers each spot and then the section with its bed.
/// </summary>
public sealed class GardenBedSpawner : Behaviour
{
    internal int _countByY;
    internal int _countByX;
    internal int _count;
    internal float _stepX = 0.7f;
    internal float _stepZ = 0.7f;
    [Wired]
    internal Transform? _startPoint;
    [Wired]
    internal GameObject? _gardenbedSlotTemplate;
    [Wired]
    internal GardenBedPool? _gardenBedPool;

    private bool _laidOut;

    protected override void OnEnabled()
    {
        if (_laidOut || _startPoint == null || _gardenbedSlotTemplate == null || _gardenBedPool == null) return;
        _laidOut = true;
        var start = _startPoint.Position;
        var rotation = _gardenbedSlotTemplate.Transform.Rotation;
        Register(Instantiate(_gardenbedSlotTemplate, start, rotation));
        var (x, z) = (start.X, start.Z);
        var column = 0;
        var row = 0;
        for (var j = 1; j < _count; j++)
        {
            if (column < _countByX)
            {
                x += _stepX;
                column += 1;
            }
            else if (row < _countByY)
            {
                z += _stepZ;
                row += 1;
                x = start.X;
                column = 0;
            }
            else
            {
                row = 0;
                column = 0;
                (x, z) = (start.X, start.Z);
            }
            Register(Instantiate(_gardenbedSlotTemplate, new Vector3(x, start.Y, z), rotation, _startPoint));
        }
        _gardenBedPool.AddSpawner();
    }

    private void Register(GameObject spot)
    {
        if (spot.GetComponent<GardenBedSlot>() is { } slot) _gardenBedPool!.AddSlot(slot);
    }
}
