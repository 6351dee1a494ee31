using System.Numerics;

namespace Talvorin.Platform;

/// <summary>A widget the keyboard and gamepad focus can stop on: a button, a slider.</summary>
public interface IFocusable
{
    /// <summary>The widget itself, for its place on screen.</summary>
    Widget Widget { get; }

    /// <summary>Whether the focus may stop here now (shown, on an active object, answering).</summary>
    bool CanFocus { get; }

    /// <summary>Enter, Space or a pad's A on the focused widget.</summary>
    void Press();

    /// <summary>Left (−1) or Right (+1) on the focused widget; false when it does not take them (the focus moves instead).</summary>
    bool Adjust(int direction);
}

/// <summary>
/// Marks a menu or a window: while it is open and active, the focus keeps inside it, and Escape (a pad's B)
/// goes <see cref="Back"/> from it. Buttons need nothing of their own to be reached: the focus finds every
/// button and slider under it. A window that holds play is such a panel by itself.
/// </summary>
public sealed class FocusPanel : Component
{
    private bool _open = true;

    /// <summary>Whether the panel is open now (a sliding menu stays active while closed).</summary>
    public bool IsOpen
    {
        get => _open;
        set
        {
            if (_open == value) return;
            _open = value;
            if (Scene is { } scene) UiFocus.Of(scene).PanelChanged(this);
        }
    }

    /// <summary>What Escape does while the focus is in the panel (closes it); without one, Escape lets the focus go.</summary>
    public event Action? Back;

    internal bool GoBack()
    {
        if (Back == null) return false;
        Back();
        return true;
    }

    internal bool IsShown => _open && !IsDestroyed && Scene != null && GameObject.ActiveInHierarchy;

    internal override void EngineActivate()
    {
        if (Scene is { } scene) UiFocus.Of(scene).Register(this);
    }

    internal override void EngineDeactivate()
    {
        if (Scene is { } scene) UiFocus.Of(scene).Unregister(this);
    }
}

/// <summary>
/// The keyboard and gamepad focus of a scene's HUD. It reads the game's keys at every fixed step, so a
/// recording of keys alone plays a menu exactly as it was played: Up, Down, Left and Right move the focus to the
/// nearest widget that way (Left and Right change a focused slider), Enter and Space press the focused widget,
/// Escape goes back. With nothing focused, the first key only shows the focus. While a window holds play the focus
/// stays in it (and starts on its first button); while a <see cref="FocusPanel"/> is open it stays in that panel
/// (and a direction or Enter shows it on the panel's first widget); otherwise Enter shows it on the button nearest
/// the middle of the screen, it goes over every button there, and a press lets it go again. Places are worked out on the HUD's
/// reference screen (1280 × 720) rather than the window, so a replay moves the focus the same way at any size.
/// A button covered by another at its centre (the "off" button of a switch over its "on" button) is skipped,
/// and a focus that goes (the widget hid) passes to whatever now stands where it was.
/// </summary>
public sealed class UiFocus
{
    /// <summary>The reference screen the focus lays widgets out on.</summary>
    public static readonly Vector2 ReferenceScreen = new(1280f, 720f);

    private readonly Scene _scene;
    private readonly List<FocusPanel> _panels = new();
    private readonly List<Candidate> _candidates = new();
    private Rect _lastRect;

    private readonly record struct Candidate(IFocusable Widget, Rect Rect);

    /// <summary>A rectangle in reference pixels.</summary>
    internal readonly record struct Rect(Vector2 Min, Vector2 Size)
    {
        public Vector2 Centre => Min + Size * 0.5f;

        public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X < Min.X + Size.X && p.Y < Min.Y + Size.Y;
    }

    private UiFocus(Scene scene) => _scene = scene;

    public static UiFocus Of(Scene scene) => scene.FindService<UiFocus>() ?? scene.Service(() => new UiFocus(scene));

    /// <summary>The focused widget, or null.</summary>
    public IFocusable? Focused { get; private set; }

    /// <summary>The focused widget while it can still be reached, else null: what the host draws the focus around.</summary>
    public Widget? Shown => Focused is { CanFocus: true } f ? f.Widget : null;

    /// <summary>The open panel the focus keeps to (the latest opened), or null.</summary>
    public FocusPanel? OpenPanel
    {
        get
        {
            for (var i = _panels.Count - 1; i >= 0; i--)
            {
                if (_panels[i].IsShown) return _panels[i];
            }
            return null;
        }
    }

