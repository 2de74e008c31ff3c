using System.Numerics;
using Raylib_cs;
using ShapeKind = Hardpoint.Platform.ShapeKind;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Merges static geometry into a few big meshes with world-space vertices and baked colours, so a level of
/// hundreds of parts is a handful of draw calls. Geometry is grouped by square cells of the ground plane so
/// the renderer can skip the batches outside the view. Build once at load and hand to <see cref="Renderer.LoadStaticWorld"/>.
/// </summary>
public sealed class StaticBatchBuilder
{
    readonly List<MeshData> _batches = new();
    readonly Dictionary<(int, int), int> _openBatch = new();
    readonly MeshData[] _primitives = new MeshData[Enum.GetValues<ShapeKind>().Length];
    readonly List<TerrainGrid> _terrainGrids = new();

    /// <param name="cellSize">Side in world units of the ground cells that batches are grouped by.</param>
    public StaticBatchBuilder(float cellSize = 96f)
    {
        if (!(cellSize > 0f))
            throw new ArgumentException("Cell size must be positive.", nameof(cellSize));
        CellSize = cellSize;
    }

    public float CellSize { get; }

    public IReadOnlyList<MeshData> Batches => _batches;

    /// <summary>The grids of the terrains added, for <see cref="CoarseTerrain"/>.</summary>
    public IReadOnlyList<TerrainGrid> TerrainGrids => _terrainGrids;

