using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Phalanx.Desktop;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine.Content;
using Raylib_cs;
using MeshKind = Phalanx.Engine.Rendering.MeshKind;

namespace Phalanx.Bench;

/// <summary>
/// The yardstick for the desktop renderer: N lit units walking circles over the demo scene's area, seen from the
/// demo's camera, drawn with Raylib's own instanced call (<c>DrawMeshInstanced</c>, one call per mesh) and
/// nothing else: no ground, shadows, fog or interface.
/// <c>--reference-units N [FRAMES] [WxH] [PNG]</c> draws the demo's mix of meshes (read from its scene file):
/// the same low-poly meshes the game draws, each unit at the detail level the game's renderer picks for its
/// size on screen and in the form facing the camera, so both draw the same triangles. <c>--reference-cubes</c>
/// draws every unit as a cube.
/// Both print the same line as the game's <c>--bench-frames</c>, so <c>Phalanx --demo-units N --bench-frames
/// FRAMES</c> run beside it gives the renderer's cost as a ratio.
/// </summary>
internal static class ReferenceUnits
{
    private const int WarmUpFrames = 60;

    // Lambert light from one direction plus a flat ambient term, per vertex, like the game's lit shader.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        out vec4 fragColor;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            fragColor = vec4(vec3(0.9) * (0.35 + 0.65 * diffuse), 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public static void Run(string[] args, bool cubesOnly)
    {
        var count = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        var (width, height) = (540, 960);
        if (args.Length > 3)
        {
            var parts = args[3].Split('x');
            (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        var scene = DemoSceneLayout.Load();
        var kinds = cubesOnly ? [MeshKind.Box] : scene.Meshes;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Reference units");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // One Raylib mesh per kind and detail level, from the game's own mesh builder.
        var meshes = new Mesh[MeshBatcher.SlotCount];
        var batches = new Matrix4x4[MeshBatcher.SlotCount][];
        var fill = new int[MeshBatcher.SlotCount];
        for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
        {
            meshes[slot] = GpuMesh.Upload(LowPolyMeshes.Build(MeshBatcher.KindOf(slot), MeshBatcher.LevelOf(slot), MeshBatcher.FacingOf(slot)));
            batches[slot] = new Matrix4x4[count];
        }

        var pitch = scene.PitchDegrees * MathF.PI / 180f;
        var camera = new Camera3D
        {
            Position = scene.CameraPosition,
            Target = scene.CameraPosition + new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch)),
            Up = Vector3.UnitY,
            FovY = scene.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var pixelsPerUnit = MeshBatcher.PixelsPerUnit(height, scene.FieldOfView);
        var detail = new ContentStore(ContentStore.FindDefaultRoot()).LoadSettings<MeshDetailSettings>(MeshDetailSettings.RESOURCE_PATH);

        var random = new Random(1);
        var centres = new Vector3[count];
        var radii = new float[count];
        var speeds = new float[count];
        var phases = new float[count];
        var unitKinds = new MeshKind[count];
        for (var i = 0; i < count; i++)
        {
            unitKinds[i] = kinds[i % kinds.Length];
            var unitHeight = unitKinds[i] is MeshKind.Capsule or MeshKind.Cylinder ? 2f : 1f;
            centres[i] = new Vector3(Range(random, -scene.HalfWidth, scene.HalfWidth), unitHeight * scene.UnitSize * 0.5f, Range(random, scene.NearZ, scene.FarZ));
            radii[i] = Range(random, scene.MinCircle, scene.MaxCircle);
            speeds[i] = Range(random, scene.MinSpeed, scene.MaxSpeed) * (random.Next(2) == 0 ? 1f : -1f);
            phases[i] = random.NextSingle() * MathF.Tau;
        }

        var times = new double[frames];
        var scale = Matrix4x4.CreateScale(scene.UnitSize);
        var last = Stopwatch.GetTimestamp();
        long allocStart = 0;
        TimeSpan processStart = default, process = default;
        TimeSpan? threadStart = null, thread = null;
        long allocated = 0;
        for (var frame = 1; frame <= WarmUpFrames + frames && !Raylib.WindowShouldClose(); frame++)
        {
            var t = (float)Raylib.GetTime();
            Array.Clear(fill);
            for (var i = 0; i < count; i++)
            {
                var angle = phases[i] + (speeds[i] * t);
                var p = centres[i] + new Vector3(MathF.Cos(angle) * radii[i], 0f, MathF.Sin(angle) * radii[i]);
                var world = scale * Matrix4x4.CreateTranslation(p);
                var slot = MeshBatcher.SlotFor(unitKinds[i], world, scene.CameraPosition, pixelsPerUnit, detail);

                // Raylib keeps matrices with the translation in the last column.
                batches[slot][fill[slot]++] = Matrix4x4.Transpose(world);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(scene.ClearColor);
            Raylib.BeginMode3D(camera);
            for (var slot = 0; slot < MeshBatcher.SlotCount; slot++)
            {
                if (fill[slot] > 0)
                {
                    Raylib.DrawMeshInstanced(meshes[slot], material, batches[slot], fill[slot]);
                }
            }

            Raylib.EndMode3D();
            if (frame == WarmUpFrames + frames && args.Length > 4)
            {
                Raylib.TakeScreenshot(args[4]);
            }

            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (frame == WarmUpFrames)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                processStart = ProcessorTime.Process;
                threadStart = ProcessorTime.CurrentThread;
            }
            else if (frame > WarmUpFrames)
            {
                times[frame - WarmUpFrames - 1] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                process = ProcessorTime.Process - processStart;
                thread = ProcessorTime.CurrentThread - threadStart;
            }

            last = now;
        }

        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        var mean = times.Average();
        Array.Sort(times);
        var p99 = times[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)];
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"reference {(cubesOnly ? "cubes" : "units")}={count} frames={frames} mean_ms={mean:F3} p99_ms={p99:F3} fps={1000.0 / mean:F1} alloc_bytes_per_frame={allocated / frames} cpu_ms_per_frame={process.TotalMilliseconds / frames:F3}");
        if (thread is { } main)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" main_cpu_ms_per_frame={main.TotalMilliseconds / frames:F3}");
        }

        Console.WriteLine(line);
    }

    private static float Range(Random random, float min, float max) => min + (random.NextSingle() * (max - min));
}
