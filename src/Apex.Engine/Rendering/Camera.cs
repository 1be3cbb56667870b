using System.Numerics;

namespace Apex.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A part of the screen in fractions of its size, measured from the top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>A rectangle in whole pixels from the top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Looks along its object's forward (+z) and draws what it sees into its part of the screen, or into a
/// render texture. Cameras draw in order of <see cref="Depth"/>, lowest first, so a higher one draws over.
/// </summary>
public sealed class Camera : Component
{
    float fieldOfView = 60f;
    float orthographicSize = 5f;

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in metres when orthographic.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = MathF.Max(1e-3f, value);
    }

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers drawn, as a bit mask.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderRegistry.Cameras)
                if (c.SceneObject.Tag == "MainCamera") return c;
            return RenderRegistry.Cameras.Count > 0 ? RenderRegistry.Cameras[0] : null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    /// <summary>
    /// How far the camera sees: its far plane, shortened by the quality level's draw distance. An orthographic
    /// camera (a map looking down) keeps its far plane: the draw distance is for views across the land.
    /// </summary>
    public float EffectiveFarClip => MathF.Max(NearClipPlane + 0.01f, Orthographic ? FarClipPlane : MathF.Min(FarClipPlane, QualitySettings.Current.DrawDistance));

    /// <summary>The pixels this camera covers on a surface of that size (the whole texture when it has a target).</summary>
    public PixelRect GetPixelRect(int surfaceWidth, int surfaceHeight)
    {
        var r = Rect;
        var x0 = (int)MathF.Round(Mathx.Clamp01(r.X) * surfaceWidth);
        var y0 = (int)MathF.Round(Mathx.Clamp01(r.Y) * surfaceHeight);
        var x1 = (int)MathF.Round(Mathx.Clamp01(r.X + r.Width) * surfaceWidth);
        var y1 = (int)MathF.Round(Mathx.Clamp01(r.Y + r.Height) * surfaceHeight);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>World to camera space: the camera at the origin looking along +z, +y up (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (left-handed, depth 0 at the near plane and 1 at the far one).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var far = EffectiveFarClip;
        if (Orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(2f * orthographicSize * aspect, 2f * orthographicSize, NearClipPlane, far);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathx.Deg2Rad, aspect, NearClipPlane, far);
    }

    /// <summary>
    /// Where a world point appears in this camera's view: x and y in [0, 1] from the top-left corner of its
    /// rectangle, z the distance in front of the camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var eye = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1f), GetProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, 0.5f - clip.Y / w * 0.5f, eye.Z);
    }

    /// <summary>As <see cref="WorldToViewportPoint(Vector3, float)"/>, in pixels of a surface of that size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int surfaceWidth, int surfaceHeight)
    {
        var rect = GetPixelRect(surfaceWidth, surfaceHeight);
        var v = WorldToViewportPoint(world, Aspect(rect));
        return new Vector3(rect.X + v.X * rect.Width, rect.Y + v.Y * rect.Height, v.Z);
    }

    /// <summary>The ray from the camera through a point of its view (x, y in [0, 1] from the top-left), with a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = 1f - viewport.Y * 2f;
        var rotation = Transform.WorldRotation;
        if (Orthographic)
        {
            var offset = new Vector3(ndcX * orthographicSize * aspect, ndcY * orthographicSize, 0f);
            return (Transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var tan = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
        var direction = Vector3.Normalize(new Vector3(ndcX * tan * aspect, ndcY * tan, 1f));
        return (Transform.Position, Vector3.Transform(direction, rotation));
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int surfaceWidth, int surfaceHeight)
    {
        var rect = GetPixelRect(surfaceWidth, surfaceHeight);
        var viewport = new Vector2((screen.X - rect.X) / Math.Max(1, rect.Width), (screen.Y - rect.Y) / Math.Max(1, rect.Height));
        return ViewportPointToRay(viewport, Aspect(rect));
    }

    public static float Aspect(PixelRect rect) => rect.Height <= 0 ? 1f : (float)rect.Width / rect.Height;

    protected override void OnEnabled() => RenderRegistry.Add(RenderRegistry.Cameras, this);

    protected override void OnDisabled() => RenderRegistry.Cameras.Remove(this);
}
