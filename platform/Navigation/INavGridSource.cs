namespace Talvorin.Platform;

/// <summary>
/// Lays a scene's obstacles into its <see cref="NavGrid"/>: called whenever the grid is needed after the scene
/// loaded or after an obstacle came or went, with the grid cleared and waiting for <see cref="NavGrid.Begin"/>.
/// </summary>
public interface INavGridSource
{
    void Build(NavGrid grid);
}
