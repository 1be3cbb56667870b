using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// The twelve garage bikes side on in two rows, the cheaper six in front and the dearer six on a raised stand
/// behind, each with its name. With <c>poses</c> each rider holds one of the animator's moves instead, named
/// under the bike; with <c>paint</c> each bike wears a garage colour and rim, as bought in the garage.
/// </summary>
public static class BikeLineup
{
    const float Spacing = 2.6f;

    public static void Build(bool poses = false, bool paint = false)
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, 20f, 0f);
        sun.AddComponent<Light>();

        Block("Floor", new Vector3(40f, 0.2f, 30f), new Vector3(0f, -0.1f, 0f), 0x4A505C);
        Block("Stand", new Vector3(17f, 1.2f, 3f), new Vector3(0f, 0.6f, 3.2f), 0x2F343D);

        for (var i = 0; i < BikeCatalogue.Count; i++)
        {
            var front = i < 6;
            var column = i % 6;
            var at = new Vector3((column - 2.5f) * Spacing, front ? 0f : 1.2f, front ? 0f : 3.2f);
            var bike = GarageTemplates.Showroom(i);
            // Side on to the camera.
            bike.Transform.Position = at;
            bike.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
            var caption = BikeCatalogue.At(i).Name;
            if (paint)
            {
                var colour = i % PaintOffers.BodyColors.Count;
                var rim = i % PaintOffers.Rims.Count;
                GarageMaterials.Body(i).MainTexture = GarageTextures.Body(i, colour);
                GarageMaterials.Rims(i).MainTexture = GarageTextures.Rim(i, rim);
                caption = $"{PaintOffers.BodyColors[colour].Name}, {PaintOffers.Rims[rim].Name}";
            }
            if (poses)
            {
                var move = RiderMoves.Triggers[i % RiderMoves.Triggers.Length];
                var rider = bike.Transform.Find(BikeTemplate.ChassisName + "/Rider")!.SceneObject;
                var animator = rider.AddComponent<Animator>();
                animator.Controller = RiderMoves.Controller;
                animator.SetTrigger(move);
                caption = move;
            }
            Label(caption, at + new Vector3(0f, front ? 0.15f : 2.1f, front ? -1.3f : 0f));
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 3.6f, -15f);
        camera.Transform.LookAt(new Vector3(0f, 1.1f, 1.4f));
    }

    static void Block(string name, Vector3 size, Vector3 at, int colour)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = Shapes.Box(size);
        o.AddComponent<MeshRenderer>().SharedMaterial = Material.Lit(Color.FromHex(colour));
    }

    static void Label(string text, Vector3 at)
    {
        var o = new SceneObject(text + " label");
        o.Transform.Position = at;
        var label = o.AddComponent<TextMesh>();
        label.Text = text;
        label.CharacterSize = 0.22f;
        label.Color = Color.White;
        label.Anchor = TextAnchor.MiddleCenter;
    }
}
