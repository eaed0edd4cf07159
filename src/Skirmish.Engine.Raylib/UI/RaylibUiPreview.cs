/*
 * Hosts the UI in a raylib window without the game. Run installs the overlay, the default canvas
 * camera and the clock before it calls build, so they are in place for whatever build creates.
 * Each frame then goes through input, script, world tick, 3D scene, overlays and present, with
 * timestamps between the stages for the averages printed at exit. PreviewCamera and ReadInput both
 * convert raylib's y-down pixels to the engine's y-up ones, which needs the current window height.
 */
using System.Numerics;
using Raylib_cs;
using Skirmish.Engine.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Skirmish.Engine.Raylib.UI;

/// <summary>
/// A small window loop for looking at the UI on its own: feeds the engine input from raylib,
/// steps the world, draws a ground grid with a marker at the origin and the canvases, and can
/// save a screenshot. The game's real host lives elsewhere; this is for UI work and CI checks.
/// </summary>
public static class RaylibUiPreview
{
    private sealed class PreviewCamera : IWorldToScreen
    {
        public Camera3D cam;
        public int width, height;

        // The engine is left-handed (+Z forward); raylib is right-handed, so z flips here.
        public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

        /// <summary>
        /// Gives pixels counted from the bottom-left corner, with the straight-line distance to the
        /// camera in Z. With Run's camera the world origin has depth 10.02 along the view axis but
        /// Z of about 10.06.
        /// </summary>
        public bool TryWorldToScreen(Vector3 world, out Vector3 screen)
        {
            var p = ToRaylib(world);
            var forward = Vector3.Normalize(cam.Target - cam.Position);
            float depth = Vector3.Dot(p - cam.Position, forward);
            // A point behind the camera would still project to a plausible, mirrored position, so
            // it is rejected here.
            if (depth <= 0.01f)
            {
                screen = default;
                return false;
            }
            var s = GetWorldToScreen(p, cam);
            screen = new Vector3(s.X, height - s.Y, Vector3.Distance(p, cam.Position));
            return true;
        }
    }

