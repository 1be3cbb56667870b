using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// Every skid mark of the scene in one mesh: a ring of 1024 sections that all wheels share, each new section
/// written in place over the oldest, the arrays uploaded at most once per frame.
/// </summary>
public class Skidmark : Component
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 1.0f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    /// <summary>Farther than this from the section it continues, a wheel has jumped (a respawn, a reset): it starts a new streak.</summary>
    public const float MAX_GAP = 4f;
    public const float MAX_SQR_GAP = MAX_GAP * MAX_GAP;

    public class MarkSection
    {
        public Vector3 Pos, Normal;
        public Vector4 Tangent;
        public Vector3 Posl, Posr;
        public byte Intensity;
        public int LastIndex;
    }

    public Material? skidmarksMaterial;
    public int markIndex;
    public MarkSection[] skidmarks = [];
    public Mesh? marksMesh;
    MeshRenderer? mr;
    MeshFilter? mf;
    public Vector3[] vertices = [], normals = [];
    public Vector4[] tangents = [];
    public Color32[] colors = [];
    public Vector2[] uvs = [];
    public int[] triangles = [];
    public bool updated;
    public bool haveSetBounds;

    protected override void BeforeFirstFrame()
    {
        skidmarks = new MarkSection[MAX_MARKS];
        for (var i = 0; i < MAX_MARKS; i++) skidmarks[i] = new MarkSection();
        mf = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        mr = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        marksMesh = new Mesh { Name = "Skidmarks" };
        marksMesh.MarkDynamic();
        mf.Mesh = marksMesh;
        AllocateArrays();
        mr.CastShadows = false;
        mr.ReceiveShadows = false;
        mr.SharedMaterial = skidmarksMaterial;
    }

    void AllocateArrays()
    {
        vertices = new Vector3[MAX_MARKS * 4];
        normals = new Vector3[MAX_MARKS * 4];
        tangents = new Vector4[MAX_MARKS * 4];
        colors = new Color32[MAX_MARKS * 4];
        uvs = new Vector2[MAX_MARKS * 4];
        triangles = new int[MAX_MARKS * 6];
    }

    /// <summary>
    /// Lays a section at <paramref name="pos"/> continuing the streak that ended at <paramref name="lastIndex"/> (−1 starts one);
    /// returns the section's index, <paramref name="lastIndex"/> when too close to it, or −1 for a negative intensity.
    /// A section more than <see cref="MAX_GAP"/> from <paramref name="lastIndex"/> starts a streak of its own instead of bridging the gap.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f) return -1;
        if (skidmarks.Length == 0) return -1;

        // Every streak keeps its sections at least a metre apart, also one that continues section 0.
        if (lastIndex >= 0)
        {
            var gap = Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos);
            if (gap < MIN_SQR_DISTANCE) return lastIndex;
            if (gap > MAX_SQR_GAP) lastIndex = -1;
        }

        var section = skidmarks[markIndex];
        section.Pos = pos + normal * GROUND_OFFSET;
        section.Normal = normal;
        section.Intensity = (byte)(intensity * 255f);
        section.LastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var previous = skidmarks[lastIndex];
            var dir = section.Pos - previous.Pos;
            var cross = Vector3.Cross(dir, normal);
            var x = cross.Length() > 1e-5f ? Vector3.Normalize(cross) : Vector3.Zero;
            section.Posl = section.Pos + x * MARK_WIDTH * 0.5f;
            section.Posr = section.Pos - x * MARK_WIDTH * 0.5f;
            section.Tangent = new Vector4(x, 1f);
            // The section that started the streak learns its direction only now: its edges lie across it.
            if (previous.LastIndex == -1)
            {
                previous.Tangent = section.Tangent;
                previous.Posl = previous.Pos + x * MARK_WIDTH * 0.5f;
                previous.Posr = previous.Pos - x * MARK_WIDTH * 0.5f;
            }
        }

        UpdateSkidmarksMesh(markIndex);
        var written = markIndex;
        markIndex = (markIndex + 1) % MAX_MARKS;
        return written;
    }

    void UpdateSkidmarksMesh(int i)
    {
        var c = skidmarks[i];
        if (c.LastIndex == -1) return;
        var p = skidmarks[c.LastIndex];
        var v = i * 4;
        vertices[v] = p.Posl;
        vertices[v + 1] = p.Posr;
        vertices[v + 2] = c.Posl;
        vertices[v + 3] = c.Posr;
        normals[v] = normals[v + 1] = p.Normal;
        normals[v + 2] = normals[v + 3] = c.Normal;
        tangents[v] = tangents[v + 1] = p.Tangent;
        tangents[v + 2] = tangents[v + 3] = c.Tangent;
        colors[v] = colors[v + 1] = new Color32(0, 0, 0, p.Intensity);
        colors[v + 2] = colors[v + 3] = new Color32(0, 0, 0, c.Intensity);
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);
        var t = i * 6;
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
        updated = true;
    }

    protected override void AfterFrameUpdates()
    {
        if (!updated || marksMesh is null) return;
        updated = false;
        marksMesh.Vertices = vertices;
        marksMesh.Normals = normals;
        marksMesh.Tangents = tangents;
        marksMesh.Triangles = triangles;
        marksMesh.Colors = colors;
        marksMesh.Uv = uvs;
        if (!haveSetBounds)
        {
            // Marks spread over the whole track: one huge box so they are never culled.
            marksMesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10000f));
            haveSetBounds = true;
        }
        if (mf is not null) mf.Mesh = marksMesh;
    }

    /// <summary>Wipes the drawn marks; new ones continue in the ring where the old ones stopped.</summary>
    public void ClearSkidmarks()
    {
        marksMesh?.Clear();
        AllocateArrays();
    }
}
