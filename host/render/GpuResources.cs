using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Render;
using static Raylib_cs.Raylib;
using EngineMesh = Vorn.Engine.Render.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Vorn.Host.Render;

/// <summary>
/// GPU copies of engine meshes and procedural textures, made on first use and kept by identity
/// (re-uploaded when a mesh reports a change).
/// </summary>
internal sealed class GpuResources
{
    private readonly Dictionary<int, Entry> meshes = new();
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly List<int> stale = new();
    private int frame;

    public int MeshCount => meshes.Count;

    private const int SweepEvery = 120;

    /// <summary>Whether the next <see cref="NextFrame"/> looks for meshes to free.</summary>
    public bool SweepsNextFrame => (frame + 1) % SweepEvery == 0;

    /// <summary>Counts drawn frames; meshes not drawn for a while are freed (old scenes' meshes).</summary>
    public void NextFrame(int keepFrames = 600)
    {
        frame++;
        // Sweeps run on multiples of 120 only, so a mesh can outlive keepFrames. Last used in
        // frame 120, it is 600 frames old at 720, which is not more than 600, and goes at 840.
        if (frame % SweepEvery != 0)
        {
            return;
        }

        stale.Clear();
        foreach (var (id, e) in meshes)
        {
            if (frame - e.LastUsed > keepFrames)
            {
                stale.Add(id);
            }
        }

        foreach (int id in stale)
        {
            UnloadMesh(meshes[id].Mesh);
            meshes.Remove(id);
        }
    }

    /// <summary>
    /// The returned struct refers to buffers owned by this cache. Ask again for each draw rather
    /// than storing it, since a version change or a sweep frees those buffers.
    /// </summary>
    public RlMesh Get(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                if (entry.LastUsed != frame)
                {
                    meshes[mesh.Id] = entry with { LastUsed = frame };
                }

                return entry.Mesh;
            }

            // The outdated buffers go first; the entry that still names them is overwritten just
            // below.
            UnloadMesh(entry.Mesh);
        }

        var uploaded = Upload(mesh);
        meshes[mesh.Id] = new Entry(uploaded, mesh.Version, frame);
        return uploaded;
    }

    /// <summary>Counts an uploaded mesh as used this frame (it is not freed as undrawn); one not uploaded is left alone.</summary>
    public void Keep(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var entry) && entry.LastUsed != frame)
        {
            meshes[mesh.Id] = entry with { LastUsed = frame };
        }
    }

    /// <summary>
    /// Uploads once per id and compares no version, unlike the mesh overload.
    /// </summary>
    public Texture2D Get(ProceduralTexture tex)
    {
        if (textures.TryGetValue(tex.Id, out var t))
        {
            return t;
        }

        t = UploadTexture(tex);
        textures[tex.Id] = t;
        return t;
    }

    public void Clear()
    {
        foreach (var e in meshes.Values)
        {
            UnloadMesh(e.Mesh);
        }

        foreach (var t in textures.Values)
        {
            UnloadTexture(t);
        }

        meshes.Clear();
        textures.Clear();
    }

    private readonly record struct Entry(RlMesh Mesh, int Version, int LastUsed);

    private static unsafe Texture2D UploadTexture(ProceduralTexture tex)
    {
        // The generated image serves as a buffer of 4 bytes a pixel, so Pixels must hold Size *
        // Size * 4 bytes in RGBA order: 16384 for a size of 64.
        var img = GenImageColor(tex.Size, tex.Size, Color.White);
        var src = tex.Pixels;
        fixed (byte* p = src)
        {
            Buffer.MemoryCopy(p, img.Data, src.Length, src.Length);
        }

        var t = LoadTextureFromImage(img);
        UnloadImage(img);
        // Trilinear filtering blends between mip levels, so they have to exist.
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, TextureFilter.Trilinear);
        SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>Copies the mesh into raylib's buffers; meshes past 16-bit indices are drawn unindexed.</summary>
    private static unsafe RlMesh Upload(EngineMesh src)
    {
        bool indexed = src.VertexCount <= ushort.MaxValue;
        int vcount = indexed ? src.VertexCount : src.Indices.Length;
        var m = new RlMesh(vcount, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var c = m.ColorsAs<Color>();
        if (indexed)
        {
            for (int i = 0; i < vcount; i++)
            {
                Fill(src, i, i, v, n, uv, c);
            }

            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < src.Indices.Length; i++)
            {
                idx[i] = (ushort)src.Indices[i];
            }
        }
        else
        {
            for (int i = 0; i < vcount; i++)
            {
                Fill(src, src.Indices[i], i, v, n, uv, c);
            }

            Log.Message("Mesh " + src.Name + " has " + src.VertexCount + " vertices; drawing it without an index buffer.");
        }

        UploadMesh(ref m, false);
        ReleaseCpuCopy(ref m);
        return m;
    }

    /// <summary>
    /// Frees raylib's CPU copy of an uploaded mesh: it is drawn from its GL buffers only, and the
    /// engine keeps its own copy for a re-upload, so this copy only held memory (the third of each mesh).
    /// The indices stay: raylib draws a mesh indexed only while it has them.
    /// </summary>
    private static unsafe void ReleaseCpuCopy(ref RlMesh m)
    {
        MemFree(m.Vertices);
        MemFree(m.Normals);
        MemFree(m.TexCoords);
        MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    /// <summary>
    /// Copies one vertex. The two positions differ only for unindexed meshes, where a shared source
    /// vertex is written once per triangle corner.
    /// </summary>
    private static void Fill(EngineMesh src, int from, int to, Span<Vector3> v, Span<Vector3> n, Span<Vector2> uv, Span<Color> c)
    {
        v[to] = src.Positions[from];
        n[to] = src.Normals[from];
        uv[to] = src.Uvs[from];
        var col = src.Colors[from];
        c[to] = new Color(col.R8, col.G8, col.B8, col.A8);
    }
}
