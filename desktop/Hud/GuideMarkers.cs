using System.Numerics;
using Raylib_cs;
using Talvorin.Desktop.Rendering;
using Talvorin.Guidance;
using Talvorin.Platform;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Hud;

/// <summary>
/// Where a guide arrow's goal is off the screen, a marker at the window's edge points the way to it, in the
/// arrow's colour: the tutorial's and the exit's yellow, the next purchase green, the place that earns what a
/// pad still wants red. The arrows themselves ride with the avatar in the world.
/// </summary>
internal sealed class GuideMarkers
{
    private const float Margin = 34f;

    /// <summary>Reference pixels kept clear at the top, where the level, coin and settings panels stand.</summary>
    private const float TopClear = 130f;
    private const float Size = 22f;

    private static readonly RlColor Yellow = new(255, 235, 59, 255);
    private static readonly RlColor Green = new(118, 255, 3, 255);
    private static readonly RlColor Red = new(255, 82, 82, 255);
    private static readonly RlColor Edge = new(30, 30, 30, 200);

    private readonly List<TutorialArrow> _tutorial = new();
    private readonly List<ArrowCanGoToTarget> _canGo = new();
    private readonly List<ArrowMustGoToTarget> _mustGo = new();
    private readonly List<ArrowExitFromArena> _exit = new();
    private Scene? _scene;

    private readonly List<(Vector3 Goal, RlColor Color)> _goals = new();

    /// <summary>The goals that want a marker now, with their colours (the list is the marker's own, refilled each call).</summary>
    public List<(Vector3 Goal, RlColor Color)> Goals(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            // The arrows are found once per load of the scene; the last scene's go with it.
            _scene = scene;
            _tutorial.Clear();
            _canGo.Clear();
            _mustGo.Clear();
            _exit.Clear();
            scene.FindAll(_tutorial, includeInactive: true);
            scene.FindAll(_canGo, includeInactive: true);
            scene.FindAll(_mustGo, includeInactive: true);
            scene.FindAll(_exit, includeInactive: true);
        }
        _goals.Clear();
        foreach (var a in _tutorial)
        {
            if (!a.IsDestroyed && a.GameObject.ActiveInHierarchy && a.CurrentTarget is { } t && t.GameObject.ActiveInHierarchy) _goals.Add((t.Position, Yellow));
        }
        foreach (var a in _mustGo)
        {
            if (!a.IsDestroyed && a.IsShown && a.Target is { } t) _goals.Add((t.Transform.Position, Red));
        }
        foreach (var a in _canGo)
        {
            if (!a.IsDestroyed && a.IsShown && a.Target is { } t) _goals.Add((t.Transform.Position, Green));
        }
        foreach (var a in _exit)
        {
            if (!a.IsDestroyed && a.GameObject.ActiveInHierarchy && a.Goal is { ActiveInHierarchy: true } g) _goals.Add((g.Transform.Position, Yellow));
        }
        return _goals;
    }

    /// <summary>Draws a marker for each goal off the screen; <paramref name="bottomInset"/> is kept clear (the banner).</summary>
    public void Draw(Scene scene, in ViewProjection view, int width, int height, float bottomInset)
    {
        var scale = WidgetLayout.ScreenScale(width, height);
        if (scale <= 0f) return;
        var margin = Margin * scale;
        var top = TopClear * scale + (WidgetLayout.IsPortrait(width, height) ? WidgetLayout.PortraitTopDrop * scale : 0f);
        var usable = new ScreenRect(margin, top, width - margin * 2f, height - bottomInset - margin - top);
        if (usable.Width <= 0 || usable.Height <= 0) return;
        var goals = Goals(scene);
        for (var i = 0; i < goals.Count; i++)
        {
            var (goal, color) = goals[i];
            if (EdgePoint(view, goal, width, height, usable, out var at, out var dir)) Marker(at, dir, Size * scale, color);
        }
    }

    /// <summary>
    /// Where on the edge of <paramref name="usable"/> the marker of a goal stands and which way it points; false
    /// when the goal is on the screen.
    /// </summary>
    internal static bool EdgePoint(in ViewProjection view, Vector3 goal, int width, int height, in ScreenRect usable, out Vector2 at, out Vector2 dir)
    {
        var centre = usable.Centre;
        var d = goal - view.Eye;
        var ahead = Vector3.Dot(d, view.Forward);
        if (ahead > view.Near && view.WorldToScreen(goal, width, height, out var screen))
        {
            if (usable.Contains(screen))
            {
                at = dir = default;
                return false;
            }
            dir = screen - centre;
        }
        else
        {
            // Behind the camera: the way to turn is its side and height seen from the camera.
            dir = new Vector2(Vector3.Dot(d, view.Right), -Vector3.Dot(d, view.Up));
        }
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, -1f);
        dir = Vector2.Normalize(dir);
        // The ray from the centre meets the rectangle's edge where it first leaves it.
        var half = usable.Size * 0.5f;
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        at = centre + dir * MathF.Min(tx, ty);
        return true;
    }

    private static void Marker(Vector2 at, Vector2 dir, float size, RlColor color)
    {
        var side = new Vector2(-dir.Y, dir.X);
        // A long, narrow head, so the way it points reads at a glance.
        var tip = at + dir * size * 1.15f;
        var left = at - dir * size * 0.55f + side * size * 0.55f;
        var right = at - dir * size * 0.55f - side * size * 0.55f;
        Raylib.DrawCircleV(at, size * 1.05f, Edge);
        // Raylib wants the corners counter-clockwise on the screen.
        Raylib.DrawTriangle(tip, right, left, color);
        Raylib.DrawTriangle(tip, left, right, color);
    }
}