    /// <summary>
    /// Whether a menu has the focus: something is focused, a panel is open or a window holds play. The host
    /// then sends the direction keys as <see cref="GameKey.Up"/> ... instead of the stick, and Escape to the game.
    /// </summary>
    public bool TakesDirections => Shown != null || OpenPanel != null || _scene.IsPlayHeld;

    /// <summary>Moves the focus to <paramref name="widget"/> (null lets it go).</summary>
    public void Focus(IFocusable? widget)
    {
        Focused = widget;
        if (widget != null) _lastRect = RectOf(widget.Widget);
    }

    /// <summary>Focuses the first widget under <paramref name="scope"/> that the focus can stop on, if any.</summary>
    public void FocusFirstIn(GameObject scope)
    {
        _candidates.Clear();
        Walk(scope, FrameOf(scope.Transform.Parent));
        RemoveCovered();
        Focus(_candidates.Count > 0 ? _candidates[0].Widget : null);
    }

    internal void Register(FocusPanel panel)
    {
        _panels.Remove(panel);
        _panels.Add(panel);
    }

    internal void Unregister(FocusPanel panel) => _panels.Remove(panel);

    internal void PanelChanged(FocusPanel panel)
    {
        if (!panel.IsOpen) return;
        Register(panel); // the latest opened is on top
    }

    /// <summary>Called by the engine after each fixed step's input is taken, while play runs or is held.</summary>
    internal static void Step(Scene scene, InputState input)
    {
        var pressed = input.StepPressed;
        if (!pressed.Contains(GameKey.Up) && !pressed.Contains(GameKey.Down) && !pressed.Contains(GameKey.Left) && !pressed.Contains(GameKey.Right)
            && !pressed.Contains(GameKey.Enter) && !pressed.Contains(GameKey.Space) && !pressed.Contains(GameKey.Escape))
        {
            if (scene.IsPlayHeld) Of(scene).KeepInHolder();
            return;
        }
        Of(scene).Answer(pressed);
    }

    /// <summary>While a window holds play, the focus starts on its first widget and never leaves it.</summary>
    private void KeepInHolder()
    {
        if (Focused is { CanFocus: true } f && _scene.IsInsideHolder(f.Widget.GameObject)) return;
        Collect();
        Focus(_candidates.Count > 0 ? _candidates[0].Widget : null);
    }

    private void Answer(GameKeySet pressed)
    {
        var panel = _scene.IsPlayHeld ? null : OpenPanel;
        Collect();
        Revalidate();
        if (pressed.Contains(GameKey.Escape))
        {
            if (_scene.IsPlayHeld) return; // the window answers Escape itself
            if (panel != null && panel.GoBack()) Focus(null);
            else if (panel == null) Focus(null);
            return;
        }
        var free = panel == null && !_scene.IsPlayHeld;
        if (Focused == null)
        {
            // Over the whole screen only Enter shows the focus: Space, or a direction, in play steers or does nothing.
            if (_candidates.Count == 0 || (free && !pressed.Contains(GameKey.Enter))) return;
            Focus(free ? NearestTo(ReferenceScreen * 0.5f) : _candidates[0].Widget);
            if (!_scene.IsPlayHeld || !(pressed.Contains(GameKey.Enter) || pressed.Contains(GameKey.Space))) return;
        }
        var focused = Focused!;
        if (pressed.Contains(GameKey.Left) && !focused.Adjust(-1)) Move(new Vector2(-1, 0));
        if (pressed.Contains(GameKey.Right) && !focused.Adjust(1)) Move(new Vector2(1, 0));
        if (pressed.Contains(GameKey.Up)) Move(new Vector2(0, -1));
        if (pressed.Contains(GameKey.Down)) Move(new Vector2(0, 1));
        if (!pressed.Contains(GameKey.Enter) && !pressed.Contains(GameKey.Space)) return;
        Focused?.Press();
        // A button pressed out in play (the avatar switch, a panel's button) lets the focus go, so the keys steer again.
        if (free && OpenPanel == null) Focus(null);
    }

    /// <summary>A focus that can no longer be reached passes to the widget standing where it was, if any.</summary>
    private void Revalidate()
    {
        if (Focused != null)
        {
            foreach (var c in _candidates)
            {
                if (ReferenceEquals(c.Widget, Focused))
                {
                    _lastRect = c.Rect;
                    return;
                }
            }
        }
        var was = Focused;
        Focused = null;
        if (was == null) return;
        foreach (var c in _candidates)
        {
            if (c.Rect.Contains(_lastRect.Centre)) Focused = c.Widget;
        }
    }

