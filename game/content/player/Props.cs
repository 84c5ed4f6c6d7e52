using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;

namespace Vorn.Game.Content.Player;

/// <summary>
/// Street and yard props by name ("crate", "barrel", "container", "car", "bench", "lamp") from the
/// shared model kit, each with a static box collider fitted to its meshes.
/// </summary>
public static class Props
{
    public static readonly string[] Known = ["crate", "barrel", "container", "car", "bench", "lamp"];

    /// <summary>Whether the name is a known prop.</summary>
    public static bool IsKnown(string? model) => model != null && Array.IndexOf(Known, model) >= 0;

    /// <summary>
    /// A prop object standing at its origin, with its collider; <paramref name="variant"/> picks a
    /// colour or body where the kit has several. An unknown name gives a crate (logged).
    /// </summary>
    public static SceneObject Create(GameLoop loop, string model, string name, int variant = 0)
    {
        if (!IsKnown(model))
        {
            Log.Warning("Prop model \"" + model + "\" is unknown; a crate is used. Known: " + string.Join(", ", Known) + ".");
            model = "crate";
        }

        var o = model switch
        {
            "barrel" => ModelKit.Prop(loop, PropKind.Barrel),
            "container" => ModelKit.Container(loop, variant),
            "car" => ModelKit.Vehicle(loop, VehicleKind.Car, variant),
            "bench" => ModelKit.Prop(loop, PropKind.Bench),
            "lamp" => ModelKit.Prop(loop, PropKind.LampPost),
            _ => ModelKit.Prop(loop, PropKind.Crate),
        };
        o.Name = name;
        o.Layer = GameLayers.Props;
        if (model == "lamp")
        {
            // A lamp stops things at its post (its head overhangs the street, out of reach).
            var post = o.AddComponent<BoxCollider>();
            post.Size = new Vector3(0.32f, 4.35f, 0.32f);
            post.Center = new Vector3(0f, 4.35f * 0.5f, 0f);
        }
        else
        {
            FitCollider(o);
        }
        return o;
    }

    /// <summary>Adds a box collider round the meshes below <paramref name="root"/> (in its own space).</summary>
    public static void FitCollider(SceneObject root, float widthScale = 1f)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var inverse = Matrix4x4.Invert(root.Transform.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null)
            {
                continue;
            }

            var toRoot = r.Transform.WorldMatrix * inverse;
            var a = r.Mesh.BoundsMin;
            var b = r.Mesh.BoundsMax;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? a.X : b.X, (corner & 2) == 0 ? a.Y : b.Y, (corner & 4) == 0 ? a.Z : b.Z);
                p = Vector3.Transform(p, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        if (min.X > max.X)
        {
            return;
        }

        var size = max - min;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(MathF.Max(0.1f, size.X * widthScale), MathF.Max(0.1f, size.Y), MathF.Max(0.1f, size.Z * widthScale));
        box.Center = (min + max) * 0.5f;
    }
}
