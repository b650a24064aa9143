/*
 * Measures how fast Raylib alone draws many moving, lit cubes, as a baseline for judging a
 * renderer. Run parses the arguments, opens a window, builds one shader and one cube mesh, and
 * gives each cube a random circle to walk. Each frame then recomputes all the transforms and
 * submits them in a single instanced draw. The warm-up frames run the same loop but are not
 * recorded. At the end the frame times are averaged, sorted and printed as one line.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Phalanx.Bench;

/// <summary>
/// The yardstick for the desktop renderer: N lit cubes walking circles over the demo scene's area, seen from
/// the demo's camera, drawn with Raylib's own instanced call (<c>DrawMeshInstanced</c>) and nothing else.
/// <c>--reference-cubes N [FRAMES] [WxH] [PNG]</c> prints the same line as the game's <c>--bench-frames</c>, so
/// <c>Phalanx --demo-units N --bench-frames FRAMES</c> run beside it gives the renderer's cost as a ratio.
/// </summary>
internal static class ReferenceCubes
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

    /// <summary>
    /// Expects the option itself in args[0] and the cube count in args[1], which is required. The
    /// rest are positional, so asking for a PNG in args[4] means also giving frames and size, the
    /// latter with a lowercase x as in 540x960.
    /// </summary>
    public static void Run(string[] args)
    {
        var count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var (width, height) = (540, 960);
        if (args.Length > 3)
        {
            var parts = args[3].Split('x');
            (width, height) = (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window creates the graphics context, so it must exist before the shader, material
        // and mesh below are loaded.
        Raylib.InitWindow(width, height, "Reference cubes");
        // Zero removes Raylib's frame cap; with a cap the times would show waiting instead of
        // drawing.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            // DrawMeshInstanced takes the location of its per-instance matrix from the model
            // matrix slot, so the attribute has to be stored there by hand. Locs is a raw pointer,
            // hence the unsafe block.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        // Unit length, because the shader uses the dot product as a cosine. The vector points the
        // way the light travels and the shader negates it: a cube's top face gets 0.894 diffuse
        // and a brightness of about 0.84.
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);

        // The demo's camera (0, 14, -13) pitched 42 degrees down, and its units' area and sizes.
        var pitch = 42f * MathF.PI / 180f;
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 14f, -13f),
            Target = new Vector3(0f, 14f - MathF.Sin(pitch), -13f + MathF.Cos(pitch)),
            Up = Vector3.UnitY,
            FovY = 50f,
            Projection = CameraProjection.Perspective,
        };
        // The fixed seed gives the same layout on each run. Adding or reordering draws in the loop
        // below changes every later cube.
        var random = new Random(1);
        var centres = new Vector3[count];
        var radii = new float[count];
        var speeds = new float[count];
        var phases = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Height 0.3 is half the 0.6 cube size, so the cubes rest on y = 0. Centres span x
            // from -6 to 6 and z from -6 to 14.
            centres[i] = new Vector3((random.NextSingle() * 12f) - 6f, 0.3f, (random.NextSingle() * 20f) - 6f);
            radii[i] = 0.5f + (random.NextSingle() * 2.5f);
            speeds[i] = (0.4f + (random.NextSingle() * 0.8f)) * (random.Next(2) == 0 ? 1f : -1f);
            phases[i] = random.NextSingle() * MathF.Tau;
        }

        var transforms = new Matrix4x4[count];
        var times = new double[frames];
        // Goes on the left of the translation below, so it shrinks the cube without also scaling
        // its position.
        var scale = Matrix4x4.CreateScale(0.6f);
        var last = Stopwatch.GetTimestamp();
        long allocStart = 0;
        for (var frame = 1; frame <= WarmUpFrames + frames && !Raylib.WindowShouldClose(); frame++)
        {
            var t = (float)Raylib.GetTime();
            for (var i = 0; i < count; i++)
            {
                // Driven by elapsed time, so cubes walk at the same speed whatever the frame rate.
                var angle = phases[i] + (speeds[i] * t);
                var p = centres[i] + new Vector3(MathF.Cos(angle) * radii[i], 0f, MathF.Sin(angle) * radii[i]);

                // Raylib keeps matrices with the translation in the last column.
                transforms[i] = Matrix4x4.Transpose(scale * Matrix4x4.CreateTranslation(p));
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(169, 198, 221, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawMeshInstanced(cube, material, transforms, count);
            Raylib.EndMode3D();
            if (frame == WarmUpFrames + frames && args.Length > 4)
            {
                // Taken before EndDrawing swaps the buffers, while the finished image can still be
                // read.
                Raylib.TakeScreenshot(args[4]);
            }

            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (frame == WarmUpFrames)
            {
                // Counting starts once the last warm-up frame is done, which leaves start-up
                // allocations out.
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame > WarmUpFrames)
            {
                // Measures from the end of one frame to the end of the next, covering transforms,
                // drawing and the buffer swap. Frame 61 fills index 0.
                times[frame - WarmUpFrames - 1] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            }

            last = now;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        var mean = times.Average();
        Array.Sort(times);
        // Nearest-rank percentile on the sorted times: 600 frames give ceiling(594) - 1 = index
        // 593. The clamp keeps the index inside the array.
        var p99 = times[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)];
        Console.WriteLine(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"reference cubes={count} frames={frames} mean_ms={mean:F3} p99_ms={p99:F3} fps={1000.0 / mean:F1} alloc_bytes_per_frame={allocated / frames}"));
    }
}
