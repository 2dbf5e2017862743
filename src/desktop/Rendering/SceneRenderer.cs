using System.Numerics;
using Raylib_cs;
using Camera = Roadsmith.Platform.Rendering.Camera;
using Color = Roadsmith.Platform.Core.Color;
using Transform = Roadsmith.Platform.Core.Transform;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a scene through its main camera: a sky fading to the horizon, lit shapes in
/// instanced batches (sky and ground-bounce light, the sun's shadows from a shadow map when
/// <see cref="Shadows"/> is on), ground marks, soft round shadows (blob shadows, and without the map
/// one under each shadow caster, cast a little along the sun), see-through shapes, particles, labels
/// that face the camera and world-space UI. On a screen narrower than <see cref="Camera.NarrowestAspect"/>
/// the view widens so its sides stay in sight. Converts the game's space to the drawing library's on
/// the way (see <see cref="Space"/>). Main thread, inside BeginDrawing/EndDrawing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float BlobHeight = 0.01f, SpriteLift = 0.02f;

    // Caster shadows: how dark, how far past the shape's footprint, and how much of the sun's slant they follow.
    private const float CasterOpacity = 0.3f, CasterSpread = 1.1f, CasterSlant = 0.5f;

    private static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

    // World units over which the edges of round ground marks fade out: about a pixel at play distance.
    private const float FeatherWidth = 0.03f;
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly LitShader _shader = new();
    private readonly MarkBatch _marks = new();
    private readonly MeshBatcher _batcher;
    // Every shape of the scene drawn last, on hidden objects too: what the arrays have room for.
    private ComponentRegistry<MeshRenderer>? _allShapes;
    private readonly SceneScan _scan = new();
    private readonly UiRenderer _ui;
    private Scene? _lastScene;
    private Vector4[] _casters = new Vector4[64];
    private int _casterCount;

    /// <summary>World-space canvases are drawn by <paramref name="ui"/>, the renderer of the screen's UI too.</summary>
    public SceneRenderer(TextureCache textures, TextRenderer text, UiRenderer ui)
    {
        Textures = textures;
        Text = text;
        _batcher = new MeshBatcher(textures.White);
        _ui = ui;
    }

    private EdgeSmoothing? _edges;
    private ShadowMap? _shadowMap;

    /// <summary>
    /// Whether the sun casts real shadows, through <see cref="ShadowMap"/>; without, each shadow caster
    /// gets a soft disc on the ground. Blob shadows (the worker's) are drawn either way.
    /// </summary>
    public bool Shadows { get; set; }

    /// <summary>Why the shadow map could not be had on this driver, once it was asked for and refused; the discs are then drawn.</summary>
    public string? ShadowsRefused { get; private set; }

    // The sky towards the horizon: the camera's background lightened this much towards white.
    private const float HorizonHaze = 0.6f;

    /// <summary>Whether the scene goes to the screen through <see cref="EdgeSmoothing"/>; the UI drawn after it stays sharp.</summary>
    public bool SmoothEdges { get; set; }

    /// <summary>Why edge smoothing could not be had on this driver, once it was asked for and refused; the scene is then drawn plain.</summary>
    public string? SmoothingRefused { get; private set; }

    public TextureCache Textures { get; }
    public TextRenderer Text { get; }

    /// <summary>The view of the last frame, in drawing space (the benchmark's bare loop looks through it too).</summary>
    public Camera3D View { get; private set; }

    /// <summary>Clears to the camera's background and draws the scene, <paramref name="ui"/>'s world items included.</summary>
    public void Draw(Scene? scene, List<UIDrawItem> ui)
    {
        if (scene != _lastScene)
        {
            Textures.DropPaintOutside(scene);
            _batcher.ForgetTextures();
            _lastScene = scene;
            _allShapes = scene?.Registry<MeshRenderer>();
        }
        if (SmoothEdges && _edges is null && SmoothingRefused is null)
        {
            try
            {
                _edges = new EdgeSmoothing();
            }
            catch (InvalidOperationException e)
            {
                SmoothingRefused = e.Message;
            }
        }
        if (Shadows && _shadowMap is null && ShadowsRefused is null)
        {
            try
            {
                _shadowMap = new ShadowMap();
            }
            catch (InvalidOperationException e)
            {
                ShadowsRefused = e.Message;
            }
        }
        var world = scene?.FindSystem<RenderWorld>();
        if (scene != null) _scan.Run(scene);
        var camera = world?.MainCamera;
        var view = camera?.Transform ?? _scan.TaggedCamera?.Transform;
        int screenWidth = Rlgl.GetFramebufferWidth(), screenHeight = Math.Max(1, Rlgl.GetFramebufferHeight());
        float aspect = screenWidth / (float)screenHeight;
        var cam3 = ToCamera(view, camera, aspect);
        View = cam3;

        var sun = world?.Sun;
        var sunDirection = sun is null ? DefaultSun : SafeForward(sun.Transform);
        var lightDir = Space.ToDraw(sunDirection);
        var lightColor = sun is null ? Vector3.One : new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity;
        var ambient = sun is null ? new Vector3(0.45f, 0.47f, 0.52f) : new Vector3(sun.ambient.R, sun.ambient.G, sun.ambient.B);
        var bounce = sun is null ? new Vector3(0.4f, 0.39f, 0.34f) : new Vector3(sun.groundAmbient.R, sun.groundAmbient.G, sun.groundAmbient.B);
        var shadowMap = Shadows ? _shadowMap : null;

        // Shapes are gathered before anything is drawn: the shadow map's pass, from the sun, comes first.
        long submitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Room for every shape of the scene, hidden ones too: one that shows again in play (a zone's
        // road revealed) grows no array then; the count grows only when the scene gains shapes.
        int room = Math.Max(world?.Meshes.Length ?? 0, _allShapes?.Count ?? 0);
        _batcher.Begin(room);
        _casterCount = 0;
        float near = camera?.nearClip ?? 0.1f, far = camera?.farClip ?? 500f;
        var frustum = new ViewFrustum(cam3, aspect, near, far);
        if (world != null) CollectMeshes(world.Meshes, room, frustum, ShadowLight(lightDir), sunDirection, mapped: shadowMap is not null);
        _batcher.Upload();
        SubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(submitStart).TotalMilliseconds;
        PassTimer.Mark(RenderPass.Submit);

        if (shadowMap is not null)
        {
            shadowMap.Fit(cam3, aspect, lightDir);
            uint target = Rlgl.GetActiveFramebuffer();
            shadowMap.Begin();
            _shader.BeginDepth(shadowMap.LightViewProjection);
            _batcher.DrawDepth();
            Rlgl.DisableShader();
            ShadowMap.End(target, screenWidth, screenHeight);
            PassTimer.Mark(RenderPass.Shadows);
        }

        if (SmoothEdges) _edges?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        DrawSky(cam3, camera?.background ?? new Color(0.53f, 0.74f, 0.88f), Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(cam3);
        Rlgl.DrawRenderBatchActive();
        PassTimer.Mark(RenderPass.Sky);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        _shader.BeginLit(viewProjection, lightDir, lightColor, ambient, bounce, shadowMap);
        _batcher.DrawOpaque(_shader);
        _shader.End();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (world != null)
        {
            _marks.Begin();
            DrawBlobShadows(world.BlobShadows);
            DrawCasterShadows();
            DrawGroundSprites(world.GroundSprites, frustum);
            _marks.Draw(viewProjection);
            PassTimer.Mark(RenderPass.Marks);
        }
        Rlgl.EnableDepthMask();

        _shader.BeginLit(viewProjection, lightDir, lightColor, ambient, bounce, shadowMap);
        _batcher.DrawTransparent(_shader);
        _shader.End();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = Vector3.Normalize(Vector3.Cross(cam3.Target - cam3.Position, cam3.Up));
        var up = Vector3.Normalize(Vector3.Cross(right, cam3.Target - cam3.Position));
        DrawParticles(right, up);
        PassTimer.Mark(RenderPass.Particles);
        if (world != null) DrawLabels(world.Labels, right, up, onTop: false);
        PassTimer.Mark(RenderPass.Text);
        _ui.DrawWorld(ui);
        Rlgl.DrawRenderBatchActive();
        // What floats over the worker (pop-ups, its counter, the road's share left) is never hidden by shapes.
        Rlgl.DisableDepthTest();
        if (world != null) DrawLabels(world.Labels, right, up, onTop: true);
        PassTimer.Mark(RenderPass.Text);
        _ui.DrawWorld(ui, onTop: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _edges?.End();
        PassTimer.Mark(RenderPass.Smoothing);
        if (CaptureNext is { } capture)
        {
            CaptureNext = null;
            capture.View = cam3;
            (capture.Near, capture.Far) = (near, far);
            capture.ViewProjection = viewProjection;
            (capture.LightDirection, capture.LightColor, capture.Ambient, capture.Ground) = (lightDir, lightColor, ambient, bounce);
            capture.Background = camera?.background ?? new Color(0.53f, 0.74f, 0.88f);
            capture.LightViewProjection = shadowMap?.LightViewProjection;
            capture.Smoothed = SmoothEdges && _edges is not null;
            _batcher.CaptureTo(capture.Batches);
            if (world != null) _marks.CaptureTo(capture);
        }
    }

    /// <summary>When set, the next <see cref="Draw"/> copies what it handed the driver into it, then clears this.</summary>
    public SceneCapture? CaptureNext { get; set; }

    /// <summary>Shapes culled this frame, out of the view and casting no shadow into it.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Shapes of this frame whose draw matrix was worked out anew: they were new or had moved.</summary>
    public int RecomputedCount { get; private set; }

    /// <summary>Main-thread time of the last frame's scene submission: culling, batching and the instance upload.</summary>
    public double SubmitMilliseconds { get; private set; }

    // What a shape's placement gives the renderer, kept while its transform's version stands: most
    // of a scene stands still, and its matrices need not be converted and measured again each frame.
    private struct Placement
    {
        public MeshRenderer? Renderer;
        public int Version;
        public PrimitiveMesh Mesh;
        public Matrix4x4 Draw;
        public float Radius;
    }

    private Placement[] _placements = new Placement[256];
    private int _placementCount;

    // Only what can show is handed to the batcher: a shape outside the view is skipped, unless its
    // shadow may still fall into it, when its shadow alone is drawn.
    private void CollectMeshes(ReadOnlySpan<MeshRenderer> meshes, int room, in ViewFrustum frustum, Vector3 light, Vector3 sun, bool mapped)
    {
        uint white = Textures.White;
        int culled = 0, recomputed = 0;
        room = Math.Max(room, meshes.Length);
        // Half as much again when they grow, as the batcher's do.
        if (_placements.Length < room) Array.Resize(ref _placements, Math.Max(room + room / 2, _placements.Length * 2));
        // A soft shadow under every shape at the most.
        if (_casters.Length < room) Array.Resize(ref _casters, Math.Max(room + room / 2, _casters.Length * 2));
        // Slots past the end would keep renderers that are gone alive.
        if (_placementCount > meshes.Length) Array.Clear(_placements, meshes.Length, _placementCount - meshes.Length);
        _placementCount = meshes.Length;
        for (int i = 0; i < meshes.Length; i++)
        {
            var r = meshes[i];
            var t = r.Transform;
            ref var placed = ref _placements[i];
            if (!ReferenceEquals(placed.Renderer, r) || placed.Version != t.Version || placed.Mesh != r.mesh)
            {
                var world = t.LocalToWorld;
                placed.Renderer = r;
                placed.Version = t.Version;
                placed.Mesh = r.mesh;
                placed.Draw = Space.ToDraw(world);
                placed.Radius = ViewFrustum.ShapeRadius(r.mesh) * ViewFrustum.MaxScale(world);
                recomputed++;
            }
            var centre = placed.Draw.Translation;
            float radius = placed.Radius;
            if (!frustum.Sees(centre, radius))
            {
                if (!r.castShadow || !ShadowSeen(frustum, centre, radius, light)) culled++;
                else if (mapped) _batcher.Add(r.mesh, placed.Draw, r.DrawnColor, white, WholeTexture, true, false, null, castShadow: true, shadowOnly: true);
                else AddCaster(placed.Draw, sun);
                continue;
            }
            var paint = r.PaintedTexture;
            uint texture;
            var texCoords = WholeTexture;
            bool topOnly = false;
            if (paint is { IsDestroyed: false })
            {
                PassTimer.Enter(RenderPass.Paint);
                texture = Textures.Paint(paint, out texCoords);
                PassTimer.Enter(RenderPass.Submit);
                topOnly = r.mesh == PrimitiveMesh.Cube;
            }
            else if (r.material is { } material && Textures.Material(material) is { } drawn) texture = drawn;
            else if (r.texture is null) texture = white;
            else texture = Textures.File(r.texture)?.Id ?? white;
            _batcher.Add(r.mesh, placed.Draw, r.DrawnColor, texture, texCoords, !r.unlit, topOnly, paint is { IsDestroyed: false } ? paint : null, castShadow: mapped && r.castShadow);
            if (r.castShadow && !mapped) AddCaster(placed.Draw, sun);
        }
        CulledCount = culled;
        RecomputedCount = recomputed;
    }

    // A soft disc as wide as the shape's footprint, slid part of the way along the sun from below it;
    // from the drawing-space matrix, whose axis lengths are the game's and whose place is mirrored back.
    private void AddCaster(in Matrix4x4 world, Vector3 sun)
    {
        var p = Space.ToDraw(world.Translation);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length(), sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float radius = 0.5f * MathF.Max(sx, sz) * CasterSpread;
        if (radius <= 0f || p.Y < 0f) return;
        float slope = sun.Y < -0.25f ? sun.Y : -0.25f;
        var centre = new Vector3(p.X - sun.X * p.Y / slope * CasterSlant, BlobHeight, p.Z - sun.Z * p.Y / slope * CasterSlant);
        if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
        _casters[_casterCount++] = new Vector4(centre, radius);
    }

    private void DrawCasterShadows()
    {
        if (_casterCount == 0) return;
        _marks.SetTexture(Textures.ShadowDisc.Id);
        _marks.Colour(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, RlDraw.Byte(CasterOpacity)));
        for (int i = 0; i < _casterCount; i++)
        {
            var s = _casters[i];
            float r = s.W;
            var c = Space.ToDraw(new Vector3(s.X, s.Y, s.Z));
            _marks.Quad(c + new Vector3(-r, 0, -r), c + new Vector3(-r, 0, r), c + new Vector3(r, 0, r), c + new Vector3(r, 0, -r));
        }
    }

    // The light as the caster shadows use it, steepened where it would skim the ground.
    private static Vector3 ShadowLight(Vector3 light) =>
        light.Y > -0.25f ? Vector3.Normalize(light with { Y = -0.25f }) : light;

    // A sphere around both the shape and its shadow on the ground, which the light may stretch to
    // 1 / |light.y| of the shape's size.
    private static bool ShadowSeen(in ViewFrustum frustum, Vector3 centre, float radius, Vector3 light)
    {
        float drop = (centre.Y - BlobHeight) / -light.Y;
        var ground = centre + light * MathF.Max(drop, 0f);
        return frustum.Sees((centre + ground) * 0.5f, Vector3.Distance(centre, ground) * 0.5f + radius / -light.Y);
    }

    private void DrawBlobShadows(ReadOnlySpan<BlobShadow> shadows)
    {
        if (shadows.Length == 0) return;
        _marks.SetTexture(Textures.SoftDisc.Id);
        for (int i = 0; i < shadows.Length; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            var scale = s.Transform.LossyScale;
            float r = s.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            _marks.Colour(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, RlDraw.Byte(s.opacity)));
            var c = Space.ToDraw(new Vector3(p.X, BlobHeight, p.Z));
            _marks.Quad(c + new Vector3(-r, 0, -r), c + new Vector3(-r, 0, r), c + new Vector3(r, 0, r), c + new Vector3(r, 0, -r));
        }
    }

    // Marks off the screen are skipped: the ground patches alone are hundreds of triangles each,
    // spread over the whole level, and most of them lie outside the view at any time.
    private void DrawGroundSprites(ReadOnlySpan<GroundSprite> sprites, in ViewFrustum frustum)
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            var t = s.Transform;
            var scale = t.LossyScale;
            float hx = s.size.X * MathF.Abs(scale.X) * 0.5f, hz = s.size.Y * MathF.Abs(scale.Z) * 0.5f;
            var centre = t.Position + new Vector3(0f, SpriteLift, 0f);
            // A round mark's feather reaches a little past its size; icons stay inside theirs.
            if (!frustum.Sees(Space.ToDraw(centre), MathF.Sqrt(hx * hx + hz * hz) + FeatherWidth)) continue;
            var right = Flat(t.Right, Vector3.UnitX);
            var forward = Flat(t.Forward, Vector3.UnitZ);
            var tex = Textures.File(s.texture);
            _marks.SetTexture(tex?.Id ?? Textures.White);
            _marks.Colour(RlDraw.ToRaylib(s.color));
            switch (s.shape)
            {
                case GroundShape.Quad:
                    GroundVertex(_marks, centre, right, forward, hx, hz, -1, -1);
                    GroundVertex(_marks, centre, right, forward, hx, hz, 1, -1);
                    GroundVertex(_marks, centre, right, forward, hx, hz, 1, 1);
                    GroundVertex(_marks, centre, right, forward, hx, hz, -1, -1);
                    GroundVertex(_marks, centre, right, forward, hx, hz, 1, 1);
                    GroundVertex(_marks, centre, right, forward, hx, hz, -1, 1);
                    break;
                case GroundShape.Icon:
                    var corners = ZoneIconShapes.Of(s.icon);
                    for (int k = 0; k < corners.Length; k++) GroundVertex(_marks, centre, right, forward, hx, hz, corners[k].X, corners[k].Y);
                    break;
                default:
                    float inner = s.shape == GroundShape.Ring ? 1f - Math.Clamp(s.ringWidth * MathF.Abs(scale.X) / MathF.Max(hx, 1e-4f), 0f, 1f) : 0f;
                    // Without multisampling the round edges would step; a thin band fading to clear
                    // on each side smooths them for a few triangles more.
                    // The band straddles the edge, so the mark keeps its size.
                    float half = 0.5f * FeatherWidth / MathF.Max(MathF.Min(hx, hz), 1e-4f);
                    bool band = inner <= 0f || 1f - inner > 4f * half;
                    float outer = band ? 1f - half : 1f, hole = inner > 0f && band ? inner + half : inner;
                    var solid = RlDraw.ToRaylib(s.color);
                    var clear = solid with { A = 0 };
                    const int segments = 48;
                    // Dashes take every other stretch of the ring, each as long as the gap after it.
                    int dashSegments = s.shape == GroundShape.Ring && s.dashes > 0 ? Math.Max(1, segments / (2 * Math.Min(s.dashes, segments / 2))) : 0;
                    for (int k = 0; k < segments; k++)
                    {
                        if (dashSegments > 0 && k / dashSegments % 2 == 1) continue;
                        float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
                        float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
                        GroundVertex(_marks, centre, right, forward, hx, hz, c0 * hole, s0 * hole);
                        GroundVertex(_marks, centre, right, forward, hx, hz, c0 * outer, s0 * outer);
                        GroundVertex(_marks, centre, right, forward, hx, hz, c1 * outer, s1 * outer);
                        if (band) GroundBand(_marks, centre, right, forward, hx, hz, c0, s0, c1, s1, outer, 1f + half, solid, clear);
                        if (inner <= 0f) continue;
                        GroundVertex(_marks, centre, right, forward, hx, hz, c0 * hole, s0 * hole);
                        GroundVertex(_marks, centre, right, forward, hx, hz, c1 * outer, s1 * outer);
                        GroundVertex(_marks, centre, right, forward, hx, hz, c1 * hole, s1 * hole);
                        if (band && inner > half) GroundBand(_marks, centre, right, forward, hx, hz, c0, s0, c1, s1, hole, inner - half, solid, clear);
                    }
                    break;
            }
        }
    }

    // Two triangles between radii r0 (colour from) and r1 (colour to) of one segment; leaves the colour at from.
    private static void GroundBand(MarkBatch marks, Vector3 centre, Vector3 right, Vector3 forward, float hx, float hz,
        float c0, float s0, float c1, float s1, float r0, float r1, Raylib_cs.Color from, Raylib_cs.Color to)
    {
        marks.Colour(from);
        GroundVertex(marks, centre, right, forward, hx, hz, c0 * r0, s0 * r0);
        marks.Colour(to);
        GroundVertex(marks, centre, right, forward, hx, hz, c0 * r1, s0 * r1);
        GroundVertex(marks, centre, right, forward, hx, hz, c1 * r1, s1 * r1);
        marks.Colour(from);
        GroundVertex(marks, centre, right, forward, hx, hz, c0 * r0, s0 * r0);
        marks.Colour(to);
        GroundVertex(marks, centre, right, forward, hx, hz, c1 * r1, s1 * r1);
        marks.Colour(from);
        GroundVertex(marks, centre, right, forward, hx, hz, c1 * r0, s1 * r0);
    }

    // (a, b) in -1..1 across the sprite; the texture spans it with u along the object's x and v along its z.
    private static void GroundVertex(MarkBatch marks, Vector3 centre, Vector3 right, Vector3 forward, float hx, float hz, float a, float b)
    {
        var p = centre + right * (a * hx) + forward * (b * hz);
        marks.Add(Space.ToDraw(p), (a + 1f) * 0.5f, (b + 1f) * 0.5f);
    }

    private void DrawParticles(Vector3 right, Vector3 up)
    {
        var systems = _scan.Particles;
        if (systems.Count == 0) return;
        Rlgl.SetTexture(Textures.SoftDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < systems.Count; s++)
        {
            var alive = systems[s].Alive;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly var p = ref alive[i];
                float h = p.Size * 0.5f;
                if (h <= 0f || p.Color.A <= 0f) continue;
                RlDraw.Colour(RlDraw.ToRaylib(p.Color));
                var c = Space.ToDraw(p.Position);
                var r = right * h;
                var u = up * h;
                RlDraw.Vertex(c - r + u, 0, 0);
                RlDraw.Vertex(c - r - u, 0, 1);
                RlDraw.Vertex(c + r - u, 1, 1);
                RlDraw.Vertex(c + r + u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabels(ReadOnlySpan<WorldLabel> labels, Vector3 right, Vector3 up, bool onTop)
    {
        for (int i = 0; i < labels.Length; i++)
        {
            var l = labels[i];
            if (l.onTop != onTop || string.IsNullOrEmpty(l.text) || l.color.A <= 0f) continue;
            float size = l.size * MathF.Abs(l.Transform.LossyScale.Y);
            if (size <= 0f) continue;
            string shown = l.Shown;
            var extent = Text.Measure(shown, size, l.bold);
            var centre = Space.ToDraw(l.Transform.Position);
            var topLeft = centre - right * (extent.X * 0.5f) + up * (extent.Y * 0.5f);
            Text.Draw3DReadable(shown, topLeft, right, up, size, l.bold, RlDraw.ToRaylib(l.color));
        }
    }

    // The camera's background at the top of the screen, paling to a haze at the horizon and below it
    // (past the ground's far edge); a view that looks down past the horizon sees only the haze.
    internal static void DrawSky(in Camera3D view, Color background, int width, int height)
    {
        var top = RlDraw.ToRaylib(background);
        var haze = RlDraw.ToRaylib(Color.Lerp(background, new Color(1f, 1f, 1f, background.A), HorizonHaze));
        Raylib.ClearBackground(haze);
        var forward = Vector3.Normalize(view.Target - view.Position);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(view.FovY * MathF.PI / 360f);
        if (pitch >= MathF.PI / 2f - 1e-3f) return;
        float horizon = MathF.Tan(pitch) / tanHalf;
        if (horizon >= 1f) return;
        int y = (int)MathF.Ceiling((1f - horizon) * 0.5f * height);
        Raylib.DrawRectangleGradientV(0, 0, width, y, top, haze);
    }

    private static Camera3D ToCamera(Transform? view, Camera? camera, float aspect)
    {
        Vector3 position, forward, up;
        if (view is null)
        {
            position = new Vector3(0f, 10f, -10f);
            var q = MathX.Euler(new Vector3(45f, 0f, 0f));
            forward = Vector3.Transform(Vector3.UnitZ, q);
            up = Vector3.Transform(Vector3.UnitY, q);
        }
        else
        {
            position = view.Position + (camera?.shakeOffset ?? Vector3.Zero);
            forward = SafeForward(view);
            up = view.Up;
        }
        var p = Space.ToDraw(position);
        return new Camera3D
        {
            Position = p,
            Target = p + Space.ToDraw(forward),
            Up = Space.ToDraw(up),
            FovY = Camera.VerticalFieldOfView(camera?.fieldOfView ?? 60f, aspect),
            Projection = CameraProjection.Perspective,
        };
    }

    private static Vector3 SafeForward(Transform t)
    {
        var f = t.Forward;
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;
    }

    public void Dispose()
    {
        _marks.Dispose();
        _batcher.Dispose();
        _shader.Dispose();
        _edges?.Dispose();
        _shadowMap?.Dispose();
    }
}