    /// <summary>
    /// Opens a window, calls <paramref name="build"/> once, runs for <paramref name="seconds"/>
    /// (forever when 0) and saves <paramref name="screenshotPath"/> at the end when given.
    /// <paramref name="script"/> may add input to each frame (scripted clicks for screenshots).
    /// Returns 2 when there is no display.
    /// </summary>
    public static int Run(Action build, float seconds, string? screenshotPath, Action<int, InputFrame>? script = null)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags must be set before InitWindow, since multisampling is fixed when the window is
        // created. Only the value "0" turns it off; unset leaves it on.
        SetConfigFlags(Environment.GetEnvironmentVariable("SKIRMISH_MSAA") == "0" ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Skirmish UI preview");
        // raylib closes the window on Escape by default; clearing the exit key lets the UI receive
        // it.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Environment.GetEnvironmentVariable("SKIRMISH_UNCAPPED") == "1" ? 0 : 60);
        var overlay = UiOverlay.Install();
        var camera = new PreviewCamera
        {
            cam = new Camera3D(new Vector3(0, 4.5f, 9f), new Vector3(0, 1f, 0), Vector3.UnitY, 45f, CameraProjection.Perspective),
        };
        Canvas.defaultWorldCamera = camera;
        var clock = new RealClock();
        Time.clock = clock;
        build();
        int frame = 0, measured = 0;
        double tickMs = 0, sceneMs = 0, uiMs = 0, swapMs = 0;
        // Taken after build, so loading time does not use up the requested seconds.
        double start = GetTime();
        var ground = new RlColor(44, 52, 66, 255);
        while (!WindowShouldClose())
        {
            // Refreshed each frame because the window can be resized.
            camera.width = GetScreenWidth();
            camera.height = GetScreenHeight();
            var input = ReadInput(camera.height);
            // Runs before BeginFrame, so input added by the script counts in this same frame.
            // Frame numbers start at 0.
            script?.Invoke(frame, input);
            Input.BeginFrame(input);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // The step is capped, so a two-second stall moves the world on by only 0.1 s.
            World.Current.Tick(Math.Min(GetFrameTime(), 0.1f));
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

            BeginDrawing();
            ClearBackground(new RlColor(24, 28, 38, 255));
            BeginMode3D(camera.cam);
            DrawPlane(Vector3.Zero, new Vector2(40, 40), ground);
            DrawGrid(40, 1f);
            DrawCube(new Vector3(0, 0.75f, 0), 1.2f, 1.5f, 1.2f, new RlColor(255, 159, 28, 255));
            DrawCubeWires(new Vector3(0, 0.75f, 0), 1.2f, 1.5f, 1.2f, new RlColor(120, 70, 10, 255));
            EndMode3D();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            // Drawn after EndMode3D, so the canvases use 2D screen coordinates and cover the
            // scene.
            Overlays.DrawAll(GetScreenWidth(), GetScreenHeight());
            long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            // EndDrawing also waits for the frame cap, so the present time includes idle time
            // unless SKIRMISH_UNCAPPED is 1.
            EndDrawing();
            long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
            // Frames 0 to 30 are left out so start-up cost does not skew the averages. A shorter
            // run has measured = 0 and prints zeros, the divisor being clamped to 1.
            if (frame > 30)
            {
                tickMs += (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                sceneMs += (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                uiMs += (t3 - t2) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                swapMs += (t4 - t3) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                measured++;
            }
            frame++;
            if (seconds > 0 && GetTime() - start >= seconds)
                break;
        }
        if (!string.IsNullOrEmpty(screenshotPath))
        {
            // GetFullPath gives a bare name such as "ui.png" a folder, the current one.
            var dir = Path.GetDirectoryName(Path.GetFullPath(screenshotPath));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // Reads the framebuffer, so it has to happen before CloseWindow. The image is
            // unmanaged memory and must be unloaded by hand.
            var img = LoadImageFromScreen();
            ExportImage(img, screenshotPath);
            UnloadImage(img);
        }
        // The layout figure is divided by the count of all frames, the other stages by the
        // measured ones only.
        Console.WriteLine($"[RaylibUiPreview] {frame} frames, {frame / Math.Max(0.001, GetTime() - start):F0} fps; per frame: tick {tickMs / Math.Max(1, measured):F2} ms, scene {sceneMs / Math.Max(1, measured):F2} ms, ui {uiMs / Math.Max(1, measured):F2} ms (layout {UiOverlay.layoutTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, frame):F2} ms), present {swapMs / Math.Max(1, measured):F2} ms");
        // GPU resources can be released only while the window's GL context exists, so CloseWindow
        // comes last.
        overlay.Unload();
        Overlays.Remove(overlay);
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Keys that need an explicit pair; letters and digits are mapped by offset in ReadInput.
    /// </summary>
    private static readonly (KeyboardKey rl, KeyCode key)[] keys =
    {
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.F1, KeyCode.F1),
    };

    /// <summary>
    /// Builds a fresh snapshot per call: held lists what is down now, while typed carries the text
    /// entered since the last frame.
    /// </summary>
    private static InputFrame ReadInput(int height)
    {
        var f = new InputFrame();
        var m = GetMousePosition();
        f.mousePosition = new Vector2(m.X, height - m.Y);
        f.mouseScrollDelta = GetMouseWheelMoveV();
        if (IsMouseButtonDown(MouseButton.Left)) f.held.Add(KeyCode.Mouse0);
        if (IsMouseButtonDown(MouseButton.Right)) f.held.Add(KeyCode.Mouse1);
        foreach (var (rl, key) in keys)
            if (IsKeyDown(rl))
                f.held.Add(key);
        // Relies on both enums listing the letters consecutively: C is A + 2 in each. The digit
        // loop below works the same way.
        for (int k = (int)KeyboardKey.A; k <= (int)KeyboardKey.Z; k++)
            if (IsKeyDown((KeyboardKey)k))
                f.held.Add(KeyCode.A + (k - (int)KeyboardKey.A));
        for (int k = (int)KeyboardKey.Zero; k <= (int)KeyboardKey.Nine; k++)
            if (IsKeyDown((KeyboardKey)k))
                f.held.Add(KeyCode.Alpha0 + (k - (int)KeyboardKey.Zero));
        var typed = new System.Text.StringBuilder();
        // raylib queues characters and returns 0 once the queue is empty, so draining it keeps
        // fast typing within one frame.
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            typed.Append(char.ConvertFromUtf32(ch));
        // The character queue does not carry editing keys, so they are appended as control
        // characters, after the frame's printable text. Backspace repeats while held; Enter counts
        // once per press.
        if (IsKeyPressed(KeyboardKey.Backspace) || IsKeyPressedRepeat(KeyboardKey.Backspace))
            typed.Append('\b');
        if (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter))
            typed.Append('\n');
        f.typed = typed.ToString();
        return f;
    }
}
