/*
 * Supplies the Raylib handles that drawing needs for the engine's mesh chunks and textures. Each
 * source object carries its own record in BackendData, so a lookup needs no dictionary, while the
 * two lists let the sweep and Dispose reach the records. Every lookup stamps its record with the
 * frame counter that EndFrame advances and compares. Uploading and freeing need the window's
 * OpenGL context, so Dispose must run before the window closes.
 */
using Apex.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture = Apex.Engine.Texture;

namespace Apex.Desktop.Rendering;

/// <summary>
/// GPU copies of mesh chunks and textures, uploaded on first use and refreshed in place when their
/// version moves. Copies left undrawn for a while are freed, so meshes and textures that the game drops
/// (a previous race's track) do not pile up in video memory; they come back if drawn again.
/// </summary>
sealed unsafe class RaylibGpuCache : IDisposable
{
    /// <summary>
    /// Age is tested only on sweep frames, so a copy goes after 600 to 719 unused frames. One last
    /// used at frame 100 is 500 old at the sweep of frame 600 and stays; at frame 720 it is 620 old
    /// and is freed.
    /// </summary>
    const int UnusedFramesBeforeFree = 600;
    const int SweepEveryFrames = 120;

    /// <summary>
    /// A record refers to its source, so a chunk or texture the game has dropped stays in memory
    /// until its record leaves the list.
    /// </summary>
    readonly List<GpuMesh> meshes = [];
    readonly List<GpuTexture> textures = [];
    int frame;

    sealed class GpuMesh(MeshChunk chunk)
    {
        public readonly MeshChunk Chunk = chunk;
        public Raylib_cs.Mesh Mesh;
        /// <summary>
        /// Marks a record with nothing uploaded yet. A chunk's version must never be -1, or its
        /// first upload would be skipped.
        /// </summary>
        public int Version = -1;
        public int LastUsed;
    }

    sealed class GpuTexture(Texture texture)
    {
        public readonly Texture Texture = texture;
        public Texture2D Gpu;
        /// <summary>
        /// Filled only for a RenderTexture, whose Gpu field then stays zero; Free tells the two
        /// kinds apart by their ids.
        /// </summary>
        public RenderTexture2D Target;
        public int Version = -1;
        public int LastUsed;
    }

    /// <summary>
    /// Ask again for each draw and do not keep the result: it is a struct of handles and pointers
    /// that goes stale once the mesh is uploaded anew or swept.
    /// </summary>
    public Raylib_cs.Mesh MeshOf(MeshChunk chunk)
    {
        if (chunk.BackendData is not GpuMesh gpu)
        {
            gpu = new GpuMesh(chunk);
            chunk.BackendData = gpu;
            meshes.Add(gpu);
        }
        gpu.LastUsed = frame;
        if (gpu.Version != chunk.Version)
        {
            // Buffers can be overwritten only at the same size. A chunk still at 300 vertices and
            // 100 triangles is refilled; at 303 and 101 it gets a new mesh.
            if (gpu.Mesh.VaoId != 0 && gpu.Mesh.VertexCount == chunk.VertexCount && gpu.Mesh.TriangleCount == chunk.TriangleCount) Refill(gpu);
            else Upload(gpu);
            gpu.Version = chunk.Version;
        }
        return gpu.Mesh;
    }

