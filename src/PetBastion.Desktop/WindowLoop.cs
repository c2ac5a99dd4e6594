using System.Diagnostics;
using System.IO;
using System.Runtime.ExceptionServices;
using System.Threading;
using PetBastion.Desktop.Audio;
using PetBastion.Desktop.Rendering;
using Raylib_cs;
using EAudio = PetBastion.Engine.Audio;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop;

/// <summary>
/// The real window: a resizable portrait window whose game area (9:16, letterboxed with dark bars) is
/// drawn into a render texture at twice its size and scaled down, which smooths every edge. The mouse is
/// the player's finger; F11 or Alt+Enter toggles borderless full screen.
/// </summary>
internal static class WindowLoop
{
    private const string Title = "Pet Bastion";
    private static readonly RColor Bars = new(14, 17, 24, 255);

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.P, KeyboardKey.P),
        (Key.M, KeyboardKey.M),
        (Key.B, KeyboardKey.B),
    };


    public static int Run(HostOptions options)
    {
        int width = options.Width ?? GameHost.DefaultWidth;
        int height = options.Height ?? GameHost.DefaultHeight;
        // Raylib's window set-up crashes the process when there is no display at all; say so instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Before any thread of ours starts: it changes the process's environment.
        bool composeSkipped = ComposeTable.SkipForWindow();
        Fonts.Prepare();
        EffectAtlas.Prepare();
        int code;
        RaylibAudio? audio = null;
        FrameRenderer? renderer = null;
        BootThread? boot = null;
        GameView? view = null;
        bool open = false;
        try
        {
            if (options.DumpDraws is not null)
            {
                try
                {
                    DrawDump.Current = new DrawDump(Path.GetFullPath(options.DumpDraws));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("cannot write the draw dump to " + options.DumpDraws + ": " + e.Message);
                    return 1;
                }
            }
            Text.measure = TextLayout.MeasureText;
            // The sound device is opened and the first scene built on a worker while the window opens and this
            // thread makes the fonts, shaders and pictures: the boot calls no GL (text is measured from the fonts'
            // rasters, or once the fonts are loaded) and the renderer reads no game state. It boots at the size
            // the window is asked for; a window that opens at another size (fitted to the monitor, full screen)
            // resizes the game before its first frame, as a resize would.
            GameView.Fit(width, height, out int bootWidth, out int bootHeight);
            boot = new BootThread(thread =>
            {
                audio = RaylibAudio.TryOpen();
                if (audio is not null)
                {
                    EAudio.Output = audio;
                    // Rendered on workers while the game boots; without a device they are never made.
                    PetBastion.Game.Sound.GameSounds.Prewarm();
                }
                if (thread.WaitForFonts())
                    GameHost.BootWorld(options, headless: false, bootWidth, bootHeight);
            });

            // No multisampling for the window itself: everything is drawn into the game's render texture (which
            // has none) and the window only shows that texture on a pixel-aligned quad, so four samples a pixel
            // would be cleared and resolved every frame for nothing (about a quarter of a frame under software GL).
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, Title);
            if (composeSkipped)
                ComposeTable.Restore();
            if (!Raylib.IsWindowReady())
            {
                Log.Error("could not open a window (no display?); --headless runs without one");
                return 1;
            }
            open = true;
            string gl = GlRenderer.Name();
            bool software = GlRenderer.IsSoftware(gl);
            // A software rasteriser falls behind at twice the pixels anyway; starting at the window's own
            // resolution saves the first seconds' slow frames and the memory of a render texture four times the size.
            view = new GameView(supersample: !software);
            if (software)
                Log.Info("drawing at the window's own resolution: " + gl + " renders in software");
            // Escape belongs to the game (back, pause); the window closes with its close button.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            if (options.Width is null && options.Height is null)
                FitToMonitor();
            if (options.Fullscreen)
                ToggleFullScreen();
            ShowLoadingFrame();

            FrameRenderer.LoadFonts();
            boot.FontsLoaded();
            view.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            try
            {
                renderer = new FrameRenderer();
            }
            finally
            {
                boot.Join();
            }
            boot.Rethrow();
            if (view.Width != bootWidth || view.Height != bootHeight)
                HostTape.Active.Resized(view.Width, view.Height);
            if (HostTape.Active.Replaying)
                view.FixGameSize(Screen.width, Screen.height);
            code = Loop(options, view, renderer, audio, new Readout { Visible = options.ShowStats });
        }
        finally
        {
            // A window that did not open leaves the boot nothing to measure text with: it stops where it waits.
            boot?.Abandon();
            Text.measure = null;
            DrawDump.Current?.Dispose();
            DrawDump.Current = null;
            EAudio.Output = SilentAudioOutput.Instance;
            renderer?.Dispose();
            audio?.Dispose();
            view?.Dispose();
            if (open)
                Raylib.CloseWindow();
        }
        return code;
    }

    private static int Loop(HostOptions options, GameView view, FrameRenderer renderer, RaylibAudio? audio, Readout readout)
    {
        int frames = 0;
        bool focused = Application.isFocused;
        bool minimized = false;
        bool first = true;
        bool closed = false;
        int sampled = 0, slow = 0;
        // The loop keeps its own pace, so that a frame's work (drawing included: the swap waits for the
        // software renderer to finish) can be timed apart from the wait for the next frame.
        Raylib.SetTargetFPS(0);
        FrameStats.KeepHistory = options.PerfSummary;
        long nextFrame = Stopwatch.GetTimestamp();
        while (true)
        {
            int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
            FrameStats.BeginFrame();

            if (Raylib.WindowShouldClose())
            {
                closed = true;
                break;
            }
            // Raylib queues key presses, so a tap shorter than a frame still counts.
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            bool toggle = false;
            int pressedKey;
            while ((pressedKey = Raylib.GetKeyPressed()) != 0)
            {
                var k = (KeyboardKey)pressedKey;
                if (k == KeyboardKey.F11 || (alt && (k == KeyboardKey.Enter || k == KeyboardKey.KpEnter)))
                    toggle = true;
                if (k == KeyboardKey.F3)
                    readout.Visible = !readout.Visible;
                for (int i = 0; i < Keys.Length; i++)
                {
                    if (Keys[i].Raylib == k || (Keys[i].Key == Key.Enter && k == KeyboardKey.KpEnter))
                        Input.SetKey(Keys[i].Key, true);
                }
            }
            if (toggle)
                ToggleFullScreen();

            var tape = HostTape.Active;
            if (view.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                tape.Resized(view.Width, view.Height);

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                tape.Focus(focused);
            }
            bool nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                tape.Pause(minimized);
            }

            // A replay's input comes from its recording, which takes the place of whatever is fed here.
            FeedInput(view, pointer: !options.Autoplay);
            float dt = tape.FrameTime(first || options.FixedStep ? 1f / 60f : Raylib.GetFrameTime());
            first = false;
            tape.BeforeFrame();
            if (tape.Replaying)
                view.FixGameSize(Screen.width, Screen.height);

            long t0 = FrameStats.Now;
            World.BeginFrame(dt);
            FrameStats.AddLogic(t0, last: false);
            audio?.Update();
            t0 = FrameStats.Now;
            if (!minimized && view.Target.Id != 0)
                renderer.Render(view.Target, view.Supersample);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            if (view.Target.Id != 0)
                Offscreen.Present(view.Target, view.X, view.Y, view.Width, view.Height);
            // Showing the frame is drawing too: a copy waits for the frame's rasterising to end.
            FrameStats.AddDraw(t0);
            // The end of the frame comes after drawing, just before the frame is shown.
            t0 = FrameStats.Now;
            World.EndFrame();
            FrameStats.AddLogic(t0, last: true);
            readout.Draw();
            t0 = FrameStats.Now;
            Raylib.EndDrawing();
            FrameStats.AddSwap(t0);
            FrameStats.EndFrame();
            frames++;
            nextFrame = WaitForNextFrame(nextFrame, fps);

            // A machine that cannot fill twice the pixels at the target rate (a software renderer, a weak
            // GPU) draws at the window's own resolution instead; judged once, over the first seconds.
            if (view.Supersample > 1f && frames > 30 && sampled < 90)
            {
                sampled++;
                if (Raylib.GetFrameTime() > 1.05f / fps)
                    slow++;
                if (sampled == 90 && slow > 60)
                {
                    view.LowerQuality();
                    Log.Info("drawing at the window's own resolution to keep up the frame rate");
                }
            }
            if (GameHost.ShouldStop(options, frames))
                break;
        }
        LogicTimes.Report();
        Log.Info((closed ? "window closed" : "run ended") + " after " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames");
        if (options.PerfSummary)
            Console.Out.Write(FrameStats.Summary());

        int code = 0;
        if (options.Screenshot is not null && !WriteScreenshot(view, options.Screenshot))
            code = 1;
        GameHost.Quit();
        return code;
    }

    /// <summary>A frame on screen at once, while the fonts, the art and the first scene are made.</summary>
    private static void ShowLoadingFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        const int size = 20;
        int w = Raylib.MeasureText(Title, size);
        Raylib.DrawText(Title, (Raylib.GetScreenWidth() - w) / 2, (Raylib.GetScreenHeight() - size) / 2, size, new RColor(120, 128, 140, 255));
        Raylib.EndDrawing();
        FrameStats.LoadingFrameShown();
    }

    /// <summary>Sleeps until the frame after <paramref name="due"/>; a frame that ran late starts the count afresh.</summary>
    private static long WaitForNextFrame(long due, int fps)
    {
        long period = Stopwatch.Frequency / Math.Max(1, fps);
        long next = due + period;
        long now = Stopwatch.GetTimestamp();
        if (next <= now)
            return now;
        Raylib.WaitTime((double)(next - now) / Stopwatch.Frequency);
        return next;
    }

    /// <summary>The mouse and keys; with <paramref name="pointer"/> off (the autoplayer's finger) only the keys.</summary>
    private static void FeedInput(GameView view, bool pointer)
    {
        for (int i = 0; i < Keys.Length; i++)
            Input.SetKey(Keys[i].Key, Raylib.IsKeyDown(Keys[i].Raylib) || (Keys[i].Key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        if (!pointer)
            return;
        var m = Raylib.GetMousePosition();
        // Window pixels (y down) to game-area pixels with the origin at the lower-left corner.
        var p = new Vector2(m.X - view.X, view.Height - (m.Y - view.Y));
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && released && !down)
            Input.Click(p);
        else
            Input.SetPointer(p, down);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
            EventSystem.FeedScroll(wheel);
    }

    private static void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>A default-sized window taller than the monitor is shrunk to fit it, keeping its shape.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        int h = Raylib.GetScreenHeight();
        if (mh <= 0 || h <= mh)
            return;
        int nh = (int)(mh * 0.9f);
        int nw = nh * 9 / 16;
        Raylib.SetWindowSize(nw, nh);
    }

    private static bool WriteScreenshot(GameView view, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("cannot write the screenshot to " + path + ": " + e.Message);
            return false;
        }
        if (view.Target.Id == 0)
        {
            Log.Error("no frame was drawn, so there is no screenshot");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(view.Target.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        if (image.Width != view.GameWidth || image.Height != view.GameHeight)
            Raylib.ImageResize(ref image, view.GameWidth, view.GameHeight);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
            Log.Info("screenshot written to " + full);
        else
            Log.Error("the screenshot could not be written to " + full);
        return ok;
    }

    /// <summary>
    /// X11's input method reads the locale's whole compose table (thousands of lines, twice) while the window
    /// opens, some 30-50 ms. The game takes keys, never typed text, so the window opens with an empty table:
    /// <c>XCOMPOSEFILE</c> is pointed at an empty file for the window's set-up and taken away after, so that
    /// nothing started later (a browser) inherits it. A player's own <c>XCOMPOSEFILE</c> is left as it is.
    /// </summary>
    internal static unsafe class ComposeTable
    {
        // C strings (the literals end in a zero byte) and pointer-only calls: nothing to marshal, so the calls are
        // compiled ahead with the rest instead of each getting a marshalling stub compiled before the window opens.
        private static ReadOnlySpan<byte> Variable => "XCOMPOSEFILE"u8;

        private static ReadOnlySpan<byte> Empty => "/dev/null"u8;

        /// <summary>True when the variable was set here and <see cref="Restore"/> must take it away.</summary>
        public static bool SkipForWindow()
        {
            if (!OperatingSystem.IsLinux())
                return false;
            fixed (byte* name = Variable)
            fixed (byte* value = Empty)
                return getenv(name) == null && setenv(name, value, 0) == 0;
        }

        public static void Restore()
        {
            fixed (byte* name = Variable)
                unsetenv(name);
        }

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern byte* getenv(byte* name);

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern int setenv(byte* name, byte* value, int overwrite);

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern int unsetenv(byte* name);
    }

    /// <summary>
    /// The game's boot on a thread of its own, with the main thread's stack; a failure comes back as it was thrown.
    /// It starts before the window opens and measures text from the fonts' rasters; where there are none it
    /// waits for the window's fonts (<see cref="WaitForFonts"/>).
    /// </summary>
    private sealed class BootThread
    {
        private readonly Thread thread;
        private readonly ManualResetEventSlim fonts = new(false);
        private volatile bool abandoned;
        private ExceptionDispatchInfo? failure;

        public BootThread(Action<BootThread> boot)
        {
            thread = new Thread(() =>
            {
                try
                {
                    boot(this);
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            }, 8 << 20) { Name = "boot", IsBackground = true };
            thread.Start();
        }

        /// <summary>
        /// On the boot's thread: waits until text can be measured, from the fonts' rasters or else the window's
        /// fonts; false when the window did not open and there is nothing to boot for.
        /// </summary>
        public bool WaitForFonts()
        {
            if (Fonts.WaitForMeasuring())
                return true;
            fonts.Wait();
            return !abandoned;
        }

        /// <summary>The window's fonts are loaded: text can be measured with them.</summary>
        public void FontsLoaded() => fonts.Set();

        public void Join() => thread.Join();

        public void Rethrow() => failure?.Throw();

        /// <summary>Lets a boot still waiting for fonts go without booting, and waits for the thread to end.</summary>
        public void Abandon()
        {
            if (!fonts.IsSet)
            {
                abandoned = true;
                fonts.Set();
            }
            thread.Join();
            fonts.Dispose();
        }
    }

    /// <summary>The F3 frame readout in the window's top-left corner, in Raylib's own small font.</summary>
    private sealed unsafe class Readout
    {
        private static readonly RColor Panel = new(0, 0, 0, 170);
        private readonly byte[] text = new byte[512];
        private string? shown;

        public bool Visible;

        public void Draw()
        {
            if (!Visible)
                return;
            string s = FrameStats.Readout;
            if (!ReferenceEquals(s, shown))
            {
                // Turned into a C string once a second, not each frame.
                shown = s;
                int n = System.Text.Encoding.UTF8.GetBytes(s, 0, Math.Min(s.Length, text.Length - 1), text, 0);
                text[n] = 0;
            }
            Raylib.DrawRectangle(4, 4, 330, 58, Panel);
            fixed (byte* p = text)
                Raylib.DrawText((sbyte*)p, 10, 10, 10, RColor.RayWhite);
        }
    }

    /// <summary>The game area inside the window and its render texture.</summary>
    private sealed class GameView : IDisposable
    {
        public int X, Y, Width, Height;
        public RenderTexture2D Target;
        private int windowW = -1, windowH = -1;
        private bool allowSupersample;
        private int fixedW, fixedH;

        public GameView(bool supersample) => allowSupersample = supersample;

        /// <summary>The game's own size in pixels: the area on screen, unless a replay holds it at the recorded size.</summary>
        public int GameWidth => fixedW > 0 ? fixedW : Width;

        public int GameHeight => fixedH > 0 ? fixedH : Height;

        // Twice the pixels, scaled down when shown: render textures have no multisampling, and this smooths the
        // edges of shapes, text and models alike. The target is remade whenever this can change.
        public float Supersample => allowSupersample && GameHeight > 0 && GameHeight <= 1200 ? 2f : 1f;

        /// <summary>A replay draws at the recorded game size and shows it scaled into whatever the window is.</summary>
        public void FixGameSize(int width, int height)
        {
            if (width == fixedW && height == fixedH)
                return;
            fixedW = width;
            fixedH = height;
            Recreate();
        }

        /// <summary>Stops drawing at twice the resolution, for good.</summary>
        public void LowerQuality()
        {
            allowSupersample = false;
            Recreate();
        }

        /// <summary>Fits the 9:16 area into a window; true when its size changed.</summary>
        public bool Update(int windowWidth, int windowHeight)
        {
            if (windowWidth == windowW && windowHeight == windowH)
                return false;
            windowW = windowWidth;
            windowH = windowHeight;
            if (windowWidth <= 0 || windowHeight <= 0)
                return false;
            Fit(windowWidth, windowHeight, out int w, out int h);
            X = (windowWidth - w) / 2;
            Y = (windowHeight - h) / 2;
            bool changed = w != Width || h != Height;
            Width = w;
            Height = h;
            if (changed || Target.Id == 0)
                Recreate();
            return changed;
        }

        /// <summary>The 9:16 area that fits a window of this size.</summary>
        public static void Fit(int windowWidth, int windowHeight, out int w, out int h)
        {
            if (windowWidth * 16 > windowHeight * 9)
            {
                h = windowHeight;
                w = Math.Max(1, (int)MathF.Round(windowHeight * 9f / 16f));
            }
            else
            {
                w = windowWidth;
                h = Math.Max(1, (int)MathF.Round(windowWidth * 16f / 9f));
            }
        }

        private void Recreate()
        {
            if (Target.Id != 0)
                Raylib.UnloadRenderTexture(Target);
            Target = Raylib.LoadRenderTexture((int)(GameWidth * Supersample), (int)(GameHeight * Supersample));
            Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
            Offscreen.TargetMade();
        }

        public void Dispose()
        {
            if (Target.Id != 0)
                Raylib.UnloadRenderTexture(Target);
            Target = default;
        }
    }
}
