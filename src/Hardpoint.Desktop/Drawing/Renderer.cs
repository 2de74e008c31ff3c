using System.Numerics;
using Hardpoint.Desktop.Window;
using Raylib_cs;
using ShapeKind = Hardpoint.Platform.ShapeKind;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Draws frames into a <see cref="GameWindow"/>. Per frame:
/// <code>
/// renderer.BeginFrame(camera, environment);   // starts the frame
/// renderer.Submit(item) ...                   // dynamic primitives, instanced per kind
/// renderer.AdditiveParticles.AddTracer(...)   // particles, one batch per blend mode
/// renderer.EndScene();                        // shadow map, sky, static world, the submitted 3D; then the overlay may draw
/// renderer.Overlay.Text("...", 20, 20, 24, Color.White);
/// renderer.EndFrame(capturePath: null);       // optional PNG of the frame, present
/// </code>
/// Load the static level once with <see cref="LoadStaticWorld"/>. With <see cref="ShadowMapSize"/> above 0 the sun
/// casts shadows: the static world and the solid primitives are drawn into a depth map from the sun first. The map
/// stays put while the camera moves a little and keeps what it holds: each frame only its tiles where a primitive
/// arrived, left or moved by a texel are cleared and drawn again.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    const int KindCount = 6;
    // Each kind twice: its full mesh, then its coarse one for primitives far away for their size.
    const int SlotCount = KindCount * 2;
    // Distance, in bounding radii, beyond which a primitive is drawn coarse: a sphere there spans about a
    // fifteenth of a radian (some 45 pixels of a 720-line view), where twelve segments miss the round by under a pixel.
    const float CoarseBeyond = 30f;
    // Primitives whose corners' sphere is narrower than this on screen are left out of the view.
    const float MinPixelsAcross = 1f;
    float _pixelsPerRadian = 1000f;
    int _tooSmall;

    readonly GameWindow _window;
    readonly Shader _litShader;
    readonly Shader _instancedShader;
    readonly Shader _particleShader;
    readonly Shader _depthShader;
    readonly Shader _depthInstancedShader;
    // Without a shadow map (Low, or a driver without depth textures) the colour is made whole per vertex.
    readonly Shader _plainShader;
    readonly Shader _plainInstancedShader;
    readonly Shader _overlayShapeShader;
    readonly LightLocations _plainLocations;
    readonly LightLocations _plainInstancedLocations;
    readonly Material _depthMaterial;
    readonly Material _particleMaterial;
    readonly LightLocations _litLocations;
    readonly LightLocations _instancedLocations;
    readonly int _particleViewPos;
    readonly int _particleFogRange;
    readonly Mesh[] _primitives = new Mesh[SlotCount];
    readonly InstanceBuffer[] _instanceBuffers = new InstanceBuffer[SlotCount];
    readonly Matrix4x4[][] _instances = new Matrix4x4[SlotCount][];
    readonly int[] _instanceCounts = new int[SlotCount];
    readonly Matrix4x4[][] _translucent = new Matrix4x4[SlotCount][];
    readonly int[] _translucentCounts = new int[SlotCount];
    readonly Matrix4x4[][] _casters = new Matrix4x4[SlotCount][];
    // The same casters' game world matrices, and each kind's unit mesh, for the map's squares drawn on the processor.
    readonly Matrix4x4[][] _casterWorlds = new Matrix4x4[SlotCount][];
    readonly Vector3[][] _primitivePositions = new Vector3[SlotCount][];
    readonly ushort[][] _primitiveIndices = new ushort[SlotCount][];
    Vector3[] _lightVertices = [];
    ShadowRaster? _shadowRaster;
    readonly TileRange[][] _casterTiles = new TileRange[SlotCount][];
    readonly int[] _casterCounts = new int[SlotCount];
    // Whether any primitive of each slot drawn this frame may have shadow fall on it (reaches into the map).
    readonly bool[] _receives = new bool[SlotCount];
    int _staticShadowed;
    // Half the size of each unit primitive along its own axes.
    readonly Vector3[] _primitiveHalfSizes = new Vector3[SlotCount];
    readonly Vector4[] _viewPlanes = new Vector4[6];
    readonly Vector4[] _lightPlanes = new Vector4[4];
    ShadowMap? _frameShadowMap;
    readonly List<Mesh> _static = new();
    readonly List<(Vector3 Min, Vector3 Max)> _staticBounds = new();
    // Each batch's coarse stand-in for when all of it is far (its ground in whole blocks of four cells), if it has one.
    readonly List<Mesh?> _staticCoarse = new();
    // Each batch split by finer ground cells, for frames that see only part of it; null for a batch of one cell.
    // Each piece with its coarse stand-in too, for when it is far.
    readonly List<(Mesh Mesh, Mesh? Coarse, Vector3 Min, Vector3 Max)[]?> _staticPieces = new();
    readonly List<(Mesh Mesh, Vector3 Min, Vector3 Max)> _piecesSeen = new();
    // The shadow-casting part of each batch that has one, for the shadow pass.
    readonly List<(Mesh Mesh, Vector3 Min, Vector3 Max)> _staticCasters = new();
    // Where each of those lands in the shadow map where it now stands (texels).
    readonly List<(Vector2 Min, Vector2 Max)> _staticCasterTexels = new();
    readonly List<TexelRect> _shadowRects = new();
    ShadowTiles? _shadowTiles;
    readonly bool _depthCompare;
    readonly ParticleMesh _alphaMesh;
    readonly ParticleMesh _additiveMesh;

    RenderTexture2D _target;
    bool _hasTarget;
    bool _toTarget;
    bool _inScene;
    RenderCamera _camera;
    RenderEnvironment _environment;
    float _fogWhole = float.PositiveInfinity;
    ShadowMap? _shadowMap;
    bool _shadowMapFailed;
    int _drawCalls;
    bool _disposed;

    /// <summary>Particles of each blend mode a frame holds unless told otherwise.</summary>
    public const int DefaultParticleCapacity = 8192;

    public Renderer(GameWindow window, int particleCapacity = DefaultParticleCapacity)
    {
        _window = window;
        // The shadow map is read through a shadow sampler where the driver's comparison can be turned on.
        _depthCompare = DepthCompare.Available;
        string litFragment = _depthCompare ? ShaderSources.LitFragmentCompared : ShaderSources.LitFragment;
        _litShader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, _depthCompare ? ShaderSources.LitStaticFragmentCompared : ShaderSources.LitStaticFragment);
        _instancedShader = Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, litFragment);
        _particleShader = Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthInstancedShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthInstancedVertex, ShaderSources.DepthFragment);
        _plainShader = Raylib.LoadShaderFromMemory(ShaderSources.PlainVertex, ShaderSources.PlainStaticFragment);
        _plainInstancedShader = Raylib.LoadShaderFromMemory(ShaderSources.PlainInstancedVertex, ShaderSources.PlainFragment);
        _overlayShapeShader = Raylib.LoadShaderFromMemory(ShaderSources.OverlayShapeVertex, ShaderSources.OverlayShapeFragment);
        if (!Raylib.IsShaderValid(_litShader) || !Raylib.IsShaderValid(_instancedShader) || !Raylib.IsShaderValid(_particleShader)
            || !Raylib.IsShaderValid(_depthShader) || !Raylib.IsShaderValid(_depthInstancedShader)
            || !Raylib.IsShaderValid(_plainShader) || !Raylib.IsShaderValid(_plainInstancedShader) || !Raylib.IsShaderValid(_overlayShapeShader))
            throw new InvalidOperationException("The renderer's shaders failed to compile (OpenGL 3.3 is required).");
        _litLocations = new LightLocations(_litShader);
        _instancedLocations = new LightLocations(_instancedShader);
        _plainLocations = new LightLocations(_plainShader);
        _plainInstancedLocations = new LightLocations(_plainInstancedShader);
        _particleViewPos = Raylib.GetShaderLocation(_particleShader, "viewPos");
        _particleFogRange = Raylib.GetShaderLocation(_particleShader, "fogRange");

        _particleMaterial = Material(_particleShader);
        _depthMaterial = Material(_depthShader);

        MeshData[] primitives = PrimitiveMeshes.TakeAll();
        if (primitives.Length != SlotCount)
            throw new InvalidOperationException($"Expected {SlotCount} primitive meshes, got {primitives.Length}.");
        for (int k = 0; k < SlotCount; k++)
        {
            MeshData primitive = primitives[k];
            foreach (Vector3 p in primitive.Positions)
                _primitiveHalfSizes[k] = Vector3.Max(_primitiveHalfSizes[k], Vector3.Abs(p));
            _primitives[k] = MeshUpload.Upload(primitive);
            _primitivePositions[k] = primitive.Positions.ToArray();
            _primitiveIndices[k] = primitive.Indices.ToArray();
            if (_lightVertices.Length < primitive.VertexCount)
                _lightVertices = new Vector3[primitive.VertexCount];
            _instanceBuffers[k] = new InstanceBuffer(_primitives[k], ShaderSources.InstanceLocation);
            _instances[k] = new Matrix4x4[64];
            _translucent[k] = new Matrix4x4[16];
            _casters[k] = new Matrix4x4[64];
            _casterWorlds[k] = new Matrix4x4[64];
            _casterTiles[k] = new TileRange[64];
        }

        AlphaParticles = new ParticleBuffer(particleCapacity);
        AdditiveParticles = new ParticleBuffer(particleCapacity);
        // One set of starting quads (built ahead while the window opened) serves both meshes.
        MeshData quads = ParticleMesh.TakeQuads(AlphaParticles.Capacity);
        _alphaMesh = new ParticleMesh(quads, AlphaParticles.Capacity);
        _additiveMesh = AdditiveParticles.Capacity == AlphaParticles.Capacity
            ? new ParticleMesh(quads, AdditiveParticles.Capacity)
            : new ParticleMesh(AdditiveParticles.Capacity);
        Overlay = LoadOverlay(_overlayShapeShader);
    }

    /// <summary>Internal 3D resolution as a fraction of the window (0.25 to 2). At 1 the 3D is drawn straight to the window.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Edge in texels of the sun's shadow map; 0 for none (the scene drawer then puts blobs under units).</summary>
    public int ShadowMapSize { get; set; }

    /// <summary>Half the edge, in metres, of the square round the camera that the shadow map covers.</summary>
    public float ShadowHalfExtent { get; set; } = 50f;

    /// <summary>True once the driver could not make a shadow map; frames are drawn without one from then on.</summary>
    public bool ShadowsUnavailable => _shadowMapFailed;

    /// <summary>Primitives drawn in the last frame (those outside the view are left out) and those inside the shadow map.</summary>
    public int InstancesDrawn { get; private set; }
    public int ShadowCasters { get; private set; }

    /// <summary>Primitives of the last frame left out of the view for being less than a pixel across there.</summary>
    public int InstancesTooSmall { get; private set; }

    /// <summary>Primitives of the last frame drawn with their coarse mesh (far away for their size).</summary>
    public int CoarseInstancesDrawn { get; private set; }

    /// <summary>Primitives drawn into the shadow map in the last frame: those on its tiles drawn again.</summary>
    public int ShadowCastersDrawn { get; private set; }

    /// <summary>Tiles of the shadow map cleared and drawn again in the last frame, and how many it has.</summary>
    public int ShadowTilesDrawn { get; private set; }
    public int ShadowTileCount => _shadowTiles == null ? 0 : _shadowTiles.PerSide * _shadowTiles.PerSide;

    /// <summary>Static draws and instanced draws of the last frame that read the shadow map; the others lay
    /// wholly outside it and were drawn with the plain shaders, which give the same colours there.</summary>
    public int StaticBatchesShadowed { get; private set; }
    public int InstanceDrawsShadowed { get; private set; }

    /// <summary>True when the last frame was drawn with the sun's shadow map.</summary>
    public bool ShadowsDrawn { get; private set; }

    public ParticleBuffer AlphaParticles { get; }
    public ParticleBuffer AdditiveParticles { get; }
    public Overlay Overlay { get; }

    /// <summary>Draw calls of the last finished frame: static batches, instanced groups, particle batches, the scaled blit and the overlay batch.</summary>
    public int DrawCalls { get; private set; }

    public int StaticBatchCount => _static.Count;

    /// <summary>Static draw calls of the last frame: batches in view, whole or (seen only in part) by their pieces in view.</summary>
    public int StaticBatchesDrawn { get; private set; }

    /// <summary>Triangles of the static world sent in the last frame (those of the batches and pieces drawn).</summary>
    public int StaticTrianglesDrawn { get; private set; }

    /// <summary>Static draws of the last frame that used a coarse stand-in (far ground in blocks of four cells).</summary>
    public int StaticCoarseDrawn { get; private set; }

    /// <summary>Distance from the eye beyond which static batches and pieces are drawn with their coarse ground.
    /// There a ground cell of a few metres spans a pixel or two of height, and the fog is setting in.</summary>
    public float CoarseGroundBeyond { get; set; } = 150f;

    /// <summary>Replaces the static world by the batches of <paramref name="builder"/>.</summary>
    public void LoadStaticWorld(StaticBatchBuilder builder)
    {
        UnloadStatic();
        _shadowTiles?.Invalidate();
        // The ground's grain lies on its grid points (the first terrain's, if there are several).
        Vector3 grain = builder.TerrainGrids.Count > 0
            ? new Vector3(builder.TerrainGrids[0].OriginX, builder.TerrainGrids[0].OriginZ, 1f / builder.TerrainGrids[0].CellSize)
            : new Vector3(0f, 0f, 1f);
        foreach (Shader shader in (ReadOnlySpan<Shader>)[_litShader, _plainShader])
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "grainGrid"), grain, ShaderUniformDataType.Vec3);
        for (int b = 0; b < builder.Batches.Count; b++)
        {
            MeshData batch = builder.Batches[b];
            if (batch.VertexCount == 0)
                continue;
            (Vector3 min, Vector3 max) = BoundsOf(batch);
            _static.Add(MeshUpload.Upload(batch));
            _staticBounds.Add((min, max));
            _staticCoarse.Add(UploadCoarse(batch, builder.TerrainGrids));
            _staticPieces.Add(StaticBatchBuilder.PiecesOf(batch, builder.CellSize * PieceFraction)?.Select(piece =>
            {
                (Vector3 pmin, Vector3 pmax) = BoundsOf(piece);
                return (MeshUpload.Upload(piece), UploadCoarse(piece, builder.TerrainGrids), pmin, pmax);
            }).ToArray());
            if (StaticBatchBuilder.CastersOf(batch) is { } casters)
            {
                (Vector3 cmin, Vector3 cmax) = BoundsOf(casters);
                _staticCasters.Add((MeshUpload.Upload(casters), cmin, cmax));
            }
        }
    }

    static Mesh? UploadCoarse(MeshData mesh, IReadOnlyList<TerrainGrid> grids) =>
        CoarseTerrain.Of(mesh, grids) is { } coarse ? MeshUpload.Upload(coarse) : null;

    static (Vector3 Min, Vector3 Max) BoundsOf(MeshData mesh)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Vertices the shadow pass may draw of the static world (the terrain's are not among them).</summary>
    public int StaticCasterVertexCount
    {
        get
        {
            int n = 0;
            foreach (var c in _staticCasters)
                n += c.Mesh.VertexCount;
            return n;
        }
    }

    public void BeginFrame(in RenderCamera camera, in RenderEnvironment environment)
    {
        if (_inScene)
            throw new InvalidOperationException("BeginFrame called twice without EndScene.");
        _inScene = true;
        _camera = camera;
        _environment = environment;
        // Where the fog is whole (as the lit shaders take it); no fog at all leaves everything in view.
        float fogEnd = MathF.Max(environment.FogEnd, environment.FogStart + 0.001f);
        _fogWhole = fogEnd > 0f ? fogEnd : float.PositiveInfinity;
        _drawCalls = 0;
        int width = Math.Max(1, _window.Width), height = Math.Max(1, _window.Height);
        Planes(camera.ProjectionMatrix((float)width / height) * camera.ViewMatrix(), _viewPlanes);
        // Pixels of the 3D image per radian of view at its centre.
        _pixelsPerRadian = height * Math.Clamp(RenderScale, 0.25f, 2f) / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        _tooSmall = 0;
        _frameShadowMap = CurrentShadowMap();
        if (_frameShadowMap != null)
        {
            Vector3 forward = camera.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
            float half = MathF.Max(5f, ShadowHalfExtent);
            // Most of the map lies ahead of the camera, where the view is. A moved map holds nothing of use.
            if (_frameShadowMap.Follow(camera.Position + flat * (half * 0.6f), environment.SunDirection, half))
                _shadowTiles!.Invalidate();
            Planes(_frameShadowMap.ViewProjection, _lightPlanes);
        }
        else
        {
            // Drawn without the map, the map falls behind.
            _shadowTiles?.Invalidate();
        }
        Raylib.BeginDrawing();
    }

    // Clip planes (normal, offset; inside where n·p + d >= 0) of a raylib-convention view-projection matrix:
    // left, right, bottom, top, then near and far when there is room for them.
    static void Planes(in Matrix4x4 m, Vector4[] into)
    {
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        Span<Vector4> all = [r4 + r1, r4 - r1, r4 + r2, r4 - r2, r4 + r3, r4 - r3];
        for (int i = 0; i < into.Length; i++)
        {
            Vector4 p = all[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            into[i] = len > 1e-12f ? p / len : p;
        }
    }

    static bool Inside(Vector4[] planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            Vector4 p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius)
                return false;
        }
        return true;
    }

    // The sun's view, depth only: the shadow-casting part of the static world near the camera (not the terrain,
    // which only receives) and the solid primitives. A moved map is drawn whole; otherwise only its tiles that
    // changed are cleared, the static world drawn again into them, and the primitives on them drawn (see
    // DrawShadowSquares for the same on the processor).
    void DrawShadowMap(ShadowMap map, ShadowTiles tiles)
    {
        Raylib.BeginTextureMode(map.Target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Matrix4x4 projection = Matrix4x4.Transpose(map.Projection);
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Matrix4x4 view = Matrix4x4.Transpose(map.View);
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (tiles.Whole)
        {
            Rlgl.ClearScreenBuffers();
            Matrix4x4 lightViewProjection = map.ViewProjection;
            _staticCasterTexels.Clear();
            for (int i = 0; i < _staticCasters.Count; i++)
            {
                (Mesh mesh, Vector3 min, Vector3 max) = _staticCasters[i];
                bool inside = Visible(lightViewProjection, min, max);
                // Left out of every tile when outside the map.
                _staticCasterTexels.Add(inside ? map.Footprint(min, max) : (new Vector2(float.MaxValue), new Vector2(float.MinValue)));
                if (!inside)
                    continue;
                Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Identity);
                _drawCalls++;
            }
            // Read back before the primitives are drawn: the depth the squares drawn on the processor start from.
            Rlgl.DrawRenderBatchActive();
            _shadowRaster?.Keep(map);
        }
        else
        {
            tiles.Rects(_shadowRects);
            Rlgl.EnableScissorTest();
            foreach (TexelRect rect in _shadowRects)
            {
                Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
                Rlgl.ClearScreenBuffers();
                for (int i = 0; i < _staticCasters.Count; i++)
                {
                    (Vector2 min, Vector2 max) = _staticCasterTexels[i];
                    if (max.X < rect.X || max.Y < rect.Y || min.X >= rect.X + rect.Width || min.Y >= rect.Y + rect.Height)
                        continue;
                    Raylib.DrawMesh(_staticCasters[i].Mesh, _depthMaterial, Matrix4x4.Identity);
                    _drawCalls++;
                }
            }
            Rlgl.DisableScissorTest();
        }
        // Primitives on tiles that were not drawn again are drawn over what the map holds of them already:
        // the same depth or within a texel of it, so nothing there moves by more than the map's own grain.
        int mvp = _depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        for (int k = 0; k < SlotCount; k++)
        {
            if (_casterCounts[k] == 0)
                continue;
            _instanceBuffers[k].Draw(_depthInstancedShader, mvp, -1, _instanceCounts[k] + _translucentCounts[k], _casterCounts[k]);
            _drawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    // The tiles of the map that changed, on the processor: each square starts from the static depth read back when the
    // map was drawn whole, gets the primitives whose footprint touches it, and is sent up. No pass of the driver's.
    void DrawShadowSquares(ShadowMap map, ShadowTiles tiles, ShadowRaster raster)
    {
        // Row vectors times this: the light's clip space (orthographic: w is 1).
        Matrix4x4 toLight = Matrix4x4.Transpose(map.ViewProjection);
        float half = map.Size * 0.5f;
        tiles.Rects(_shadowRects);
        foreach (TexelRect rect in _shadowRects)
        {
            raster.Begin(rect);
            TileRange square = tiles.RangeOf(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width - 1, rect.Y + rect.Height - 1));
            for (int k = 0; k < SlotCount; k++)
            {
                Vector3[] positions = _primitivePositions[k];
                ushort[] indices = _primitiveIndices[k];
                for (int i = 0; i < _casterCounts[k]; i++)
                {
                    TileRange r = _casterTiles[k][i];
                    if (r.X1 < square.X0 || r.X0 > square.X1 || r.Y1 < square.Y0 || r.Y0 > square.Y1)
                        continue;
                    // World, then the light's clip space, then its window.
                    Matrix4x4 toClip = _casterWorlds[k][i] * toLight;
                    for (int v = 0; v < positions.Length; v++)
                    {
                        Vector4 p = Vector4.Transform(new Vector4(positions[v], 1f), toClip);
                        _lightVertices[v] = new Vector3((p.X + 1f) * half, (p.Y + 1f) * half, p.Z * 0.5f + 0.5f);
                    }
                    for (int t = 0; t + 2 < indices.Length; t += 3)
                        raster.Triangle(_lightVertices[indices[t]], _lightVertices[indices[t + 1]], _lightVertices[indices[t + 2]]);
                }
            }
            raster.Send(map.DepthTexture);
        }
    }

    ShadowMap? CurrentShadowMap()
    {
        int size = ShadowMapSize;
        if (size <= 0 || _shadowMapFailed)
            return null;
        if (_shadowMap != null && _shadowMap.Size == size)
            return _shadowMap;
        _shadowMap?.Dispose();
        // Four blended comparisons on big maps, one on small ones.
        _shadowMap = ShadowMap.Create(size, _depthCompare, blend: size >= BlendedMapSize);
        // A driver without depth textures draws without shadows from then on.
        _shadowMapFailed = _shadowMap == null;
        _shadowTiles = _shadowMap == null ? null : new ShadowTiles(size);
        // Changed squares drawn on the processor where that beats a pass of the driver's: see ShadowRaster.PaysOn.
        _shadowRaster = _shadowMap != null && ShadowRaster.Available && ShadowRaster.PaysOn(ShadowRaster.DriverName()) ? new ShadowRaster(size) : null;
        return _shadowMap;
    }

    // Shadow positions are taken this many texels out along the normal (see ShadowSettings).
    const float NormalOffsetTexels = 1.5f;

    // True when shadow may fall on some of the box: it reaches into the sun's map, give or take the normal offset.
    // Wholly outside, the lit shaders take nothing from the map, and the plain ones make the same colours cheaper.
    bool Receives(Vector3 min, Vector3 max)
    {
        float margin = _frameShadowMap!.TexelSize * NormalOffsetTexels;
        foreach (Vector4 p in _lightPlanes)
        {
            // The corner farthest along the plane's normal.
            var corner = new Vector3(p.X >= 0f ? max.X : min.X, p.Y >= 0f ? max.Y : min.Y, p.Z >= 0f ? max.Z : min.Z);
            if (p.X * corner.X + p.Y * corner.Y + p.Z * corner.Z + p.W < -margin)
                return false;
        }
        return true;
    }

    // The lit shader for static geometry that reaches into the map, the plain one for the rest.
    Shader StaticShader(Vector3 min, Vector3 max)
    {
        if (_frameShadowMap == null || !Receives(min, max))
            return _plainShader;
        _staticShadowed++;
        return _litShader;
    }

    Shader InstancedShader(int slot, ref int shadowed)
    {
        if (!_receives[slot])
            return _plainInstancedShader;
        shadowed++;
        return _instancedShader;
    }

    void DrawInstances(int slot, Shader shader, int first, int count) =>
        _instanceBuffers[slot].Draw(shader, shader.Locs[(int)ShaderLocationIndex.MatrixMvp], shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], first, count);

    // False only when all eight corners lie beyond one clip plane (a conservative frustum test).
    internal static bool Visible(in Matrix4x4 viewProjection, Vector3 min, Vector3 max)
    {
        int left = 0, right = 0, bottom = 0, top = 0, near = 0, far = 0;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector4((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z, 1f);
            Vector4 p = CoordinateConversion.Apply(viewProjection, corner);
            if (p.X < -p.W) left++;
            if (p.X > p.W) right++;
            if (p.Y < -p.W) bottom++;
            if (p.Y > p.W) top++;
            if (p.Z < -p.W) near++;
            if (p.Z > p.W) far++;
        }
        return left < 8 && right < 8 && bottom < 8 && top < 8 && near < 8 && far < 8;
    }

    // Pieces are a half of the builder's cells on a side. Each triangle sent costs the software rasteriser's
    // sending thread, in view or not, and a draw call about as much as this many of them: a batch seen in part
    // is drawn by its pieces in view when that leaves out more triangles than its extra calls cost.
    const float PieceFraction = 0.5f;
    const int TrianglesPerCall = 128;

    // The static batches in view and short of the fog's end; returns the draw calls made.
    int DrawStaticWorld(in RenderCamera camera, int width, int height)
    {
        Matrix4x4 viewProjection = camera.ProjectionMatrix((float)width / height) * camera.ViewMatrix();
        float farthest = MathF.Min(camera.Far, MathF.Max(_environment.FogEnd, _environment.FogStart));
        float coarseSq = CoarseGroundBeyond * CoarseGroundBeyond;
        Vector3 eye = camera.Position;
        int calls = 0, triangles = 0, coarse = 0;
        for (int i = 0; i < _static.Count; i++)
        {
            (Vector3 min, Vector3 max) = _staticBounds[i];
            if (!Seen(eye, viewProjection, farthest, min, max))
                continue;
            Mesh whole = _static[i];
            bool wholeCoarse = _staticCoarse[i] != null && DistanceSquared(eye, min, max) > coarseSq;
            if (wholeCoarse)
                whole = _staticCoarse[i]!.Value;
            var pieces = _staticPieces[i];
            if (pieces != null)
            {
                _piecesSeen.Clear();
                int trianglesSeen = 0, coarseSeen = 0;
                for (int p = 0; p < pieces.Length; p++)
                {
                    var piece = pieces[p];
                    if (!Seen(eye, viewProjection, farthest, piece.Min, piece.Max))
                        continue;
                    bool pieceCoarse = piece.Coarse != null && DistanceSquared(eye, piece.Min, piece.Max) > coarseSq;
                    Mesh mesh = pieceCoarse ? piece.Coarse!.Value : piece.Mesh;
                    _piecesSeen.Add((mesh, piece.Min, piece.Max));
                    trianglesSeen += mesh.TriangleCount;
                    if (pieceCoarse)
                        coarseSeen++;
                }
                if (whole.TriangleCount - trianglesSeen > TrianglesPerCall * (_piecesSeen.Count - 1))
                {
                    foreach (var (mesh, pmin, pmax) in _piecesSeen)
                        _staticDraws.Add((mesh, StaticShader(pmin, pmax)));
                    calls += _piecesSeen.Count;
                    triangles += trianglesSeen;
                    coarse += coarseSeen;
                    continue;
                }
            }
            _staticDraws.Add((whole, StaticShader(min, max)));
            calls++;
            triangles += whole.TriangleCount;
            if (wholeCoarse)
                coarse++;
        }
        StaticTrianglesDrawn = triangles;
        StaticCoarseDrawn = coarse;
        SendStaticDraws();
        return calls;
    }

    // The static world's draws of this frame, sent by shader (plain, then lit): each shader's with its program
    // bound and its uniforms set once, where a DrawMesh of raylib's would set them all and bind it again for each.
    readonly List<(Mesh Mesh, Shader Shader)> _staticDraws = new();

    void SendStaticDraws()
    {
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        var white = new Vector4(1f, 1f, 1f, 1f);
        foreach (Shader shader in (ReadOnlySpan<Shader>)[_plainShader, _litShader])
        {
            bool bound = false;
            foreach ((Mesh mesh, Shader drawn) in _staticDraws)
            {
                if (drawn.Id != shader.Id || mesh.VaoId == 0)
                    continue;
                if (!bound)
                {
                    Rlgl.EnableShader(shader.Id);
                    Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                    Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
                    Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                    bound = true;
                }
                Rlgl.EnableVertexArray(mesh.VaoId);
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _staticDraws.Clear();
    }

    static bool Seen(Vector3 eye, in Matrix4x4 viewProjection, float farthest, Vector3 min, Vector3 max) =>
        Visible(viewProjection, min, max) && DistanceSquared(eye, min, max) <= farthest * farthest;

    static float DistanceSquared(Vector3 point, Vector3 min, Vector3 max) => Vector3.DistanceSquared(point, Vector3.Clamp(point, min, max));

    /// <summary>
    /// Queues a primitive for this frame; all primitives of one kind go out in one instanced draw, and the
    /// see-through ones of a kind in a second draw after all solid ones.
    /// </summary>
    public void Submit(in RenderItem item)
    {
        int k = (int)item.Kind;
        // A sphere round the primitive: unit shapes reach at most 1 (cylinders and capsules are two tall) times the longest axis.
        Matrix4x4 w = item.World;
        float ax = new Vector3(w.M11, w.M12, w.M13).LengthSquared(), ay = new Vector3(w.M21, w.M22, w.M23).LengthSquared(), az = new Vector3(w.M31, w.M32, w.M33).LengthSquared();
        float reach = MathF.Sqrt(MathF.Max(ax, MathF.Max(ay, az))) * 1.5f;
        Vector3 centre = w.Translation;
        float distanceSquared = Vector3.DistanceSquared(centre, _camera.Position);
        // Boxes and planes have no coarser mesh: far ones stay in the same draw as near ones.
        if (item.Kind is not (ShapeKind.Box or ShapeKind.Plane)
            && distanceSquared > CoarseBeyond * CoarseBeyond * reach * reach)
            k += KindCount;
        // See-through parts (alpha below 255) go in a second group, drawn after the solid ones without depth writes.
        bool translucent = item.Color.A < 255;
        // Wholly beyond the fog's end a primitive has the sky's colour, as has all behind it: nothing to see.
        bool seen = Inside(_viewPlanes, centre, reach) && distanceSquared < Squared(_fogWhole + reach);
        if (seen)
        {
            // Less than a pixel across, corners and all, where it stands: nothing of it would show.
            Vector3 h = _primitiveHalfSizes[k];
            float across = 2f * MathF.Sqrt(ax * h.X * h.X + ay * h.Y * h.Y + az * h.Z * h.Z) * _pixelsPerRadian;
            if (across * across < MinPixelsAcross * MinPixelsAcross * distanceSquared)
            {
                seen = false;
                _tooSmall++;
            }
        }
        bool casts = !translucent && _frameShadowMap != null && Inside(_lightPlanes, centre, reach);
        if (!seen && !casts)
            return;
        // The bottom row of an affine column-vector matrix is spare: the shader reads the colour from it.
        Matrix4x4 m = CoordinateConversion.ToRaylib(w);
        m.M41 = item.Color.R / 255f;
        m.M42 = item.Color.G / 255f;
        m.M43 = item.Color.B / 255f;
        m.M44 = item.Color.A / 255f;
        // Stored as the column-major floats the shader's matrix attribute reads.
        m = Matrix4x4.Transpose(m);
        if (seen)
        {
            Append(translucent ? _translucent : _instances, translucent ? _translucentCounts : _instanceCounts, k, m);
            if (_frameShadowMap != null && !_receives[k])
                _receives[k] = Inside(_lightPlanes, centre, reach + _frameShadowMap.TexelSize * NormalOffsetTexels);
        }
        if (casts)
        {
            (Vector2 min, Vector2 max) = _frameShadowMap!.Footprint(w, _primitiveHalfSizes[k]);
            TileRange tiles = _shadowTiles!.Add(min, max, _frameShadowMap.CasterKey(k, w, _primitiveHalfSizes[k]));
            int n = _casterCounts[k];
            Append(_casters, _casterCounts, k, m);
            if (_casterTiles[k].Length < _casters[k].Length)
                Array.Resize(ref _casterTiles[k], _casters[k].Length);
            if (_casterWorlds[k].Length < _casters[k].Length)
                Array.Resize(ref _casterWorlds[k], _casters[k].Length);
            _casterTiles[k][n] = tiles;
            _casterWorlds[k][n] = w;
        }
    }

    static float Squared(float x) => x * x;

    static void Append(Matrix4x4[][] groups, int[] counts, int kind, in Matrix4x4 m)
    {
        int n = counts[kind];
        if (n == groups[kind].Length)
            Array.Resize(ref groups[kind], n * 2);
        groups[kind][n] = m;
        counts[kind] = n + 1;
    }

    public void Submit(ReadOnlySpan<RenderItem> items)
    {
        foreach (ref readonly RenderItem item in items)
            Submit(item);
    }

    /// <summary>Draws the queued primitives and particles and finishes the 3D part; the overlay draws after this.</summary>
    public void EndScene()
    {
        if (!_inScene)
            throw new InvalidOperationException("EndScene without BeginFrame.");
        _inScene = false;
        var shadowMap = _frameShadowMap;
        var tiles = shadowMap != null ? _shadowTiles : null;
        bool shadowPass = tiles != null && tiles.Finish();
        // The changed tiles of a map that did not move are drawn on the processor, without the driver's pass.
        bool squares = shadowPass && !tiles!.Whole && _shadowRaster != null;
        // Each kind's instances go into its one buffer: solid, see-through, then the shadow casters on the
        // map's tiles drawn again this frame (for the driver's pass only).
        int drawnInstances = 0, casters = 0, castersDrawn = 0, coarse = 0;
        for (int k = 0; k < SlotCount; k++)
        {
            casters += _casterCounts[k];
            int kept = 0;
            if (shadowPass)
            {
                Matrix4x4[] all = _casters[k], worlds = _casterWorlds[k];
                TileRange[] ranges = _casterTiles[k];
                for (int i = 0; i < _casterCounts[k]; i++)
                    if (tiles!.Touches(ranges[i]))
                    {
                        all[kept] = all[i];
                        worlds[kept] = worlds[i];
                        ranges[kept++] = ranges[i];
                    }
            }
            _casterCounts[k] = kept;
            castersDrawn += kept;
            int solid = _instanceCounts[k], seeThrough = _translucentCounts[k], cast = squares ? 0 : kept;
            drawnInstances += solid + seeThrough;
            if (k >= KindCount)
                coarse += solid + seeThrough;
            if (solid + seeThrough + cast == 0)
                continue;
            var buffer = _instanceBuffers[k];
            buffer.Reserve(solid + seeThrough + cast);
            buffer.Write(0, new ReadOnlySpan<Matrix4x4>(_instances[k], 0, solid));
            buffer.Write(solid, new ReadOnlySpan<Matrix4x4>(_translucent[k], 0, seeThrough));
            buffer.Write(solid + seeThrough, new ReadOnlySpan<Matrix4x4>(_casters[k], 0, cast));
        }
        InstancesDrawn = drawnInstances;
        CoarseInstancesDrawn = coarse;
        InstancesTooSmall = _tooSmall;
        ShadowCasters = casters;
        ShadowCastersDrawn = castersDrawn;
        ShadowTilesDrawn = shadowPass ? tiles!.DirtyCount : 0;
        if (squares)
        {
            DrawShadowSquares(shadowMap!, tiles!, _shadowRaster!);
        }
        else if (shadowPass)
        {
            DrawShadowMap(shadowMap!, tiles!);
            // The main pass needs the finished map. Waiting for it here, before the main pass is sent, costs a
            // software rasteriser several milliseconds less than leaving the driver to sort it out mid-pass.
            GlFrame.Finish();
        }
        ShadowsDrawn = shadowMap != null;
        FramePhases.End(FramePhases.Phase.ShadowMap);

        int width = Math.Max(1, _window.Width), height = Math.Max(1, _window.Height);
        float scale = Math.Clamp(RenderScale, 0.25f, 2f);
        _toTarget = MathF.Abs(scale - 1f) > 0.001f;
        if (_toTarget)
        {
            EnsureTarget(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
            Raylib.BeginTextureMode(_target);
        }
        RenderCamera camera = _camera;
        bool plain = shadowMap == null;
        Shader instanced = plain ? _plainInstancedShader : _instancedShader;
        GlFrame.Clear(_environment.SkyColor);
        SetLighting(_environment, camera.Position, shadowMap);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Matrix4x4 projection = Matrix4x4.Transpose(camera.ProjectionMatrix((float)width / height));
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Matrix4x4 view = Matrix4x4.Transpose(camera.ViewMatrix());
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        FramePhases.End(FramePhases.Phase.PassSetup);
        _staticShadowed = 0;
        int drawn = DrawStaticWorld(camera, width, height);
        _drawCalls += drawn;
        StaticBatchesDrawn = drawn;
        StaticBatchesShadowed = _staticShadowed;
        // The driver's workers clear and draw the static world while the rest is sent. The clear goes with it:
        // each tile is cleared just before it is drawn on, and every flush wakes all the workers, which costs
        // a software rasteriser more than a separate clear gains.
        FramePhases.End(FramePhases.Phase.StaticWorld);
        GlFrame.Flush();
        FramePhases.End(FramePhases.Phase.StaticFlush);

        int shadowedDraws = 0;
        for (int k = 0; k < SlotCount; k++)
        {
            int n = _instanceCounts[k];
            if (n == 0)
                continue;
            DrawInstances(k, plain ? instanced : InstancedShader(k, ref shadowedDraws), 0, n);
            _drawCalls++;
        }

        Rlgl.DisableDepthMask();
        for (int k = 0; k < SlotCount; k++)
        {
            int n = _translucentCounts[k];
            if (n == 0)
                continue;
            DrawInstances(k, plain ? instanced : InstancedShader(k, ref shadowedDraws), _instanceCounts[k], n);
            _drawCalls++;
        }
        InstanceDrawsShadowed = shadowedDraws;
        for (int k = 0; k < SlotCount; k++)
        {
            _instanceCounts[k] = 0;
            _translucentCounts[k] = 0;
            _casterCounts[k] = 0;
            _receives[k] = false;
        }
        Rlgl.DisableBackfaceCulling();
        if (AlphaParticles.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            _drawCalls += _alphaMesh.Draw(AlphaParticles, _camera, _particleMaterial);
            Raylib.EndBlendMode();
        }
        if (AdditiveParticles.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            _drawCalls += _additiveMesh.Draw(AdditiveParticles, _camera, _particleMaterial);
            Raylib.EndBlendMode();
        }
        AlphaParticles.Clear();
        AdditiveParticles.Clear();
        if (shadowMap != null)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        if (_toTarget)
        {
            Raylib.EndTextureMode();
            var source = new Rectangle(0f, 0f, _target.Texture.Width, -_target.Texture.Height);
            var dest = new Rectangle(0f, 0f, _window.Width, _window.Height);
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            _drawCalls++;
        }
        Overlay.BeginFrame(_window.Height);
        FramePhases.End(FramePhases.Phase.Moving);
    }

    /// <summary>
    /// Presents the frame. With a <paramref name="capturePath"/> the finished frame (3D and overlay) is first
    /// written there as PNG; returns false only when that write failed.
    /// </summary>
    public bool EndFrame(string? capturePath = null)
    {
        bool ok = FinishFrame(capturePath);
        Raylib.EndDrawing();
        return ok;
    }

    /// <summary>
    /// <see cref="EndFrame"/> without the present: everything is drawn (and captured) and the caller shows the
    /// frame itself.
    /// </summary>
    public bool FinishFrame(string? capturePath = null)
    {
        if (_inScene)
            EndScene();
        Overlay.Send();
        if (Overlay.Used)
            _drawCalls++;
        bool ok = true;
        if (capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, capturePath);
            Raylib.UnloadImage(image);
        }
        Rlgl.DrawRenderBatchActive();
        DrawCalls = _drawCalls;
        return ok;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        UnloadStatic();
        foreach (InstanceBuffer buffer in _instanceBuffers)
            buffer.Dispose();
        foreach (Mesh mesh in _primitives)
            Raylib.UnloadMesh(mesh);
        _alphaMesh.Dispose();
        _additiveMesh.Dispose();
        if (_hasTarget)
            Raylib.UnloadRenderTexture(_target);
        if (Overlay.OwnsFont)
            Raylib.UnloadFont(Overlay.Font);
        Raylib.UnloadShader(_litShader);
        Raylib.UnloadShader(_instancedShader);
        Raylib.UnloadShader(_particleShader);
        Raylib.UnloadShader(_depthShader);
        Raylib.UnloadShader(_depthInstancedShader);
        Raylib.UnloadShader(_plainShader);
        Raylib.UnloadShader(_plainInstancedShader);
        Raylib.UnloadShader(_overlayShapeShader);
        _shadowMap?.Dispose();
    }

    void UnloadStatic()
    {
        foreach (Mesh mesh in _static)
            Raylib.UnloadMesh(mesh);
        foreach (var pieces in _staticPieces)
            foreach (var piece in pieces ?? [])
            {
                Raylib.UnloadMesh(piece.Mesh);
                if (piece.Coarse is { } coarse)
                    Raylib.UnloadMesh(coarse);
            }
        _staticPieces.Clear();
        foreach (Mesh? coarse in _staticCoarse)
            if (coarse is { } mesh)
                Raylib.UnloadMesh(mesh);
        _staticCoarse.Clear();
        foreach (var caster in _staticCasters)
            Raylib.UnloadMesh(caster.Mesh);
        _static.Clear();
        _staticBounds.Clear();
        _staticCasters.Clear();
        _staticCasterTexels.Clear();
    }

    void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
            return;
        if (_hasTarget)
            Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    const int BlendedMapSize = 2048;

    /// <summary>True when the shadow map is read through the texture unit's own depth comparison.</summary>
    public bool ShadowsCompared => _shadowMap?.Compared ?? false;

    // Texture unit of the shadow map, clear of the units raylib's materials use.
    const int ShadowSlot = 10;

    void SetLighting(in RenderEnvironment env, Vector3 viewPosition, ShadowMap? shadowMap)
    {
        Vector3 toSun = env.SunDirection.LengthSquared() > 1e-12f ? -Vector3.Normalize(env.SunDirection) : Vector3.UnitY;
        var fogRange = new Vector2(env.FogStart, MathF.Max(env.FogEnd, env.FogStart + 0.001f));
        var shadow = new ShadowSettings(shadowMap);
        // With a map the plain shaders still draw what lies wholly outside it.
        _plainLocations.Set(_plainShader, env, toSun, fogRange, viewPosition, shadow);
        _plainInstancedLocations.Set(_plainInstancedShader, env, toSun, fogRange, viewPosition, shadow);
        if (shadowMap != null)
        {
            _litLocations.Set(_litShader, env, toSun, fogRange, viewPosition, shadow);
            _instancedLocations.Set(_instancedShader, env, toSun, fogRange, viewPosition, shadow);
        }
        Raylib.SetShaderValue(_particleShader, _particleViewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_particleShader, _particleFogRange, fogRange, ShaderUniformDataType.Vec2);
        if (shadowMap != null)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    readonly struct ShadowSettings
    {
        public readonly Matrix4x4 ViewProjection;
        public readonly int Mode;
        public readonly float Texels;
        public readonly float NormalOffset;

        public ShadowSettings(ShadowMap? map)
        {
            ViewProjection = map?.ViewProjection ?? Matrix4x4.Identity;
            Mode = map == null ? 0 : map.Size >= BlendedMapSize ? 2 : 1;
            Texels = map?.Size ?? 1;
            NormalOffset = map == null ? 0f : map.TexelSize * NormalOffsetTexels;
        }
    }

    static Material Material(Shader shader)
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    static Overlay LoadOverlay(Shader shapeShader)
    {
        // Built on a worker while the window opened (see FontAtlas); the system's default font when none is found.
        return FontAtlas.Load() is { } font ? new Overlay(font, ownsFont: true, shapeShader) : new Overlay(Raylib.GetFontDefault(), ownsFont: false, shapeShader);
    }

    // Each lit shader's lighting uniforms, sent only when they change: most stay the same all mission, and each
    // one sent costs a program switch and an upload.
    sealed class LightLocations
    {
        readonly int _sunDir, _sunColor, _ambientSky, _ambientGround, _fogColor, _fogRange, _viewPos;
        readonly int _lightVP, _shadowMap, _shadowMode, _shadowTexels, _shadowNormalOffset;
        bool _sent;
        Matrix4x4 _lastLightVP;
        int _lastMode;
        float _lastTexels, _lastNormalOffset;
        Vector3 _lastToSun, _lastSun, _lastSky, _lastGround, _lastFog, _lastView;
        Vector2 _lastFogRange;

        public LightLocations(Shader shader)
        {
            _sunDir = Raylib.GetShaderLocation(shader, "sunDir");
            _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _lightVP = Raylib.GetShaderLocation(shader, "lightVP");
            _shadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
            _shadowMode = Raylib.GetShaderLocation(shader, "shadowMode");
            _shadowTexels = Raylib.GetShaderLocation(shader, "shadowTexels");
            _shadowNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        }

        public void Set(Shader shader, in RenderEnvironment env, Vector3 toSun, Vector2 fogRange, Vector3 viewPosition, in ShadowSettings shadow)
        {
            bool all = !_sent;
            _sent = true;
            if (all)
                Raylib.SetShaderValue(shader, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
            if (all || shadow.ViewProjection != _lastLightVP)
                Raylib.SetShaderValueMatrix(shader, _lightVP, _lastLightVP = shadow.ViewProjection);
            if (all || shadow.Mode != _lastMode)
                Raylib.SetShaderValue(shader, _shadowMode, _lastMode = shadow.Mode, ShaderUniformDataType.Int);
            if (all || shadow.Texels != _lastTexels)
                Raylib.SetShaderValue(shader, _shadowTexels, _lastTexels = shadow.Texels, ShaderUniformDataType.Float);
            if (all || shadow.NormalOffset != _lastNormalOffset)
                Raylib.SetShaderValue(shader, _shadowNormalOffset, _lastNormalOffset = shadow.NormalOffset, ShaderUniformDataType.Float);
            Send(shader, _sunDir, toSun, ref _lastToSun, all);
            Send(shader, _sunColor, Rgb(env.SunColor), ref _lastSun, all);
            Send(shader, _ambientSky, Rgb(env.AmbientSky), ref _lastSky, all);
            Send(shader, _ambientGround, Rgb(env.AmbientGround), ref _lastGround, all);
            Send(shader, _fogColor, Rgb(env.SkyColor), ref _lastFog, all);
            if (all || fogRange != _lastFogRange)
                Raylib.SetShaderValue(shader, _fogRange, _lastFogRange = fogRange, ShaderUniformDataType.Vec2);
            Send(shader, _viewPos, viewPosition, ref _lastView, all);
        }

        static void Send(Shader shader, int location, Vector3 value, ref Vector3 last, bool all)
        {
            if (!all && value == last)
                return;
            last = value;
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }

        static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    }
}