    /// <summary>Texture coordinate of the vertices that receive sun shadows but cast none (the terrain): the
    /// shadow pass drops their triangles. The lit shaders do not read static texture coordinates.</summary>
    public static readonly Vector2 ReceiverOnly = new(-1f, -1f);

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (MeshData b in _batches)
                n += b.VertexCount;
            return n;
        }
    }

    public void Add(in RenderItem item)
    {
        MeshData source = _primitives[(int)item.Kind] ??= PrimitiveMeshes.Build(item.Kind);
        AddMesh(source, item.World, item.Color);
    }

    /// <summary>Adds terrain chunks as they are (their vertices are already in world space).</summary>
    public void AddTerrain(HeightField field, TerrainColorRamp? ramp = null)
    {
        _terrainGrids.Add(TerrainGrid.Of(field));
        foreach (MeshData chunk in TerrainMeshBuilder.Build(field, ramp))
            AddMesh(chunk, Matrix4x4.Identity, Color.White, castsShadows: false);
    }

    /// <summary>Appends <paramref name="source"/> transformed by a game world matrix, its colours multiplied by <paramref name="tint"/>.
    /// Geometry that casts no shadows is marked with <see cref="ReceiverOnly"/>.</summary>
    public void AddMesh(MeshData source, Matrix4x4 world, Color tint, bool castsShadows = true)
    {
        if (source.VertexCount == 0)
            return;
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in source.Positions)
            centre += p;
        centre = Vector3.Transform(centre / source.VertexCount, world);
        MeshData target = Target(source.VertexCount, ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize)));
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring matrix turns the triangles inside out; swap two corners to keep fronts in front.
        bool mirrored = world.GetDeterminant() < 0f;
        int baseIndex = target.VertexCount;
        for (int i = 0; i < source.VertexCount; i++)
        {
            Vector3 n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            Color c = source.Colors[i];
            c = new Color((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
            target.Positions.Add(Vector3.Transform(source.Positions[i], world));
            target.Normals.Add(n);
            target.TexCoords.Add(castsShadows ? source.TexCoords[i] : ReceiverOnly);
            target.Colors.Add(c);
        }
        for (int i = 0; i < source.Indices.Count; i += 3)
        {
            int a = source.Indices[i], b = source.Indices[i + 1], c = source.Indices[i + 2];
            if (mirrored)
                (b, c) = (c, b);
            target.Indices.Add((ushort)(baseIndex + a));
            target.Indices.Add((ushort)(baseIndex + b));
            target.Indices.Add((ushort)(baseIndex + c));
        }
    }

    /// <summary>The part of a batch that casts shadows: its triangles none of whose corners is marked
    /// <see cref="ReceiverOnly"/>, with just the vertices they use; null when nothing in it casts. The shadow
    /// pass draws this, so receiving geometry (the terrain) is not run through the vertex stage a second time.</summary>
    public static MeshData? CastersOf(MeshData batch)
    {
        var remap = new int[batch.VertexCount];
        Array.Fill(remap, -1);
        MeshData? casters = null;
        for (int i = 0; i + 2 < batch.Indices.Count; i += 3)
        {
            int a = batch.Indices[i], b = batch.Indices[i + 1], c = batch.Indices[i + 2];
            if (batch.TexCoords[a] == ReceiverOnly || batch.TexCoords[b] == ReceiverOnly || batch.TexCoords[c] == ReceiverOnly)
                continue;
            casters ??= new MeshData();
            casters.Indices.Add(Keep(a));
            casters.Indices.Add(Keep(b));
            casters.Indices.Add(Keep(c));
        }
        return casters;

        ushort Keep(int v)
        {
            if (remap[v] < 0)
            {
                remap[v] = casters!.VertexCount;
                casters.Positions.Add(batch.Positions[v]);
                casters.Normals.Add(batch.Normals[v]);
                casters.TexCoords.Add(batch.TexCoords[v]);
                casters.Colors.Add(batch.Colors[v]);
            }
            return (ushort)remap[v];
        }
    }

    /// <summary>The triangles of a batch grouped by square ground cells of <paramref name="pieceSize"/> (by each
    /// triangle's centre), each piece with just the vertices it uses; null when the batch fits in one cell. Drawn
    /// piece by piece, a batch leaves out what lies outside the view at a finer grain than whole batches.</summary>
    public static List<MeshData>? PiecesOf(MeshData batch, float pieceSize)
    {
        if (!(pieceSize > 0f))
            throw new ArgumentException("Piece size must be positive.", nameof(pieceSize));
        var cells = new Dictionary<(int, int), int>();
        var pieces = new List<MeshData>();
        var remaps = new List<Dictionary<int, ushort>>();
        for (int i = 0; i + 2 < batch.Indices.Count; i += 3)
        {
            int a = batch.Indices[i], b = batch.Indices[i + 1], c = batch.Indices[i + 2];
            Vector3 centre = (batch.Positions[a] + batch.Positions[b] + batch.Positions[c]) / 3f;
            var cell = ((int)MathF.Floor(centre.X / pieceSize), (int)MathF.Floor(centre.Z / pieceSize));
            if (!cells.TryGetValue(cell, out int p))
            {
                p = pieces.Count;
                cells[cell] = p;
                pieces.Add(new MeshData());
                remaps.Add(new Dictionary<int, ushort>());
            }
            MeshData piece = pieces[p];
            Dictionary<int, ushort> remap = remaps[p];
            piece.Indices.Add(Keep(piece, remap, a));
            piece.Indices.Add(Keep(piece, remap, b));
            piece.Indices.Add(Keep(piece, remap, c));
        }
        return pieces.Count > 1 ? pieces : null;

        ushort Keep(MeshData piece, Dictionary<int, ushort> remap, int v)
        {
            if (!remap.TryGetValue(v, out ushort n))
            {
                n = (ushort)piece.VertexCount;
                remap[v] = n;
                piece.Positions.Add(batch.Positions[v]);
                piece.Normals.Add(batch.Normals[v]);
                piece.TexCoords.Add(batch.TexCoords[v]);
                piece.Colors.Add(batch.Colors[v]);
            }
            return n;
        }
    }

    MeshData Target(int vertexCount, (int, int) cell)
    {
        if (vertexCount > MeshData.MaxVertices)
            throw new ArgumentException($"A single mesh may hold at most {MeshData.MaxVertices} vertices.");
        if (_openBatch.TryGetValue(cell, out int index) && _batches[index].VertexCount + vertexCount <= MeshData.MaxVertices)
            return _batches[index];
        _openBatch[cell] = _batches.Count;
        _batches.Add(new MeshData());
        return _batches[^1];
    }
}
