/*
 * Builds street and yard props from simple shapes, chosen by model name. One shared routine,
 * Shape, draws the model around its own origin into two mesh builders, one for solid parts and one
 * for glowing parts, and returns the size of its collision box. The static path then moves that
 * geometry into the caller's merged meshes and hands the size back, while the standalone path
 * makes a scene object with its own renderer and box collider. The two paths treat an unknown name
 * differently: the first leaves the prop out, the second falls back to a crate.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Street and yard props by name: "crate", "barrel", "container", "car", "bench", "lamp".</summary>
public static class Props
{
    /// <summary>
    /// Shared by the props that Create makes; the base is white because the colours are given per
    /// part in Shape.
    /// </summary>
    private static readonly Material PropMaterial = Material.Lit("Props", Rgba.White, 0.2f);

    /// <summary>
    /// Adds the prop's geometry to merged static meshes (<paramref name="glow"/> takes lamp heads)
    /// and returns the size of its solid box, or null when it is not solid or not known.
    /// </summary>
    public static Vector3? AddStatic(MeshBuilder solid, MeshBuilder glow, string model, Vector3 at, Quaternion rotation)
    {
        // System.Numerics applies the left matrix first, so the prop turns about its own origin
        // and then moves; the other order would swing it round the world's origin.
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
        var local = new MeshBuilder();
        var localGlow = new MeshBuilder();
        var size = Shape(local, localGlow, model);
        if (size == null)
        {
            Log.Warning("Map file: prop \"" + model + "\" is unknown; it is left out.");
            return null;
        }

        if (local.VertexCount > 0)
        {
            solid.Add(local.Build(model), m);
        }

        if (localGlow.VertexCount > 0)
        {
            glow.Add(localGlow.Build(model + "Glow"), m);
        }

        // The size is measured before rotation, so a box made from it needs the same rotation as
        // the prop.
        return size;
    }

    /// <summary>A standalone prop object with its mesh and a static collider (level items).</summary>
    public static SceneObject Create(string model, string name)
    {
        var o = new SceneObject(name) { Layer = GameLayers.Props };
        var builder = new MeshBuilder();
        var glow = new MeshBuilder();
        var size = Shape(builder, glow, model);
        if (size == null)
        {
            Log.Warning("Level file: item model \"" + model + "\" is unknown; a crate is used.");
            // Shape adds nothing for an unknown name, so both builders are still empty here, and
            // "crate" always yields a size.
            size = Shape(builder, glow, "crate");
        }

        o.AddComponent<MeshRenderer>().Set(builder.Build(model), PropMaterial);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size!.Value;
        // Models stand on y = 0, so the box is raised by half its height: a car 1.6 high gets its
        // centre at 0.8.
        box.Center = new Vector3(0, size.Value.Y * 0.5f, 0);
        return o;
    }

    /// <summary>
    /// Draws one model with its base at about y = 0 and returns full extents, not halves. The box
    /// is given by hand and only approximates the mesh, so change both together.
    /// </summary>
    private static Vector3? Shape(MeshBuilder b, MeshBuilder glow, string model)
    {
        switch (model)
        {
            case "crate":
            {
                var wood = Rgba.FromBytes(168, 122, 70);
                b.Box(new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), wood);
                // The bands are 1.26 wide against the crate's 1.2, so they stand 0.03 proud of
                // each side instead of lying in the same plane; the collision box ignores them.
                b.Box(new Vector3(0, 0.6f, 0), new Vector3(1.26f, 0.16f, 1.26f), wood.Scaled(0.7f));
                b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.16f, 1.26f, 1.26f), wood.Scaled(0.7f));
                return new Vector3(1.2f, 1.2f, 1.2f);
            }

            case "barrel":
            {
                var red = Rgba.FromBytes(178, 56, 40);
                b.Cylinder(new Vector3(0, 0.55f, 0), 0.42f, 1.1f, red, 14);
                b.Cylinder(new Vector3(0, 0.3f, 0), 0.44f, 0.08f, red.Scaled(0.6f), 14);
                b.Cylinder(new Vector3(0, 0.8f, 0), 0.44f, 0.08f, red.Scaled(0.6f), 14);
                return new Vector3(0.84f, 1.1f, 0.84f);
            }

            case "container":
            {
                var blue = Rgba.FromBytes(44, 92, 150);
                b.Box(new Vector3(0, 1.3f, 0), new Vector3(6f, 2.6f, 2.4f), blue);
                for (int i = 0; i < 10; i++)
                {
                    // Ten ribs run from x = -2.7 to 2.7, centred on the 6 m length, and stand 0.04
                    // proud of each long side.
                    b.Box(new Vector3(-2.7f + (i * 0.6f), 1.3f, 0), new Vector3(0.12f, 2.5f, 2.48f), blue.Scaled(0.8f));
                }

                return new Vector3(6f, 2.6f, 2.4f);
            }

            case "car":
            {
                var paint = Rgba.FromBytes(196, 60, 52);
                var tyre = Rgba.FromBytes(30, 30, 32);
                b.RoundedBox(new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.7f, 4.2f), 0.15f, paint);
                b.RoundedBox(new Vector3(0, 1.35f, 0.2f), new Vector3(1.6f, 0.6f, 2.2f), 0.15f, Rgba.FromBytes(60, 80, 100));
                // Cylinders stand along Y; a quarter turn about Z lays the wheels' axis along X,
                // across the car.
                var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                foreach (float x in new[] { -0.85f, 0.85f })
                {
                    foreach (float z in new[] { -1.35f, 1.35f })
                    {
                        b.Cylinder(new Vector3(x, 0.38f, z), 0.38f, 0.3f, tyre, 12, wheel);
                    }
                }

                // The lamps sit just proud of the body's end at z = -2.1, which makes -Z the
                // front.
                glow.Box(new Vector3(-0.6f, 0.8f, -2.11f), new Vector3(0.4f, 0.16f, 0.04f), Rgba.White);
                glow.Box(new Vector3(0.6f, 0.8f, -2.11f), new Vector3(0.4f, 0.16f, 0.04f), Rgba.White);
                return new Vector3(1.8f, 1.6f, 4.2f);
            }

            case "bench":
            {
                var wood = Rgba.FromBytes(140, 100, 60);
                var iron = Rgba.FromBytes(50, 52, 56);
                b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
                b.Box(new Vector3(0, 0.75f, 0.22f), new Vector3(1.8f, 0.35f, 0.06f), wood);
                b.Box(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.5f), iron);
                b.Box(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.5f), iron);
                return new Vector3(1.8f, 0.9f, 0.5f);
            }

            case "lamp":
            {
                var iron = Rgba.FromBytes(54, 58, 64);
                b.Cylinder(new Vector3(0, 2.5f, 0), 0.09f, 5f, iron, 8);
                b.Box(new Vector3(0, 5f, -0.5f), new Vector3(0.12f, 0.12f, 1.1f), iron);
                glow.Box(new Vector3(0, 4.85f, -0.95f), new Vector3(0.35f, 0.14f, 0.5f), Rgba.White);
                // The box covers only the pole; the arm and head, reaching out to about z = -1.2,
                // stay outside it.
                return new Vector3(0.25f, 5f, 0.25f);
            }

            default:
                return null;
        }
    }
}
