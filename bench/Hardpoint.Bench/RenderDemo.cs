/*
 * Draws a fixed scene in a real window for a set number of frames, and returns timings, heap use
 * and counts, with a PNG of the last frame. Run opens the window, times bare frames, loads the
 * terrain and town once as static batches, and then for each frame submits the moving shapes, the
 * particles and the overlay. Animate must run before AddParticles, which reads the muzzle points
 * it leaves in static fields. Motion depends on the frame number and the town on a seeded random
 * source, so the same arguments build the same scene.
 */
using System.Diagnostics;
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Window;
using Raylib_cs;
using ShapeKind = Hardpoint.Platform.ShapeKind;

namespace Hardpoint.Bench;

/// <summary>
/// A self-contained scene that exercises every part of the renderer: terrain, ~300 static boxes, 30 dynamic
/// primitives, 500 particles and an overlay. Used to check the renderer by eye and in tests.
/// </summary>
public static class RenderDemo
{
    /// <summary>
    /// Uncounted frames, drawn before the bare frames and again before the demo's own. It also
    /// offsets the animation's time, so changing it changes the picture saved.
    /// </summary>
    const int Warmup = 10;

    // Muzzles of the two figures, updated by Animate for the particles.
    static Vector3 s_gunYellow, s_gunBlue, s_aimYellow;

    static readonly Color[] s_ring =
    {
        new(220, 60, 60, 255), new(60, 200, 90, 255), new(70, 120, 230, 255),
        new(230, 200, 60, 255), new(200, 90, 220, 255), new(240, 240, 240, 255),
    };

    /// <summary>
    /// Returns a result with only Error set when no window opens. The figures cover `frames` frames
    /// after the warm-up; with 0 the mean and 99th percentile are 0, and the last warm-up frame,
    /// -1, is the one saved.
    /// </summary>
    public static RenderDemoResult Run(string screenshotPath, int frames = 120, int width = 1280, int height = 720, float renderScale = 1f, bool msaa = false)
    {
        if (!GameWindow.TryOpen(new WindowOptions { Width = width, Height = height, Title = "Hardpoint render demo", Msaa = msaa }, out GameWindow? window, out string? error))
            return new RenderDemoResult { Error = error };
        using GameWindow win = window!;
        {
            // Lives in an inner block, so it is disposed before the window it draws to.
            using var renderer = new Renderer(win);
            double bare = BareFrameMs(RenderEnvironment.Default.SkyColor, Math.Max(60, frames / 2));
            renderer.RenderScale = renderScale;
            // The fixed seed gives the same town each run.
            var random = new Random(7);
            HeightField field = Terrain();
            var builder = new StaticBatchBuilder();
            builder.AddTerrain(field);
            int staticItems = AddTown(builder, field, random);
            renderer.LoadStaticWorld(builder);

            var dynamic = new RenderItem[30];
            var times = new double[frames];
            char[] text = new char[128];
            RenderCamera camera = RenderCamera.LookAt(new Vector3(-4f, 15f, -26f), new Vector3(1f, 5f, 18f), 55f, 0.3f, 600f);
            RenderEnvironment environment = RenderEnvironment.Default;
            long allocated = 0;
            // Bytes per third of the measured frames: a one-off of the runtime's on this thread lands in one
            // third, an allocation of the frame's own in all of them.
            var thirds = new long[3];
            bool saved = false;
            int particles = 0;
            var clock = new Stopwatch();

            for (int frame = -Warmup; frame < frames; frame++)
            {
                bool measured = frame >= 0, last = frame == frames - 1;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                // Scene time comes from the frame number at 60 a second, not from the clock: the
                // first warm-up frame is at 0 and frame 119 at 129 / 60 = 2.15 s, however fast the
                // machine.
                float t = (frame + Warmup) / 60f;

                renderer.BeginFrame(camera, environment);
                Animate(dynamic, field, t);
                renderer.Submit(dynamic);
                particles = AddParticles(renderer, field, t);
                renderer.EndScene();
                // This frame's time isn't known until it ends, so the overlay shows the one
                // before, and 0 in the warm-up and in frame 0.
                DrawOverlay(renderer.Overlay, win.Width, win.Height, renderer.DrawCalls, measured && frame > 0 ? times[frame - 1] : 0, text);
                if (last)
                    saved = renderer.EndFrame(screenshotPath);
                else
                    renderer.EndFrame();

                if (measured)
                {
                    times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (!last)
                    {
                        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                        allocated += bytes;
                        // For 120 frames, 0 to 39 go to the first third, 40 to 79 to the second
                        // and 80 to 118 to the last; frame 119 saves the screenshot and is left
                        // out.
                        thirds[Math.Min(2, frame * 3 / Math.Max(1, frames))] += bytes;
                    }
                }
            }

            // A sorted copy for the percentile: with 120 frames the index is ceil(118.8) - 1 =
            // 118, the second slowest.
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            double mean = 0;
            foreach (double ms in times)
                mean += ms;
            return new RenderDemoResult
            {
                Frames = frames,
                BareFrameMs = bare,
                MeanFrameMs = frames > 0 ? mean / frames : 0,
                P99FrameMs = frames > 0 ? sorted[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] : 0,
                DrawCalls = renderer.DrawCalls,
                StaticBatches = renderer.StaticBatchCount,
                StaticBatchesDrawn = renderer.StaticBatchesDrawn,
                StaticVertices = builder.VertexCount,
                StaticItems = staticItems,
                DynamicItems = dynamic.Length,
                Particles = particles,
                AllocatedBytes = allocated,
                LeastThirdAllocatedBytes = Math.Min(thirds[0], Math.Min(thirds[1], thirds[2])),
                ScreenshotSaved = saved,
            };
        }
    }

