using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Engine.Core;
using Engine.UI;
using Color = Engine.Rendering.Color;
using Transform = Engine.Core.Transform;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using Image = Engine.UI.Image;
using Texture = Engine.Rendering.Texture;
using Camera = Engine.Rendering.Camera;

namespace Engine.Rendering;

/// <summary>
/// Draws the live scenes' mesh renderers through the main camera with one lit shader. Static
/// renderers are merged into batches (rebuilt when the set of static renderers changes); everything
/// is culled against the view volume and the far clip. Needs an open window.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    private readonly Runtime runtime;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, int> textureVersions = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> dynamicRenderers = new();
    private readonly List<MeshRenderer> staticRenderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<MiniMap> maps = new();
    private readonly List<MiniMapTrack> tracks = new();
    private readonly List<ShadowBlobs> blobs = new();
    private readonly List<Occluder> occluders = new();
    private readonly OcclusionBuffer occlusion = new();
    private readonly List<Transform> stack = new();
    private readonly List<DrawBatch> batches = new();
    private long staticSignature = -1;
    private bool initialised;
    /// <summary>One lit program per surface kind, with and without a texture (see <see cref="LitShader"/>).</summary>
    private readonly LitProgram[] programs = new LitProgram[8];
    private Texture2D white;
    /// <summary>What GL has bound now: raylib's own drawing unbinds both, so they are forgotten before it.</summary>
    private LitProgram? boundProgram;
    private uint boundTexture;
    /// <summary>Raylib's view and projection matrices of this frame's 3D pass.</summary>
    private Matrix4x4 rlView, rlProjection;

    private Shader post;
    private int locTexel, locUvMin, locUvMax;
    private int detail;
    private int[] order = [];
    private MeshRenderer[] transparent = new MeshRenderer[32];
    private float[] transparentKeys = new float[32];
    private int transparentCount;
    private float[] orderKeys = [];

    public Renderer(Runtime runtime) => this.runtime = runtime;

    /// <summary>Draw calls issued in the last frame (meshes and the shadow batch).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame, shadows included.</summary>
    public int Triangles { get; private set; }

    /// <summary>Share of the window's width and height the last frame's 3D view was drawn at.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Follows the frame time to choose the render scale when the resolution is on Auto.</summary>
    public DynamicResolution Resolution { get; } = new();

    /// <summary>A host reports each frame's work (ms, without the wait for the display).</summary>
    public void FrameDone(double workMs)
    {
        if (runtime.Quality.FixedRenderScale is null && !runtime.Scenes.IsLoading) Resolution.Update(workMs);
    }

    /// <summary>Static batches and how many of them were drawn in the last frame.</summary>
    public int StaticBatches => batches.Count;
    public int StaticBatchesDrawn { get; private set; }
    public int DynamicDrawn { get; private set; }

    /// <summary>Static batches in view that the occluders hid in the last frame.</summary>
    public int StaticBatchesHidden { get; private set; }

    /// <summary>Whether occluders hide the static batches behind them (on unless a benchmark compares).</summary>
    public bool UseOccluders { get; set; } = true;

    /// <summary>Occluders drawn into the occlusion picture each frame at most: the nearest in view.</summary>
    public const int MaxOccluders = 32;

    /// <summary>Occluders farther than this (metres) are left out: far off they hide little.</summary>
    public const float OccluderReach = 200f;

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f));
    public Vector3 SunColor { get; set; } = new(1.0f, 0.93f, 0.82f);
    public Vector3 SkyColor { get; set; } = new(0.46f, 0.54f, 0.66f);
    public Vector3 GroundColor { get; set; } = new(0.3f, 0.28f, 0.26f);

    private struct GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
    }

    /// <summary>A static batch on the GPU, with what culling needs; its CPU mesh is let go once uploaded.</summary>
    private readonly record struct DrawBatch(RlMesh Gpu, Material Material, Vector3 Center, float Radius, Vector3 Min, Vector3 Max, Vector2 LodCenter, float From, float To);

    /// <summary>Draws the 3D view into the current frame buffer.</summary>
    public void Draw()
    {
        DrawCalls = 0;
        Triangles = 0;
        StaticBatchesDrawn = 0;
        StaticBatchesHidden = 0;
        DynamicDrawn = 0;
        var camera = Gather();
        var bg = camera?.Background ?? new Color(0.55f, 0.72f, 0.9f);
        Raylib.ClearBackground(ToRl(bg));
        if (camera is null) return;
        EnsureInitialised();
        RefreshBatches();
        var quality = runtime.Quality.Current;
        var screenW = Raylib.GetRenderWidth();
        var screenH = Raylib.GetRenderHeight();
        // The 3D view goes through a window-sized picture when it is drawn smaller or smoothed
        // afterwards; a smaller view only uses a corner of it, so a new scale costs nothing.
        var scale = ChooseScale(quality);
        var offscreen = (scale < 0.999f || quality.SmoothEdges) && UseTarget(screenW, screenH);
        var viewW = offscreen ? Math.Max(16, (int)MathF.Round(screenW * scale)) : screenW;
        var viewH = offscreen ? Math.Max(16, (int)MathF.Round(screenH * scale)) : screenH;
        RenderScale = viewW / (float)Math.Max(1, screenW);
        if (offscreen)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ToRl(bg));
            Rlgl.Viewport(0, 0, viewW, viewH);
        }
        // Sky: deeper blue overhead fading into the fog colour at the horizon (in window pixels,
        // which the view's corner maps onto).
        var zenith = new Color(bg.R * 0.55f, bg.G * 0.7f, MathF.Min(1f, bg.B * 1.05f));
        Raylib.DrawRectangleGradientV(0, 0, screenW, screenH / 2 + 40, ToRl(zenith), ToRl(bg));
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var far = MathF.Min(camera.FarClip, quality.DrawDistance);
        var near = MathF.Max(0.05f, camera.NearClip);
        var aspect = screenW / (float)Math.Max(1, screenH);
        var fov = camera.FieldOfView * MathUtil.Deg2Rad;

        // Culling in System.Numerics terms (right-handed look-at; the mirror below does not change the volume).
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        var frustum = Frustum.FromViewProjection(view * proj);

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        // The engine's +X is to the right of +Z, the opposite of OpenGL's: mirror the picture across x
        // and cull the faces that the mirror turned round.
        var rlProj = Raymath.MatrixMultiply(Raymath.MatrixPerspective(fov, aspect, near, far), Raymath.MatrixScale(-1f, 1f, 1f));
        Rlgl.SetMatrixProjection(rlProj);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.SetCullFace(0);

        rlView = Rlgl.GetMatrixModelview();
        rlProjection = Rlgl.GetMatrixProjection();
        SetFrameUniforms(eye, bg, far);
        DrawOccluders(view * proj, near, eye, far, frustum);
        // Nearest first, so that the depth test throws away what lies behind before it is shaded:
        // software rasterisers pay for every shaded pixel.
        var visible = 0;
        var eyeGround = new Vector2(eye.X, eye.Z);
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var lod = Vector2.Distance(eyeGround, b.LodCenter);
            if (lod < b.From || lod >= b.To) continue;
            if (!frustum.Intersects(b.Center, b.Radius)) continue;
            var d = Vector3.Distance(b.Center, eye) - b.Radius;
            if (d > far) continue;
            if (occlusion.Hides(b.Min, b.Max))
            {
                StaticBatchesHidden++;
                continue;
            }
            order[visible] = i;
            // Huge ground sheets under everything go last: by then the depth test rejects most of their pixels.
            orderKeys[visible] = b.Radius > 4f * StaticBatcher.CellSize ? far + b.Radius : d;
            visible++;
        }
        Array.Sort(orderKeys, order, 0, visible);
        for (var k = 0; k < visible; k++)
        {
            var i = order[k];
            DrawGpu(batches[i].Gpu, batches[i].Material, Matrix4x4.Identity);
            StaticBatchesDrawn++;
        }
        for (var i = 0; i < dynamicRenderers.Count; i++)
        {
            var r = dynamicRenderers[i];
            if (r.ShadowOnly || r.MinDetail > quality.Detail || r.Mesh is not { } mesh || r.Material is not { } mat) continue;
            if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) continue;
            var world = r.Transform.WorldMatrix;
            var c = Vector3.Transform(mesh.BoundsCenter, world);
            var radius = (mesh.BoundsMax - mesh.BoundsCenter).Length() * MaxScale(world);
            var distance = Vector3.Distance(c, eye);
            if (distance >= r.CullDistance) continue;
            if (distance >= r.FarDistance)
            {
                if (r.FarMesh is not { Vertices.Length: > 0, Indices.Length: >= 3 } standIn) continue;
                mesh = standIn;
            }
            if (!frustum.Intersects(c, radius) || distance - radius > far) continue;
            if (mat.Shader == "Transparent")
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                    Array.Resize(ref transparentKeys, transparentKeys.Length * 2);
                }
                transparent[transparentCount] = r;
                transparentKeys[transparentCount] = -distance;
                transparentCount++;
                continue;
            }
            DrawGpu(Upload(mesh), mat, world);
            DynamicDrawn++;
        }
        Unbind();
        if (quality.Shadows != ShadowQuality.None) DrawShadows(quality.Shadows, eye, far, frustum);
        DrawTransparent();
        Unbind();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (offscreen)
        {
            Raylib.EndTextureMode();
            Present(viewW, viewH, screenW, screenH, quality.SmoothEdges && Smooths(scale));
        }
        foreach (var map in maps) DrawMap(map);
    }

    /// <summary>An occluder's box in world space, worked out again only when it or its transform changes.</summary>
    private struct OccluderBox
    {
        public int Version;
        public Vector3 LocalCenter, Size;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
    }

    private OccluderBox[] occluderBoxes = [];
    private int[] nearOccluders = [];
    private float[] nearDistances = [];

    /// <summary>This frame's occlusion picture: the nearest occluders in view, nearest first.</summary>
    private void DrawOccluders(Matrix4x4 viewProj, float near, Vector3 eye, float far, Frustum frustum)
    {
        occlusion.Begin(viewProj, eye, near);
        if (occluders.Count == 0 || !UseOccluders) return;
        if (occluderBoxes.Length < occluders.Count)
        {
            occluderBoxes = new OccluderBox[occluders.Count];
            nearOccluders = new int[occluders.Count];
            nearDistances = new float[occluders.Count];
        }
        var reach = MathF.Min(far, OccluderReach);
        var n = 0;
        for (var i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            ref var box = ref occluderBoxes[i];
            var t = o.Transform;
            if (box.Version != t.Version || box.Radius == 0f || box.LocalCenter != o.Center || box.Size != o.Size)
            {
                (box.LocalCenter, box.Size) = (o.Center, o.Size);
                var world = t.WorldMatrix;
                box.World = Matrix4x4.CreateTranslation(o.Center) * world;
                box.Center = box.World.Translation;
                box.Radius = MathF.Max(1e-3f, o.Size.Length() * 0.5f * MaxScale(world));
                box.Version = t.Version;
            }
            var d = Vector3.Distance(box.Center, eye) - box.Radius;
            if (d > reach || !frustum.Intersects(box.Center, box.Radius)) continue;
            nearOccluders[n] = i;
            nearDistances[n] = d;
            n++;
        }
        Array.Sort(nearDistances, nearOccluders, 0, n);
        for (var k = 0; k < n && k < MaxOccluders; k++)
        {
            var i = nearOccluders[k];
            occlusion.AddBox(occluderBoxes[i].World, occluders[i].Size);
        }
    }

    private RenderTexture2D target;
    private bool hasTarget;
    private Scene? lastScene;

    /// <summary>Frames after a scene change that the render scale does not follow.</summary>
    private const int SceneStartFrames = 30;

    /// <summary>The render scale for this frame: the player's fixed choice, or what the frame time allows.</summary>
    private float ChooseScale(QualityLevel quality)
    {
        if (runtime.Quality.FixedRenderScale is { } fixedScale) return Math.Clamp(fixedScale, DynamicResolution.MinScale, 1f);
        // Frames measured in another scene or at another quality say nothing about this one, and a
        // scene's first frames are slow with uploads and collections.
        if (!ReferenceEquals(runtime.Scenes.ActiveScene, lastScene))
        {
            lastScene = runtime.Scenes.ActiveScene;
            Resolution.Hold(SceneStartFrames);
        }
        if (Resolution.Ceiling != quality.RenderScale)
        {
            Resolution.Ceiling = quality.RenderScale;
            Resolution.Forget();
        }
        return Resolution.Scale;
    }

    /// <summary>Keeps an off-screen picture of the window's size; false if one cannot be made here.</summary>
    private bool UseTarget(int w, int h)
    {
        if (w < 16 || h < 16) return false;
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        hasTarget = target.Id != 0;
        if (hasTarget)
        {
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        return hasTarget;
    }

    /// <summary>
    /// Below this fixed render scale edges are not smoothed: the stretch already softens them.
    /// </summary>
    public const float SmoothingScale = 0.8f;

    /// <summary>
    /// Whether edges are smoothed at this scale. On Auto only a frame at the ceiling smooths: a
    /// frame short of time gives up the smoothing pass, drawn over the whole window whatever the
    /// scale, before it gives up pixels.
    /// </summary>
    private bool Smooths(float scale) => runtime.Quality.FixedRenderScale is not null
        ? scale >= SmoothingScale
        : scale >= Resolution.Ceiling - 1e-3f;

    /// <summary>Stretches the drawn corner of the picture over the window, smoothing its edges if asked.</summary>
    private void Present(int viewW, int viewH, int screenW, int screenH, bool smooth)
    {
        var w = (float)target.Texture.Width;
        var h = (float)target.Texture.Height;
        // Copy without blending: see-through glass left alpha below one in the picture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            Raylib.BeginShaderMode(post);
            Raylib.SetShaderValue(post, locTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(post, locUvMin, new Vector2(0.5f / w, 0.5f / h), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(post, locUvMax, new Vector2((viewW - 0.5f) / w, (viewH - 0.5f) / h), ShaderUniformDataType.Vec2);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, viewW, -viewH), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
        else
        {
            // A plain stretch from texel centre to texel centre, which never reads past the drawn corner.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0.5f, 0.5f, viewW - 1f, -(viewH - 1f)), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls++;
        Triangles += 2;
    }

    private void DrawMap(MiniMap map)
    {
        if (map.Target is not { } target) return;
        var size = map.Size;
        var x0 = Raylib.GetRenderWidth() - size - map.Margin;
        var y0 = map.Margin;
        var centre = new Vector2(target.Position.X, target.Position.Z);
        var scale = size * 0.5f / MathF.Max(1f, map.Range);
        var mid = new Vector2(x0 + size * 0.5f, y0 + size * 0.5f);
        // North (+Z) up, east (+X) right.
        Vector2 ToScreen(Vector3 p) => mid + new Vector2(p.X - centre.X, -(p.Z - centre.Y)) * scale;
        Vector2 ToScreen2(Vector2 p) => mid + new Vector2(p.X - centre.X, -(p.Y - centre.Y)) * scale;
        Raylib.DrawRectangle(x0 - 3, y0 - 3, size + 6, size + 6, ToRl(new Color(1f, 1f, 1f, 0.5f)));
        Raylib.DrawRectangle(x0, y0, size, size, ToRl(map.Background));
        Raylib.BeginScissorMode(x0, y0, size, size);
        var street = ToRl(map.StreetColor);
        for (var i = 0; i + 1 < map.Streets.Length; i += 2)
            Raylib.DrawLineEx(ToScreen2(map.Streets[i]), ToScreen2(map.Streets[i + 1]), MathF.Max(2f, 8f * scale), street);
        foreach (var track in tracks)
        {
            var pts = track.Points;
            if (pts.Length == 0) continue;
            var col = ToRl(track.Color);
            for (var i = 0; i + 1 < pts.Length; i++) Raylib.DrawLineEx(ToScreen(pts[i]), ToScreen(pts[i + 1]), 4f, col);
            var end = ToScreen(pts[^1]);
            var pulse = 6f + 2f * MathF.Sin((float)runtime.Time.UnscaledTime * 5f);
            Raylib.DrawCircleV(end, pulse + 2f, Raylib_cs.Color.White);
            Raylib.DrawCircleV(end, pulse, col);
        }
        // The target's arrow, pointing along its heading.
        var f = target.Forward;
        var dir = Vector2.Normalize(new Vector2(f.X, -f.Z) + new Vector2(1e-5f, 0f));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = mid + dir * 11f;
        var left = mid - dir * 7f + side * 7f;
        var right = mid - dir * 7f - side * 7f;
        // Raylib wants the corners anticlockwise on screen.
        Raylib.DrawTriangle(tip, right, left, ToRl(map.ArrowColor));
        Raylib.DrawTriangle(tip, left, right, ToRl(map.ArrowColor));
        Raylib.EndScissorMode();
    }

    /// <summary>See-through surfaces last, farthest first, blended over what is already drawn.</summary>
    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Array.Sort(transparentKeys, transparent, 0, transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (var i = 0; i < transparentCount; i++)
        {
            var r = transparent[i];
            var mesh = -transparentKeys[i] >= r.FarDistance ? r.FarMesh! : r.Mesh!;
            DrawGpu(Upload(mesh), r.Material!, r.Transform.WorldMatrix);
            DynamicDrawn++;
            transparent[i] = null!;
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        transparentCount = 0;
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Collects this frame's renderers and cameras and picks the camera to draw through (no GL needed).</summary>
    internal Camera? Gather()
    {
        Collect();
        return MainCamera();
    }

    internal IReadOnlyList<MeshRenderer> GatheredStatic => staticRenderers;
    internal IReadOnlyList<MeshRenderer> GatheredDynamic => dynamicRenderers;
    internal int CameraCount => cameras.Count;

    /// <summary>Every mesh renderer the last walk found, in walk order; filtered each frame.</summary>
    private readonly List<MeshRenderer> walked = new();
    private int walkedVersion = -1;
    private Scene? walkedActive;

    private void Collect()
    {
        detail = runtime.Quality.Current.Detail;
        // Walking thousands of objects each frame cost more than a frame's own renderer work:
        // the walk is redone only when the live scenes' tree has changed.
        var active = runtime.Scenes.ActiveScene;
        if (walkedVersion != runtime.HierarchyVersion || !ReferenceEquals(walkedActive, active))
        {
            walked.Clear();
            cameras.Clear();
            maps.Clear();
            tracks.Clear();
            blobs.Clear();
            occluders.Clear();
            Array.Clear(occluderBoxes);
            if (active is not null) CollectScene(active);
            CollectScene(runtime.Scenes.Persistent);
            walkedVersion = runtime.HierarchyVersion;
            walkedActive = active;
        }
        // Static and detail are fields that may change between walks.
        dynamicRenderers.Clear();
        staticRenderers.Clear();
        for (var i = 0; i < walked.Count; i++)
        {
            var mr = walked[i];
            if (!mr.IsStatic) dynamicRenderers.Add(mr);
            else if (mr.MinDetail <= detail) staticRenderers.Add(mr);
        }
    }

    private void CollectScene(Scene scene)
    {
        if (!scene.IsLive) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            stack.Clear();
            stack.Add(roots[i].Transform);
            while (stack.Count > 0)
            {
                var tr = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                var go = tr.GameObject;
                if (!go.ActiveInHierarchy) continue;
                var comps = go.Components;
                for (var c = 0; c < comps.Count; c++)
                {
                    if (!comps[c].Enabled) continue;
                    if (comps[c] is MeshRenderer mr) walked.Add(mr);
                    else if (comps[c] is Camera cam) cameras.Add(cam);
                    else if (comps[c] is MiniMap map) maps.Add(map);
                    else if (comps[c] is MiniMapTrack track) tracks.Add(track);
                    else if (comps[c] is ShadowBlobs sb) blobs.Add(sb);
                    else if (comps[c] is Occluder oc) occluders.Add(oc);
                }
                for (var k = 0; k < tr.ChildCount; k++) stack.Add(tr.GetChild(k));
            }
        }
    }

    private Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in cameras)
        {
            if (c.GameObject.Tag == "MainCamera") return c;
            best ??= c;
        }
        return best;
    }

    private readonly List<MeshRenderer> everyRenderer = new();
    private readonly HashSet<Mesh> usedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> usedTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> unusedMeshes = new();
    private readonly List<Texture> unusedTextures = new();

    /// <summary>
    /// Lets go of the GPU copies of meshes and textures that no renderer of the loaded scenes uses
    /// (active or not), and with them the meshes themselves: a host calls it after a scene change,
    /// or every reload would keep the last level's buses, passengers and cars. What a template out
    /// of the scenes uses is uploaded again when it is first drawn. The new scene's static batches
    /// are built here too.
    /// </summary>
    public void ReleaseUnused()
    {
        // The new scene's batches now, so that what building them throws away goes with the old scene.
        EnsureInitialised();
        Gather();
        RefreshBatches();
        everyRenderer.Clear();
        runtime.FindObjectsOfType(everyRenderer, includeInactive: true);
        foreach (var r in everyRenderer)
        {
            if (r.Mesh is { } m) usedMeshes.Add(m);
            if (r.FarMesh is { } f) usedMeshes.Add(f);
            foreach (var mat in r.Materials)
                if (mat?.Texture is { } t) usedTextures.Add(t);
        }
        foreach (var mesh in meshes.Keys)
            if (!usedMeshes.Contains(mesh)) unusedMeshes.Add(mesh);
        foreach (var tex in textures.Keys)
            if (!usedTextures.Contains(tex)) unusedTextures.Add(tex);
        foreach (var mesh in unusedMeshes)
        {
            UnloadGpu(meshes[mesh].Mesh);
            meshes.Remove(mesh);
        }
        foreach (var tex in unusedTextures)
        {
            Raylib.UnloadTexture(textures[tex]);
            textures.Remove(tex);
            textureVersions.Remove(tex);
        }
        everyRenderer.Clear();
        usedMeshes.Clear();
        usedTextures.Clear();
        unusedMeshes.Clear();
        unusedTextures.Clear();
    }

    /// <summary>GPU copies held now (meshes, textures); what <see cref="ReleaseUnused"/> keeps in bounds.</summary>
    public (int Meshes, int Textures) Held => (meshes.Count, textures.Count);

    private void RefreshBatches()
    {
        long sig = staticRenderers.Count * 8L + detail;
        foreach (var r in staticRenderers) sig = sig * 31 + RuntimeHelpers.GetHashCode(r);
        if (sig == staticSignature) return;
        staticSignature = sig;
        foreach (var b in batches) UnloadGpu(b.Gpu);
        batches.Clear();
        // One builder for every batch, uploaded from as each fills: no copy of the city is left behind.
        StaticBatcher.Build(staticRenderers, new MeshBuilder(), (material, geometry, lod, from, to) =>
        {
            var (min, max) = Bounds(geometry.Vertices);
            var center = (min + max) * 0.5f;
            batches.Add(new DrawBatch(ToGpu(geometry.Vertices, geometry.Normals, geometry.UVs, geometry.Colors, geometry.Indices), material, center, (max - center).Length(), min, max, lod, from, to));
        });
        order = new int[batches.Count];
        orderKeys = new float[batches.Count];
    }

    private void EnsureInitialised()
    {
        if (initialised) return;
        initialised = true;
        for (var mode = 0; mode < 4; mode++)
            for (var t = 0; t < 2; t++)
                programs[mode * 2 + t] = new LitProgram(Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(mode, t == 1)));
        post = Raylib.LoadShaderFromMemory(PostShader.Vertex, PostShader.Fragment);
        locTexel = Raylib.GetShaderLocation(post, "texel");
        locUvMin = Raylib.GetShaderLocation(post, "uvMin");
        locUvMax = Raylib.GetShaderLocation(post, "uvMax");
        var img = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    private void SetFrameUniforms(Vector3 eye, Color fog, float far)
    {
        foreach (var p in programs) p.SetFrame(this, eye, fog, far);
    }

    /// <summary>
    /// One mesh through its material's program. GL calls go out directly rather than through
    /// raylib's mesh drawing, which binds and unbinds the program, the textures and every matrix
    /// for each mesh: a software GL revalidates its whole state after each of those, and that,
    /// not the triangles, was most of a frame. Here only what differs from the last draw is sent.
    /// </summary>
    private void DrawGpu(RlMesh mesh, Material mat, Matrix4x4 world)
    {
        var mode = mat.Shader switch { "Unlit" => LitShader.Unlit, "Facade" => LitShader.Facade, "Transparent" => LitShader.Transparent, _ => LitShader.Lit };
        var program = programs[mode * 2 + (mat.Texture is null ? 0 : 1)];
        if (!ReferenceEquals(program, boundProgram))
        {
            boundProgram = program;
            Rlgl.EnableShader(program.Shader.Id);
        }
        if (!ReferenceEquals(mat, program.LastMaterial))
        {
            program.LastMaterial = mat;
            var c = ToRl(mat.Color);
            var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(program.Diffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
            var emission = mat.Emission;
            Rlgl.SetUniform(program.Emission, &emission, (int)ShaderUniformDataType.Float, 1);
        }
        var texture = mat.Texture is { } tex ? Upload(tex).Id : white.Id;
        if (texture != boundTexture)
        {
            boundTexture = texture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        if (!program.HasWorld || program.World != world)
        {
            program.HasWorld = true;
            program.World = world;
            // Raylib's matrices are the transposes of System.Numerics' ones.
            var model = Matrix4x4.Transpose(world);
            Rlgl.SetUniformMatrix(program.Model, model);
            Rlgl.SetUniformMatrix(program.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            Rlgl.SetUniformMatrix(program.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, rlView), rlProjection));
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>Leaves GL as raylib's own drawing expects it: no program, vertex array or texture of ours bound.</summary>
    private void Unbind()
    {
        if (boundProgram is null && boundTexture == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = null;
        boundTexture = 0;
    }

    /// <summary>A lit program and where its uniforms are.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int Emission, Diffuse, Model, Normal, Mvp;
        private readonly int sunDir, sunColor, sky, ground, fog, fogRange, viewPos, sampler;

        /// <summary>The material and world matrix this program's uniforms hold now (forgotten each frame).</summary>
        public Material? LastMaterial;
        public Matrix4x4 World;
        public bool HasWorld;

        public LitProgram(Shader shader)
        {
            Shader = shader;
            sunDir = Raylib.GetShaderLocation(shader, "sunDir");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            sky = Raylib.GetShaderLocation(shader, "skyColor");
            ground = Raylib.GetShaderLocation(shader, "groundColor");
            fog = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            Emission = Raylib.GetShaderLocation(shader, "emission");
            Diffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
            Model = Raylib.GetShaderLocation(shader, "matModel");
            Normal = Raylib.GetShaderLocation(shader, "matNormal");
            Mvp = Raylib.GetShaderLocation(shader, "mvp");
            sampler = Raylib.GetShaderLocation(shader, "texture0");
        }

        public void SetFrame(Renderer r, Vector3 eye, Color fogColor, float far)
        {
            // Uniforms a variant left out report −1; raylib skips those.
            Raylib.SetShaderValue(Shader, sunDir, r.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sunColor, r.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sky, r.SkyColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ground, r.GroundColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fog, new Vector3(fogColor.R, fogColor.G, fogColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogRange, new Vector2(far * 0.45f, far), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, sampler, 0, ShaderUniformDataType.Int);
            LastMaterial = null;
            HasWorld = false;
        }
    }

    private void DrawShadows(ShadowQuality kind, Vector3 eye, float far, Frustum frustum)
    {
        Span<Vector2> hull = stackalloc Vector2[16];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        var drawn = 0;
        foreach (var r in dynamicRenderers)
        {
            if (!r.CastShadows || r.MinDetail > detail || r.Mesh is not { } mesh) continue;
            if (!r.ShadowOnly && r.Material?.Shader is "Unlit" or "Transparent") continue;
            var world = r.Transform.WorldMatrix;
            var c = Vector3.Transform(mesh.BoundsCenter, world);
            var d = Vector3.Distance(c, eye);
            if (d > far * 0.7f || c.Y > 12f || !frustum.Intersects(c, 8f)) continue;
            var fade = 1f - d / (far * 0.7f);
            var groundY = BottomOf(world, mesh) + 0.02f;
            var alpha = (byte)(90f * fade);
            // Blob: the footprint straight below, softened; cast: the outline thrown along the sun.
            var light = kind == ShadowQuality.Blob ? -Vector3.UnitY : SunDirection;
            var n = ShadowShapes.CastOutline(world, mesh.BoundsMin, mesh.BoundsMax, light, groundY, hull);
            SoftPolygon(hull[..n], groundY, alpha, kind == ShadowQuality.Blob ? 0.6f : 0.25f);
            if (n >= 3) Triangles += 3 * n;
            drawn++;
        }
        // Static casters: round shadows, pushed away from the sun by their height when shadows are cast.
        var shift = SunDirection.Y < -0.05f ? new Vector2(SunDirection.X, SunDirection.Z) / -SunDirection.Y : Vector2.Zero;
        var reach = MathF.Min(far * 0.6f, 80f);
        foreach (var set in blobs)
        {
            var feet = set.Feet;
            var sizes = set.Sizes;
            for (var i = 0; i < feet.Length && i < sizes.Length; i++)
            {
                var p = feet[i];
                var d = Vector3.Distance(p, eye);
                if (d > reach || !frustum.Intersects(p, sizes[i].X + sizes[i].Y)) continue;
                var c = new Vector2(p.X, p.Z);
                if (kind == ShadowQuality.Cast) c += shift * sizes[i].Y;
                Blob(c, sizes[i].X, p.Y + 0.03f, (byte)(110f * (1f - d / reach)));
                Triangles += 3 * BlobSegments;
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (drawn > 0) DrawCalls++;
    }

    /// <summary>Lowest world height of a mesh's bounds: shadows lie on whatever the object stands on.</summary>
    private static float BottomOf(Matrix4x4 world, Mesh mesh)
    {
        var min = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            min = MathF.Min(min, Vector3.Transform(p, world).Y);
        }
        return min;
    }

    /// <summary>A dark convex polygon with a border that fades out over <paramref name="feather"/> metres.</summary>
    private static void SoftPolygon(ReadOnlySpan<Vector2> hull, float y, byte alpha, float feather)
    {
        var n = hull.Length;
        if (n < 3) return;
        var centre = Vector2.Zero;
        for (var i = 0; i < n; i++) centre += hull[i];
        centre /= n;
        for (var i = 0; i < n; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % n];
            var ao = a + Outward(a - centre) * feather;
            var bo = b + Outward(b - centre) * feather;
            FeatheredSlice(centre, a, b, ao, bo, y, alpha);
        }

        static Vector2 Outward(Vector2 v) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.Zero;
    }

    private const int BlobSegments = 12;

    /// <summary>A dark disc, solid to 60 % of its radius and fading out to the edge.</summary>
    private static void Blob(Vector2 c, float r, float y, byte alpha)
    {
        const float inner = 0.6f;
        for (var i = 0; i < BlobSegments; i++)
        {
            var a0 = i * MathF.Tau / BlobSegments;
            var a1 = (i + 1) * MathF.Tau / BlobSegments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var i0 = c + d0 * (r * inner);
            var i1 = c + d1 * (r * inner);
            var o0 = c + d0 * r;
            var o1 = c + d1 * r;
            FeatheredSlice(c, i0, i1, o0, o1, y, alpha);
        }
    }

    /// <summary>
    /// One slice of a soft shadow: solid from <paramref name="c"/> out to the edge i0–i1, then
    /// fading to nothing at o0–o1.
    /// </summary>
    private static void FeatheredSlice(Vector2 c, Vector2 i0, Vector2 i1, Vector2 o0, Vector2 o1, float y, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Vertex3f(c.X, y, c.Y);
        Rlgl.Vertex3f(i1.X, y, i1.Y);
        Rlgl.Vertex3f(i0.X, y, i0.Y);
        Rlgl.Vertex3f(i0.X, y, i0.Y);
        Rlgl.Vertex3f(i1.X, y, i1.Y);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex3f(o1.X, y, o1.Y);
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Vertex3f(i0.X, y, i0.Y);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex3f(o1.X, y, o1.Y);
        Rlgl.Vertex3f(o0.X, y, o0.Y);
    }

    private RlMesh Upload(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g.Mesh;
        if (meshes.ContainsKey(mesh)) UnloadGpu(g.Mesh);
        g = new GpuMesh { Mesh = ToGpu(mesh), Version = mesh.Version };
        meshes[mesh] = g;
        return g.Mesh;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(ReadOnlySpan<Vector3> vertices)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    private static RlMesh ToGpu(Mesh src) => ToGpu(src.Vertices, src.Normals, src.UVs, src.Colors, src.Indices);

    private static RlMesh ToGpu(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<ushort> indices)
    {
        var m = new RlMesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i];
            n[i] = i < normals.Length ? normals[i] : Vector3.UnitY;
            uv[i] = i < uvs.Length ? uvs[i] : Vector2.Zero;
            col[i] = i < colors.Length ? ToRl(colors[i]) : Raylib_cs.Color.White;
        }
        indices.CopyTo(idx);
        Raylib.UploadMesh(ref m, false);
        // The GPU holds its own copy; drop the CPU arrays now rather than keep two. The indices stay:
        // raylib draws indexed only while the mesh still points at them.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        return m;
    }

    private static void UnloadGpu(RlMesh mesh) => Raylib.UnloadMesh(mesh);

    private Texture2D Upload(Texture tex)
    {
        if (textures.TryGetValue(tex, out var t))
        {
            if (textureVersions[tex] == tex.Version) return t;
            // Painted again in code: send the new pixels and rebuild the mipmaps.
            Raylib.UpdateTexture(t, tex.Pixels);
            Raylib.GenTextureMipmaps(ref t);
            textures[tex] = t;
            textureVersions[tex] = tex.Version;
            return t;
        }
        textureVersions[tex] = tex.Version;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        textures[tex] = t;
        return t;
    }

    private static Raylib_cs.Color ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    public void Dispose()
    {
        if (!initialised) return;
        initialised = false;
        // After the window closed the GL context is gone, and everything on the GPU with it.
        if (!Raylib.IsWindowReady()) return;
        foreach (var g in meshes.Values) UnloadGpu(g.Mesh);
        foreach (var b in batches) UnloadGpu(b.Gpu);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        meshes.Clear();
        batches.Clear();
        textures.Clear();
        textureVersions.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadShader(post);
        foreach (var p in programs) Raylib.UnloadShader(p.Shader);
    }
}
