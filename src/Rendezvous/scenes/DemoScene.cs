/*
 * Fills a scene with a sun, a camera, coloured primitive solids and a canvas holding a caption and
 * a button. Solid creates each object, and the crate also gets a Spinner that turns it on every
 * update. The button's handler holds on to that spinner and the caption, so each click raises the
 * speed and writes the new figure on screen.
 */
using System.Numerics;
using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>A small lit yard with a few objects, a caption and a button: proof that the layer draws and reacts.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var sun = scene.Create("Sun");
        // The angles are radians: a yaw of about 34 degrees and a pitch of about 52.
        sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1f });

        var camera = scene.Create("Camera", null, new Vector3(0, 6, -12));
        camera.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent<Camera>();

        Solid(scene, "Ground", PrimitiveMesh.Plane, new Vector3(0, 0, 0), new Vector3(40, 1, 40), new Color(0.35f, 0.6f, 0.3f));
        var cube = Solid(scene, "Crate", PrimitiveMesh.Box, new Vector3(-3, 1, 0), new Vector3(2, 2, 2), new Color(0.8f, 0.5f, 0.2f));
        Solid(scene, "Ball", PrimitiveMesh.Sphere, new Vector3(0, 1, 2), new Vector3(2, 2, 2), new Color(0.2f, 0.4f, 0.9f));
        Solid(scene, "Post", PrimitiveMesh.Cylinder, new Vector3(3, 1.5f, 0), new Vector3(1, 3, 1), new Color(0.9f, 0.9f, 0.9f));
        Solid(scene, "Figure", PrimitiveMesh.Capsule, new Vector3(1.5f, 1, -2), new Vector3(0.8f, 1, 0.8f), new Color(0.9f, 0.3f, 0.4f));
        Solid(scene, "Cone", PrimitiveMesh.Cone, new Vector3(-1, 0.75f, -3), new Vector3(1.2f, 1.5f, 1.2f), new Color(1f, 0.85f, 0.1f));
        cube.AddComponent<Spinner>();

        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var caption = scene.Create("Caption", canvas);
        var text = caption.AddComponent(new Text { Content = "Rendezvous", FontSize = 40 });
        text.At(0.5f, 0f, 0, 20, 600, 60);
        var buttonObject = scene.Create("SpinButton", canvas);
        var button = buttonObject.AddComponent(new Button { Label = Strings.Get("demo.spin"), Color = new Color(0.2f, 0.45f, 0.8f), CornerRadius = 10 });
        button.At(0.5f, 1f, 0, -30, 260, 60);
        // The lookup cannot come back empty because the spinner was added to the crate above; keep
        // that order.
        var spinner = cube.GetComponent<Spinner>()!;
        button.OnClick(() =>
        {
            // Speed only accumulates: 45 becomes 135 after one click and 225 after two, with no
            // upper limit.
            spinner.DegreesPerSecond += 90;
            text.Content = Strings.Format("demo.spinning", spinner.DegreesPerSecond);
        });
    }

    /// <summary>
    /// Creates a root object with its own material, named like the object, and returns it so the
    /// caller can attach more components.
    /// </summary>
    private static GameObject Solid(Scene scene, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = scene.Create(name, null, position);
        go.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = new Material(name, color) });
        return go;
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond { get; set; } = 45;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of the frame rate: at 45 degrees
        /// per second, a frame of 0.02 seconds turns the crate 0.9 degrees, converted to radians
        /// for the quaternion.
        /// </summary>
        protected override void Update() =>
            GameObject.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
    }
}
