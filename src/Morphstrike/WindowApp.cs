using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Morphstrike.Ads;
using Morphstrike.Diagnostics;
using Morphstrike.Audio;
using Morphstrike.Input;
using Morphstrike.UI;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Timing;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike;

/// <summary>
/// The windowed game: a resizable Raylib window around the same runtime the headless runner uses,
/// with the real clock, the renderer, the input devices and the audio device. Esc belongs to the
/// game; closing the window quits with progress saved. F11 toggles full screen (and saves it, as the
/// settings screen does).
/// </summary>
public static class WindowApp
{
    /// <summary>Raylib's own log lines: warnings and errors only.</summary>
    private const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    /// <summary>The flags the game's window opens with; the bench opens its windows with the same.</summary>
    public static ConfigFlags WindowFlags(bool antiAliasing) =>
        ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (antiAliasing ? ConfigFlags.Msaa4xHint : 0);

    /// <summary>
    /// Opens the window for a start whose settings are resolved. Nothing of the game needs the window,
    /// so while it and its GL context open here a worker composes the game (<paramref name="composed"/>
    /// is told the host as soon as it exists), then sets up the runtime (services, the script, the start
    /// scene read and opened); the interface font, all but its upload, and the input's tables are made
    /// on others. Returns once the window is open and the game composed; a game that cannot be composed
    /// (an unusable data folder) closes the window and stops the start with its message, as before a
    /// window opened.
    /// </summary>
    public static WindowStart Open(HostStart start, Action<GameHost> composed)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(composed);
        var settings = start.Settings;
        SetTraceLogLevel(RaylibLogLevel);
        var msaa = AntiAliasingChoice.WantsMsaa(settings.AntiAliasing, AntiAliasingChoice.Remembered(settings.DataFolder));
        SetConfigFlags(WindowFlags(msaa));

        // The runtime's log lines wait until the window's own are written, so the log reads as it
        // always did, and its real time starts once both are ready.
        var log = new HeldLog(start.Log);
        UIPainter.PrepareInterfaceFont();
        var audio = RaylibAudioDevice.Open(log, RaylibLogLevel);
        audio.MasterVolume = settings.Volume;
        audio.Muted = settings.Mute;
        var clock = new WindowTimeSource();
        var runtime = new Runtime(clock, log, start.Options.Seed);
        var host = new TaskCompletionSource<GameHost>(TaskCreationOptions.RunContinuationsAsynchronously);
        var backdrop = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var setup = Task.Run(() => SetUp(start, composed, host, runtime, audio, backdrop));
        // The input's tables and the log's first line (system and runtime) need no window either.
        var input = Task.Run(() =>
        {
            _ = RunInfo.Platform;
            return new DesktopInput();
        });

