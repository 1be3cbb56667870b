using System.Numerics;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// Effects that ride with the player's camera: air rushing past at speed (the speed effect's <c>Aireffect</c>)
/// and the confetti of a top-three finish (the race manager's <c>WinEffect</c>). Both start switched off.
/// </summary>
static class RaceEffects
{
    static readonly Color[] ConfettiColours =
        [Color.FromHex(0xFFD23F), Color.FromHex(0xEE4266), Color.FromHex(0x3BCEAC), Color.FromHex(0x540D6E), Color.FromHex(0xFFFFFF)];

    /// <summary>Faint streaks from a ring ahead of the lens, streaming past the edges of the view.</summary>
    public static SceneObject AirRush(Transform camera)
    {
        var air = Group("Air rush", camera, Vector3.Zero);
        const int Streams = 8;
        for (var k = 0; k < Streams; k++)
        {
            var a = k * MathF.Tau / Streams;
            var stream = Group("Air stream", air.Transform, new Vector3(MathF.Cos(a) * 3.2f, MathF.Sin(a) * 1.9f, 11f));
            stream.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            var p = stream.AddComponent<ParticleSystem>();
            p.EmissionRate = 30f;
            p.Lifetime = 0.45f;
            p.StartSpeed = 22f;
            p.SpeedJitter = 0.2f;
            p.SpreadAngle = 7f;
            p.StartSize = 0.05f;
            p.EndSize = 0.02f;
            p.StartColor = new Color(1f, 1f, 1f, 0.55f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.MaxParticles = 20;
        }
        air.SetActive(false);
        return air;
    }

    /// <summary>Fountains of confetti in the colours of the podium, thrown up in front of the camera.</summary>
    public static SceneObject Confetti(Transform camera)
    {
        var win = Group("Win effect", camera, Vector3.Zero);
        for (var k = 0; k < ConfettiColours.Length; k++)
        {
            var fountain = Group("Confetti", win.Transform, new Vector3((k - 2f) * 1.3f, -1.6f, 5.5f));
            fountain.Transform.LocalEulerAngles = new Vector3(-90f + (k - 2f) * 6f, 0f, 0f);
            var p = fountain.AddComponent<ParticleSystem>();
            p.EmissionRate = 60f;
            p.Lifetime = 2.4f;
            p.StartSpeed = 8.5f;
            p.SpeedJitter = 0.35f;
            p.SpreadAngle = 32f;
            p.StartSize = 0.22f;
            p.EndSize = 0.16f;
            p.Gravity = new Vector3(0f, -5.5f, 0f);
            p.StartColor = ConfettiColours[k];
            p.EndColor = ConfettiColours[k].WithAlpha(0.2f);
            p.MaxParticles = 160;
        }
        win.SetActive(false);
        return win;
    }

    static SceneObject Group(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = at;
        return o;
    }
}
