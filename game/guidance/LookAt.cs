using Talvorin.Platform;

namespace Talvorin.Guidance;

/// <summary>A billboard: keeps its object turned toward the main camera.</summary>
public sealed class LookAt : Behaviour
{
    private Camera? _camera;

    protected override void OnCreated() => _camera = Camera.Main(Scene);

    protected override void OnFrame()
    {
        if (_camera != null) Transform.LookAt(_camera.Transform.Position);
    }
}