    private IFocusable? NearestTo(Vector2 point)
    {
        IFocusable? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            var d = Vector2.DistanceSquared(c.Rect.Centre, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c.Widget;
            }
        }
        return best;
    }

    /// <summary>
    /// To the nearest widget that way: its centre must lie ahead, and the gap between the two across that way
    /// (none when they overlap, as a row's label and its wider slider do) must be small beside the way ahead, so
    /// the focus goes down a column rather than off to a corner.
    /// </summary>
    private void Move(Vector2 direction)
    {
        if (Focused == null) return;
        var from = _lastRect;
        IFocusable? best = null;
        var bestScore = float.MaxValue;
        var vertical = direction.Y != 0f;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c.Widget, Focused)) continue;
            var along = Vector2.Dot(c.Rect.Centre - from.Centre, direction);
            if (along < 1f) continue;
            var gap = vertical ? Gap(from.Min.X, from.Size.X, c.Rect.Min.X, c.Rect.Size.X) : Gap(from.Min.Y, from.Size.Y, c.Rect.Min.Y, c.Rect.Size.Y);
            if (gap > along * 0.5f) continue;
            var score = along + 2f * gap;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.Widget;
            }
        }
        if (best != null) Focus(best);
    }

    /// <summary>The space between two spans of a line; 0 when they overlap.</summary>
    private static float Gap(float a, float aLength, float b, float bLength) => MathF.Max(0f, MathF.Max(b - (a + aLength), a - (b + bLength)));

    /// <summary>The focusable widgets the focus may go to now, in drawing order, without those covered by a later one.</summary>
    private void Collect()
    {
        _candidates.Clear();
        GameObject? scope = null;
        if (_scene.IsPlayHeld) scope = FindHolder();
        else if (OpenPanel is { } panel) scope = panel.GameObject;
        if (scope != null)
        {
            Walk(scope, FrameOf(scope.Transform.Parent));
        }
        else
        {
            var roots = _scene.Roots;
            for (var i = 0; i < roots.Count; i++) Walk(roots[i], (new Rect(Vector2.Zero, ReferenceScreen), Vector2.One));
        }
        RemoveCovered();
    }

    /// <summary>A widget whose centre another drawn after it covers cannot be seen: it is left out.</summary>
    private void RemoveCovered()
    {
        for (var i = _candidates.Count - 1; i >= 0; i--)
        {
            var centre = _candidates[i].Rect.Centre;
            for (var j = i + 1; j < _candidates.Count; j++)
            {
                if (!_candidates[j].Rect.Contains(centre)) continue;
                _candidates.RemoveAt(i);
                break;
            }
        }
    }

    private GameObject? FindHolder()
    {
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindHolderUnder(roots[i]) is { } found) return found;
        }
        return null;
    }

    /// <summary>The highest active object under <paramref name="obj"/> that is the holder or inside it.</summary>
    private GameObject? FindHolderUnder(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (_scene.IsInsideHolder(obj)) return obj;
        foreach (var child in obj.Transform.Children)
        {
            if (FindHolderUnder(child.GameObject) is { } found) return found;
        }
        return null;
    }

    private void Walk(GameObject obj, (Rect Rect, Vector2 Scale) parent)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var frame = FrameWithin(obj, parent);
        foreach (var c in obj.Components)
        {
            if (c is IFocusable { CanFocus: true } focusable && c is Widget widget) _candidates.Add(new Candidate(focusable, Place(widget, parent)));
        }
        foreach (var child in obj.Transform.Children) Walk(child.GameObject, frame);
    }

    /// <summary>The rectangle and scale an object lays its children out in: its first widget's, or its parent's.</summary>
    private static (Rect Rect, Vector2 Scale) FrameOf(Transform? t)
    {
        if (t == null) return (new Rect(Vector2.Zero, ReferenceScreen), Vector2.One);
        return FrameWithin(t.GameObject, FrameOf(t.Parent));
    }

    private static (Rect Rect, Vector2 Scale) FrameWithin(GameObject obj, (Rect Rect, Vector2 Scale) parent)
    {
        var scale = parent.Scale * new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
        var widget = obj.GetComponent<Widget>();
        return widget == null ? (parent.Rect, scale) : (Place(widget, parent), scale);
    }

    private static Rect Place(Widget widget, (Rect Rect, Vector2 Scale) parent)
    {
        var own = parent.Scale * new Vector2(widget.Transform.LocalScale.X, widget.Transform.LocalScale.Y);
        var pivot = parent.Rect.Min + widget.Anchor * parent.Rect.Size + widget.Offset * parent.Scale;
        var size = widget.Size * own;
        return new Rect(pivot - widget.Pivot * size, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
    }

    internal static Rect RectOf(Widget widget) => Place(widget, FrameOf(widget.Transform.Parent));
}
