using System.Numerics;
using Apex.Engine;

namespace Apex.Content;

/// <summary>The outdoor light the race and its test grounds share: the default sky and fog, and one sun high over the track.</summary>
static class Daylight
{
    public static void Set()
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
    }
}
