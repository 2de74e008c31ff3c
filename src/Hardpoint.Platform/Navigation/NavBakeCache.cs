using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Hardpoint.Platform;

/// <summary>
/// Keeps baked grids in the user's cache folder, one file per scene, keyed by a hash of everything the bake
/// reads: the grid settings and every collider the baker can see (shape, pose, layer; terrain heights). A
/// changed scene gives another key and is baked again; a file that is damaged, cut short or written for other
/// settings is ignored and replaced, never trusted.
/// </summary>
internal sealed class NavBakeCache
{
    private const int Version = 1;
    private static readonly byte[] Magic = "HPNAV"u8.ToArray();
    private readonly string _folder;

    public NavBakeCache(string folder) { _folder = folder; }

    /// <summary>The file a scene's grid is kept in.</summary>
    public string PathOf(string scene)
    {
        var safe = new StringBuilder(scene.Length);
        foreach (char ch in scene) safe.Append(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' ? ch : '_');
        if (safe.Length == 0) safe.Append("scene");
        return Path.Combine(_folder, "nav", safe + ".grid");
    }

    /// <summary>Hash of the bake's inputs from the physics world.</summary>
    public static byte[] KeyOf(PhysicsWorld physics, PhysicsNavSource source, NavGridSettings settings)
    {
        physics.SyncTransforms();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buf = new byte[128];
        void Floats(ReadOnlySpan<float> v)
        {
            for (int i = 0; i < v.Length; i++) BitConverter.TryWriteBytes(buf.AsSpan(i * 4, 4), v[i]);
            hash.AppendData(buf, 0, v.Length * 4);
        }
        void Int(int v)
        {
            BitConverter.TryWriteBytes(buf.AsSpan(0, 4), v);
            hash.AppendData(buf, 0, 4);
        }

        Int(Version);
        Floats([settings.CellSize, settings.AgentRadius, settings.AgentHeight, settings.MaxSlope, settings.StepHeight,
            settings.MinX, settings.MinZ, settings.MaxX, settings.MaxZ, source.CeilingHeight]);
        Int(source.Mask.Value);
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int layer = c.Object.Layer & 31;
            if (c.IsTrigger || (source.Mask.Value & (1 << layer)) == 0) continue;
            hash.AppendData(Encoding.UTF8.GetBytes(c.GetType().Name));
            Int(layer);
            Vector3 p = c.ShapePosition, lo = c.BoundsMin, hi = c.BoundsMax;
            Quaternion q = c.ShapeRotation;
            Floats([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, lo.X, lo.Y, lo.Z, hi.X, hi.Y, hi.Z]);
            if (c.TryGetSupport(out var s))
            {
                Int((int)s.Kind);
                Floats([s.HalfExtents.X, s.HalfExtents.Y, s.HalfExtents.Z, s.Radius, s.HalfSegment]);
            }
            if (c is Terrain t)
            {
                Int(t.GridResolution);
                Floats([t.Origin.X, t.Origin.Y, t.Origin.Z, t.CellSize.X, t.CellSize.Y]);
                hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Heights.AsSpan()));
            }
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The grid kept for this scene and key, or null when there is none that can be trusted.</summary>
    public NavGrid? TryLoad(string scene, byte[] key, NavGridSettings settings)
    {
        try
        {
            var path = PathOf(scene);
            if (!File.Exists(path)) return null;
            byte[] data = File.ReadAllBytes(path);
            // Layout: magic, version, key (32), payload length, payload, SHA-256 of the payload.
            int head = Magic.Length + 4 + 32 + 4;
            if (data.Length < head + 32) return null;
            if (!data.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
            if (BitConverter.ToInt32(data, Magic.Length) != Version) return null;
            if (!data.AsSpan(Magic.Length + 4, 32).SequenceEqual(key)) return null;
            int length = BitConverter.ToInt32(data, Magic.Length + 36);
            if (length < 0 || length != data.Length - head - 32) return null;
            var payload = data.AsSpan(head, length);
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(data.AsSpan(head + length, 32))) return null;
            using var r = new BinaryReader(new MemoryStream(data, head, length, writable: false));
            var grid = NavGrid.ReadCells(r, settings);
            return grid != null && r.BaseStream.Position == length ? grid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Keeps the grid for the scene and key; written to a temporary file, then moved into place.</summary>
    public bool Store(string scene, byte[] key, NavGrid grid)
    {
        string path = PathOf(scene);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var payload = new MemoryStream();
            using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) grid.WriteCells(w);
            var bytes = payload.GetBuffer().AsSpan(0, (int)payload.Length);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Magic);
                f.Write(BitConverter.GetBytes(Version));
                f.Write(key);
                f.Write(BitConverter.GetBytes(bytes.Length));
                f.Write(bytes);
                f.Write(SHA256.HashData(bytes));
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* the folder is not ours to write */ }
            return false;
        }
    }
}