    public Texture2D TextureOf(Texture texture)
    {
        var gpu = GpuOf(texture);
        // Returned before the version check, because the picture was drawn on the GPU and has no
        // pixels to upload from here.
        if (texture is RenderTexture) return gpu.Target.Texture;
        if (gpu.Version != texture.Version)
        {
            // Pinned so that the garbage collector cannot move the array while Raylib reads from
            // it.
            fixed (Color32* pixels = texture.Pixels)
            {
                // Size, filter and wrap are settled by the first upload; later versions replace
                // only the pixels, so the array must keep its size.
                if (gpu.Gpu.Id == 0)
                {
                    // The image borrows the pinned array, so it must not be unloaded: Raylib would
                    // free memory it does not own.
                    var image = new Image
                    {
                        Data = pixels,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    gpu.Gpu = Raylib.LoadTextureFromImage(image);
                    if (texture.FilterMode == FilterMode.Bilinear) Raylib.GenTextureMipmaps(ref gpu.Gpu);
                    Raylib.SetTextureFilter(gpu.Gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Trilinear);
                    Raylib.SetTextureWrap(gpu.Gpu, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
                }
                else Raylib.UpdateTexture(gpu.Gpu, pixels);
            }
            gpu.Version = texture.Version;
        }
        return gpu.Gpu;
    }

    public RenderTexture2D TargetOf(RenderTexture texture) => GpuOf(texture).Target;

    GpuTexture GpuOf(Texture texture)
    {
        if (texture.BackendData is not GpuTexture gpu)
        {
            gpu = new GpuTexture(texture);
            // Made with the record, since both TextureOf and TargetOf expect a finished target.
            if (texture is RenderTexture) gpu.Target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            texture.BackendData = gpu;
            textures.Add(gpu);
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    /// <summary>Called once a frame: frees what has not been used for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepEveryFrames != 0) return;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            if (frame - meshes[i].LastUsed < UnusedFramesBeforeFree) continue;
            Free(meshes[i]);
            meshes.RemoveAt(i);
        }
        for (var i = textures.Count - 1; i >= 0; i--)
        {
            if (frame - textures[i].LastUsed < UnusedFramesBeforeFree) continue;
            Free(textures[i]);
            textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes) Free(m);
        foreach (var t in textures) Free(t);
        meshes.Clear();
        textures.Clear();
    }

    static void Upload(GpuMesh gpu)
    {
        if (gpu.Mesh.VaoId != 0) Raylib.UnloadMesh(gpu.Mesh);
        gpu.Mesh = CreateMesh(gpu.Chunk);
    }

    /// <summary>A GPU mesh holding a copy of the chunk (the caller unloads it).</summary>
    public static Raylib_cs.Mesh CreateMesh(MeshChunk chunk)
    {
        // The counts come first because the Alloc calls size their arrays from them.
        var mesh = new Raylib_cs.Mesh(chunk.VertexCount, chunk.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        CopyInto(chunk, mesh);
        // Passed by reference because the upload writes the new buffer ids into the mesh.
        Raylib.UploadMesh(ref mesh, chunk.IsDynamic);
        return mesh;
    }

    static void Refill(GpuMesh gpu)
    {
        // The mesh's own arrays are refreshed first, as the updates below send from them. Sizes
        // are in bytes per vertex: 12 for three floats, 8 for two, 4 for a colour; a triangle's
        // three 16-bit indices take 6. So 100 vertices send 1200 bytes of positions.
        CopyInto(gpu.Chunk, gpu.Mesh);
        var m = gpu.Mesh;
        var n = m.VertexCount;
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, m.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexTexCoords, m.TexCoords, n * 8, 0);
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, m.Normals, n * 12, 0);
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(m.VboId[Raylib_cs.Mesh.VboIdIndexIndices], m.Indices, m.TriangleCount * 6, 0);
    }

    static void CopyInto(MeshChunk chunk, Raylib_cs.Mesh m)
    {
        // Lengths follow VertexCount, not the arrays, so each source array must hold at least that
        // many entries.
        fixed (void* p = chunk.Positions) Buffer.MemoryCopy(p, m.Vertices, chunk.VertexCount * 12L, chunk.VertexCount * 12L);
        fixed (void* p = chunk.Normals) Buffer.MemoryCopy(p, m.Normals, chunk.VertexCount * 12L, chunk.VertexCount * 12L);
        fixed (void* p = chunk.Uv) Buffer.MemoryCopy(p, m.TexCoords, chunk.VertexCount * 8L, chunk.VertexCount * 8L);
        fixed (void* p = chunk.Colors) Buffer.MemoryCopy(p, m.Colors, chunk.VertexCount * 4L, chunk.VertexCount * 4L);
        // The engine's fronts are clockwise; after the mirror they must be counter-clockwise: swap two corners.
        var indices = chunk.Indices;
        // Triangle 4, 5, 6 is written as 4, 6, 5. The bound skips an incomplete group at the end.
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            m.Indices[i] = indices[i];
            m.Indices[i + 1] = indices[i + 2];
            m.Indices[i + 2] = indices[i + 1];
        }
    }

    static void Free(GpuMesh gpu)
    {
        if (gpu.Mesh.VaoId != 0) Raylib.UnloadMesh(gpu.Mesh);
        // Without this the next MeshOf would hand out the freed mesh. The caller takes the record
        // off the list.
        gpu.Chunk.BackendData = null;
    }

    static void Free(GpuTexture gpu)
    {
        if (gpu.Gpu.Id != 0) Raylib.UnloadTexture(gpu.Gpu);
        if (gpu.Target.Id != 0) Raylib.UnloadRenderTexture(gpu.Target);
        gpu.Texture.BackendData = null;
    }
}
