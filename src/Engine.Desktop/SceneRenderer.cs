using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using BufferTargetARB = Silk.NET.OpenGL.BufferTargetARB;
using ProgramInterface = Silk.NET.OpenGL.ProgramInterface;
using RlImage = Raylib_cs.Image;
using EColor = SwoleSprint.Engine.Color;
using EMaterial = SwoleSprint.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Draws a world through its main camera into the letterboxed game view, in passes: sky gradient,
/// opaque meshes (toon-lit, fogged), blob shadows, transparent meshes back to front, lines, trails,
/// particles, world-space labels, then the user interface. Meshes are uploaded once and only changed
/// buffers are rewritten; every list and buffer is reused, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IWorldSystem, IDisposable
{
    readonly GpuResources _gpu = new();
    readonly TextDrawer _text;
    readonly UiPainter _ui;
    readonly InterfaceProgram _interface = new();
    readonly ToonProgram _toon;
    // Skinning in the vertex stage, reading four bones a vertex and two (for meshes that never weigh a third);
    // none where it does not compile (the CPU poses every skinned mesh then).
    readonly ToonProgram? _skinned, _skinnedTwo;
    // Many copies of a mesh in one draw; none where it does not compile (each copy is drawn alone then).
    readonly ToonProgram? _instanced;
    readonly InstanceBatches _batches = new();
    readonly FrameCounter _counter = new();
    readonly GlGpuDevice? _device;
    readonly ComputeBuffer? _emptyBuffer;
    readonly Dictionary<VertexProgram, ProgramShader?> _programs = new(ReferenceEqualityComparer.Instance);
    int _frame;
    readonly Texture2D _blob;
    readonly Texture2D _soft;
    readonly List<TransparentItem> _transparent = new();
    readonly List<TransparentItem> _overInterface = new();
    // A kept delegate: sorting through an IComparer would make one per call.
    readonly Comparison<TransparentItem> _order = new TransparentOrder().Compare;
    Camera? _camera;
    RlImage? _capture;
    bool _captureNext;

    // This frame's list: the walk brings its bounds up to date, and the rest of the frame reads them.
    RenderList? _list;

    // This frame's camera, in engine space.
    Vector3 _camPos, _camRight, _camUp, _camForward;
    ViewVolume _volume;

    internal SceneRenderer(string fontPath, GlGpuDevice? device = null)
    {
        _device = device;
        // Storage-block slots that a material leaves empty still get a buffer.
        if (device != null) _emptyBuffer = new ComputeBuffer(device, 4, 16);
        _text = new TextDrawer(fontPath, _interface);
        _ui = new UiPainter(_text, _gpu, _interface);
        // Untextured: nearly every material has no texture; the textured twins compile when one is drawn.
        _toon = ToonProgram.Load<ToonProgram>(ToonShader.Vertex, textured: false) ?? throw new InvalidOperationException("the toon shader does not compile");
        _skinned = ToonProgram.Load<ToonProgram>(ToonShader.SkinnedVertex(4), textured: false);
        _skinnedTwo = ToonProgram.Load<ToonProgram>(ToonShader.SkinnedVertex(2), textured: false) ?? _skinned;
        if (_skinned == null) Log.Warning("the skinning vertex shader does not compile here; characters are posed on the CPU");
        _instanced = ToonProgram.Load<ToonProgram>(ToonShader.InstancedVertex, textured: false);
        if (_instanced == null) Log.Warning("the instancing vertex shader does not compile here; repeated meshes are drawn one by one");
        else UseInstanceMatrices(_instanced);
        _blob = RadialTexture(64, 0f);
        _soft = RadialTexture(64, 0.35f);
    }

    // Raylib sends the instance matrices to the attribute at its model-matrix slot.
    static void UseInstanceMatrices(ToonProgram p) => p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = ToonShader.InstanceLocation;

    readonly Dictionary<ToonProgram, ToonProgram> _textured = new(ReferenceEqualityComparer.Instance);

    /// <summary><paramref name="p"/> with the texture read, compiled on first need; <paramref name="p"/> itself when it has it or the twin does not compile.</summary>
    ToonProgram Textured(ToonProgram p)
    {
        if (p.Textured) return p;
        if (_textured.TryGetValue(p, out var t)) return t;
        t = ToonProgram.Load<ToonProgram>(p.Vertex);
        if (t == null) Log.Warning("the textured toon shader does not compile here; textures are left out");
        else if (p == _instanced) UseInstanceMatrices(t);
        return _textured[p] = t ?? p;
    }

    /// <summary>Where the game is drawn inside the window.</summary>
    public GameView View { get; set; } = new(0, 0, 540, 960);

    public Vector3 LetterboxColor { get; set; } = new(0.11f, 0.15f, 0.27f);

    /// <summary>The frame counter overlay (the settings' switch, F3): frame time, draw calls, memory.</summary>
    public bool ShowFrameCounter { get => _counter.Visible; set => _counter.Visible = value; }

    /// <summary>Draw repeated plain meshes in instanced draws (off: one draw each, the same picture).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Interface shadows drawn as their four layers one over another (off: one pass works them out, the same picture).</summary>
    public bool LayeredShadows { get => _ui.LayeredShadows; set => _ui.LayeredShadows = value; }

    /// <summary>Text outlines drawn as rings of copies of the text (off: one pass a glyph works them out, the same picture).</summary>
    public bool OutlinesInRings { get => _text.OutlineRings; set => _text.OutlineRings = value; }

    /// <summary>Meshes uploaded and vertex buffers rewritten so far (to check that a steady frame uploads nothing).</summary>
    public int MeshUploads => _gpu.MeshUploads;

    /// <summary>Plain meshes held on the card.</summary>
    public int MeshesOnCard => _gpu.MeshCount;
    public int BufferUpdates => _gpu.BufferUpdates;

    /// <summary>Keeps the pixels of the next drawn frame for <see cref="SaveCapture"/>.</summary>
    public void CaptureNextFrame() => _captureNext = true;

    public bool HasCapture => _capture != null;

    /// <summary>Writes the kept frame as PNG; false when no frame was kept or the file could not be written.</summary>
    public bool SaveCapture(string path)
    {
        if (_capture is not RlImage img) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return Raylib.ExportImage(img, full);
    }

    /// <summary>The kept frame's pixels, top row first.</summary>
    public Color32[] CapturedPixels(out int width, out int height)
    {
        if (_capture is not RlImage img) { width = height = 0; return []; }
        width = img.Width;
        height = img.Height;
        var src = new ReadOnlySpan<Color32>(img.Data, width * height);
        return src.ToArray();
    }

    /// <summary>What the last frame cost: draw calls, triangles and buffer rewrites, and the time spent submitting and presenting it.</summary>
    public RenderStats Stats => _stats;

    RenderStats _stats, _counting;

    World? _watched;
    Action? _onUnloaded;

    // A scene's meshes, batches and buffers go as soon as it is unloaded, so the next one is built beside nothing.
    void Watch(World world)
    {
        if (world == _watched) return;
        _onUnloaded ??= () =>
        {
            _batches.Clear();
            _transparent.Clear();
            _overInterface.Clear();
            _gpu.ReleaseScene();
            NativeHeap.GiveBack();
        };
        if (_watched != null) _watched.Scenes.Unloaded -= _onUnloaded;
        _watched = world;
        world.Scenes.Unloaded += _onUnloaded;
    }

    public void Run(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        Watch(world);
        _counting = default;
        _gpu.ResetFrameCounters();
        var view = View;
        int winH = Raylib.GetRenderHeight();
        var settings = Settings(world);
        var list = _list = RenderList.Of(world);
        var cam = MainCamera(world);
        Raylib.BeginDrawing();
        // Under a camera the window starts as the sky's horizon colour, so of the sky only the gradient above the
        // horizon is drawn (a software rasteriser pays for every pixel a quad covers, even those the depth test
        // leaves out); the letterbox bars are drawn at the end.
        Raylib.ClearBackground(cam != null ? TextDrawer.ToRaylib(Horizon(settings)) : Letterbox);
        Rlgl.Viewport(view.X, winH - view.Y - view.Height, view.Width, view.Height);
        if (cam == null)
        {
            Begin2D(view);
            DrawSky(world, settings, view);
        }
        else
        {
            Begin3D(cam, view);
            SetFrameUniforms(list, settings);
            PrepareScene(world);
            DrawMeshes(list, transparent: false);
            SkyBehind(world, settings, cam, view);
            DrawShadows(list);
            DrawMeshes(list, transparent: true);
            DrawLines(list);
            DrawTrails(list);
            DrawParticles(list);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Begin2D(view);
            if (list.WorldTexts.Count > 0) _interface.Begin();
            _ui.DrawWorldTexts(list, cam, view);
        }
        Begin2D(view);
        if (list.Canvases.Count > 0) _interface.Begin();
        _ui.DrawCanvases(list, view);
        _counter.Draw(_text, view);
        Rlgl.DrawRenderBatchActive();
        _interface.End();
        if (cam != null && _overInterface.Count > 0) DrawOverInterface(cam, view);
        if (_captureNext) Capture(view, winH);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), winH);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetRenderWidth(), winH, 0, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (cam != null) DrawLetterbox(view, Raylib.GetRenderWidth(), winH);
        long t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _gpu.Sweep();
        _counting.BufferUpdates = _gpu.FrameBufferUpdates;
        _counting.SubmitMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        _counting.PresentMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        _stats = _counting;
        _counter.Update(_stats);
    }

    Raylib_cs.Color Letterbox => new((byte)(LetterboxColor.X * 255), (byte)(LetterboxColor.Y * 255), (byte)(LetterboxColor.Z * 255), (byte)255);

    static EColor Horizon(RenderSettings? s) => s?.SkyHorizon ?? RenderSettings.DefaultSkyHorizon;

    /// <summary>The window round the view, where it does not fill it, in the letterbox colour.</summary>
    void DrawLetterbox(GameView view, int winW, int winH)
    {
        var c = Letterbox;
        if (view.Y > 0) Raylib.DrawRectangle(0, 0, winW, view.Y, c);
        if (view.Y + view.Height < winH) Raylib.DrawRectangle(0, view.Y + view.Height, winW, winH - view.Y - view.Height, c);
        if (view.X > 0) Raylib.DrawRectangle(0, view.Y, view.X, view.Height, c);
        if (view.X + view.Width < winW) Raylib.DrawRectangle(view.X + view.Width, view.Y, winW - view.X - view.Width, view.Height, c);
        Rlgl.DrawRenderBatchActive();
    }

    void Capture(GameView view, int winH)
    {
        _captureNext = false;
        if (_capture is RlImage old) Raylib.UnloadImage(old);
        var full = Raylib.LoadImageFromScreen();
        var crop = Raylib.ImageFromImage(full, new Rectangle(view.X, view.Y, view.Width, view.Height));
        Raylib.UnloadImage(full);
        _capture = crop;
    }

    RenderSettings? _settings;

    RenderSettings? Settings(World world)
    {
        // Searching every component each frame would cost more than a whole pass; re-find only when gone.
        if (_settings is { IsAlive: true, IsActiveAndEnabled: true } s && s.World == world) return s;
        return _settings = world.FindObjectOfType<RenderSettings>();
    }

    Camera? MainCamera(World world)
    {
        if (_camera != null && _camera.IsAlive && _camera.IsActiveAndEnabled && _camera.Owner.Tag == Camera.MainCameraTag && _camera.World == world) return _camera;
        _camera = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Tag != Camera.MainCameraTag) continue;
            if (o.GetComponent<Camera>() is { IsActiveAndEnabled: true } c) { _camera = c; break; }
        }
        return _camera;
    }

    static void Begin2D(GameView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, view.Width, view.Height, 0, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>
    /// The sky after the opaque meshes, behind them: Raylib's 2D quads lie at the far end of the depth range, so the
    /// depth test leaves out every pixel the track and the scenery already cover (most of a level's frame).
    /// </summary>
    void SkyBehind(World world, RenderSettings? s, Camera cam, GameView view)
    {
        Begin2D(view);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawSky(world, s, view, belowHorizon: false);
        Rlgl.DrawRenderBatchActive();
        Begin3D(cam, view);
    }

    void DrawSky(World world, RenderSettings? s, GameView view, bool belowHorizon = true)
    {
        var top = s?.SkyTop ?? RenderSettings.DefaultSkyTop;
        var horizon = Horizon(s);
        // The gradient ends at the horizon line of the camera's pitch; below it, the horizon colour meets the fog.
        float horizonY = view.Height * 0.5f;
        var cam = MainCamera(world);
        if (cam != null)
        {
            var f = cam.Transform.Forward;
            float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
            float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathEx.Deg2Rad);
            horizonY = view.Height * 0.5f * (1f + MathF.Tan(pitch) / tan);
        }
        int h = (int)MathEx.ClampUnordered(horizonY, 1f, view.Height);   // a minimised window is 0 high: bounds cross
        Raylib.DrawRectangleGradientV(0, 0, view.Width, h, TextDrawer.ToRaylib(top), TextDrawer.ToRaylib(horizon));
        if (belowHorizon && h < view.Height) Raylib.DrawRectangle(0, h, view.Width, view.Height - h, TextDrawer.ToRaylib(horizon));
    }

    void Begin3D(Camera cam, GameView view)
    {
        Rlgl.DrawRenderBatchActive();
        var t = cam.Transform;
        _camPos = t.Position;
        _camForward = t.Forward;
        _camRight = t.Right;
        _camUp = t.Up;
        float aspect = view.Width / (float)Math.Max(1, view.Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathEx.Deg2Rad, aspect, cam.NearClip, cam.FarClip));
        var worldToCamera = Matrix4x4.CreateLookAtLeftHanded(_camPos, _camPos + _camForward, _camUp);
        Rlgl.SetMatrixModelView(Handedness.View(worldToCamera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Handedness.CullFace);
    }

    // This frame's light and fog, kept for program shaders that compile in the middle of it.
    Vector3 _sunDir, _sunColor, _ambient, _fog;
    Vector2 _fogRange;

    void SetFrameUniforms(RenderList list, RenderSettings? s)
    {
        _frame++;
        var sun = list.Sun;
        var dir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var sc = sun != null ? sun.Color * sun.Intensity : new EColor(0.45f, 0.43f, 0.38f);
        var amb = s?.AmbientColor ?? new RenderSettings().AmbientColor;
        var fog = s?.FogColor ?? RenderSettings.DefaultSkyHorizon;
        _sunDir = Handedness.Point(dir);
        _sunColor = new Vector3(sc.R, sc.G, sc.B);
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        _fog = new Vector3(fog.R, fog.G, fog.B);
        _fogRange = new Vector2(s?.FogStart ?? 30f, s?.FogEnd ?? 90f);
        // Past the fog's end everything is the fog's colour: nothing there needs drawing.
        var cam = _camera!;
        _volume = new ViewVolume(_camPos, cam.Transform.Rotation, cam.FieldOfView, View.Width / (float)Math.Max(1, View.Height),
            cam.NearClip, MathF.Min(cam.FarClip, _fogRange.Y));
    }

    /// <summary>Gives a program this frame's light, fog and camera, once a frame.</summary>
    void ApplyFrame(ToonProgram p)
    {
        if (p.Frame == _frame) return;
        p.Frame = _frame;
        var shader = p.Shader;
        Raylib.SetShaderValue(shader, p.Sun, _sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.SunColor, _sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Ambient, _ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Camera, Handedness.Point(_camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Fog, _fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.FogRange, _fogRange, ShaderUniformDataType.Vec2);
    }

    void DrawMeshes(RenderList list, bool transparent)
    {
        var renderers = list.Renderers;
        if (!transparent)
        {
            _transparent.Clear();
            _overInterface.Clear();
            _batches.Begin();
            bool instancing = Instancing && _instanced != null;
            var bounds = list.Bounds();
            for (int i = 0; i < bounds.Length; i++)
            {
                var (center, radius) = bounds[i];
                // Bounds of no size are a renderer scaled to nothing (an enemy's ice before it forms): no pixel to draw.
                if (!(radius > 0f) || !_volume.Sees(center, radius)) { _counting.Culled++; continue; }
                var r = renderers[i];
                var mats = r.SharedMaterials;
                for (int s = 0; s < mats.Length; s++)
                {
                    if (mats[s] is not { } m) continue;
                    // Sorted by distance and drawn later: over the interface, or blended over what is behind.
                    if ((r.OverInterface ? _overInterface : m.IsTransparent ? _transparent : null) is { } later)
                    {
                        later.Add(new TransparentItem(r, s, Vector3.DistanceSquared(r.Transform.Position, _camPos), center, radius));
                        continue;
                    }
                    if (instancing && r is MeshRenderer { FlashAmount: <= 0f } mr && BatchMesh(r, m) is { } mesh)
                    {
                        _batches.Add(mr, mesh, s, m, Handedness.Model(r.Transform.LocalToWorld));
                        continue;
                    }
                    Draw(r, s, m);
                }
            }
            DrawBatches();
            return;
        }
        if (_transparent.Count == 0) return;
        _transparent.Sort(_order);
        Rlgl.DisableDepthMask();
        if (Instancing && _instanced != null) DrawTransparentRuns();
        else
            foreach (var item in _transparent)
                Draw(item.Renderer, item.SubMesh, item.Renderer.SharedMaterials[item.SubMesh]);
        Rlgl.EnableDepthMask();
    }

    readonly TransparentRuns _runs = new();
    Matrix4x4[] _runModels = new Matrix4x4[32];

    /// <summary>The transparent meshes far to near, those that can share a draw without a pixel changing in one.</summary>
    void DrawTransparentRuns()
    {
        var items = _transparent;
        _runs.Begin(items.Count);
        if (_runModels.Length < items.Count) _runModels = new Matrix4x4[Math.Max(items.Count, _runModels.Length * 2)];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Renderer.SharedMaterials[item.SubMesh];
            var mesh = item.Renderer is MeshRenderer { FlashAmount: <= 0f, Mesh: { VertexCount: > 0 } plain } && m.Program == null ? plain : null;
            // One drawn alone is shaped by its program or bones: its bounds' sphere stands for it.
            var area = mesh != null
                ? TransparentRuns.ScreenArea(item.Renderer.Transform.LocalToWorld, mesh.Bounds.Center, mesh.Bounds.Size, _camPos, _camRight, _camUp, _camForward)
                : TransparentRuns.ScreenArea(Matrix4x4.Identity, item.Center, new Vector3(item.Radius * 2f), _camPos, _camRight, _camUp, _camForward);
            _runs.Add(mesh, item.SubMesh, m, area);
        }
        _runs.End();
        for (int run = 0; run < _runs.Count; run++)
        {
            int start = _runs.Start(run), n = _runs.Length(run);
            var first = items[_runs.Item(start)];
            var m = first.Renderer.SharedMaterials[first.SubMesh];
            if (n == 1) { Draw(first.Renderer, first.SubMesh, m); continue; }
            for (int k = 0; k < n; k++) _runModels[k] = Handedness.Model(items[_runs.Item(start + k)].Renderer.Transform.LocalToWorld);
            var g = _gpu.Get(((MeshRenderer)first.Renderer).Mesh!);
            if (first.SubMesh >= g.Parts.Length) continue;
            DrawPart(g.Parts[first.SubMesh], m, _instanced!, m.Color, default, _runModels, n);
        }
    }

    // Plain opaque meshes may share an instanced draw; additive ones add up in drawing order and stay in it.
    static Engine.Mesh? BatchMesh(Renderer r, EMaterial m) =>
        r is MeshRenderer { Mesh: { VertexCount: > 0 } mesh } && !r.OverInterface && !m.IsTransparent && m.Program == null && m.Blend != Engine.BlendMode.Additive
            ? mesh : null;

    World? _preparedWorld;
    int _preparedLoad = -1;

    /// <summary>
    /// At a scene's first frame (load), its plain meshes go to the card and its batches are made with room for
    /// every renderer that may join one: what comes into view later in play draws without making anything.
    /// </summary>
    void PrepareScene(World world)
    {
        if (world == _preparedWorld && world.Scenes.LoadCount == _preparedLoad) return;
        _preparedWorld = world;
        _preparedLoad = world.Scenes.LoadCount;
        _batches.Clear();
        // Those switched off at the load too (the hold bar, a key wall's lock, a boss waiting at the finish): they
        // come on in play, their meshes, batches and characters' far meshes made now.
        var renderers = world.FindObjectsOfType<Renderer>(includeInactive: true);
        int transparent = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer { Mesh: { VertexCount: > 0 } plain }) _gpu.Get(plain);
            else if (renderers[i] is SkinnedMeshRenderer skinned) skinned.PrepareFarLevels();
            var mats = renderers[i].SharedMaterials;
            for (int s = 0; s < mats.Length; s++)
            {
                if (mats[s] is not { } m) continue;
                if (BatchMesh(renderers[i], m) is { } mesh) _batches.Expect(mesh, s, m);
                if (m.IsTransparent) transparent++;
            }
        }
        _runs.Begin(transparent);
        if (_runModels.Length < transparent) _runModels = new Matrix4x4[transparent];
        if (_transparent.Capacity < transparent) _transparent.Capacity = transparent;
    }

    /// <summary>
    /// What is held in front of the interface (a dragged injector over the cards): after the canvases, without the
    /// scene's depth, far parts first so the near ones cover them.
    /// </summary>
    void DrawOverInterface(Camera cam, GameView view)
    {
        Begin3D(cam, view);
        Rlgl.DisableDepthTest();
        _overInterface.Sort(_order);
        foreach (var item in _overInterface)
            Draw(item.Renderer, item.SubMesh, item.Renderer.SharedMaterials[item.SubMesh]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Begin2D(view);
    }

    void DrawBatches()
    {
        var batches = _batches.Active;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 1) { Draw(b.First, b.SubMesh, b.Material); continue; }
            var g = _gpu.Get(b.Mesh);
            if (b.SubMesh >= g.Parts.Length) continue;
            DrawPart(g.Parts[b.SubMesh], b.Material, _instanced!, b.Material.Color, default, b.Models, b.Count);
        }
    }

    void Draw(Renderer r, int subMesh, EMaterial m)
    {
        GpuResources.GpuMesh g;
        int vertexCount;
        if (r is MeshRenderer mr)
        {
            if (mr.Mesh is not { VertexCount: > 0 } mesh) return;
            vertexCount = mesh.VertexCount;
            if (m.Program is { } program && DrawWithProgram(r, subMesh, m, program, vertexCount)) return;
            g = _gpu.Get(mesh);
        }
        else if (r is SkinnedMeshRenderer sr)
        {
            if (sr.SharedMesh is not { VertexCount: > 0 } mesh) return;
            vertexCount = mesh.VertexCount;
            if (m.Program is { } program && DrawWithProgram(r, subMesh, m, program, vertexCount)) return;
            // Without bones nothing needs skinning: the blended mesh alone goes to the card (heads and hair).
            bool bones = sr.HasSkin, onCard = !bones || (_skinned != null && sr.Bones.Length <= ToonShader.MaxBones);
            if (onCard)
            {
                // Far from the camera a coarser twin does, blended and skinned the same way, and an empty one draws
                // nothing. The distance is the bones' (a thrown ragdoll flies far from its object).
                int detail = sr.DetailAt(Vector3.DistanceSquared(_list!.KeptBounds(sr).Center, _camPos));
                if (sr.MeshAt(detail) is not { VertexCount: > 0 }) return;
                g = _gpu.GetSkinned(sr, _frame, detail);
                if (subMesh >= g.Parts.Length) return;
                var part = g.Parts[subMesh];
                if (!bones) DrawPart(part, r, m, _toon, r.Flashed(m.Color));
                else DrawPart(part, m, g.TwoBones ? _skinnedTwo! : _skinned!, r.Flashed(m.Color), Handedness.Model(r.Transform.LocalToWorld), null, 1, g.BoneRows, sr.Bones.Length);
                return;
            }
            g = _gpu.Get(sr);
        }
        else return;
        if (subMesh >= g.Parts.Length) return;
        DrawPart(g.Parts[subMesh], r, m, _toon, r.Flashed(m.Color));
    }

    void DrawPart(RlMesh part, Renderer r, EMaterial m, ToonProgram p, EColor color) =>
        DrawPart(part, m, p, color, Handedness.Model(r.Transform.LocalToWorld), null, 1);

    /// <summary>
    /// One draw of a mesh part: at <paramref name="model"/>, or at each of the first <paramref name="count"/> of
    /// <paramref name="instances"/>; a skinning program gets its bones' rows.
    /// </summary>
    void DrawPart(RlMesh part, EMaterial m, ToonProgram p, EColor color, in Matrix4x4 model, Matrix4x4[]? instances, int count,
        Vector4* boneRows = null, int boneCount = 0)
    {
        if (m.Texture != null) p = Textured(p);
        ApplyFrame(p);
        var shader = p.Shader;
        if (boneRows != null) Raylib.SetShaderValueV(shader, p.BoneRows, boneRows, ShaderUniformDataType.Vec4, 3 * boneCount);
        var material = p.Material;
        var tex = m.Texture != null ? _gpu.Get(m.Texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[0].Texture = tex;
        material.Maps[0].Color = TextDrawer.ToRaylib(color);
        Raylib.SetShaderValue(shader, p.Uv, new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, p.Unlit, m.Shader == ShaderKind.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        var detail = m.GetColor(EMaterial.DetailColorProperty);
        Raylib.SetShaderValue(shader, p.DetailMix, m.GetFloat(EMaterial.DetailMixProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, p.DetailColor, new Vector4(detail.R, detail.G, detail.B, detail.A), ShaderUniformDataType.Vec4);
        if (m.Blend == Engine.BlendMode.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (instances == null) Raylib.DrawMesh(part, material, model);
        else
            fixed (Matrix4x4* t = instances) Raylib.DrawMeshInstanced(part, material, t, count);
        _counting.DrawCalls++;
        _counting.Triangles += (long)part.TriangleCount * count;
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (m.Blend == Engine.BlendMode.Additive) Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws through the material's vertex program: on the graphics card when its buffers live there, else
    /// with its C# twin into buffers of the renderer's own. False when it cannot (the caller draws plainly).
    /// </summary>
    bool DrawWithProgram(Renderer r, int subMesh, EMaterial m, VertexProgram program, int vertexCount)
    {
        int bound = program.BoundMask(m, vertexCount);
        // Nothing bound: the program would draw what the toon shader draws.
        if (bound == 0) return false;
        var slots = program.Buffers;
        bool onCard = _device != null, inMemory = true;
        for (int i = 0; i < slots.Count; i++)
        {
            if ((bound & (1 << i)) == 0) continue;
            var b = m.GetBuffer(slots[i].Name)!;
            if (_device == null || _device.BufferId(b) == 0) onCard = false;
            if (b.Store is not CpuBufferStore) inMemory = false;
        }
        if (onCard && Compiled(program) is { } ps)
        {
            var g = r is SkinnedMeshRenderer sr ? _gpu.Get(sr) : _gpu.Get(((MeshRenderer)r).Mesh!);
            if (subMesh >= g.Parts.Length) return true;
            var gl = _device!.Gl;
            for (int i = 0; i < slots.Count; i++)
            {
                uint id = (bound & (1 << i)) != 0 ? _device.BufferId(m.GetBuffer(slots[i].Name)!) : _device.BufferId(_emptyBuffer!);
                gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)i, id);
            }
            Raylib.SetShaderValue(ps.Shader, ps.Bound, bound, ShaderUniformDataType.Int);
            var c = r.Flashed(m.Color);
            Raylib.SetShaderValue(ps.Shader, ps.BaseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            var floats = program.Floats;
            for (int i = 0; i < floats.Count; i++) Raylib.SetShaderValue(ps.Shader, ps.Floats[i], m.GetFloat(floats[i]), ShaderUniformDataType.Float);
            var vectors = program.Vectors;
            for (int i = 0; i < vectors.Count; i++) Raylib.SetShaderValue(ps.Shader, ps.Vectors[i], m.GetVector(vectors[i]), ShaderUniformDataType.Vec4);
            DrawPart(g.Parts[subMesh], r, m, ps, EColor.White);
            return true;
        }
        // Buffers on the card but no program to read them there: nothing here can read them either.
        if (!inMemory) return false;
        var own = _gpu.RunOnCpu(r, subMesh, m, program);
        if (subMesh >= own.Parts.Length) return true;
        DrawPart(own.Parts[subMesh], r, m, _toon, EColor.White);
        return true;
    }

    /// <summary>The program's GLSL with the toon fragment stage, compiled once; none when it does not compile.</summary>
    ProgramShader? Compiled(VertexProgram program) =>
        _programs.TryGetValue(program, out var ps) ? ps : _programs[program] = Compile(program);

    // Apart from Compiled: its lambdas would make a closure on every call, compiled or not.
    ProgramShader? Compile(VertexProgram program)
    {
        if (ToonProgram.Load<ProgramShader>(program.Glsl) is not { } ps)
        {
            Log.Warning($"vertex program '{program.Name}' does not compile here; its materials draw without it");
            return null;
        }
        var shader = ps.Shader;
        var gl = _device!.Gl;
        var slots = program.Buffers;
        for (int i = 0; i < slots.Count; i++)
        {
            uint block = gl.GetProgramResourceIndex(shader.Id, ProgramInterface.ShaderStorageBlock, slots[i].Name);
            if (block != uint.MaxValue) gl.ShaderStorageBlockBinding(shader.Id, block, (uint)i);
        }
        ps.Bound = Raylib.GetShaderLocation(shader, "buffersBound");
        ps.BaseColor = Raylib.GetShaderLocation(shader, "baseColor");
        ps.Floats = program.Floats.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray();
        ps.Vectors = program.Vectors.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray();
        return ps;
    }

    sealed class ProgramShader : ToonProgram
    {
        public int Bound, BaseColor;
        public int[] Floats = [], Vectors = [];
    }

    void DrawShadows(RenderList list)
    {
        var shadows = list.Shadows;
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var (radius, opacity) = s.Current;
            if (opacity <= 0.001f) continue;
            var p = s.Transform.Position;
            var c = new Vector3(p.X, s.GroundHeight + 0.02f, p.Z);
            byte a = (byte)(MathEx.Clamp01(opacity) * 255);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(20, 30, 60, a);
            Corner(c + new Vector3(-radius, 0, -radius), 0, 0);
            Corner(c + new Vector3(-radius, 0, radius), 0, 1);
            Corner(c + new Vector3(radius, 0, radius), 1, 1);
            Corner(c + new Vector3(radius, 0, -radius), 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector3 engine, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = Handedness.Point(engine);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Vertex(Vector3 engine, EColor c, float u, float v)
    {
        var b = c.ToColor32();
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Corner(engine, u, v);
    }

    void BeginEffects(EMaterial? m, uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(m?.Blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(m?.Texture != null ? _gpu.Get(m.Texture).Id : texture);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    static void EndEffects()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The side of a camera-facing ribbon at a point along a direction.</summary>
    Vector3 Side(Vector3 at, Vector3 along)
    {
        var side = Vector3.Cross(along, at - _camPos);
        float len = side.Length();
        return len > 1e-6f ? side / len : _camRight;
    }

    void DrawLines(RenderList list)
    {
        var lines = list.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int n = line.PositionCount;
            if (n < 2) continue;
            BeginEffects(line.Material, Rlgl.GetTextureIdDefault());
            var tint = line.Material?.Color ?? EColor.White;
            int segments = line.Loop ? n : n - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition((i + 1) % n);
                float ta = i / (float)Math.Max(1, segments), tb = (i + 1) / (float)Math.Max(1, segments);
                RibbonSegment(a, b, ta, tb, line.StartWidth, line.EndWidth, line.StartColor, line.EndColor, tint);
            }
            EndEffects();
        }
    }

    void DrawTrails(RenderList list)
    {
        var trails = list.Trails;
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            int n = trail.PointCount;
            if (n < 2) continue;
            BeginEffects(trail.Material, Rlgl.GetTextureIdDefault());
            var tint = trail.Material?.Color ?? EColor.White;
            for (int i = 0; i < n - 1; i++)
            {
                var a = trail.GetPoint(i);
                var b = trail.GetPoint(i + 1);
                if (Vector3.DistanceSquared(a, b) < 1e-10f) continue;
                // Age 0 is new (start width and colour), 1 is about to vanish.
                float ageA = trail.GetPointAge(i), ageB = trail.GetPointAge(i + 1);
                RibbonSegment(a, b, ageA, ageB, trail.StartWidth, trail.EndWidth, trail.StartColor, trail.EndColor, tint);
            }
            EndEffects();
        }
    }

    /// <summary>One camera-facing quad of a line or trail, its width and colour taken at <paramref name="ta"/> and <paramref name="tb"/> along it.</summary>
    void RibbonSegment(Vector3 a, Vector3 b, float ta, float tb, float startWidth, float endWidth, EColor startColor, EColor endColor, EColor tint)
    {
        var side = Side((a + b) * 0.5f, b - a);
        float wa = float.Lerp(startWidth, endWidth, ta) * 0.5f;
        float wb = float.Lerp(startWidth, endWidth, tb) * 0.5f;
        var ca = EColor.Lerp(startColor, endColor, ta) * tint;
        var cb = EColor.Lerp(startColor, endColor, tb) * tint;
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a - side * wa, ca, 0, 0);
        Vertex(a + side * wa, ca, 0, 1);
        Vertex(b + side * wb, cb, 1, 1);
        Vertex(b - side * wb, cb, 1, 0);
    }

    void DrawParticles(RenderList list)
    {
        var systems = list.Particles;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0) continue;
            BeginEffects(ps.Material, _soft.Id);
            var tint = ps.Material?.Color ?? EColor.White;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ps.ColorOf(p) * tint;
                if (c.A <= 0.002f) continue;
                float half = ps.SizeOf(p) * 0.5f;
                var at = ps.WorldPositionOf(p);
                var r = _camRight * half;
                var u = _camUp * half;
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(at - r - u, c, 0, 0);
                Vertex(at - r + u, c, 0, 1);
                Vertex(at + r + u, c, 1, 1);
                Vertex(at + r - u, c, 1, 0);
            }
            EndEffects();
        }
    }

    static Texture2D RadialTexture(int size, float hardCore)
    {
        // White in the middle fading to clear at the rim; the shadow is tinted dark when drawn.
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : d <= hardCore ? 1f : 1f - (d - hardCore) / (1f - hardCore);
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        fixed (Color32* p = pixels)
        {
            var img = new RlImage { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        if (_watched != null) _watched.Scenes.Unloaded -= _onUnloaded;
        _watched = null;
        if (_capture is RlImage img) Raylib.UnloadImage(img);
        _capture = null;
        _gpu.Dispose();
        _text.Dispose();
        _interface.Dispose();
        Raylib.UnloadTexture(_blob);
        Raylib.UnloadTexture(_soft);
        _toon.Unload();
        _skinned?.Unload();
        if (_skinnedTwo != _skinned) _skinnedTwo?.Unload();
        _instanced?.Unload();
        foreach (var t in _textured.Values) if (t.Textured) t.Unload();
        _textured.Clear();
        foreach (var ps in _programs.Values) ps?.Unload();
        _programs.Clear();
        _emptyBuffer?.Release();
    }

    readonly record struct TransparentItem(Renderer Renderer, int SubMesh, float DistanceSquared, Vector3 Center, float Radius);

    sealed class TransparentOrder : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem a, TransparentItem b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}

/// <summary>One drawn frame's costs, for the frame counter and the benchmarks.</summary>
public struct RenderStats
{
    /// <summary>Meshes drawn (an instanced draw counts once).</summary>
    public int DrawCalls;
    /// <summary>Renderers left out as out of view.</summary>
    public int Culled;
    public long Triangles;
    /// <summary>Vertex buffers rewritten this frame.</summary>
    public int BufferUpdates;
    /// <summary>Time spent building and handing the frame to OpenGL, and presenting it (a software driver rasterises there).</summary>
    public double SubmitMs, PresentMs;
}
