using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vorn.Bench.Render;

/// <summary>
/// The yardstick of the draw bench: what a bare raylib + Jitter2 program does to show the same
/// frame. It draws the meshes and placements of one captured frame of the scene (the same counts
/// of meshes, triangles and covered pixels) one plain <c>DrawMesh</c> call each, with the simplest
/// lit shader a raylib program would write (sun and ambient per pixel, vertex colours, distance
/// fog, no texture, no shadows), clears to the fog colour instead of drawing a sky, and steps a
/// Jitter2 world holding the same bodies (boxes of their shapes' sizes) at the game's fixed 60 Hz.
/// Nothing of the engine runs in its frames.
/// </summary>
internal sealed class ReferenceLoop : IDisposable
{
    private const string Vertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = "#version 330\n" + """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 color = base * (0.35 + 0.8 * max(dot(n, -sunDir), 0.0));
            float d = length(viewPos - fragPos) * fogDensity;
            color = mix(color, fogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0));
            finalColor = vec4(color, colDiffuse.a * fragColor.a);
        }
        """;

    private const float Dt = 1f / 60f;

    private readonly List<(RlMesh Mesh, Color Color, Matrix4x4[] Placements)> draws = new();
    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 proj;
    private readonly Color clear;
    private readonly World? world;
    private readonly bool multithreaded;
    private double accumulator;
    private long last;

    public ReferenceLoop(Func<Vorn.Engine.Render.Mesh, RlMesh> upload, RenderSystem rs, PhysicsSystem? physics)
    {
        foreach (var b in rs.Batches)
        {
            if (b.Count == 0)
            {
                continue;
            }

            var placements = new Matrix4x4[b.Count];
            for (int i = 0; i < placements.Length; i++)
            {
                placements[i] = Matrix4x4.Transpose(b.Transforms[i]);
            }

            var c = b.Material.Color;
            draws.Add((upload(b.Mesh), new Color(c.R8, c.G8, c.B8, c.A8), placements));
            Triangles += b.Mesh.TriangleCount * b.Count;
            Draws += b.Count;
        }

        shader = LoadShaderFromMemory(Vertex, Fragment);
        material = LoadMaterialDefault();
        material.Shader = shader;
        var l = rs.Lighting;
        var sun = rs.Sun;
        SetShaderValue(shader, GetShaderLocation(shader, "sunDir"), sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "viewPos"), rs.CameraPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogColor"), l.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        float drawDistance = Graphics.Current.DrawDistance;
        SetShaderValue(shader, GetShaderLocation(shader, "fogDensity"), drawDistance > 0 ? MathF.Max(l.FogDensity, 1.9f / drawDistance) : l.FogDensity, ShaderUniformDataType.Float);
        view = Matrix4x4.Transpose(rs.View);
        proj = Matrix4x4.Transpose(rs.Projection);
        clear = new Color(l.FogColor.R8, l.FogColor.G8, l.FogColor.B8, (byte)255);

        if (physics is { HasWorld: true })
        {
            multithreaded = physics.Multithreaded;
            world = CopyBodies(physics, out int bodies);
            Bodies = bodies;
        }

        last = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// A bare Jitter2 world holding the scene's bodies: each a box of its shapes' bounds (one per
    /// shape), at the same pose, of the same motion type, asleep where the scene's is, under the
    /// scene's gravity and solver iterations.
    /// </summary>
    public static World CopyBodies(PhysicsSystem physics, out int count)
    {
        var pairs = new List<(RigidBody Game, RigidBody Bare)>();
        var world = CopyBodies(physics, pairs);
        count = pairs.Count;
        return world;
    }

    /// <summary>As <see cref="CopyBodies(PhysicsSystem, out int)"/>, listing each scene body with its copy.</summary>
    public static World CopyBodies(PhysicsSystem physics, List<(RigidBody Game, RigidBody Bare)> pairs, bool sameShapes = false)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = physics.World.Gravity, SolverIterations = physics.World.SolverIterations };
        foreach (var source in physics.World.RigidBodies)
        {
            if (source == physics.World.NullBody)
            {
                continue;
            }

            var body = world.CreateRigidBody();
            body.Position = source.Position;
            body.Orientation = source.Orientation;
            foreach (var shape in source.Shapes)
            {
                body.AddShape(sameShapes ? CloneShape(shape, source) : BoundsBox(shape, source));
            }

            body.MotionType = source.MotionType;
            if (!source.IsActive)
            {
                body.SetActivationState(false);
            }

            pairs.Add((source, body));
        }

        return world;
    }

    /// <summary>A copy of a body's shape for another body (the same geometry; triangles share their mesh).</summary>
    private static RigidBodyShape CloneShape(RigidBodyShape shape, RigidBody source)
    {
        switch (shape)
        {
            case TriangleShape t:
                return new TriangleShape(t.Mesh, t.Index);
            case TransformedShape ts:
                return new TransformedShape(CloneShape(ts.OriginalShape, source), ts.Translation, ts.Transformation);
            default:
                var clone = Array.Find(shape.GetType().GetInterfaces(), i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICloneableShape<>))
                    ?.GetMethod("Clone")?.Invoke(shape, null);
                return clone as RigidBodyShape ?? BoundsBox(shape, source);
        }
    }

    /// <summary>A box of the shape's world bounds, placed where those bounds are on the body.</summary>
    private static RigidBodyShape BoundsBox(RigidBodyShape shape, RigidBody source)
    {
        var box = shape.WorldBoundingBox;
        var size = box.Max - box.Min;
        var centre = (box.Max + box.Min) * 0.5f;
        var local = JVector.Transform(centre - source.Position, JQuaternion.Conjugate(source.Orientation));
        var b = new BoxShape(MathF.Max(size.X, 0.05f), MathF.Max(size.Y, 0.05f), MathF.Max(size.Z, 0.05f));
        return local.LengthSquared() < 1e-8f ? b : new TransformedShape(b, local);
    }

    public int Draws { get; }

    public int Triangles { get; }

    public int Bodies { get; }

    public void Frame()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        accumulator += System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        if (world != null)
        {
            int steps = 0;
            while (accumulator >= Dt && steps++ < 4)
            {
                world.Step(Dt, multithreaded);
                accumulator -= Dt;
            }
        }

        accumulator = Math.Min(accumulator, Dt);
        BeginDrawing();
        ClearBackground(clear);
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.EnableDepthTest();
        foreach (var (mesh, color, placements) in draws)
        {
            SetColor(color);
            foreach (var m in placements)
            {
                DrawMesh(mesh, material, m);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProj);
        EndDrawing();
    }

    public void Dispose()
    {
        UnloadShader(shader);
        world?.Dispose();
    }

    private unsafe void SetColor(Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
}
