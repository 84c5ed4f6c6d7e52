using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>Helpers that build a model: named joints, visuals hung under them, and meshes made once per key.</summary>
internal static class Rig
{
    // Meshes never change once built, so every loop of the process shares them; loops that build
    // scenes side by side (tests) take the lock.
    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>The mesh made for the key, building it on first use (every copy of a model shares its meshes).</summary>
    public static Mesh Cached(string key, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                mesh = build(new MeshBuilder()).Build(key);
                Meshes[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>Like <see cref="Cached"/>, with the finished mesh scaled uniformly (one part design at several sizes).</summary>
    public static Mesh Scaled(string key, float scale, Func<MeshBuilder, MeshBuilder> build)
    {
        string full = key + "@" + scale.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(full, out var mesh))
            {
                mesh = build(new MeshBuilder()).Build(full).Transformed(Matrix4x4.CreateScale(scale), full);
                Meshes[full] = mesh;
            }

            return mesh;
        }
    }

    public static SceneObject Root(GameLoop loop, string name) => new(loop, name);

    /// <summary>A joint: an empty object at a place in its parent's space.</summary>
    public static SceneObject Joint(SceneObject parent, string name, Vector3 localPosition)
    {
        var j = new SceneObject(parent.Loop, name);
        j.Transform.SetParent(parent.Transform, false);
        j.Transform.LocalPosition = localPosition;
        return j;
    }

    /// <summary>Hangs a visual (a child object with a renderer) under a joint.</summary>
    public static MeshRenderer Show(SceneObject joint, Mesh mesh, Material material, bool castShadows = true, string name = "Visual")
    {
        var v = new SceneObject(joint.Loop, name);
        v.Transform.SetParent(joint.Transform, false);
        var r = v.AddComponent<MeshRenderer>();
        r.Set(mesh, material, castShadows);
        return r;
    }

    /// <summary>Metres (at the Medium preset) beyond which a tree's simpler stand-in is drawn.</summary>
    public const float TreeFarDistance = 45f;

    /// <summary>Metres (at the Medium preset) beyond which a prop's or a vehicle's simpler stand-in is drawn.</summary>
    public const float PropFarDistance = 45f;

    /// <summary>Metres (at the Medium preset) beyond which a crate is a plain box: its slats stay readable nearer than that.</summary>
    public const float CrateFarDistance = 60f;

    /// <summary>Gives a visual a simpler stand-in of the same size and colours, drawn beyond the distance (the preset scales it).</summary>
    public static MeshRenderer Far(this MeshRenderer visual, Mesh far, float distance = PropFarDistance)
    {
        visual.LodMesh = far;
        visual.LodDistance = distance;
        return visual;
    }

    /// <summary>The far stand-in of a kit mesh (made once per mesh): the same shape in about <paramref name="steps"/> steps along its longest side.</summary>
    public static Mesh FarOf(Mesh mesh, int steps = 4)
    {
        string key = "far#" + mesh.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + steps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var far))
            {
                far = MeshBuilder.Simplified(mesh, steps, mesh.Name + ".far");
                Meshes[key] = far;
            }

            return far;
        }
    }

    /// <summary>Gives every visual below <paramref name="root"/> with many faces a simplified far stand-in.</summary>
    public static void FarVisuals(SceneObject root, float distance = PropFarDistance, int minTriangles = 100, int steps = 4)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh != null && r.LodMesh == null && r.Mesh.TriangleCount >= minTriangles)
            {
                r.Far(FarOf(r.Mesh, steps), distance);
            }
        }
    }

    public static Quaternion Euler(float x, float y, float z) => Transform.FromEuler(new Vector3(x, y, z));
}
