using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.World.Carrying;

/// <summary>
/// Builds the carrying pieces of the world: a carrier's tower of slots, the catching trigger on a head,
/// the HUD list of carried kinds, places that empty a tower and the spawner that brings back what a trip carried.
/// </summary>
public static class CarryingBuilder
{
    public const float FirstSlotHeight = 2f;
    public const float SlotSpacing = 1.1f;
    public const float TowerTriggerRadius = 1f;

    /// <summary>Screen reference pixels per canvas unit of the HUD panel.</summary>
    public const float HudCanvasScale = 0.5f;

    // The marker rests at this scale so that the slot's level-up pulse (to 0.02) doubles it.
    private const float MarkerRestScale = SnakeSlot.PulseScale / 2f;
    private const float MarkerDiameter = 1.1f;
    private const float MarkerThickness = 0.06f;
    private static readonly Rgba MarkerColor = new(255, 255, 255, 45); // the next free slot barely shows
    private static readonly Rgba UnloaderColor = new(255, 167, 38);

    private const float PanelLeft = 16f;
    private const float RowWidth = 124f;
    private const float RowHeight = 54f;
    private const float IconSize = 44f;
    private const float CountFontSize = 30f;
    private static readonly Rgba RowColor = new(20, 30, 40, 120);

    /// <summary>
    /// A tower riding on <paramref name="carrier"/>: <paramref name="slotCount"/> slots stacked upward from
    /// <paramref name="firstSlotHeight"/> above it (a snake's back by default), each with a flat disc marker,
    /// and a small trigger on the tower so that portals and unloading places meet it.
    /// </summary>
    public static SnakeSlotsPool BuildTower(Transform carrier, int slotCount, float delay, SlotsPoolUI? ui, bool isHelper = false, bool isCustomer = false,
        float firstSlotHeight = FirstSlotHeight)
    {
        var models = new Models(new Palette());
        var tower = carrier.GameObject.CreateChild("SlotsPool");
        tower.Layer = carrier.GameObject.Layer;
        tower.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TowerTriggerRadius;
        });
        var slots = new List<SnakeSlot>(slotCount);
        var discs = new List<Renderer?>(slotCount);
        for (var i = 0; i < slotCount; i++)
        {
            var slot = Slot(models, tower, i, firstSlotHeight);
            slot.Transform.Interpolate = true; // the sway moves slots in fixed steps
            slots.Add(slot);
            discs.Add(slot._model?.GetComponentInChildren<Renderer>(includeInactive: true));
        }
        var pool = tower.AddComponent<SnakeSlotsPool>(p =>
        {
            p._slots = slots;
            p._delay = delay;
            p._slotsPoolUI = ui;
            p._isHelper = isHelper;
            p._isCustomer = isCustomer;
        });
        tower.AddComponent<SlotMarkers>(m =>
        {
            m._tower = pool;
            m._discs = discs;
        });
        if (ui != null) ui._slotsPool = pool;
        return pool;
    }

    /// <summary>The catching trigger: a sphere of <paramref name="radius"/> on its own child of the head.</summary>
    public static KillHead AddKillHead(GameObject head, SnakeSlotsPool tower, WateringPlayer? watering, float radius)
    {
        var catcher = head.CreateChild("KillHead");
        catcher.Layer = head.Layer;
        catcher.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
            c.Center = new Vector3(0f, radius * 0.5f, 0f);
        });
        return catcher.AddComponent<KillHead>(k =>
        {
            k._slotsPool = tower;
            k._wateringPlayer = watering;
        });
    }

    /// <summary>
    /// The HUD list at the screen's top left: an unseen layout panel, the row template, the two tutorial
    /// rows (hidden until their step) and the capacity label at the foot of the panel, under the rows.
    /// </summary>
    public static SlotsPoolUI BuildHud(Scene scene, IReadOnlyList<Sprite?> iconsByKind, Tutorial? tutorial)
    {
        var panel = scene.CreateObject("SlotsPoolUI");
        var rect = panel.AddComponent<Image>(i =>
        {
            i.Anchor = Vector2.Zero;
            i.Pivot = new Vector2(0f, 0.5f);
            i.Offset = new Vector2(PanelLeft, 0f);
            i.Size = new Vector2(RowWidth, 0f);
            i.Visible = false;
        });
        var template = GameObject.CreateTemplate("SlotUI");
        Row(template, iconsByKind, null);
        var chicken = TutorRow(panel, "TutorSlotChicken", iconsByKind, tutorial);
        var flower = TutorRow(panel, "TutorSlotFlower", iconsByKind, tutorial);
        var count = panel.CreateChild("CountText").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0f, 1f);
            l.Pivot = new Vector2(0f, 1f);
            l.Size = new Vector2(RowWidth, 44f);
            l.FontSize = CountFontSize;
            l.Alignment = TextAlignment.Left;
        });
        return panel.AddComponent<SlotsPoolUI>(u =>
        {
            u._slotUiTemplate = template;
            u._tutorSlotChicken = chicken;
            u._tutorSlotFlower = flower;
            u._countText = count;
            u._rectTransform = rect;
            u._canvasScale = HudCanvasScale;
        });
    }

    /// <summary>A place on the ground that empties any tower walking into it: a trigger box on a coloured mat.</summary>
    public static HandsUnloader BuildHandsUnloader(Scene scene, Vector3 position, Vector3 size)
    {
        var area = scene.CreateObject("HandsUnloader");
        area.Transform.Position = position;
        area.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        });
        new Models(new Palette()).Part(area, "Mat", Shape.Plane, UnloaderColor, new Vector3(0f, 0.02f, 0f), new Vector3(size.X, 1f, size.Z));
        return area.AddComponent<HandsUnloader>();
    }

    /// <summary>The spawner that lays the items of the last trip around <paramref name="spawnPoint"/>; templates indexed by kind.</summary>
    public static ItemsSpawner BuildItemsSpawner(GameObject parent, Transform spawnPoint, IReadOnlyList<GameObject?> templatesByKind) =>
        parent.CreateChild("ItemsSpawner").AddComponent<ItemsSpawner>(s =>
        {
            s._items = new List<GameObject?>(templatesByKind);
            s._spawnPoint = spawnPoint;
        });

    /// <summary>What keeps the avatars' towers, and the loose items, across a retry or a quit.</summary>
    public static CarriedItemsKeeper BuildKeeper(GameObject parent, IReadOnlyList<SnakeSlotsPool> towers, RetryButton? retry) =>
        parent.CreateChild("CarriedItemsKeeper").AddComponent<CarriedItemsKeeper>(k =>
        {
            k._towers = new List<SnakeSlotsPool>(towers);
            k._retryButton = retry;
        });

    private static SnakeSlot Slot(Models models, GameObject tower, int index, float firstSlotHeight)
    {
        var slot = tower.CreateChild($"Slot{index}");
        slot.Transform.LocalPosition = new Vector3(0f, firstSlotHeight + index * SlotSpacing, 0f);
        var marker = slot.CreateChild("Marker");
        marker.Transform.LocalScale = new Vector3(MarkerRestScale);
        var disc = new Vector3(MarkerDiameter, MarkerThickness, MarkerDiameter) / MarkerRestScale;
        models.Part(marker, "Disc", Shape.Cylinder, MarkerColor, new Vector3(0f, -MarkerThickness / MarkerRestScale, 0f), disc);
        return slot.AddComponent<SnakeSlot>(s => s._model = marker.Transform);
    }

    private static SlotUI TutorRow(GameObject panel, string name, IReadOnlyList<Sprite?> iconsByKind, Tutorial? tutorial)
    {
        var row = panel.CreateChild(name);
        row.SetActive(false);
        return Row(row, iconsByKind, tutorial);
    }

    /// <summary>A row: a rounded backing with the kind's icon on the left and the count on the right.</summary>
    private static SlotUI Row(GameObject row, IReadOnlyList<Sprite?> iconsByKind, Tutorial? tutorial)
    {
        row.AddComponent<Image>(i =>
        {
            i.Anchor = Vector2.Zero;
            i.Pivot = Vector2.Zero;
            i.Size = new Vector2(RowWidth, RowHeight);
            i.Color = RowColor;
            i.RoundedCorners = true;
        });
        var icon = row.CreateChild("Icon").AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0f, 0.5f);
            i.Pivot = new Vector2(0f, 0.5f);
            i.Offset = new Vector2(6f, 0f);
            i.Size = new Vector2(IconSize, IconSize);
        });
        var count = row.CreateChild("Count").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(1f, 0.5f);
            l.Pivot = new Vector2(1f, 0.5f);
            l.Offset = new Vector2(-10f, 0f);
            l.Size = new Vector2(RowWidth - IconSize - 16f, IconSize);
            l.FontSize = CountFontSize;
            l.Alignment = TextAlignment.Right;
        });
        return row.AddComponent<SlotUI>(s =>
        {
            s._sprites = new List<Sprite?>(iconsByKind);
            s._text = count;
            s._image = icon;
            s._tutorial = tutorial;
        });
    }
}
