using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Plays the tweens of one scene. The engine steps it once per frame, after the delayed calls and
/// routines, with the frame's seconds; tweens advance in the order they were created. Transform tweens
/// are made with the <see cref="TransformTweens"/> extensions; anything else with <c>To</c> and <c>Fade</c>.
/// <para>
/// Tweens are tied to their target's scene object: destroying the object kills them (without completion).
/// Deactivating it does not — the values they drive are plain data, so they keep playing on inactive
/// objects and only stop when they end, are killed, or the object goes. Unloading the scene kills all.
/// </para>
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();
    private readonly GameRandom _random;

    /// <remarks>The runner reads no clock of its own: the engine hands it each frame's seconds.</remarks>
    internal TweenRunner(GameTime time, GameRandom random)
    {
        _ = time;
        _random = random;
    }

    /// <summary>Tweens created and neither finished nor killed.</summary>
    public int ActiveCount => CountActive(_running) + CountActive(_added);

    internal GameRandom Random => _random;

    /// <summary>Tweens a number through a getter and setter; the start is read when the tween starts.</summary>
    public Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(null, getter, setter, end, duration));

    /// <summary>Tweens a vector through a getter and setter; the start is read when the tween starts.</summary>
    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(null, getter, setter, end, duration));

    /// <summary>Tweens the alpha (0 to 1) of a material's colour, keeping its red, green and blue.</summary>
    public Tween<float> Fade(Material material, float alpha, float duration) =>
        Add(new FloatTween(material, () => material.Color.A / 255f, a => material.Color = material.Color.WithAlpha(a), alpha, duration));

    /// <summary>Tweens the alpha (0 to 1) of a world text's colour; the tween goes with the text's object.</summary>
    public Tween<float> Fade(WorldText text, float alpha, float duration) =>
        Add(new FloatTween(text, () => text.Color.A / 255f, a => text.Color = text.Color.WithAlpha(a), alpha, duration));

    /// <summary>Tweens the alpha (0 to 1) of any colour reached through a getter and setter (widgets, labels).</summary>
    public Tween<float> Fade(Func<Rgba> getter, Action<Rgba> setter, float alpha, float duration) =>
        Add(new FloatTween(null, () => getter().A / 255f, a => setter(getter().WithAlpha(a)), alpha, duration));

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>, completing them first when asked. For a scene object or
    /// its transform that means every tween tied to the object (transform tweens, fades of its text…);
    /// for anything else, the tweens whose target it is. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false) => ForEachOn(target, complete ? TargetOp.Complete : TargetOp.Kill);

    /// <summary>Whether <paramref name="target"/> (as in <see cref="Kill"/>) has a tween still playing or waiting.</summary>
    public bool IsTweening(object target) => ForEachOn(target, TargetOp.Count) > 0;

    internal T Add<T>(T tween) where T : Tween
    {
        if (tween.IsTargetGone) tween.Kill();
        else _added.Add(tween);
        return tween;
    }

    internal void Update(float dt)
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        var seconds = dt > 0f ? dt : 0.0;
        // Tweens created by callbacks in this pass wait in _added for the next update.
        for (var i = 0; i < _running.Count; i++)
        {
            _running[i].Advance(seconds);
        }
        RemoveFinished(_running);
    }

    /// <summary>After objects are destroyed: their tweens stop where they are.</summary>
    internal void KillDestroyed()
    {
        KillGone(_running);
        KillGone(_added);
    }

    /// <summary>After objects are deactivated: nothing to do, tweens keep playing on inactive objects.</summary>
    internal void OnObjectsDeactivated()
    {
    }

    /// <summary>Scene unload: every tween stops, no completion actions.</summary>
    internal void KillAll()
    {
        foreach (var t in _running) t.Kill();
        foreach (var t in _added) t.Kill();
        _running.Clear();
        _added.Clear();
    }

    private enum TargetOp
    {
        Count,
        Kill,
        Complete,
    }

    private int ForEachOn(object target, TargetOp op)
    {
        GameObject? obj = target as GameObject ?? (target is Transform { Scene: not null } t ? t.GameObject : null);
        return ForEachOn(_running, target, obj, op) + ForEachOn(_added, target, obj, op);
    }

    private static int ForEachOn(List<Tween> tweens, object target, GameObject? obj, TargetOp op)
    {
        var found = 0;
        // Completion actions may start new tweens (appended, left alone) or clear the lists (scene unload).
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive) continue;
            if (!ReferenceEquals(tween.Target, target) && (obj == null || !tween.IsOn(obj))) continue;
            found++;
            if (op != TargetOp.Count) tween.Kill(op == TargetOp.Complete);
        }
        return found;
    }

    private static int CountActive(List<Tween> tweens)
    {
        var n = 0;
        foreach (var t in tweens)
        {
            if (t.IsActive) n++;
        }
        return n;
    }

    private static void KillGone(List<Tween> tweens)
    {
        foreach (var t in tweens)
        {
            if (t.IsActive && t.IsTargetGone) t.Kill();
        }
    }

    private static void RemoveFinished(List<Tween> tweens)
    {
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].IsActive) tweens[kept++] = tweens[i];
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
