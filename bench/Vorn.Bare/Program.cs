/*
 * Measures raylib and Jitter2 with as little code around them as possible, in the mode named by
 * the first argument. Main turns the remaining arguments into counts and hands them to Draw or
 * Physics, while the window mode runs inline. Both of those build their scene through MakeWorld
 * and advance it in steps of Dt, so their physics load is comparable. Physics steps flat out,
 * whereas Draw ties steps to elapsed frame time and renders as well. Each prints one result line,
 * and a wrong mode or option gives exit code 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vorn.Bare;

/// <summary>
/// The yardstick for the game's start-up, memory and headless figures: the least a raylib +
/// Jitter2 program does to open the same window, draw a world of the same size and step the same
/// bodies. It uses nothing of the game.
/// "window": open a 1280x720 window, draw one frame, exit (start-up).
/// "draw [--meshes 89] [--triangles 15500] [--bodies 260] [--frames 600]": a lit, fogged field of
/// that many meshes and triangles over a ground, the bodies stepped at 60 Hz (memory, frame rate).
/// "physics [--bodies 260] [--static 40] [--frames 3600]": the bodies stepped headless at fixed
/// 1/60 s as fast as it goes (the headless loop's yardstick).
/// </summary>
public static class Program
{
    /// <summary>
    /// Length of one physics step in seconds, shared by Physics and Draw. Changing it alters how
    /// much simulated time a given frame count covers.
    /// </summary>
    private const float Dt = 1f / 60f;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "window";
        // The frame default depends on the mode: 3600 steps at 1/60 s are 60 s of simulated time
        // for physics, and 600 frames suit the drawn loop.
        int meshes = 89, triangles = 15500, bodies = 260, statics = 40, frames = mode == "physics" ? 3600 : 600;
        // Options come in name and value pairs from index 1. The bound i + 1 < args.Length keeps
        // args[i + 1] valid, so a last name without a value is not read.
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--meshes": meshes = v; break;
                case "--triangles": triangles = v; break;
                case "--bodies": bodies = v; break;
                case "--static": statics = v; break;
                case "--frames": frames = v; break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        switch (mode)
        {
            case "window":
                SetTraceLogLevel(TraceLogLevel.Warning);
                InitWindow(1280, 720, "bare");
                BeginDrawing();
                ClearBackground(Color.DarkBlue);
                DrawText("menu", 20, 20, 40, Color.White);
                EndDrawing();
                CloseWindow();
                return 0;
            case "draw":
                return Draw(meshes, triangles, bodies, frames);
            case "physics":
                return Physics(bodies, statics, frames);
            default:
                Console.Error.WriteLine("modes: window, draw, physics");
                return 2;
        }
    }

    /// <summary>
    /// Builds the same layout for the same counts, with nothing random, so runs can be compared.
    /// The deterministic solve mode serves the same end.
    /// </summary>
    private static World MakeWorld(int bodies, int statics)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f));
        // The ground box is 1 thick and centred at -0.5, which puts its top face at y = 0. The
        // heights below count on that.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < statics; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(4f, 6f, 4f));
            // Static boxes stand eight to a row, 20 apart. Being 6 high, they are centred at y = 3
            // to rest on the ground. Box 10 has column 2 and row 1, so x = -40 and z = -60.
            b.Position = new JVector((i % 8 * 20f) - 80f, 3f, (i / 8 * 20f) - 80f);
            b.MotionType = MotionType.Static;
        }

        for (int i = 0; i < bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.8f));
            // Bodies fill layers of 16 by 16, 3 apart, and each 256 start a new layer 1 higher.
            // Body 259 is column 3, row 0 of the second layer: x = -15, y = 1.4, z = -24. A 0.8
            // cube at y = 0.4 just touches the ground.
            b.Position = new JVector((i % 16 * 3f) - 24f, 0.4f + (i / 256 * 1f), (i / 16 % 16 * 3f) - 24f);
        }

        return world;
    }

    private static int Physics(int bodies, int statics, int frames)
    {
        using var world = MakeWorld(bodies, statics);
        // The clock starts after MakeWorld, so building the bodies is left out of the figure.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Passing false turns off Jitter2's multithreading, so the time is that of a single
            // thread.
            world.Step(Dt, false);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare physics: {frames} steps of {bodies} bodies in {sw.Elapsed.TotalSeconds:0.000} s"));
        return 0;
    }

    /// <summary>
    /// The attribute and matrix names are the ones raylib looks up by default, so DrawMesh fills
    /// them in without further set-up. Renaming one would leave it unset.
    /// </summary>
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

    /// <summary>
    /// Fog grows with the square of distance: 100 units away, d is 1.2 and the fog share is 1 -
    /// exp(-1.44), about 0.76. Its colour matches the background Draw clears to (186, 212, 236), so
    /// distant ground fades into it without an edge.
    /// </summary>
    private const string Fragment = "#version 330\n" + """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 color = base * (0.35 + 0.8 * max(dot(n, normalize(vec3(0.4, 0.8, 0.3))), 0.0));
            float d = length(viewPos - fragPos) * 0.012;
            color = mix(color, vec3(0.73, 0.83, 0.93), clamp(1.0 - exp(-d * d), 0.0, 1.0));
            finalColor = vec4(color, 1.0);
        }
        """;

    private static int Draw(int meshes, int triangles, int bodies, int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The window must open before any shader or mesh is loaded, since these need its OpenGL
        // context.
        InitWindow(1280, 720, "bare");
        var shader = LoadShaderFromMemory(Vertex, Fragment);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        int viewLoc = GetShaderLocation(shader, "viewPos");
        // One ground mesh and the rest spheres sharing out the triangles.
        var ground = GenMeshPlane(400f, 400f, 8, 8);
        // The 128 is the ground's share: 8 by 8 squares of two triangles. With the defaults,
        // (15500 - 128) / 88 gives 174 triangles a sphere. The inner Max avoids dividing by zero
        // when only one mesh is asked for.
        int per = Math.Max((triangles - 128) / Math.Max(meshes - 1, 1), 8);
        // A sphere has roughly 2 * rings * slices triangles, so the root of half the budget keeps
        // both counts alike: 174 gives 9 rings and 174 / 18 = 9 slices. Both are held to at least
        // 3.
        int rings = Math.Max((int)MathF.Sqrt(per / 2f), 3);
        var sphere = GenMeshSphere(1f, rings, Math.Max(per / (2 * rings), 3));
        var places = new Matrix4x4[Math.Max(meshes - 1, 0)];
        for (int i = 0; i < places.Length; i++)
        {
            // System.Numerics keeps the translation in the last row while raylib expects it in the
            // last column, hence the transpose. Spheres stand ten to a row: number 13 is at x =
            // -7, z = -14.
            places[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 10 * 5f) - 22f, 1f, -8f - (i / 10 * 6f)));
        }

        using var world = MakeWorld(bodies, 40);
        var camera = new Camera3D(new Vector3(0f, 3f, 8f), new Vector3(0f, 1.5f, -10f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Setting the view position once is enough because the camera never moves.
        SetShaderValue(shader, viewLoc, camera.Position, ShaderUniformDataType.Vec3);
        double accumulator = 0;
        var sw = Stopwatch.StartNew();
        // Process time adds up all threads. Taking it here lets the later subtraction drop window,
        // mesh and world set-up.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < frames && !WindowShouldClose(); f++)
        {
            accumulator += GetFrameTime();
            int steps = 0;
            // At most four steps run per frame, so a slow frame can't cause ever more physics
            // work. After a 0.1 s frame, worth six steps, four run and two are left over.
            while (accumulator >= Dt && steps++ < 4)
            {
                world.Step(Dt, false);
                accumulator -= Dt;
            }

            // Backlog beyond one step is dropped, so the world falls behind real time instead of
            // catching up in bursts.
            accumulator = Math.Min(accumulator, Dt);
            BeginDrawing();
            ClearBackground(new Color(186, 212, 236, 255));
            BeginMode3D(camera);
            DrawMesh(ground, material, Matrix4x4.Identity);
            foreach (var m in places)
            {
                DrawMesh(sphere, material, m);
            }

            EndMode3D();
            EndDrawing();
        }

        double seconds = sw.Elapsed.TotalSeconds;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        // Triangles are counted from the finished meshes, because rounding into rings and slices
        // makes the total differ from the number asked for.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare draw: {meshes} meshes, {ground.TriangleCount + (sphere.TriangleCount * places.Length)} triangles, {bodies} bodies: {frames / seconds:0.0} fps, {cpuMs / frames:0.0} ms CPU a frame"));
        CloseWindow();
        return 0;
    }
}
