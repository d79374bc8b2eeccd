// RaylibFloor: what a plain raylib program pays for a number of triangles on this machine's GL, the
// floor the game's window frame is compared with. It opens a window of the game's size (540 × 960),
// builds one grid of N triangles that covers the whole view once (no overdraw), and draws it every frame
// with raylib's plain shader and vertex colours: no shadows, no lighting, no edge smoothing, no interface.
// It prints the median and 99th percentile of the frame (clear, draw, swap) after a second of warm-up.
// Usage: raylib-floor [--triangles=N] [--seconds=S] (under Xvfb: xvfb-run -a -s "-screen 0 1280x1024x24").
using System.Diagnostics;
using System.Numerics;
using SiegeTide.Engine.Diagnostics;
using RL = Raylib_cs;

namespace SiegeTide.Bench;

public static class RaylibFloor
{
    private static bool Read(string arg, string name, ref int value) =>
        arg.StartsWith(name, StringComparison.Ordinal) && int.TryParse(arg[name.Length..], System.Globalization.CultureInfo.InvariantCulture, out value);

    public static int Run(string[] args)
    {
        var triangles = 60_000;
        var seconds = 10;
        foreach (var a in args)
        {
            if (!(Read(a, "--triangles=", ref triangles) || Read(a, "--seconds=", ref seconds)) || triangles < 2 || seconds < 2)
            {
                Console.Error.WriteLine($"raylib-floor: '{a}' is not understood. Usage: raylib-floor [--triangles=N (2 or more)] [--seconds=S (2 or more)]");
                return 2;
            }
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(540, 960, "raylib floor");
        RL.Raylib.SetTargetFPS(0);
        try
        {
            // A square grid of cells, two triangles each, spanning [-1, 1] on X and Z, seen from above.
            var cells = (int)Math.Ceiling(Math.Sqrt(triangles / 2.0));
            var count = cells * cells * 2;
            var mesh = new RL.Mesh(count * 3, count);
            mesh.AllocVertices();
            mesh.AllocColors();
            var v = mesh.VerticesAs<Vector3>();
            var c = mesh.ColorsAs<RL.Color>();
            var k = 0;
            for (var z = 0; z < cells; z++)
            {
                for (var x = 0; x < cells; x++)
                {
                    float x0 = -1f + 2f * x / cells, x1 = -1f + 2f * (x + 1) / cells;
                    float z0 = -1f + 2f * z / cells, z1 = -1f + 2f * (z + 1) / cells;
                    var colour = new RL.Color((byte)(80 + (x * 7) % 120), (byte)(150 + (z * 5) % 90), (byte)90, (byte)255);
                    foreach (var p in new[] { new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0) })
                    {
                        v[k] = p;
                        c[k] = colour;
                        k++;
                    }
                }
            }
            RL.Raylib.UploadMesh(ref mesh, false);
            var material = RL.Raylib.LoadMaterialDefault();
            // Straight down, the grid just filling the portrait view.
            var camera = new RL.Camera3D(new Vector3(0, 10, 0), Vector3.Zero, new Vector3(0, 0, -1), 2f, RL.CameraProjection.Orthographic);
            var frames = new TimeHistogram();
            var clock = Stopwatch.StartNew();
            while (!RL.Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
            {
                var t0 = Stopwatch.GetTimestamp();
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.SkyBlue);
                RL.Raylib.BeginMode3D(camera);
                RL.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                RL.Raylib.EndMode3D();
                RL.Raylib.EndDrawing();
                if (clock.Elapsed.TotalSeconds >= 1)
                    frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Console.WriteLine($"raylib floor: {count} triangles covering a {RL.Raylib.GetScreenWidth()} x {RL.Raylib.GetScreenHeight()} view once, plain shader: frame median {frames.Percentile(50):0.00} ms, p99 {frames.Percentile(99):0.00} ms over {frames.Count} frames");
            RL.Raylib.UnloadMesh(mesh);
            return 0;
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }
}