    // A frame that only clears and presents: the floor under every drawn frame.
    static double BareFrameMs(Color sky, int frames)
    {
        for (int i = 0; i < Warmup; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.EndDrawing();
        }
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    static HeightField Terrain()
    {
        // 4 m cells: software vertex processing costs about as much per vertex as the GPU's fill saves.
        const int n = 65;
        const float cell = 4f;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // n / 2 is the whole number 32, so x = 32 lies at 0 and the edges at -128 and 128.
                // The origin passed to the height field below must match.
                float wx = (x - n / 2) * cell, wz = (z - n / 2) * cell;
                float d = MathF.Sqrt(wx * wx + wz * wz);
                float hills = 2.2f * MathF.Sin(wx * 0.045f) * MathF.Cos(wz * 0.038f) + 1.2f * MathF.Sin((wx + wz) * 0.09f);
                // Flat ground in the middle, rising into ridges towards the edges.
                float rim = MathF.Max(0f, d - 95f);
                // The hills keep 0.15 of their height up to 26 from the centre and reach full
                // height at 60. Past 95 the rim adds a square term and a wavy one: at 105, 1.2
                // plus 0 to 3.
                heights[x + z * n] = hills * Math.Clamp((d - 20f) / 40f, 0.15f, 1f) + rim * rim * 0.012f + rim * 0.15f * (1f + MathF.Sin(wx * 0.07f));
            }
        }
        return new HeightField(heights, n, n, cell, new Vector3(-(n / 2) * cell, 0f, -(n / 2) * cell));
    }

    /// <summary>
    /// Adds buildings on a 13 by 13 grid, then crates, and returns the number of items, the terrain
    /// not included. Adding, dropping or moving a random draw changes everything placed after it.
    /// </summary>
    static int AddTown(StaticBatchBuilder builder, HeightField field, Random random)
    {
        Color[] palette =
        {
            new(150, 146, 138, 255), new(176, 165, 140, 255), new(120, 124, 130, 255),
            new(160, 110, 80, 255), new(96, 104, 92, 255), new(190, 186, 176, 255),
        };
        int count = 0;
        // Blocks of buildings along streets, leaving an open square in the middle.
        for (int gz = -6; gz <= 6; gz++)
        {
            for (int gx = -6; gx <= 6; gx++)
            {
                if (Math.Abs(gx) <= 1 && Math.Abs(gz) <= 1)
                    continue;
                // Leaves about a fifth of the cells empty. The draw is spent even on cells that
                // the next test drops, so swapping the two tests would change the town.
                if (random.NextDouble() < 0.2)
                    continue;
                // Keep the camera's side of the square open and the hills bare.
                if (gz <= 0 && Math.Abs(gx) <= 3 || gx * gx + gz * gz > 30)
                    continue;
                // Cells that get here have gx² + gz² of at most 30: (5, 2) at 29 stays, (4, 4) at
                // 32 doesn't. They are 14 apart with up to 1.5 of jitter, and the 20 in z centres
                // the grid on the square.
                float cx = gx * 14f + (float)(random.NextDouble() - 0.5) * 3f;
                float cz = gz * 14f + 20f + (float)(random.NextDouble() - 0.5) * 3f;
                float w = 5f + (float)random.NextDouble() * 5f, d = 5f + (float)random.NextDouble() * 5f;
                float h = 3f + (float)random.NextDouble() * (Math.Abs(gx) + Math.Abs(gz) < 6 ? 14f : 6f);
                // The lowest of the four corners, less 0.3, so on a slope the box sinks into the
                // ground rather than hanging over it.
                float ground = MathF.Min(MathF.Min(field.SampleWorld(cx - w * 0.5f, cz - d * 0.5f), field.SampleWorld(cx + w * 0.5f, cz - d * 0.5f)),
                    MathF.Min(field.SampleWorld(cx - w * 0.5f, cz + d * 0.5f), field.SampleWorld(cx + w * 0.5f, cz + d * 0.5f))) - 0.3f;
                float yaw = (float)(random.NextDouble() - 0.5) * 0.4f;
                Color c = palette[random.Next(palette.Length)];
                builder.Add(new RenderItem(ShapeKind.Box, Trs(new Vector3(cx, ground + h * 0.5f, cz), yaw, new Vector3(w, h, d)), c, true));
                // A roof block and a chimney or water tank on some.
                builder.Add(new RenderItem(ShapeKind.Box, Trs(new Vector3(cx, ground + h + 0.3f, cz), yaw, new Vector3(w * 0.8f, 0.6f, d * 0.8f)), Darker(c), true));
                count += 2;
                if (random.NextDouble() < 0.35)
                {
                    builder.Add(new RenderItem(ShapeKind.Cylinder, Trs(new Vector3(cx + w * 0.2f, ground + h + 1.6f, cz - d * 0.2f), 0f, new Vector3(1.6f, 0.8f, 1.6f)), new Color(120, 80, 60, 255), true));
                    count++;
                }
            }
        }
        // Crates scattered around the square.
        while (count < 300)
        {
            // The grid yields fewer than 300 items, so this loop brings the count to exactly 300.
            // Crates lie 9 to 19 from the square's centre at (0, 20), and the angle around it
            // serves as their yaw.
            float a = (float)(random.NextDouble() * Math.PI * 2), r = 9f + (float)random.NextDouble() * 10f;
            float x = MathF.Cos(a) * r, z = 20f + MathF.Sin(a) * r, s = 0.8f + (float)random.NextDouble() * 1.2f;
            builder.Add(new RenderItem(ShapeKind.Box, Trs(new Vector3(x, field.SampleWorld(x, z) + s * 0.5f, z), a, new Vector3(s)), new Color(150, 112, 64, 255), true));
            count++;
        }
        return count;
    }

    // Two walking mech-like figures and a ring of floating shapes: 30 dynamic items.
    static void Animate(RenderItem[] items, HeightField field, float t)
    {
        // The two figures take items 0 to 15, eight each, and the floating shapes the rest, so the
        // array needs at least 16 places.
        int i = 0;
        for (int m = 0; m < 2; m++)
        {
            float x = m == 0 ? -7f : 8f, z = m == 0 ? 12f : 22f;
            float ground = field.SampleWorld(x, z);
            float yaw = m == 0 ? 0.5f + 0.3f * MathF.Sin(t) : -2.4f + 0.3f * MathF.Cos(t * 0.7f);
            float stride = MathF.Sin(t * 4f + m);
            Color body = m == 0 ? new Color(200, 170, 60, 255) : new Color(70, 110, 160, 255);
            Color dark = new(60, 62, 68, 255);
            Matrix4x4 root = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, ground, z);
            if (m == 0)
            {
                s_gunYellow = Vector3.Transform(new Vector3(-1.8f, 4.5f, 2.6f), root);
                // TransformNormal leaves out the translation, but the root's scale of 1.5 stays in
                // the length, so the result is normalised.
                s_aimYellow = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, root));
            }
            else
            {
                s_gunBlue = Vector3.Transform(new Vector3(1.8f, 4.5f, 2.6f), root);
            }
            items[i++] = Part(ShapeKind.Capsule, new Vector3(-0.9f, 2.0f, 0.5f * stride), new Vector3(0.7f, 1.0f, 0.7f), 0.4f * stride, root, dark);
            items[i++] = Part(ShapeKind.Capsule, new Vector3(0.9f, 2.0f, -0.5f * stride), new Vector3(0.7f, 1.0f, 0.7f), -0.4f * stride, root, dark);
            items[i++] = Part(ShapeKind.Box, new Vector3(0f, 4.3f, 0f), new Vector3(2.8f, 1.6f, 2.2f), 0f, root, body);
            items[i++] = Part(ShapeKind.Box, new Vector3(0f, 5.4f, 0.3f), new Vector3(1.4f, 0.7f, 1.2f), 0f, root, body);
            items[i++] = Part(ShapeKind.Sphere, new Vector3(0f, 5.5f, 0.95f), new Vector3(0.6f), 0f, root, new Color(255, 80, 40, 255));
            items[i++] = Part(ShapeKind.Cylinder, new Vector3(-1.8f, 4.5f, 1.2f), new Vector3(0.45f, 1.3f, 0.45f), MathF.PI / 2, root, dark, pitch: true);
            items[i++] = Part(ShapeKind.Cylinder, new Vector3(1.8f, 4.5f, 1.2f), new Vector3(0.45f, 1.3f, 0.45f), MathF.PI / 2, root, dark, pitch: true);
            items[i++] = Part(ShapeKind.Cone, new Vector3(0f, 6.1f, -0.4f), new Vector3(0.5f, 0.9f, 0.5f), 0f, root, body);
        }
        while (i < items.Length)
        {
            // The first free place is 16, so k runs from 0 to 13 and spaces the shapes evenly
            // around the ring. The 14 below has to match the array's length less 16.
            int k = i - 16;
            float a = t * 0.6f + k * (MathF.PI * 2f / 14f);
            var p = new Vector3(MathF.Cos(a) * 7f + 0.5f, 9f + MathF.Sin(t * 2f + k) * 0.8f, 18f + MathF.Sin(a) * 7f);
            var kind = (ShapeKind)(k % 5);
            Matrix4x4 world = Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateFromYawPitchRoll(t + k, t * 0.7f, 0f) * Matrix4x4.CreateTranslation(p);
            items[i++] = new RenderItem(kind, world, s_ring[k % s_ring.Length]);
        }
    }

    static RenderItem Part(ShapeKind kind, Vector3 local, Vector3 scale, float angle, Matrix4x4 root, Color color, bool pitch = false)
    {
        Matrix4x4 rot = Matrix4x4.CreateRotationX(angle);
        // System.Numerics applies these left to right: the part is scaled, tilted about its own
        // centre, moved to its place in the figure and carried along by the root. Turning after
        // the move would swing it around the figure's origin.
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * rot * Matrix4x4.CreateTranslation(local) * root;
        return new RenderItem(kind, world, color);
    }

    static int AddParticles(Renderer renderer, HeightField field, float t)
    {
        // Counts what is added: 180 smoke, 220 fire, 60 tracers, 2 beams and 38 glows make 500. No
        // particle is kept between frames; each is worked out from its index and t.
        int n = 0;
        // Smoke column from the square, alpha blended.
        var smokeBase = new Vector3(-2f, field.SampleWorld(-2f, 26f), 26f);
        for (int i = 0; i < 180; i++)
        {
            // Spreads the ages evenly over 0 to 1 and wraps each around as t grows. At t = 0, i =
            // 90 has life 0.5: 11 up, size 4, alpha 85.
            float life = (i / 180f + t * 0.15f) % 1f;
            float a = i * 2.39996f;
            var p = smokeBase + new Vector3(MathF.Cos(a) * (0.5f + life * 3f) + life * 4f, life * 22f, MathF.Sin(a) * (0.5f + life * 3f));
            byte g = (byte)(90 + life * 60);
            renderer.AlphaParticles.AddBillboard(p, 1.5f + life * 5f, new Color(g, g, g, (byte)(170 * (1f - life))));
            n++;
        }
        // Fire and sparks at its foot, additive.
        for (int i = 0; i < 220; i++)
        {
            float life = (i / 220f + t * 0.9f) % 1f;
            float a = i * 2.39996f;
            var p = smokeBase + new Vector3(MathF.Cos(a) * 1.2f * (1f - life), life * 5f, MathF.Sin(a) * 1.2f * (1f - life));
            // Life stays under 1, so the casts stay within a byte: green falls from 200 towards
            // 50, blue from 60 towards 10.
            renderer.AdditiveParticles.AddBillboard(p, 1.6f * (1.2f - life), new Color((byte)255, (byte)(200 - life * 150), (byte)(60 - life * 50), (byte)(230 * (1f - life))));
            n++;
        }
        // Tracers from the yellow figure's guns towards the far side of the square.
        for (int i = 0; i < 60; i++)
        {
            float phase = (i / 60f + t * 2f) % 1f;
            Vector3 from = s_gunYellow;
            var dir = Vector3.Normalize(s_aimYellow + new Vector3(0.02f * MathF.Sin(i * 1.7f), -0.03f + 0.02f * MathF.Cos(i * 2.3f), 0f));
            Vector3 head = from + dir * (phase * 60f);
            renderer.AdditiveParticles.AddTracer(head, head - dir * 3.5f, 0.35f, new Color(255, 220, 120, 255));
            n++;
        }
        // A continuous beam from the blue figure and its glow.
        Vector3 beamFrom = s_gunBlue;
        var beamTo = new Vector3(-10f, 2f, 40f);
        // Two tracers on one line, a wide blue one and a narrow near-white one: additive blending
        // makes the core the brightest.
        renderer.AdditiveParticles.AddTracer(beamFrom, beamTo, 0.9f, new Color(90, 200, 255, 255));
        renderer.AdditiveParticles.AddTracer(beamFrom, beamTo, 0.3f, new Color(230, 250, 255, 255));
        n += 2;
        for (int i = 0; i < 38; i++)
        {
            // Divided by 37, not 38, so the first glow is at s = 0 and the last at s = 1, the
            // beam's two ends.
            float s = i / 37f;
            renderer.AdditiveParticles.AddBillboard(Vector3.Lerp(beamFrom, beamTo, s), 1.4f + 0.5f * MathF.Sin(t * 9f + i), new Color(80, 170, 255, 90));
            n++;
        }
        return n;
    }

    static void DrawOverlay(Overlay overlay, int width, int height, int drawCalls, double lastFrameMs, char[] buffer)
    {
        var panel = new Color(12, 16, 24, 170);
        var white = new Color(240, 244, 248, 255);
        var accent = new Color(255, 196, 64, 255);

        overlay.FillRect(16, height - 96, 430, 80, panel);
        overlay.OutlineRect(16, height - 96, 430, 80, 2, accent);
        overlay.Text("HARDPOINT  render demo", 30, height - 52, 28, white);
        // Whole tenths let the time be written with integers: 16.67 ms gives 167, then "16", "."
        // and "7".
        int tenths = (int)Math.Round(lastFrameMs * 10);
        int n = Format(buffer, "Draw calls ", drawCalls, 0);
        n = Format(buffer, "    Frame ", tenths / 10, n);
        n = Format(buffer, ".", tenths % 10, n);
        n = Append(buffer, " ms", n);
        // Only the first n characters belong to this frame; the buffer is reused and may hold the
        // end of a longer line.
        overlay.Text(buffer.AsSpan(0, n), 30, height - 86, 22, accent);

        // Health bar bottom-left.
        overlay.FillRect(24, 24, 320, 26, panel);
        overlay.FillRect(28, 28, 230, 18, new Color(70, 210, 100, 255));
        overlay.Text("ARMOR 72%", 28, 56, 20, white);

        // Crosshair in the middle.
        float cx = width * 0.5f, cy = height * 0.5f;
        overlay.OutlineCircle(cx, cy, 22, 2.5f, white);
        overlay.Line(cx - 34, cy, cx - 12, cy, 2.5f, white);
        overlay.Line(cx + 12, cy, cx + 34, cy, 2.5f, white);
        overlay.Line(cx, cy - 34, cx, cy - 12, 2.5f, white);
        overlay.Line(cx, cy + 12, cx, cy + 34, 2.5f, white);
        overlay.FillCircle(cx, cy, 2.5f, accent);

        // Fire button bottom-right.
        overlay.FillCircle(width - 110, 110, 70, new Color(200, 50, 40, 150));
        overlay.OutlineCircle(width - 110, 110, 70, 3, white);
        overlay.TextCentred("FIRE", width - 110, 98, 26, white);
    }

    /// <summary>
    /// Writes the label and then the number from `at` on, and returns the place after them, so
    /// calls chain: "Draw calls " and 42 from 0 give 13. No string is made. A number that doesn't
    /// fit is left out, with `written` at 0.
    /// </summary>
    static int Format(char[] buffer, string label, int value, int at)
    {
        at = Append(buffer, label, at);
        value.TryFormat(buffer.AsSpan(at), out int written);
        return at + written;
    }

    /// <summary>
    /// Throws if the text is longer than what is left of the buffer.
    /// </summary>
    static int Append(char[] buffer, string text, int at)
    {
        text.AsSpan().CopyTo(buffer.AsSpan(at));
        return at + text.Length;
    }

    /// <summary>
    /// Scale comes first so that it stretches the shape along its own axes; after the yaw it would
    /// skew it.
    /// </summary>
    static Matrix4x4 Trs(Vector3 position, float yaw, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The casts drop the fraction, so 146 becomes 102; alpha is kept.
    /// </summary>
    static Color Darker(Color c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);
}
