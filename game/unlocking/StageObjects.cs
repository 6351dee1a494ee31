/*
 * Holds one entry of a StagedArea's list, which the area switches on when its stage index reaches
 * it.
 */
using Talvorin.Platform;

namespace Talvorin.Unlocking;

/// <summary>The objects one stage of an area switches on together.</summary>
public sealed class StageObjects
{
    [Wired]
    internal List<GameObject> _stageObjects = new();

    public StageObjects()
    {
    }

    /// <summary>
    /// Copies the sequence, so later additions to the caller's collection do not reach this stage.
    /// </summary>
    public StageObjects(IEnumerable<GameObject> objects) => _stageObjects = new List<GameObject>(objects);

    public List<GameObject> StageObjectsList => _stageObjects;

    public void EnableObjects()
    {
        foreach (var o in _stageObjects) o.SetActive(true);
    }

    public void DisableObjects()
    {
        foreach (var o in _stageObjects) o.SetActive(false);
    }
}
