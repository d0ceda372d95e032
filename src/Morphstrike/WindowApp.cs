using Morphstrike.Ads;
using Morphstrike.Audio;
using Morphstrike.Input;
using Morphstrike.UI;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Hosting;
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

    public static int Run(GameHost host)
    {
        var settings = host.Settings;
        SetTraceLogLevel(RaylibLogLevel);
        var msaa = AntiAliasingChoice.WantsMsaa(settings.AntiAliasing, AntiAliasingChoice.Remembered(settings.DataFolder));
        SetConfigFlags(WindowFlags(msaa));
        InitWindow(settings.WindowWidth, settings.WindowHeight, "Morphstrike");
        if (GlInfo.Renderer() is { } glRenderer)
        {
            AntiAliasingChoice.Remember(settings.DataFolder, glRenderer);
        }

        host.LogFile.Start(GlInfo.Describe());
        host.Log.Info($"Anti-aliasing {(msaa ? "on (4× MSAA)" : "off")}, setting \"{settings.AntiAliasing}\"");
        WindowIcon.Apply();
        SetExitKey(KeyboardKey.Null);
        if (settings.Fullscreen)
        {
            ToggleFullscreen();
        }

        var audio = RaylibAudioDevice.Open(host.Log, RaylibLogLevel);
        audio.MasterVolume = settings.Volume;
        audio.Muted = settings.Mute;
        var runtime = new Runtime(new StopwatchTimeSource(), host.Log, host.Options.Seed);
        host.Install(runtime, audio);
        host.Services.Editor.Changed += (name, _) => ApplyWindow(host.Services.Editor, name);
        ApplyFrameRate(host.Device);
        host.Device.TargetFrameRateChanged += _ => ApplyFrameRate(host.Device);

        var script = host.AttachScript(runtime);
        string? scriptShot = null;
        if (script is not null)
        {
            script.ScreenshotHook = file => scriptShot = file;
        }

        var input = new DesktopInput();
        // GPU resources must be released before the window closes; disposing them after CloseWindow crashes.
        var renderer = new Renderer(host.Log);
        var drawer = new SceneDrawer(renderer) { Overview = host.Options.Overview };
        var code = 0;
        try
        {
            host.OpenStartScene(runtime);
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
                    BeginDrawing();
                    var width = GetScreenWidth();
                    var height = GetScreenHeight();
                    drawer.Draw(runtime, width, height);
                    if (!drawer.Overview)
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
            drawer.Dispose();
            renderer.Dispose();
            UIPainter.Unload();
            (audio as IDisposable)?.Dispose();
            CloseWindow();
        }

        return code;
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

    private static void ApplyFrameRate(DeviceServices device) => SetTargetFPS(device.TargetFrameRate > 0 ? device.TargetFrameRate : 0);
}
