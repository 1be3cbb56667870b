using Apex.Engine;

namespace Apex;

/// <summary>The kinds of ground of a scene, each with its wheel particles, skid sound, skid-mark permission and penalty flag.</summary>
public class SurfaceManager : Component
{
    public enum SurfaceType { OnRoad = 0, OffRoad = 1 }

    /// <summary>What a wheel shows and plays on one kind of ground.</summary>
    [Serializable]
    public abstract class Surface
    {
        public string surfaceName = string.Empty;
        public SurfaceType surfaceType;
        public SceneObject? skidParticle;
        public AudioClip? skidSound;
        public bool allowSkidmark;
        public bool isPenaltySurface;
    }

    /// <summary>Ground told apart by its terrain texture.</summary>
    [Serializable]
    public class TerrainSurface : Surface
    {
        public Texture? texture;
    }

    /// <summary>Ground told apart by the physics material of its collider.</summary>
    [Serializable]
    public class PhysicMaterialSurface : Surface
    {
        public PhysicMaterial? physicMaterial;
    }

    public List<TerrainSurface> terrainSurfaceTypes = [];
    public List<PhysicMaterialSurface> physicMaterialSurface = [];
}
