using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Fits the sun's shadow maps to what the player's camera sees near it. Cascade 0 covers the first
/// <see cref="NearDistance"/> metres of the view with fine texels (the rider's own bike and those beside it),
/// cascade 1 the view out to the level's shadow distance. Each is a box along the sun around the ground
/// that slice of the view takes in, reaching back toward the sun for what casts onto it, with its corner on
/// whole texels so shadow edges hold still while the camera moves.
/// </summary>
public static class SunShadows
{
    public const int Cascades = 2;

    /// <summary>How far from the camera the fine cascade serves, in metres.</summary>
    public const float NearDistance = 12f;

    /// <summary>
    /// Shadows fall on what lies this far above and below the camera (a chase camera rides a couple of metres
    /// up): near it the road and the bikes on it, farther out hillsides and trees as well.
    /// </summary>
    static readonly (float Above, float Below)[] Band = [(4f, 6f), (8f, 20f)];

    /// <summary>How far toward the sun a caster may stand from what it shades (trees, stands, hillsides).</summary>
    const float CasterReach = 60f;

    /// <summary>The box's sides grow in steps, so its texels keep their size while the camera turns a little.</summary>
    const float SizeStep = 4f;

    /// <summary>
    /// The sun's box for one cascade of <paramref name="view"/> (a perspective camera), shading out to
    /// <paramref name="distance"/> metres, on a square map of <paramref name="mapSize"/> texels.
    /// </summary>
    public static ShadowView Fit(int cascade, in CameraView view, Vector3 sunDirection, float distance, int mapSize)
    {
        var camera = view.Camera;
        var reach = cascade == 0 ? MathF.Min(NearDistance, distance) : distance;
        var near = MathF.Min(camera.NearClipPlane, reach * 0.5f);
        var slice = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(camera.FieldOfView * Mathx.Deg2Rad, Camera.Aspect(view.Rect), near, reach);
        Matrix4x4.Invert(view.View * slice, out var toWorld);

        var sun = Mathx.Normalized(sunDirection);
        var look = Rotation.LookRotation(sun, MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(look));

        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? 0f : 1f, 1f);
            var w = Vector4.Transform(ndc, toWorld);
            corners[i] = new Vector3(w.X, w.Y, w.Z) / w.W;
        }
        var low = view.Position.Y - Band[cascade].Below;
        var high = view.Position.Y + Band[cascade].Above;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Only ground near the camera's height takes shadows: the slice's corners inside that band, and where its edges cross the band's faces.
        for (var i = 0; i < 8; i++)
        {
            if (corners[i].Y >= low && corners[i].Y <= high) Grow(corners[i]);
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = corners[i];
                var b = corners[i | bit];
                Cross(a, b, low);
                Cross(a, b, high);
            }
        }
        if (min.X > max.X) Grow(view.Position);

        var width = (MathF.Ceiling((max.X - min.X) / SizeStep) + 1f) * SizeStep;
        var height = (MathF.Ceiling((max.Y - min.Y) / SizeStep) + 1f) * SizeStep;
        var texelX = width / mapSize;
        var texelY = height / mapSize;
        var left = MathF.Floor(min.X / texelX) * texelX;
        var bottom = MathF.Floor(min.Y / texelY) * texelY;
        var front = min.Z - CasterReach;
        var back = max.Z + 1f;
        var projection = Matrix4x4.CreateOrthographicOffCenterLeftHanded(left, left + width, bottom, bottom + height, front, back);
        return new ShadowView(toLight * projection, cascade, reach, MathF.Max(texelX, texelY), back - front);

        void Grow(Vector3 world)
        {
            var p = Vector3.Transform(world, toLight);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        void Cross(Vector3 a, Vector3 b, float y)
        {
            if ((a.Y - y) * (b.Y - y) >= 0f) return;
            Grow(Vector3.Lerp(a, b, (y - a.Y) / (b.Y - a.Y)));
        }
    }
}
