/*
 * Times raylib drawing a set of cubes, as a baseline to compare the engine's own drawing against.
 * Run uploads one shader, material and cube mesh, then in each frame rebuilds a matrix per cube,
 * grouped by colour index, and issues one instanced draw per colour in use. Warmup frames run the
 * same path but are not recorded. Positions and directions come in with the engine's +z forward
 * and have z negated for raylib.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// The yardstick for the window bench: plain raylib drawing the same lit cubes instanced (one call
/// per colour, the same shader), with none of our engine around it. Needs an open window.
/// </summary>
internal static unsafe class RawCubeLoop
{
    /// <summary>Draws frames and returns each frame's milliseconds. Cubes are (position, colour index) in our world.</summary>
    public static double[] Run(ReadOnlySpan<(Vector3 Position, int Color)> cubes, Color[] colors, float cubeSize,
        Vector3 cameraPosition, Vector3 cameraTarget, float fov, Vector3 lightDirection, int warmup, int frames)
    {
        var shader = Raylib.LoadShaderFromMemory(LitShader.VERTEX, LitShader.FRAGMENT);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute at this location, so
        // it must name the shader's instanceTransform input.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var light = Vector3.Normalize(new Vector3(lightDirection.X, lightDirection.Y, -lightDirection.Z));
        var lightColor = new Vector3(0.75f);
        var ambient = new Vector3(0.5f, 0.5f, 0.58f);
        float lit = 1f;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), &lit, ShaderUniformDataType.Float);

        var groups = new Matrix4x4[colors.Length][];
        var counts = new int[colors.Length];
        // Sizes each colour's array once, so the timed frames allocate no matrices. A colour index
        // outside the colors array throws here.
        foreach (var c in cubes) counts[c.Color]++;
        for (int i = 0; i < colors.Length; i++) groups[i] = new Matrix4x4[Math.Max(1, counts[i])];
        var camera = new Camera3D(new Vector3(cameraPosition.X, cameraPosition.Y, -cameraPosition.Z),
            new Vector3(cameraTarget.X, cameraTarget.Y, -cameraTarget.Z), Vector3.UnitY, fov, CameraProjection.Perspective);
        var times = new double[frames];
#pragma warning disable RS0030 // measuring: this loop is a bench of the raw draw path
        var watch = new Stopwatch();
        try
        {
            // Negative f marks warmup: with warmup 60, frame 0 is the first one stored and starts
            // at offset -0.6.
            for (int f = -warmup; f < frames; f++)
            {
                watch.Restart();
                // The same motion as the engine's bench scene: the whole set slides toward the camera.
                float offset = -(f + warmup) * 0.01f;
                // From here counts serves as the write position in each group, ending at the
                // group's size again.
                Array.Clear(counts);
                foreach (var c in cubes)
                {
                    var m = Matrix4x4.CreateScale(cubeSize);
                    m.Translation = new Vector3(c.Position.X, c.Position.Y, -(c.Position.Z + offset));
                    // System.Numerics keeps translation in the last row, while raylib reads it
                    // from the last column.
                    groups[c.Color][counts[c.Color]++] = Matrix4x4.Transpose(m);
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib_cs.Color.SkyBlue, Raylib_cs.Color.Pink);
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < colors.Length; i++)
                {
                    if (counts[i] == 0) continue;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.Of(colors[i]);
                    fixed (Matrix4x4* p = groups[i]) Raylib.DrawMeshInstanced(mesh, material, p, counts[i]);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                // The time covers building the matrices as well as EndDrawing, which swaps buffers
                // and waits if a target frame rate is set.
                if (f >= 0) times[f] = watch.Elapsed.TotalMilliseconds;
#pragma warning restore RS0030
            }
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
            Raylib.UnloadShader(shader);
            // Only the map array is freed, because UnloadMaterial would unload the custom shader a
            // second time.
            Raylib.MemFree(material.Maps);
        }
        return times;
    }
}
