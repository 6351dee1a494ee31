using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Talvorin.Desktop.Hud;
using Talvorin.Desktop.Text;
using Talvorin.Platform;
using Camera = Talvorin.Platform.Camera;
using RlColor = Raylib_cs.Color;

namespace Talvorin.Desktop.Rendering;

/// <summary>What the last frame drew.</summary>
public readonly record struct RenderCounts(int ShapesDrawn, int ShapesCulled, int Shadows, int Texts, int DrawCalls);

/// <summary>
/// Draws a scene from its main camera: sky, lit shapes (instanced per mesh), blob shadows, see-through
/// shapes back to front, then world texts as outlined screen-space labels. Needs a window's GL context.
/// Steady-state frames allocate nothing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int ModelLocation = 2;
    private const int ColorLocation = 6;
    private const int FlagsLocation = 7;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float ShadowLift = 0.03f;
    private const float MinTextPixels = 5f;
    private const int IconSize = 192;
    private const float IconFieldOfView = 30f;
    private const float NoFog = 1e9f;

    /// <summary>Curved shapes narrower than this on screen use their coarse mesh.</summary>
    private const float CoarseBelowPixels = 48f;

    /// <summary>
    /// Shapes whose bounding sphere is narrower than this on screen are left out: they would cover a pixel or none,
    /// and a view over the whole farm holds thousands of them (a blade of grass, a chicken's eye far away), each one
    /// more instance for a software rasterizer to take through its vertex stage.
    /// </summary>
    internal const float SmallestPixels = 1.5f;

    private static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<ScreenText> FarthestTextFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    [StructLayout(LayoutKind.Sequential)]
    private struct InstanceData
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Flags;
    }

    /// <summary>Instances are grouped by bucket: twice the mesh index, plus one for mirrored ones (a negative scale), which wind the other way.</summary>
    private readonly record struct TransparentItem(int Bucket, float Depth, InstanceData Data);

    private readonly record struct Run(int Bucket, int Start, int Count);

    /// <summary>A world text on its way to the screen; <paramref name="Settled"/>: at its own size and fully opaque, not in the middle of a pop or a fade.</summary>
    private readonly record struct ScreenText(WorldText Text, Vector2 Centre, float Pixels, float Depth, bool Settled);

    private static readonly int Stride = sizeof(InstanceData);

    private readonly SceneCollector _collector = new();
    private readonly WorldLabelLayout _labels = new();
    private readonly SceneCollector _iconCollector = new();
    private readonly Dictionary<Sprite, Texture2D> _icons = new(64);
    private int _framesRendered;
    private int _iconMadeInFrame = -1;
    private readonly FontAtlas _font;
    private readonly bool _ownsFont;
    private readonly Shader _lit;
    private readonly Shader _shadow;
    private readonly LitUniforms _litUniforms;
    private readonly int _shadowViewProj;
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<int> _coarseOf = new();
    private readonly int[] _shapeMesh = new int[Enum.GetValues<Shape>().Length];
    private readonly List<StructList<InstanceData>> _buckets = new();
    private readonly Dictionary<int, int> _torusMeshes = new();
    private readonly StructList<TransparentItem> _transparent = new(64);
    private readonly StructList<Run> _runs = new(32);
    private readonly StructList<ScreenText> _screenTexts = new(64);
    private readonly StructList<FloatingLabelDrawn> _floatingDrawn = new(16);
    private InstanceData[] _upload = new InstanceData[1024];
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private int _shadowsDrawn;
    private RenderCounts _counts;
    private readonly Func<ShapeRenderer, float> _meshRadius;

    private readonly record struct LitUniforms(int ViewProj, int Sun, int SunColor, int Sky, int Ground, int Eye, int FogColor, int Fog, int Rim);

    public SceneRenderer() : this(null)
    {
    }

    internal SceneRenderer(FontAtlas? font)
    {
        _ownsFont = font == null;
        _font = font ?? FontAtlas.Load();
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_shadow)) throw new InvalidOperationException("The world shaders did not compile on this GL driver.");
        _litUniforms = new LitUniforms(
            Raylib.GetShaderLocation(_lit, "uViewProj"),
            Raylib.GetShaderLocation(_lit, "uSunDirection"),
            Raylib.GetShaderLocation(_lit, "uSunColor"),
            Raylib.GetShaderLocation(_lit, "uSkyAmbient"),
            Raylib.GetShaderLocation(_lit, "uGroundAmbient"),
            Raylib.GetShaderLocation(_lit, "uEye"),
            Raylib.GetShaderLocation(_lit, "uFogColor"),
            Raylib.GetShaderLocation(_lit, "uFog"),
            Raylib.GetShaderLocation(_lit, "uRim"));
        _shadowViewProj = Raylib.GetShaderLocation(_shadow, "uViewProj");
        foreach (var shape in Enum.GetValues<Shape>()) _shapeMesh[(int)shape] = AddMesh(shape, 0.2f);
        _torusMeshes[TorusKey(0.2f)] = _shapeMesh[(int)Shape.Torus];
        EnsureInstanceCapacity(1024);
        _meshRadius = MeshRadius;
        _collector.MeshOf = MeshFor;
    }

    /// <summary>The light and sky; change freely between frames.</summary>
    public Lighting Lighting { get; } = new();

    /// <summary>Used when the scene has no active camera.</summary>
    public Vector3 DefaultEye { get; set; } = new(0, 25, -35);

    public Vector3 DefaultTarget { get; set; } = Vector3.Zero;

    public RenderCounts LastCounts => _counts;

    /// <summary>Managed time of the last frame's world: walking the scene, culling and laying out the instances, in milliseconds.</summary>
    public double LastManagedMs { get; private set; }

    /// <summary>The part of <see cref="LastManagedMs"/> spent walking the scene.</summary>
    public double LastCollectMs { get; private set; }

    internal FontAtlas Font => _font;

    /// <summary>The objects of the last rendered frame (widgets included, for the HUD).</summary>
    internal SceneCollector Collected => _collector;

    internal ViewProjection LastView { get; private set; }

    /// <summary>The floating reward labels the last frame drew, where and how big.</summary>
    internal ReadOnlySpan<FloatingLabelDrawn> LastFloatingLabels => _floatingDrawn.AsSpan();

    private static int TorusKey(float thickness) => (int)MathF.Round(Math.Clamp(thickness, 0.01f, 1f) * 100f);

    /// <summary>Uploads a shape's mesh (and its coarse version) and returns the index of the fine one.</summary>
    private int AddMesh(Shape shape, float thickness)
    {
        var fine = Upload(MeshBuilder.Build(shape, thickness));
        _coarseOf[fine] = MeshBuilder.HasCoarseDetail(shape) ? Upload(MeshBuilder.Build(shape, thickness, coarse: true)) : -1;
        return fine;
    }

    private int Upload(MeshData data)
    {
        _meshes.Add(new GpuMesh(data));
        _buckets.Add(new StructList<InstanceData>(256));
        _buckets.Add(new StructList<InstanceData>(16));
        _coarseOf.Add(-1);
        return _meshes.Count - 1;
    }

    private int MeshFor(ShapeRenderer renderer)
    {
        if (renderer.Shape != Shape.Torus) return _shapeMesh[(int)renderer.Shape];
        var key = TorusKey(renderer.Thickness);
        if (!_torusMeshes.TryGetValue(key, out var index))
        {
            index = AddMesh(Shape.Torus, key / 100f);
            _torusMeshes[key] = index;
        }
        return index;
    }

    /// <summary>
    /// The camera the scene is seen from: its first active <see cref="Camera"/>, or the default view. A window
    /// taller than 16:9 sees more above and below rather than a narrower strip of the world.
    /// </summary>
    internal ViewProjection ViewFor(Scene scene, float width, float height)
    {
        var aspect = MathF.Max(width, 1f) / MathF.Max(height, 1f);
        var camera = scene.FindFirst<Camera>();
        if (camera == null) return ViewProjection.LookAt(DefaultEye, DefaultTarget, ViewProjection.WidenedForAspect(60f, aspect), aspect);
        var t = camera.Transform;
        return new ViewProjection(t.Position, t.Rotation, ViewProjection.WidenedForAspect(camera.FieldOfView, aspect), aspect, camera.Near, camera.Far);
    }

    /// <summary>Clears the screen and draws the scene; call between BeginDrawing and EndDrawing.</summary>
    public void Render(Scene scene, int width, int height)
    {
        _framesRendered++;
        var started = Stopwatch.GetTimestamp();
        var view = ViewFor(scene, width, height);
        _collector.Collect(scene, width, height, view.Frustum, _meshRadius);
        LastView = view;
        LastCollectMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var culled = BuildInstances(_collector, view, height);
        LastManagedMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        DrawSky(view, width, height);
        Rlgl.DrawRenderBatchActive();

        var drawCalls = DrawWorld(_collector, view, height, fog: true);
        drawCalls += DrawMeshes(_collector, view);
        var texts = DrawWorldTexts(view, width, height);
        _counts = new RenderCounts(_collector.Shapes.Count - culled, culled + _collector.ShapesPassedBy, _shadowsDrawn, texts, drawCalls);
    }

    /// <summary>
    /// The icon of a sprite: its model rendered once, turned by the sprite's yaw and seen from the front and a
    /// little above, on a transparent square (drawn upside down, as render textures are). Null for sprites without a
    /// model, and for one not made yet: icons are made from the second frame on, one a frame, so that the first frame
    /// waits on none of them and no frame on more than one.
    /// </summary>
    internal Texture2D? IconFor(Sprite sprite)
    {
        if (sprite.Model == null) return null;
        if (_icons.TryGetValue(sprite, out var cached)) return cached;
        _iconCollector.CollectModel(sprite.Model, MathUtil.Euler(0, sprite.Yaw, 0)); // a first look also sets up the model's notes
        if (_framesRendered < 2 || _iconMadeInFrame == _framesRendered) return null;
        _iconMadeInFrame = _framesRendered;

        var target = Raylib.LoadRenderTexture(IconSize, IconSize);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        if (_iconCollector.Bounds(_meshRadius) is ({ } centre, > 0f and var radius))
        {
            var distance = radius / MathF.Sin(IconFieldOfView * 0.5f * MathF.PI / 180f) * 1.05f;
            var eye = centre + Vector3.Normalize(new Vector3(0, 0.45f, 1f)) * distance;
            var view = ViewProjection.LookAt(eye, centre, IconFieldOfView, 1f, MathF.Max(distance - radius * 2f, 0.01f), distance + radius * 2f);
            BuildInstances(_iconCollector, view, IconSize);
            DrawWorld(_iconCollector, view, IconSize, fog: false, shadows: false);
        }
        Raylib.EndTextureMode();
        // The mipmaps are made from a copy in memory: the GL driver's own stall a frame (a tenth of a second on software GL).
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageMipmaps(ref image);
        var icon = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(icon, TextureFilter.Trilinear);
        _icons[sprite] = icon;
        return icon;
    }

    private static RlColor ToColor(Vector3 c) => new((byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)255);

    private void DrawSky(in ViewProjection view, int width, int height)
    {
        var horizon = ToColor(Lighting.SkyHorizon);
        Raylib.ClearBackground(horizon);
        var row = view.HorizonRow(height);
        if (row <= 0f) return;
        var bottom = (int)MathF.Min(row, height);
        // Spread the gradient over the visible sky, but at least over part of the screen so that a low horizon still shades.
        var top = ToColor(Vector3.Lerp(Lighting.SkyHorizon, Lighting.SkyTop, Math.Clamp(row / (height * 0.6f), 0.35f, 1f)));
        Raylib.DrawRectangleGradientV(0, 0, width, bottom, top, horizon);
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private float MeshRadius(ShapeRenderer renderer) => _meshes[MeshFor(renderer)].BoundingRadius;

    private int BuildInstances(SceneCollector collected, in ViewProjection view, int height)
    {
        var pixelsPerUnit = view.PixelsPerUnitAtUnitDepth * height;
        foreach (var bucket in _buckets) bucket.Clear();
        _transparent.Clear();
        var culled = 0;
        var frustum = view.Frustum;
        var shapes = collected.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            ref readonly var item = ref shapes[i];
            var mesh = item.Mesh >= 0 ? item.Mesh : MeshFor(item.Renderer);
            var m = item.World;
            var centre = m.Translation;
            var radius = item.Radius;
            if (radius < 0f)
            {
                // Not tested against the view by the collector.
                radius = _meshes[mesh].BoundingRadius * SceneCollector.MaxAxisScale(m);
                if (!frustum.Intersects(centre, radius))
                {
                    culled++;
                    continue;
                }
            }
            var depth = view.Depth(centre);
            if (depth > radius)
            {
                var across = 2f * radius * pixelsPerUnit; // its width on screen, times its depth
                if (across < SmallestPixels * depth)
                {
                    culled++;
                    continue;
                }
                var coarse = _coarseOf[mesh];
                if (coarse >= 0 && across < CoarseBelowPixels * depth) mesh = coarse;
            }
            var material = item.Material ?? item.Renderer.Material!;
            var c = material.Color;
            var data = new InstanceData
            {
                Model = m,
                Color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f),
                Flags = new Vector4(material.Unlit ? 0f : 1f, 0, 0, 0),
            };
            var bucket = mesh * 2 + (Determinant3(m) < 0f ? 1 : 0);
            if (c.A == 255) _buckets[bucket].Add(data);
            else if (c.A > 0) _transparent.Add(new TransparentItem(bucket, depth, data));
        }
        return culled;
    }

    private void EnsureInstanceCapacity(int count)
    {
        if (count > _upload.Length) Array.Resize(ref _upload, Math.Max(count, _upload.Length * 2));
        if (count <= _instanceCapacity && _instanceBuffer != 0) return;
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceCapacity = Math.Max(_upload.Length, count);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * Stride, true);
    }

    private int DrawWorld(SceneCollector collected, in ViewProjection view, int height, bool fog, bool shadows = true)
    {
        var pixelsPerUnit = view.PixelsPerUnitAtUnitDepth * height;
        // Lay every instance out in one upload: opaque runs per mesh, then shadows, then see-through ones far to near.
        _runs.Clear();
        var total = 0;
        for (var b = 0; b < _buckets.Count; b++) total += _buckets[b].Count;
        var shadowCount = shadows ? collected.Shadows.Count : 0;
        total += shadowCount + _transparent.Count;
        EnsureInstanceCapacity(total);

        var n = 0;
        for (var b = 0; b < _buckets.Count; b++)
        {
            var bucket = _buckets[b];
            if (bucket.Count == 0) continue;
            bucket.AsSpan().CopyTo(_upload.AsSpan(n));
            _runs.Add(new Run(b, n, bucket.Count));
            n += bucket.Count;
        }
        var opaqueRuns = _runs.Count;

        var shadowStart = n;
        var blobs = collected.Shadows;
        var frustum = view.Frustum;
        for (var i = 0; i < shadowCount; i++)
        {
            ref readonly var s = ref blobs[i];
            var ground = new Vector3(s.Position.X, 0, s.Position.Z);
            if (!frustum.Intersects(ground, s.Radius)) continue;
            var depth = view.Depth(ground);
            if (depth > s.Radius && 2f * s.Radius * pixelsPerUnit < SmallestPixels * depth) continue; // as small shapes are left out
            var lift = MathF.Max(s.Position.Y, 0f);
            var strength = s.Strength / (1f + lift * 0.12f);
            var d = s.Radius * 2f;
            _upload[n++] = new InstanceData
            {
                Model = new Matrix4x4(d, 0, 0, 0, 0, 1, 0, 0, 0, 0, d, 0, s.Position.X, ShadowLift, s.Position.Z, 1),
                Color = new Vector4(0, 0, 0, Math.Clamp(strength, 0f, 1f)),
            };
        }
        var shadowRun = new Run(_shapeMesh[(int)Shape.Plane] * 2, shadowStart, n - shadowStart);
        _shadowsDrawn = shadowRun.Count;

        var transparentStart = _runs.Count;
        if (_transparent.Count > 0)
        {
            _transparent.AsSpan().Sort(FarthestFirst);
            var items = _transparent.AsSpan();
            var runBucket = -1;
            var runStart = n;
            foreach (ref readonly var t in items)
            {
                if (t.Bucket != runBucket)
                {
                    if (runBucket >= 0) _runs.Add(new Run(runBucket, runStart, n - runStart));
                    runBucket = t.Bucket;
                    runStart = n;
                }
                _upload[n++] = t.Data;
            }
            _runs.Add(new Run(runBucket, runStart, n - runStart));
        }

        if (n == 0) return 0;
        fixed (InstanceData* p = _upload) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, n * Stride, 0);

        var drawCalls = 0;
        var viewProj = Matrix4x4.Transpose(view.ViewProj);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();

        Rlgl.EnableShader(_lit.Id);
        SetLitUniforms(viewProj, view.Eye, fog);
        for (var r = 0; r < opaqueRuns; r++) drawCalls += DrawRun(_runs[r]);

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        if (shadowRun.Count > 0)
        {
            Rlgl.EnableShader(_shadow.Id);
            Rlgl.SetUniformMatrix(_shadowViewProj, viewProj);
            drawCalls += DrawRun(shadowRun);
        }
        if (_runs.Count > transparentStart)
        {
            Rlgl.EnableShader(_lit.Id);
            for (var r = transparentStart; r < _runs.Count; r++) drawCalls += DrawRun(_runs[r]);
        }

        EndWorldPass();
        return drawCalls;
    }

    /// <summary>Leaves the GL state as the rest of the frame expects it after a pass over the world's meshes.</summary>
    private static void EndWorldPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private void SetLitUniforms(Matrix4x4 viewProj, Vector3 eye, bool withFog)
    {
        var u = _litUniforms;
        var l = Lighting;
        Rlgl.SetUniformMatrix(u.ViewProj, viewProj);
        SetVec3(u.Sun, Vector3.Normalize(l.SunDirection));
        SetVec3(u.SunColor, l.SunColor);
        SetVec3(u.Sky, l.SkyAmbient);
        SetVec3(u.Ground, l.GroundAmbient);
        SetVec3(u.Eye, eye);
        SetVec3(u.FogColor, l.SkyHorizon);
        var fog = withFog ? new Vector2(l.FogStart, l.FogEnd) : new Vector2(NoFog, NoFog * 2f);
        Rlgl.SetUniform(u.Fog, &fog, (int)ShaderUniformDataType.Vec2, 1);
        var rim = l.Rim;
        Rlgl.SetUniform(u.Rim, &rim, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private int DrawRun(in Run run)
    {
        if (run.Count == 0) return 0;
        var mesh = _meshes[run.Bucket >> 1];
        var mirrored = (run.Bucket & 1) != 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        Rlgl.EnableVertexArray(mesh.VertexArray);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        var offset = run.Start * Stride;
        for (uint k = 0; k < 4; k++) Attribute(ModelLocation + k, offset + (int)k * 16);
        Attribute(ColorLocation, offset + 64);
        Attribute(FlagsLocation, offset + 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, run.Count);
        if (mirrored) Rlgl.SetCullFace(CullFront);
        return 1;

        static void Attribute(uint location, int byteOffset)
        {
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, Stride, byteOffset);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    /// <summary>The world texts drawn in the last frame (those left out to keep clear of the HUD are not among them).</summary>
    internal StructList<WorldLabelLayout.DrawnText> DrawnTexts => _labels.Drawn;

    private int DrawWorldTexts(in ViewProjection view, int width, int height)
    {
        _screenTexts.Clear();
        _labels.Drawn.Clear();
        _floatingDrawn.Clear();
        var readable = WorldLabelLayout.WorldTextPixels(width, height);
        var texts = _collector.Texts;
        var band = FloatingLabels.Band(width, height);
        for (var i = 0; i < texts.Count; i++)
        {
            ref readonly var item = ref texts[i];
            if (!view.WorldToScreen(item.Position, width, height, out var screen)) continue;
            var depth = view.Depth(item.Position);
            var natural = item.Text.Size * view.PixelsPerUnitAtUnitDepth * height / depth;
            if (item.Text.Color.A == 0) continue;
            if (natural * item.Scale < MinTextPixels && !item.Text.Floating) continue;
            // Far labels are drawn no smaller than can be read; a scale tween (a pop, a shrink) still works on top.
            // Floating rewards keep to their own band, wherever they rise.
            var pixels = item.Text.Floating ? FloatingLabels.Pixels(natural, item.Scale, band) : MathF.Max(natural, readable) * item.Scale;
            if (pixels < MinTextPixels) continue;
            if (screen.X < -width * 0.5f || screen.X > width * 1.5f || screen.Y < -pixels * 4 || screen.Y > height + pixels * 4) continue;
            _screenTexts.Add(new ScreenText(item.Text, screen, pixels, depth, MathF.Abs(item.Scale - 1f) < 0.01f && item.Text.Color.A == 255));
        }
        if (_screenTexts.Count == 0) return 0;
        _screenTexts.AsSpan().Sort(FarthestTextFirst);
        var items = _screenTexts.AsSpan();
        _labels.Begin(_collector.Widgets, items.Length, width, height);
        // Placed nearest first, so where two signs meet the nearer one reads; drawn farthest first, as before.
        // Floating rewards are placed apart: they keep off the HUD panels on their own and hide no sign.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var t = ref items[i];
            if (t.Text.Floating) continue;
            _labels.Place(i, t.Centre, _font.Measure(t.Text.Shown, t.Pixels), t.Settled);
        }
        var floating = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var t = ref items[i];
            var outline = t.Text.Outline with { A = (byte)(t.Text.Outline.A * t.Text.Color.A / 255) }; // a fading text takes its outline with it
            if (t.Text.Floating)
            {
                if (DrawFloating(t, _font.Measure(t.Text.Text, t.Pixels), outline, t.Text.Color.A / 255f, width, height)) floating++;
                continue;
            }
            if (_labels.PlacedAt(i) is not { } rect) continue;
            _labels.Drawn.Add(new WorldLabelLayout.DrawnText(t.Text.Shown, rect, t.Pixels));
            _font.DrawOutlined(t.Text.Shown, rect.Position, t.Pixels, Convert(t.Text.Color), Convert(outline), TextAlignment.Center, rect.Width);
        }
        return _labels.Drawn.Count + floating;
    }

    /// <summary>A floating label with its badge, moved clear of the HUD; false when it has nowhere to go this frame.</summary>
    private bool DrawFloating(in ScreenText t, Vector2 textSize, Rgba outline, float alpha, int width, int height)
    {
        var hasBadge = t.Text.Badge.A > 0;
        var badge = hasBadge ? t.Pixels * FloatingLabels.BadgeSize : 0f;
        var lead = hasBadge ? badge + t.Pixels * FloatingLabels.BadgeGap : 0f;
        var pad = MathF.Max(1f, t.Pixels / 16f); // the outline's reach
        var rect = new ScreenRect(t.Centre.X - (lead + textSize.X) * 0.5f - pad, t.Centre.Y - textSize.Y * 0.5f - pad, lead + textSize.X + pad * 2f, textSize.Y + pad * 2f);
        var natural = rect;
        if (!FloatingLabels.ClearOfHud(ref rect, _labels.Hud, width, height)) return false;
        var left = new Vector2(rect.X + pad, rect.Y + pad);
        if (hasBadge)
        {
            var centre = new Vector2(left.X + badge * 0.5f, left.Y + textSize.Y * 0.5f);
            var coin = t.Text.Badge;
            var fade = (byte)(coin.A * alpha);
            Raylib.DrawCircleV(centre, badge * 0.5f + pad, Convert(outline));
            Raylib.DrawCircleV(centre, badge * 0.5f, Convert(coin.Scale(0.8f) with { A = fade }));
            Raylib.DrawCircleV(centre, badge * 0.36f, Convert(coin with { A = fade }));
        }
        _font.DrawOutlined(t.Text.Text, left + new Vector2(lead, 0f), t.Pixels, Convert(t.Text.Color), Convert(outline), TextAlignment.Left, textSize.X);
        _floatingDrawn.Add(new FloatingLabelDrawn(t.Text, rect, t.Pixels, rect != natural));
        return true;
    }

    internal static RlColor Convert(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var icon in _icons.Values) Raylib.UnloadTexture(icon);
        _icons.Clear();
        foreach (var mesh in _meshes) mesh.Dispose();
        _meshes.Clear();
        DisposeMeshes();
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_shadow);
        if (_ownsFont) _font.Dispose();
    }
}