        StartupTrace.Mark("window opening");
        InitWindow(settings.WindowWidth, settings.WindowHeight, "Morphstrike");
        StartupTrace.Mark("window open");
        try
        {
            var game = host.Task.GetAwaiter().GetResult();
            return new WindowStart(game, runtime, audio, clock, log, setup, input, msaa, backdrop.Task);
        }
        catch
        {
            (audio as IDisposable)?.Dispose();
            CloseWindow();
            throw;
        }
    }

    /// <summary>Plays in the window <see cref="Open"/> opened, until it closes or the run's limits end it.</summary>
    public static int Run(WindowStart window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var (host, runtime, audio, clock) = (window.Host, window.Runtime, window.Audio, window.Clock);
        var settings = host.Settings;
        if (GlInfo.Renderer() is { } glRenderer)
        {
            AntiAliasingChoice.Remember(settings.DataFolder, glRenderer);
        }

        host.LogFile.Start(GlInfo.Describe());
        host.Log.Info($"Anti-aliasing {(window.Msaa ? "on (4× MSAA)" : "off")}, setting \"{settings.AntiAliasing}\"");
        var glName = GlInfo.Renderer();
        WindowIcon.Apply();
        SetExitKey(KeyboardKey.Null);
        if (settings.Fullscreen)
        {
            ToggleFullscreen();
        }

        // The renderer's GL objects are made while the worker may still be opening the start scene;
        // their lines wait behind the runtime's. GPU resources must be released before the window
        // closes; disposing them after CloseWindow crashes. A start on a backdrop scene (the consent
        // screen) shows its interface first and makes the renderer after that frame (BackdropCover).
        var glLog = new HeldLog(host.Log);
        var onBackdrop = window.StartsOnBackdrop.GetAwaiter().GetResult();
        var renderer = onBackdrop ? null : new Renderer(glLog, ShadingChoice.For(glName));
        StartupTrace.Mark(onBackdrop ? "renderer left for later" : "renderer made");
        Setup started;
        try
        {
            started = Join(window.Setup, window.Log);
        }
        finally
        {
            glLog.Release();
        }

        StartupTrace.Mark("runtime set up");
        if (started.Problem is { } badScript)
        {
            // A script that does not parse stops the start before the loop, as it always has.
            renderer?.Dispose();
            (audio as IDisposable)?.Dispose();
            CloseWindow();
            badScript.Throw();
        }

        host.Services.Editor.Changed += (name, _) => ApplyWindow(host.Services.Editor, name);
        SceneDrawer? drawer = null;
        var cover = onBackdrop ? new BackdropCover(BackdropFadeIn.Find(runtime)?.seconds ?? BackdropFadeIn.DefaultSeconds) : null;
        void Ready(Renderer made)
        {
            renderer = made;
            ApplyRenderScale(host, made, host.Services.Editor.Get(SettingNames.RenderScale) ?? settings.RenderScale, glName);
            drawer = new SceneDrawer(made) { Overview = host.Options.Overview };
        }

        if (renderer is not null)
        {
            Ready(renderer);
        }

        host.Services.Editor.Changed += (name, value) =>
        {
            if (name == SettingNames.RenderScale && renderer is not null)
            {
                ApplyRenderScale(host, renderer, value, glName);
            }
        };
        ApplyFrameRate(host.Device);
        host.Device.TargetFrameRateChanged += _ => ApplyFrameRate(host.Device);

        var script = started.Script;
        string? scriptShot = null;
        if (script is not null)
        {
            script.ScreenshotHook = file => scriptShot = file;
        }

        var input = window.Input.GetAwaiter().GetResult();
        if (drawer is not null && started.OpenFailure is null)
        {
            // The start scene's static geometry is merged on workers while the first step runs.
            drawer.BakeAhead(runtime);
        }

        var code = 0;
        try
        {
            started.OpenFailure?.Throw();
            clock.Start();
            var rules = new LoopRules(host.Options.FrameLimit, host.Options.ScreenshotFile is null ? null : host.Options.ScreenshotFrame);
            var loop = new FrameLoop(runtime)
            {
                Rules = rules,
                Script = script,
                KeepRunning = () => !WindowShouldClose(),
                Input = () =>
                {
                    if (IsKeyPressed(KeyboardKey.F11))
                    {
                        // Through the settings, so the screen shows it and the next start keeps it.
                        host.Services.Editor.Set(SettingNames.Fullscreen, IsWindowFullscreen() ? "false" : "true");
                    }

                    // A press on an advert card belongs to the card, not to the game.
                    if (host.Ads is { } ads)
                    {
                        AdOverlayPainter.HandlePointer(ads, GetMousePosition(), IsMouseButtonPressed(MouseButton.Left), GetScreenWidth(), GetScreenHeight());
                    }

                    if (runtime.Services.Get<WindowFocus>() is { } focus)
                    {
                        focus.Focused = IsWindowFocused();
                    }

                    input.Sample(runtime);
                },
                Draw = () =>
                {
                    var first = runtime.Clock.FrameCount <= 1;
                    if (drawer is null && !first)
                    {
                        Ready(new Renderer(host.Log, ShadingChoice.For(glName)));
                    }

                    BeginDrawing();
                    var width = GetScreenWidth();
                    var height = GetScreenHeight();
                    if (drawer is null)
                    {
                        BackdropCover.DrawBeforeScene(BackdropCover.HorizonOf(runtime));
                    }
                    else
                    {
                        drawer.Draw(runtime, width, height);
                        if (cover is { Last: > 0f })
                        {
                            cover.DrawOverScene(runtime.Clock.UnscaledTime, BackdropCover.HorizonOf(runtime), width, height);
                        }
                    }

                    if (!host.Options.Overview)
                    {
                        UIPainter.Draw(runtime, width, height);
                    }

                    if (host.Ads is { } ads)
                    {
                        AdOverlayPainter.Draw(ads, width, height);
                    }

                    if (scriptShot is not null)
                    {
                        SaveScreenshot(host, scriptShot);
                        scriptShot = null;
                    }

                    if (rules.ScreenshotDue(runtime.Clock.FrameCount))
                    {
                        SaveScreenshot(host, host.Options.ScreenshotFile!);
                    }

                    EndDrawing();
                    if (first)
                    {
                        StartupTrace.Mark("first frame shown");
                    }
                },
            };
            code = LoopRules.ExitCode(loop.Run());
        }
        catch (Exception e) when ((e is ArgumentException or InvalidOperationException) && runtime.Clock.FrameCount == 0)
        {
            // A bad start scene is the player's to fix; once frames run, the crash guard reports it.
            Console.Error.WriteLine($"morphstrike: {e.Message}");
            code = 2;
        }
        finally
        {
            host.Shutdown();
            drawer?.Dispose();
            renderer?.Dispose();
            UIPainter.Unload();
            (audio as IDisposable)?.Dispose();
            CloseWindow();
            StartupTrace.Mark("window closed");
        }

        return code;
    }

    /// <summary>Waits for the worker's setup, then lets its log lines through after the window's.</summary>
    private static Setup Join(Task<Setup> setup, HeldLog log)
    {
        try
        {
            return setup.GetAwaiter().GetResult();
        }
        finally
        {
            log.Release();
        }
    }

    /// <summary>
    /// The worker's part of the start: the game composed and handed over, then the runtime set up.
    /// <paramref name="backdrop"/> learns, before the start scene opens, whether it is a backdrop scene
    /// (false for any other start, and when the start stops before a scene).
    /// </summary>
    private static Setup SetUp(HostStart start, Action<GameHost> composed, TaskCompletionSource<GameHost> host, Runtime runtime, IAudioDevice audio, TaskCompletionSource<bool> backdrop)
    {
        try
        {
            GameHost game;
            try
            {
                game = new GameHost(start);
            }
            catch (Exception e)
            {
                host.SetException(e);
                return default;
            }

            StartupTrace.Mark("game composed");
            composed(game);
            host.SetResult(game);
            game.Install(runtime, audio);
            var attached = Attach(game, runtime);
            if (attached.Problem is null)
            {
                OpenStartScene(game, runtime, ref attached, scene => backdrop.TrySetResult(scene is not null && BackdropFadeIn.In(scene)));
            }

            StartupTrace.Mark("start scene open");
            return attached;
        }
        finally
        {
            backdrop.TrySetResult(false);
        }
    }

    private static Setup Attach(GameHost host, Runtime runtime)
    {
        try
        {
            return new Setup(host.AttachScript(runtime), null, null);
        }
        catch (ArgumentException e)
        {
            return new Setup(null, ExceptionDispatchInfo.Capture(e), null);
        }
    }

    private static void OpenStartScene(GameHost host, Runtime runtime, ref Setup setup, Action<SceneDefinition?> opening)
    {
        try
        {
            host.OpenStartScene(runtime, opening);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Reported inside the loop's guard, as a bad start scene always was.
            setup = setup with { OpenFailure = ExceptionDispatchInfo.Capture(e) };
        }
    }

    private static void SaveScreenshot(GameHost host, string file)
    {
        var path = Path.GetFullPath(file);
        Screenshot.Save(path);
        host.Log.Info($"Screenshot saved to {path}");
    }

    /// <summary>Full screen and window size from the settings screen take effect at once.</summary>
    private static void ApplyWindow(SettingsEditor editor, string name)
    {
        if (name == SettingNames.Fullscreen && editor.GetSwitch(name) != IsWindowFullscreen())
        {
            ToggleFullscreen();
        }
        else if (name is SettingNames.WindowWidth or SettingNames.WindowHeight && !IsWindowFullscreen())
        {
            SetWindowSize((int)editor.GetNumber(SettingNames.WindowWidth, 1280), (int)editor.GetNumber(SettingNames.WindowHeight, 720));
        }
    }

    /// <summary>The render scale takes effect from the next frame; the renderer remakes its target at the new size.</summary>
    private static void ApplyRenderScale(GameHost host, Renderer renderer, string setting, string? glName)
    {
        renderer.Scale = RenderScaleChoice.For(setting, glName);
        host.Log.Info($"3D scene drawn at {renderer.Scale * 100f:F0}% of the window, render scale \"{setting}\", {(renderer.Detail == ShadingDetail.Lean ? "lean" : "full")} shading");
    }

    private static void ApplyFrameRate(DeviceServices device) => SetTargetFPS(device.TargetFrameRate > 0 ? device.TargetFrameRate : 0);

    /// <summary>A window that <see cref="Open"/> opened, with the game composed for it and the runtime the worker sets up.</summary>
    public sealed class WindowStart
    {
        internal WindowStart(GameHost host, Runtime runtime, IAudioDevice audio, WindowTimeSource clock, HeldLog log, Task<Setup> setup, Task<DesktopInput> input, bool msaa, Task<bool> startsOnBackdrop)
        {
            StartsOnBackdrop = startsOnBackdrop;
            Host = host;
            Runtime = runtime;
            Audio = audio;
            Clock = clock;
            Log = log;
            Setup = setup;
            Input = input;
            Msaa = msaa;
        }

        public GameHost Host { get; }

        internal Runtime Runtime { get; }

        internal IAudioDevice Audio { get; }

        internal WindowTimeSource Clock { get; }

        internal HeldLog Log { get; }

        internal Task<Setup> Setup { get; }

        internal Task<DesktopInput> Input { get; }

        internal bool Msaa { get; }

        /// <summary>Whether the start scene is a backdrop scene (<see cref="BackdropFadeIn"/>), known before it opens.</summary>
        internal Task<bool> StartsOnBackdrop { get; }
    }

    /// <summary>What the worker's setup left: the attached script, or why the start stops.</summary>
    internal readonly record struct Setup(InputScript? Script, ExceptionDispatchInfo? Problem, ExceptionDispatchInfo? OpenFailure);

    /// <summary>Real time that stands at zero until the window and the runtime are both ready.</summary>
    internal sealed class WindowTimeSource : IRealTimeSource
    {
        private long _origin = -1;

        public double Now => _origin < 0 ? 0 : (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

        public void Start() => _origin = Stopwatch.GetTimestamp();
    }
}
